/*
 * Checks what pausing does to game time, volume, the pause interface and the onGamePaused event,
 * offline and connected. The constructor loads a small scene with a GamePause and an interface
 * object that carries a Probe. The probe counts fixed steps, which tells whether the interface is
 * driven by the normal loop or by the pause itself. Tests let the scene run, zero the counter,
 * pause, and then compare the count with the time passed.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

public sealed class PauseTests : ServicesTest
{
    private sealed class Probe : Behaviour
    {
        public int Steps;

        // Fixed steps stand still at time scale 0 unless the pause drives them.
        protected override void OnFixedStep() => Steps++;
    }

    /// <summary>
    /// Keeps each notification in order, so comparing the whole list also catches a repeated or
    /// missing one.
    /// </summary>
    private readonly List<bool> paused = new();
    private GamePause pause = null!;
    private Probe probe = null!;

    public PauseTests()
    {
        // Subscribed before the scene loads, so the "not paused" notification sent at the start is
        // recorded too.
        GamePause.onGamePaused += paused.Add;
        Engine.Time.Scale = 0f; // a scene left paused: the next one must start running
        Engine.Scenes.AddTestScene(new SceneDefinition("game", _ =>
        {
            var ui = new SceneObject("pause ui");
            probe = ui.Attach<Probe>();
            // Built as a template so that pauseUI and the volume are set before the component
            // wakes in the scene.
            pause = SceneObject.CreateTemplate("pause").Attach<GamePause>();
            pause.pauseUI = ui.Transform;
            pause.audioVolumeAtPause = 0.2f;
            pause.SceneObject.MoveToScene();
            pause.SceneObject.SetLive(true);
        }));
        Engine.Scenes.Load("game");
    }

    [Fact]
    public void A_scene_starts_running_with_the_pause_interface_hidden_at_full_volume()
    {
        Assert.Same(pause, GamePause.Instance);
        Assert.False(GamePause.Paused);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.False(probe.SceneObject.LiveSelf);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.Equal(new[] { false }, paused);
    }

    [Fact]
    public void Offline_the_pause_stops_game_time_and_keeps_the_interface_running_on_real_time()
    {
        Frames();
        // Steps taken before the pause must not count towards the range checked below.
        probe.Steps = 0;
        pause.SetPause(true);
        Assert.Equal((0f, true, 0.2f), (Engine.Time.Scale, probe.SceneObject.LiveSelf, Engine.Audio.ListenerVolume));
        var gameTime = Engine.Time.Time;
        Seconds(2);
        Assert.Equal(gameTime, Engine.Time.Time);
        Assert.InRange(probe.Steps, 55, 65); // about 30 a second of real time

        pause.SetPause(false);
        Assert.Equal((1f, false, 1f), (Engine.Time.Scale, probe.SceneObject.LiveSelf, Engine.Audio.ListenerVolume));
        Assert.Equal(new[] { false, true, false }, paused);
    }

    [Fact]
    public void Pausing_twice_drives_the_interface_once()
    {
        Frames();
        probe.Steps = 0;
        pause.SetPause(true);
        pause.SetPause(true);
        Seconds(2);
        // Two seconds at about 30 steps give 60. A second drive started by the repeated call would
        // give about 120.
        Assert.InRange(probe.Steps, 55, 65);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Connected_the_pause_stops_time_only_when_asked_to(bool pauseInMultiplayer, float scale)
    {
        TarvelNetwork.IsConnected = true;
        pause.pauseInMultiplayer = pauseInMultiplayer;
        Frames();
        probe.Steps = 0;
        pause.SetPause(true);
        Assert.Equal((scale, true, 0.2f), (Engine.Time.Scale, probe.SceneObject.LiveSelf, Engine.Audio.ListenerVolume));
        Seconds(1);
        // With time stopped, the pause drives about 30 steps in the second. If it also drove while
        // time runs, the count would be near 80 instead of 50.
        Assert.InRange(probe.Steps, scale > 0 ? 49 : 28, scale > 0 ? 51 : 32); // running time: the loop's 50 steps, no drive
        pause.SetPause(false);
        Assert.Equal(1f, Engine.Time.Scale);
    }

    [Fact]
    public void Losing_focus_pauses_once_regaining_it_does_not_resume_and_typing_keeps_the_game_running()
    {
        Frames();
        // Starts from a focused window, so that the next report is a real loss of focus.
        Engine.Loop.ReportFocus(true);
        // The screen keyboard takes the focus while the player types, so a loss during that time
        // must not pause.
        Engine.Input.ScreenKeyboardVisible = true;
        Engine.Loop.ReportFocus(false);
        Assert.False(GamePause.Paused);
        Engine.Loop.ReportFocus(true);

        Engine.Input.ScreenKeyboardVisible = false;
        Engine.Loop.ReportFocus(false);
        Assert.True(GamePause.Paused);
        Engine.Loop.ReportFocus(true);
        // Losing focus while already paused adds no notification: the list stays at false, true.
        Engine.Loop.ReportFocus(false);
        Assert.True(GamePause.Paused);
        Assert.Equal(new[] { false, true }, paused);
    }
}
