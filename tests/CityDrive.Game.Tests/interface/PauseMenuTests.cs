/*
 * Pauses the game through GamePause and checks which buttons PauseUI leaves on, that menu requests
 * resume the game before GlobalEvents passes them on, and how PauseImage sizes its texture and
 * lends it to the camera. Build joins a menu panel to a pause service, and tests set the mission
 * and connection before they pause. Much of this state is static, so it is cleared around each
 * test.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

/// <summary>The pause menu's buttons by mission and connection, its requests, and the blurred background.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private sealed class TestMission : BareMission
    {
    }

    private sealed class TestMissions : MissionManager
    {
        /// <summary>
        /// Sets the active mission directly, without the manager's own way of starting one.
        /// </summary>
        public void Run(Mission? mission) => ActiveMission = mission;
    }

    public PauseMenuTests()
    {
        // A portrait screen, on which the expected background size in the last test depends.
        TestEngine.Reset(1080, 1920);
        GamePause.ResetForTests();
        MissionManager.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        TarvelNetwork.IsConnected = false;
        PauseImage.texture = null;
    }

    public void Dispose()
    {
        TarvelNetwork.IsConnected = false;
        GamePause.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        PauseImage.texture = null;
    }

    private static UiButton Button(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Attach<UiRect>();
        return o.Attach<UiButton>();
    }

    private static (GamePause Pause, PauseUI Menu) Build()
    {
        var panel = new SceneObject("pause panel");
        panel.Attach<UiRect>();
        // The panel is off before PauseUI is attached and is returned that way, so the menu first
        // wakes with its four buttons assigned, when the pause shows it. The service below waits
        // in the same way for pauseUI.
        panel.SetLive(false);
        var menu = panel.Attach<PauseUI>();
        menu.restartButton = Button("restart", panel.Transform);
        menu.exitMissionButton = Button("exit", panel.Transform);
        menu.connectMultiplayerButton = Button("connect", panel.Transform);
        menu.disconnectMultiplayerButton = Button("disconnect", panel.Transform);
        var service = new SceneObject("pause");
        service.SetLive(false);
        var pause = service.Attach<GamePause>();
        pause.pauseUI = panel.Transform;
        service.SetLive(true);
        return (pause, menu);
    }

    /// <summary>
    /// Reads each button's own switch, not whether its parents are live, and writes letters in a
    /// fixed order: restart, exit and disconnect give "RED".
    /// </summary>
    private static string Shown(PauseUI menu) =>
        (menu.restartButton!.SceneObject.LiveSelf ? "R" : "") + (menu.exitMissionButton!.SceneObject.LiveSelf ? "E" : "")
        + (menu.connectMultiplayerButton!.SceneObject.LiveSelf ? "C" : "") + (menu.disconnectMultiplayerButton!.SceneObject.LiveSelf ? "D" : "");

    /// <summary>
    /// Restart and exit appear only with a running mission, here one that allows both. Without a
    /// mission the connection picks connect or disconnect. An offline mission hides both of these
    /// even when connected, while an online one keeps disconnect.
    /// </summary>
    [Theory]
    [InlineData(false, "none", "C")]
    [InlineData(false, "offline", "RE")]
    [InlineData(true, "none", "D")]
    [InlineData(true, "online", "RED")]
    [InlineData(true, "offline", "RE")]
    [InlineData(false, "no manager", "C")]
    public void the_buttons_follow_the_running_mission_and_the_connection(bool connected, string running, string shown)
    {
        var (pause, menu) = Build();
        // With no manager at all, the menu must behave as it does when no mission is running.
        if (running != "no manager")
        {
            var manager = new SceneObject("missions").Attach<TestMissions>();
            if (running != "none")
            {
                var mission = new SceneObject("mission").Attach<TestMission>();
                mission.restartAvailable = true;
                mission.missionExitAvailable = true;
                mission.isOnlineMission = running == "online";
                manager.Run(mission);
            }
        }
        TarvelNetwork.IsConnected = connected;
        pause.SetPause(true);
        Assert.Equal(shown, Shown(menu));
    }

    [Fact]
    public void every_request_resumes_the_game_before_the_hub_hears_it()
    {
        var (pause, menu) = Build();
        var heard = new List<string>();
        // Each handler notes the time scale at the moment it is called. "at 1" proves that time
        // was already running again; a request sent before resuming would be noted with the paused
        // scale of 0.
        GlobalEvents.onIntentToSwitchScene += scene => heard.Add($"scene {scene} at {Engine.Time.Scale}");
        GlobalEvents.onConnectMultiplayePressed += () => heard.Add($"connect at {Engine.Time.Scale}");
        pause.SetPause(true);
        menu.SwitchScene(1);
        // The scene request has ended the pause, so the game is paused again for the second
        // request.
        pause.SetPause(true);
        menu.OnConnectButtonPressed();
        Assert.Equal(new[] { "scene 1 at 1", "connect at 1" }, heard);
        Assert.False(GamePause.Paused);
    }

    [Fact]
    public void the_background_is_a_fifteenth_of_the_screen_with_depth_follows_a_resize_and_gives_the_screen_back()
    {
        var eye = new SceneObject("eye").Attach<Camera>();
        var o = new SceneObject("background");
        o.Attach<UiRect>();
        o.SetLive(false);
        var raw = o.Attach<UiRawImage>();
        o.Attach<PauseImage>();
        o.SetLive(true);
        var texture = PauseImage.texture!;
        // 1080 / 15 = 72 and 1920 / 15 = 128.
        Assert.Equal((72, 128), (texture.Width, texture.Height));
        Assert.True(texture.HasDepthBuffer);
        Assert.Same(texture, eye.OutputTexture);
        Assert.Same(texture, raw.Texture);

        AppInfo.SetScreenSize(1920, 1080);
        // The new screen size is picked up on the next frame, and the same texture object is
        // resized, so the camera and raw image keep valid references.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal((128, 72), (texture.Width, texture.Height));
        // A null output texture means that the camera draws to the screen again; otherwise the
        // game would stay invisible after the menu closes.
        o.SetLive(false);
        Assert.Null(eye.OutputTexture);
    }
}
