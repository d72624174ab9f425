namespace CityDrive.Platform.Services;

/// <summary>Starts a program with an argument list, never through a shell. Tests put a recorder in its place.</summary>
public interface IProgramStarter
{
    /// <summary>False when the program could not be started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}
