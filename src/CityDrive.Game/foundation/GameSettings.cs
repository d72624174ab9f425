using CityDrive.Game.@interface;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The settings screen. It applies every option at scene start (<see cref="Apply"/>); opening it is
/// reported to analytics; closing it announces the close and saves the game. It also wipes the saved
/// game and restarts from the launch scene.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public GUIGroup? ui;
    public SceneEvent onClose = new();

    /// <summary>The screen was closed: what the player may have changed can be read again.</summary>
    public static event Action? onSettingsClosed;

    [NotCloned] private Action? savedAfterClear;
    [NotCloned] private bool restarted;
    [NotCloned] private readonly List<SettingsBehaviour> options = new();

    /// <summary>Applies every option on the screen's object and below it, inactive ones included, in hierarchy order.</summary>
    public void Apply()
    {
        options.Clear();
        SceneObject.GetAllBelow(options, includeInactive: true);
        foreach (var option in options) option.ApplySettings();
        options.Clear();
    }

    /// <summary>The close step: <see cref="onClose"/>, then <see cref="onSettingsClosed"/>, then a save.</summary>
    public void ApplySettings()
    {
        onClose.Invoke();
        RaiseSettingsClosed();
        GameSaveManager.Save(false);
    }

    public void Show() => ui?.Show();

    /// <summary>
    /// Deletes every saved value and saves the empty game; then, once the cloud layer reports the save
    /// (at once when not signed in), loads the launch scene. The cloud layer reports inside the save;
    /// a save that failed reports nothing, and the launch scene is loaded all the same.
    /// </summary>
    public void ClearCloudSave()
    {
        var signedIn = SocialInstance.Authentificated;
        restarted = false;
        if (signedIn)
        {
            savedAfterClear ??= Restart;
            SocialCloud.onGameSaved += savedAfterClear;
        }
        GameData.DeleteAll();
        GameSaveManager.Save(false);
        if (!restarted) Restart();
    }

    protected override void OnEnabled() =>
        Analytics.CustomEvent("enter_settings", new AnalyticsParameterBuilder().Add("scene", Engine.Scenes.ActiveScene.Name).Build());

    protected override void OnDisabled()
    {
        if (savedAfterClear != null) SocialCloud.onGameSaved -= savedAfterClear;
        ApplySettings();
    }

    private void Restart()
    {
        restarted = true;
        if (savedAfterClear != null) SocialCloud.onGameSaved -= savedAfterClear;
        SceneLoader.LoadScene(0, true, true, SceneLoadMode.Single);
    }

    private static void RaiseSettingsClosed()
    {
        var handlers = onSettingsClosed;
        if (handlers == null) return;
        // Each listener re-reads its own settings; one that fails must not keep the others stale.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error("A settings-closed listener failed: {0}", e);
            }
        }
    }
}
