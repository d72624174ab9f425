using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

/// <summary>
/// What the desktop does when the game closes. A phone game is never asked to quit, so nothing in the
/// game saves at quit; on the desktop closing the window would lose everything since the last save.
/// So: the loaded scenes are unloaded (the active one first), letting their disable steps store what
/// they hold, then the game saves as at a scene switch, then the preferences are written out.
/// </summary>
public static class GameClosing
{
    /// <summary>Runs the close; true when the preferences reached the disk.</summary>
    public static bool Close()
    {
        var scenes = Engine.Scenes;
        scenes.Unload(scenes.ActiveScene);
        for (var i = scenes.LoadedScenes.Count - 1; i >= 0; i--)
        {
            var scene = scenes.LoadedScenes[i];
            if (scene.RootCount > 0) scenes.Unload(scene);
        }
        GameSaveManager.Save(false);
        return Preferences.Flush();
    }
}
