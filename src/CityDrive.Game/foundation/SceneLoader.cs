using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Scene loading for the game.</summary>
/// <remarks>Only the load call is here so far: it loads the target directly; the loading scene in between comes with the launch.</remarks>
public static class SceneLoader
{
    public static void LoadScene(int index, bool usePreloader, bool async, SceneLoadMode mode)
    {
        if (async) Engine.Scenes.LoadAsync(index, mode);
        else Engine.Scenes.Load(index, mode);
    }
}
