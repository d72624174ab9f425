using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// One status panel per sign-in and cloud state: the connecting panel while a sign-in runs, and at most
/// one state panel, the one of the latest state. An unset panel is skipped everywhere.
/// </summary>
public class GameSavingUI : Behaviour
{
    public GUIGroup? connecting;
    public GUIGroup? loading;
    public GUIGroup? loaded;
    public GUIGroup? loadingFail;
    public GUIGroup? saving;
    public GUIGroup? saved;
    public GUIGroup? savingError;

    protected override void OnWake()
    {
        foreach (var panel in new[] { connecting, loading, loaded, loadingFail, saving, saved, savingError })
            panel?.SceneObject.SetLive(false);
    }

    protected override void OnEnabled()
    {
        SocialInstance.onAuthentificationStart += OnAuthentificationStart;
        SocialInstance.onAuthResult += OnAuthResult;
        SocialCloud.onStateChanged += OnStateChanged;
    }

    protected override void OnDisabled()
    {
        SocialInstance.onAuthentificationStart -= OnAuthentificationStart;
        SocialInstance.onAuthResult -= OnAuthResult;
        SocialCloud.onStateChanged -= OnStateChanged;
    }

    private void OnAuthentificationStart() => connecting?.Show();

    private void OnAuthResult(bool success) => connecting?.Hide();

    private void OnStateChanged(SocialCloud.State state)
    {
        loading?.SetVisible(state == SocialCloud.State.LOADING);
        loaded?.SetVisible(state == SocialCloud.State.LOADED);
        loadingFail?.SetVisible(state == SocialCloud.State.LOADING_ERROR);
        saving?.SetVisible(state == SocialCloud.State.SAVING);
        saved?.SetVisible(state == SocialCloud.State.SAVED);
        savingError?.SetVisible(state == SocialCloud.State.SAVING_ERROR);
    }
}
