using System.Reflection.PortableExecutable;

namespace CityDrive.Bench;

/// <summary>
/// Whether the assemblies the bench loaded from its own folder (the game's, the platform's, their
/// libraries') hold code compiled ahead, as the game's Release build folder does: a bench that ran plain
/// ones would pay, in time and in memory, for compiling what the player's machine never compiles.
/// </summary>
internal static class AheadCompiled
{
    /// <summary>Assemblies loaded from the bench's folder, and how many of them were compiled ahead.</summary>
    public static (int Loaded, int Ahead) Count()
    {
        var folder = AppContext.BaseDirectory;
        int loaded = 0, ahead = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !assembly.Location.StartsWith(folder, StringComparison.Ordinal)) continue;
            loaded++;
            if (HoldsAheadCode(assembly.Location)) ahead++;
        }
        return (loaded, ahead);
    }

    // The ahead compiler leaves a native header beside the managed one; plain assemblies have none.
    internal static bool HoldsAheadCode(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            using var reader = new PEReader(file);
            return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
