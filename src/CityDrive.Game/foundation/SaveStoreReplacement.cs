using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Remembers the scene that was active when the whole save store was replaced (wiped or loaded from
/// another document). The components of that scene keep figures read from the old store; when the
/// scene unloads they must not write those figures back over the new one.
/// </summary>
public static class SaveStoreReplacement
{
    private static Scene? replacedIn;
    private static bool watching;

    /// <summary>Starts listening to the store; components that write on disable call it when they wake.</summary>
    public static void Watch()
    {
        if (watching) return;
        watching = true;
        GameData.onStoreReplaced += Record;
    }

    /// <summary>
    /// Whether <paramref name="component"/>'s writes on disable are to be skipped: its scene saw the
    /// store replaced and is unloading now.
    /// </summary>
    public static bool SkipsWritesOf(Component component)
    {
        var scene = component.SceneObject.Scene;
        return scene != null && scene == replacedIn && !scene.IsLoaded;
    }

    /// <summary>Forgets the recorded scene (tests).</summary>
    internal static void ResetForTests() => replacedIn = null;

    private static void Record() => replacedIn = Engine.Scenes.ActiveScene;
}
