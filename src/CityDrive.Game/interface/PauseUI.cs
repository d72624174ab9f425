/*
 * Chooses the pause menu's buttons from the mission and connection state each time the menu is
 * enabled, and turns button presses into game requests. The choice is made once per enable, so a
 * change while the menu is open shows only at the next one. The handlers share one order: lift the
 * pause through GamePause, then raise the matching GlobalEvents call.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The pause menu: which requests it offers follows the running mission and the connection; every
/// button ends the pause first and then hands its request to the game through the hub.
/// </summary>
public class PauseUI : Behaviour
{
    public UiButton? restartButton;
    public UiButton? exitMissionButton;
    public UiButton? connectMultiplayerButton;
    public UiButton? disconnectMultiplayerButton;
    public GUIGroup? mainUI;
    public GUIGroup? exitDialogUI;
    public MissionManager? missionManager;

    public GamePause? gamePause => GamePause.Instance;

    private static Mission? ActiveMission => MissionManager.Instance?.ActiveMission;

    protected override void OnEnabled()
    {
        var mission = ActiveMission;
        var running = mission != null;
        var connected = TarvelNetwork.IsConnected;
        Show(restartButton, running && mission!.restartAvailable);
        Show(exitMissionButton, running && mission!.missionExitAvailable);
        // Connecting is offered only outside a mission. Disconnecting is hidden during an offline
        // mission: connected with such a mission running, neither button shows.
        Show(connectMultiplayerButton, !connected && !running);
        Show(disconnectMultiplayerButton, connected && (!running || mission!.isOnlineMission));
        // The main page is put back and the exit dialog closed, so a dialog left open last time
        // does not reappear.
        mainUI?.SceneObject.SetLive(true);
        exitDialogUI?.SceneObject.SetLive(false);
        CoroutineUtility.StartUnscaledTimeUpdate(this, SceneObject, CoroutineUtility.UNSCALED_INTERVAL);
    }

    private static void Show(UiButton? button, bool shown) => button?.SceneObject.SetLive(shown);

    public void SetPause(bool isPause) => gamePause?.SetPause(isPause);

    public void OnRestartPressed()
    {
        SetPause(false);
        // The mission is read after the pause has ended; with none active, the press only resumes
        // the game.
        if (ActiveMission is { } mission) GlobalEvents.OnRestartPressed(mission);
    }

    public void OnExitMissionPressed()
    {
        SetPause(false);
        if (ActiveMission is { } mission) GlobalEvents.OnExitMissionPressed(mission);
    }

    public void OnConnectButtonPressed()
    {
        SetPause(false);
        GlobalEvents.OnConnectMultiplayePressed();
    }

    public void OnDisconnectButtonPressed()
    {
        SetPause(false);
        GlobalEvents.OnDisconnectMultiplayerPressed();
    }

    public void SwitchScene(int scene)
    {
        SetPause(false);
        GlobalEvents.OnIntentToSwitchScene(scene);
    }

    public void OnRestartGamePressed()
    {
        SetPause(false);
        // Restarting the game is a switch to the scene that is already active, by its own index.
        GlobalEvents.OnIntentToSwitchScene(Engine.Scenes.ActiveScene.ListIndex);
    }
}
