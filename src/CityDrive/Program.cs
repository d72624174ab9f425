/*
 * Reads the command line, then exits with 2 on a mistake, 0 after printing the help, or the code
 * that the game's run returns.
 */
namespace CityDrive;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.Write(GameOptions.Usage);
            return 0;
        }
        return new GameHost(options).Run();
    }
}
