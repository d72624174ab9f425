using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

public partial class GameData
{
    // The scene that was active when the store was wiped; sets are refused while it still is.
    private static Scene? wipedIn;
    private static bool wipeRefusalLogged;

    /// <summary>
    /// Raised after the whole store was replaced (<see cref="DeleteAll"/>, <see cref="Load(GameData)"/>):
    /// components that keep stored values read them again.
    /// </summary>
    public static event Action? onStoreReplaced;

    /// <summary>
    /// Whether the store was wiped and the next scene has not finished loading yet. Until then the
    /// objects of the old scene, going away, must not write their state back into the empty store.
    /// </summary>
    public static bool IsWiped
    {
        get
        {
            if (wipedIn == null) return false;
            // The active scene changes only once the new scene is built, the old one unloaded and the new roots awake.
            if (Engine.Scenes.ActiveScene == wipedIn) return true;
            wipedIn = null;
            return false;
        }
    }

    private static void OpenWipeWindow()
    {
        wipedIn = Engine.Scenes.ActiveScene;
        wipeRefusalLogged = false;
    }

    /// <summary>True (and the set is skipped) while the wipe window is open; says so once per window.</summary>
    private static bool RefusedByWipe(string key)
    {
        if (!IsWiped) return false;
        if (!wipeRefusalLogged)
        {
            wipeRefusalLogged = true;
            Log.Info("GameData: the store was wiped; values set before the next scene has loaded are ignored (first: \"{0}\")", key);
        }
        return true;
    }

    private static void RaiseStoreReplaced()
    {
        var handlers = onStoreReplaced;
        if (handlers == null) return;
        // One broken listener must not keep the others from reloading.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error("GameData: a store-replaced listener failed: {0}", e);
            }
        }
    }
}
