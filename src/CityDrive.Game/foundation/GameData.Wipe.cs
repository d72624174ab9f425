using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

public partial class GameData
{
    // The scene that was active when the store was wiped. Its objects, going away, would write the
    // state they still hold back into the empty store: the window refuses writes until a scene has
    // loaded in its place (the restart's first scene), or a restart that never loads would keep the
    // store refusing for the rest of the session, hence the real-time limit as well.
    private static Scene? wipedIn;
    private static SceneSystem? wipeScenes;
    private static double wipeEndsAt;
    private static bool wipeRefusalLogged;
    private static readonly Action<Scene> sceneLoadedInWipe = OnSceneLoadedInWipe;

    /// <summary>Real seconds after which the wipe window closes even when no scene has loaded.</summary>
    public const double WIPE_WINDOW_SECONDS = 5.0;

    /// <summary>
    /// Raised after the whole store was replaced (<see cref="DeleteAll"/>, <see cref="Load(GameData)"/>):
    /// components that keep stored values read them again.
    /// </summary>
    public static event Action? onStoreReplaced;

    /// <summary>
    /// Whether the store was wiped and neither has a scene loaded in place of the wiped one nor have
    /// <see cref="WIPE_WINDOW_SECONDS"/> real seconds passed. Until then sets and deletes are refused.
    /// </summary>
    public static bool IsWiped
    {
        get
        {
            if (wipedIn == null) return false;
            // A fresh engine (tests) has another scene system, whose loads the window never heard of.
            if (wipeScenes == Engine.Scenes && Engine.Time.UptimePrecise < wipeEndsAt) return true;
            CloseWipeWindow();
            return false;
        }
    }

    private static void OpenWipeWindow()
    {
        CloseWipeWindow();
        wipedIn = Engine.Scenes.ActiveScene;
        wipeScenes = Engine.Scenes;
        wipeScenes.SceneLoaded += sceneLoadedInWipe;
        wipeEndsAt = Engine.Time.UptimePrecise + WIPE_WINDOW_SECONDS;
        wipeRefusalLogged = false;
    }

    private static void CloseWipeWindow()
    {
        if (wipeScenes != null) wipeScenes.SceneLoaded -= sceneLoadedInWipe;
        wipeScenes = null;
        wipedIn = null;
    }

    // Raised once the new scene's objects are awake and the unloaded scenes' objects gone. A scene added
    // beside the wiped one leaves the wiped scene's objects (and their writes) in place.
    private static void OnSceneLoadedInWipe(Scene scene)
    {
        if (wipedIn is { IsLoaded: true }) return;
        CloseWipeWindow();
    }

    /// <summary>True (and the set or delete is skipped) while the wipe window is open; says so once per window.</summary>
    private static bool RefusedByWipe(string key)
    {
        if (!IsWiped) return false;
        if (!wipeRefusalLogged)
        {
            wipeRefusalLogged = true;
            Log.Info("GameData: the store was wiped; values set or deleted before the next scene has loaded are ignored (first: \"{0}\")", key);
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
