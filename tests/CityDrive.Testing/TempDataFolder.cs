using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Testing;

/// <summary>
/// A fresh folder the game writes its data into (<see cref="DataFolder.Override"/>) with the content
/// registry emptied, both put back and the folder removed on dispose: for tests that build what the game
/// keeps on disk (the city's map picture) without reading or leaving anyone else's.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly TempFolder folder;

    public TempDataFolder(string prefix = "citydrive-data-")
    {
        folder = new TempFolder(prefix);
        DataFolder.Override = folder.Path;
        ContentRegistry.Clear();
    }

    public string Path => folder.Path;

    public void Dispose()
    {
        DataFolder.Override = null;
        ContentRegistry.Clear();
        folder.Dispose();
    }
}
