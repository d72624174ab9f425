using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.SaveChild;

/// <summary>
/// Saves the game over and over in the data folder given as its argument, until it is killed: the
/// crash test kills it at random moments and checks that a loadable save is always left behind. It
/// prints "saving" once the first save of this run is done.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: CityDrive.SaveChild DATA_FOLDER");
            return 2;
        }
        Log.ConsoleEnabled = false;
        Preferences.Open(args[0]);
        GameData.Load();
        var counter = GameData.GetInt("counter", 0);
        for (var round = 0; ; round++)
        {
            counter++;
            GameData.SetInt("counter", counter);
            // A few hundred values, so each save writes a document of some size.
            for (var i = 0; i < 300; i++)
            {
                GameData.SetInt("int_" + i.ToString(CultureInfo.InvariantCulture), counter + i);
                GameData.SetString("text_" + i.ToString(CultureInfo.InvariantCulture), new string((char)('a' + i % 26), 20 + counter % 7));
            }
            GameData.SetLong("stamp", SystemClock.UtcTicks);
            GameSaveManager.Save(false);
            if (round == 0)
            {
                Console.Out.WriteLine("saving " + counter.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
