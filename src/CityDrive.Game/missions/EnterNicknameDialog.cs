using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The nickname prompt of online play: one enabled dialog per scene, reached through the static
/// <see cref="Show"/>. It neither checks nor stores the text; whoever asked does, through the one
/// pending answer handler.
/// </summary>
public class EnterNicknameDialog : Behaviour
{
    public GUIGroup? ui;
    public UiTextField? nicknameField;

    private static Action<bool, string>? pending;

    // The scene the pending handler belongs to: when that scene is gone, nobody waits for the answer
    // any more and a display of the next scene must be free to ask again.
    private static Scene? pendingScene;
    private static SceneSystem? watchedScenes;
    private static readonly Action<Scene> sceneLoaded = _ => DropStale();

    /// <summary>The enabled dialog, or none.</summary>
    public static EnterNicknameDialog? Instance { get; private set; }

    /// <summary>The handler waiting for the answer, taking (success, nickname); none when nobody waits.</summary>
    public static Action<bool, string>? onNicknameSelected
    {
        get
        {
            DropStale();
            return pending;
        }
    }

    /// <summary>Someone waits for an answer of the dialog.</summary>
    public static bool IsAnswerPending => onNicknameSelected != null;

    /// <summary>Opens the dialog with <paramref name="nickname"/> (when one is enabled) and makes <paramref name="handler"/> the one waiting for the answer.</summary>
    public static void Show(string nickname, Action<bool, string>? handler)
    {
        var dialog = Instance;
        if (dialog is { IsRunning: true })
        {
            dialog.ui?.Show();
            if (dialog.nicknameField != null) dialog.nicknameField.Text = nickname ?? "";
        }
        pending = handler;
        pendingScene = handler == null ? null : OwnerScene(handler);
        WatchSceneLoads();
    }

    /// <summary>The OK button.</summary>
    public void EnterNickname() => Answer(true);

    /// <summary>The Cancel button.</summary>
    public void Cancel() => Answer(false);

    protected override void OnWake() => nicknameField = GetBelow<UiTextField>(includeInactive: true) ?? nicknameField;

    protected override void OnEnabled() => Instance = this;

    protected override void OnDisabled()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the dialog and the pending handler: a test engine's reset drops scenes without unloading them.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        pending = null;
        pendingScene = null;
        if (watchedScenes != null) watchedScenes.SceneLoaded -= sceneLoaded;
        watchedScenes = null;
    }

    private void Answer(bool success)
    {
        ui?.Hide();
        var text = nicknameField?.Text ?? "";
        var handler = onNicknameSelected;
        // Cleared first: the handler may ask again (a refused nickname), and that new question must stay.
        pending = null;
        pendingScene = null;
        handler?.Invoke(success, text);
    }

    private static Scene? OwnerScene(Action<bool, string> handler)
    {
        var scenes = Engine.Scenes;
        if (handler.Target is Component { IsDestroyed: false } owner)
        {
            var scene = owner.SceneObject.Scene;
            if (scene != null && scene != scenes.PersistentScene) return scene;
        }
        // A handler without a scene of its own (kept across loads, or not a component's) belongs to
        // the newest scene: during a load that is the scene being woken.
        var loaded = scenes.LoadedScenes;
        return loaded.Count > 0 ? loaded[^1] : null;
    }

    private static void WatchSceneLoads()
    {
        var scenes = Engine.Scenes;
        if (watchedScenes == scenes) return;
        if (watchedScenes != null) watchedScenes.SceneLoaded -= sceneLoaded;
        watchedScenes = scenes;
        scenes.SceneLoaded += sceneLoaded;
    }

    private static void DropStale()
    {
        if (pending == null) return;
        if (pending.Target is Component { IsDestroyed: true } || !IsLoaded(pendingScene))
        {
            pending = null;
            pendingScene = null;
        }
    }

    private static bool IsLoaded(Scene? scene)
    {
        if (scene == null || !scene.IsLoaded) return false;
        var loaded = Engine.Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return true;
        return false;
    }
}
