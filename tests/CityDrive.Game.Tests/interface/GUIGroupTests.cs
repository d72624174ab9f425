/*
 * Checks how GUIGroup panels show, hide, fade, scale and fly, and how CanvasGroupManager blanks a
 * group. A test takes a panel from InterfaceFixture, hidden or already on screen, calls Show, Hide
 * or SetVisible, steps frames and reads the stage, timer, opacity and recorded sounds. Fades run
 * on real time but delays on game time, so several tests change the time scale to tell the two
 * apart. LateShower and DrawnLook work as a pair: one shows a panel late in the frame, the other
 * records what is drawn in that same frame.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

public class GUIGroupTests
{
    // A fade of 0.1 s at 60 frames a second: the clock reaches 0.1 after 6 frames and the stage
    // changes on the frame after, so the fade is over on the 7th frame, paused or not.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AFadeRunsOnRealTimeOverItsDuration(float timeScale)
    {
        using var f = new InterfaceFixture(timeScale);
        var panel = f.HiddenPanel<GUIGroup>();

        panel.Show();
        Assert.Equal(GUIGroup.Stage.SHOWING, panel.stage);
        Assert.Equal(1, f.ShowSounds);
        InterfaceFixture.Frames(3);
        // Three frames are 0.05 s, half of the 0.1 s fade, so the opacity is 0.5.
        Assert.Equal(0.5f, panel.Group.Alpha, 3);
        InterfaceFixture.Frames(3);
        Assert.Equal(GUIGroup.Stage.SHOWING, panel.stage);
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.SHOWN, panel.stage);
        Assert.Equal(1f, panel.Group.Alpha);

        panel.Hide();
        Assert.Equal(1, f.HideSounds);
        InterfaceFixture.Frames(3);
        Assert.Equal(0.5f, panel.Group.Alpha, 3);
        InterfaceFixture.Frames(4);
        // Hiding is expected to last one frame longer than showing: the stage is still HIDING
        // after 7 frames, and the panel goes off on the 8th.
        Assert.Equal(GUIGroup.Stage.HIDING, panel.stage);
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.NONE, panel.stage);
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.Equal(0f, panel.Group.Alpha);
    }

    [Fact]
    public void APausedScreensInterfaceDriveDoesNotMakeTheFadeFaster()
    {
        using var f = new InterfaceFixture(timeScale: 0f);
        var panel = f.HiddenPanel<GUIGroup>(p => p.fadeDuration = 0.5f);
        // The pause menu keeps its screen's steps going this way while the time scale is 0.
        var host = new SceneObject("pause host").Attach<Probe>();
        // This drives the panel's steps a second time in each frame. If the fade counted those
        // steps too, it would be past half way after 15 frames.
        CoroutineUtility.StartUnscaledTimeUpdate(host, panel.SceneObject, 0f);

        panel.Show();
        InterfaceFixture.Frames(15);
        Assert.Equal(0.5f, panel.Group.Alpha, 3);
        // The fade of 0.5 s takes 30 frames, and the stage changes on the one after: 15 + 16 = 31.
        InterfaceFixture.Frames(16);
        Assert.Equal(GUIGroup.Stage.SHOWN, panel.stage);
    }

    /// <summary>Shows its panel from the step it is told to, once.</summary>
    private sealed class LateShower : Behaviour
    {
        public GUIGroup? panel;
        /// <summary>
        /// Picks which of the two steps does the showing; the other one then leaves the panel
        /// alone.
        /// </summary>
        public bool fromInterfaceStep;

        protected override void OnLateStep()
        {
            if (!fromInterfaceStep) ShowOnce();
        }

        protected override void OnInterfaceStep()
        {
            if (fromInterfaceStep) ShowOnce();
        }

        private void ShowOnce()
        {
            panel?.Show();
            // The field is cleared after the call, so later frames do nothing until a test sets a
            // panel again.
            panel = null;
        }
    }

    /// <summary>Notes, when the frame is drawn, the opacity and scale the panel is drawn with.</summary>
    private sealed class DrawnLook(GUIGroup panel) : IFrameSystem
    {
        public readonly List<(float Alpha, float Scale)> Frames = new();

        public void Run()
        {
            // Frames in which the panel is off are not recorded, so the first entry is the first
            // frame the player would see. The effective opacity is read, which takes in the groups
            // above the panel as well.
            if (panel.SceneObject.IsLive) Frames.Add((UiGroup.EffectiveAlpha(panel.SceneObject), panel.Transform.LocalScale.X));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_panel_shown_from_a_late_or_interface_step_is_first_drawn_at_the_start_of_its_fade(bool fromInterfaceStep)
    {
        using var f = new InterfaceFixture();
        var panel = f.HiddenPanel<GUIGroup>(p =>
        {
            p.useScale = true;
            p.minScale = 0.5f;
            p.maxScale = 1f;
        });
        var shower = new SceneObject("shower").Attach<LateShower>();
        shower.fromInterfaceStep = fromInterfaceStep;
        var look = new DrawnLook(panel);
        // The recorder runs in the draw phase, after the late and interface steps, so it sees the
        // panel as those steps left it.
        Engine.Loop.AddSystem(FramePhase.Draw, look);
        // One frame runs with no panel set, so that the shower is already stepping when it gets
        // its task.
        InterfaceFixture.Frames(1);

        shower.panel = panel;
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.SHOWING, panel.stage);
        // Opacity 0 and the minimum scale of 0.5: a panel drawn with its old full look for one
        // frame would flash before fading in.
        Assert.Equal((0f, 0.5f), look.Frames[0]);

        InterfaceFixture.Frames(3);
        Assert.Equal(0.5f, look.Frames[^1].Alpha, 3); // three frames of 1/60 s into a fade of 0.1 s
    }

    [Fact]
    public void APanelActivatedDirectlyAfterAHideShowsAtOnce()
    {
        using var f = new InterfaceFixture();
        var panel = f.Panel<GUIGroup>(p =>
        {
            p.useScale = true;
            p.minScale = 0.5f;
            p.maxScale = 1.2f;
        });
        panel.Hide();
        // Ten frames are enough for the fade of 0.1 s and the frames it needs to end.
        InterfaceFixture.Frames(10);
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.Equal(0f, panel.Group.Alpha);

        panel.SceneObject.SetLive(true);
        // NONE is the stage of a panel at rest as well as of one that is off, so IsShown and the
        // opacity are checked too. Switching the object on directly skips the fade and the sound
        // and goes straight to full opacity and maxScale.
        Assert.Equal(GUIGroup.Stage.NONE, panel.stage);
        Assert.True(panel.IsShown);
        Assert.Equal(panel.fadeDuration, panel.timer);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.Equal(new Vector3(1.2f), panel.Transform.LocalScale);
        Assert.Equal(0, f.ShowSounds);
    }

    [Fact]
    public void ShowOnAnInactiveAutoShowPanelSoundsOnceAndHideOnAnInactivePanelDoesNothing()
    {
        using var f = new InterfaceFixture();
        var panel = f.HiddenPanel<GUIGroup>(p => p.autoShow = true);
        // Sounds made while the panel was being built are dropped, so the counts below belong to
        // the calls under test.
        f.Sounds.Clear();
        var stage = panel.stage;
        var timer = panel.timer;

        panel.Hide();
        Assert.Empty(f.Sounds);
        Assert.Equal(stage, panel.stage);
        Assert.Equal(timer, panel.timer);
        Assert.False(panel.SceneObject.LiveSelf);

        panel.Show();
        // Show switches the object on, and autoShow reacts to that by showing the panel as well.
        // The two must end up as one show with one sound.
        Assert.Equal(1, f.ShowSounds);
        Assert.Equal(GUIGroup.Stage.SHOWING, panel.stage);
        Assert.Equal(0f, panel.timer);
    }

    [Fact]
    public void EachShowOrHideCancelsThePendingDelayedOppositeEvenWhenItChangesNothingElse()
    {
        using var f = new InterfaceFixture();
        var panel = f.Panel<GUIGroup>();
        InterfaceFixture.Frames(10);
        Assert.Equal(GUIGroup.Stage.NONE, panel.stage);

        // Half a second is 30 frames, so the 60 frames that follow would cover both the delay and
        // the fade if the hide were still pending.
        panel.Hide(0.5f);
        panel.Show(); // shown already: nothing else happens, but the delayed hide is off
        InterfaceFixture.Frames(60);
        Assert.True(panel.SceneObject.LiveSelf);

        panel.Hide(0.5f);
        // A delayed Show cancels the pending hide as soon as it is called, not when its own delay
        // runs out.
        panel.Show(0.2f);
        InterfaceFixture.Frames(60);
        Assert.True(panel.SceneObject.LiveSelf);

        panel.Hide();
        InterfaceFixture.Frames(10);
        Assert.False(panel.SceneObject.LiveSelf);
        panel.Show(0.5f);
        panel.Hide(); // inactive: nothing, silently, but the delayed show is off
        InterfaceFixture.Frames(60);
        Assert.False(panel.SceneObject.LiveSelf);

        panel.Show(0.5f);
        // The panel is already off, so this hide has nothing to do when its time comes; its effect
        // is that the show waiting for 0.5 s is dropped.
        panel.Hide(0.1f);
        InterfaceFixture.Frames(60);
        Assert.False(panel.SceneObject.LiveSelf);

        // Delays are game time: a paused game keeps them waiting.
        Engine.Time.Scale = 0f;
        panel.Show(0.1f);
        InterfaceFixture.Frames(60);
        Assert.False(panel.SceneObject.LiveSelf);
        Engine.Time.Scale = 1f;
        // Ten frames pass the 0.1 s delay, which needs 6, so the waiting show now runs. It was
        // held by the pause, not lost.
        InterfaceFixture.Frames(10);
        Assert.True(panel.SceneObject.LiveSelf);
    }

    [Fact]
    public void ShowAndHideInEveryStage()
    {
        using var f = new InterfaceFixture();
        var panel = f.HiddenPanel<GUIGroup>();
        panel.Show();
        InterfaceFixture.Frames(2);
        // The sound of the first Show is dropped, so that the hide and show counts below start
        // from 0.
        f.Sounds.Clear();

        // Fading in: Show does nothing, not even a sound.
        panel.Show();
        Assert.Empty(f.Sounds);
        // Fading in: Hide jumps to full and fades out.
        panel.Hide();
        Assert.Equal(panel.fadeDuration, panel.timer);
        InterfaceFixture.Frames(1);
        Assert.Equal(GUIGroup.Stage.HIDING, panel.stage);
        // One frame takes a sixth off a fade of 6 frames, leaving about 0.83. Had the hide gone on
        // from the opacity the fade-in had reached, it would be far lower.
        Assert.True(panel.Group.Alpha > 0.8f);
        // Hiding: Hide again restarts from full alpha with its sound again.
        InterfaceFixture.Frames(2);
        panel.Hide();
        Assert.Equal(2, f.HideSounds);
        Assert.Equal(panel.fadeDuration, panel.timer);
        // Hiding: Show restarts from transparent with its sound.
        panel.Show();
        Assert.Equal(0f, panel.timer);
        Assert.Equal(GUIGroup.Stage.SHOWING, panel.stage);
        Assert.Equal(1, f.ShowSounds);
        InterfaceFixture.Frames(1);
        // One frame into the restarted fade the opacity is about 0.17, so it began at 0 and not
        // from where the hide had got to.
        Assert.True(panel.Group.Alpha < 0.2f);

        // SetVisible only acts on a difference.
        InterfaceFixture.Frames(10);
        f.Sounds.Clear();
        panel.SetVisible(true);
        Assert.Empty(f.Sounds);
        panel.SetVisible(false);
        InterfaceFixture.Frames(10);
        panel.SetVisible(false);
        Assert.Equal(1, f.HideSounds);
    }

    [Fact]
    public void WithoutFadeShowAndHideActAtOnce()
    {
        using var f = new InterfaceFixture();
        var panel = f.HiddenPanel<GUIGroup>(p => p.fade = false);
        // No frame runs between the calls and the checks, so without a fade the stage, the opacity
        // and the live state must be settled within the call itself.
        panel.Show();
        Assert.Equal(GUIGroup.Stage.SHOWN, panel.stage);
        Assert.Equal(1f, panel.Group.Alpha);
        panel.Hide();
        Assert.Equal(GUIGroup.Stage.NONE, panel.stage);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(panel.SceneObject.LiveSelf);
    }

    [Fact]
    public void APanelHiddenWithItsParentIsHiddenAtOnceAndStaysHidden()
    {
        using var f = new InterfaceFixture();
        var screen = f.Element("screen");
        var panel = f.Panel<GUIGroup>();
        panel.Transform.SetParent(screen.Transform, keepWorldPose: false);
        // The parent goes off while the panel's own switch stays on. Nothing steps the panel in
        // this state, so a fade could not finish.
        screen.SceneObject.SetLive(false);
        f.Sounds.Clear();

        panel.Hide();
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.Empty(f.Sounds);
        // If Hide had left the panel's own switch on, the panel would come back together with its
        // parent here.
        screen.SceneObject.SetLive(true);
        Assert.False(panel.SceneObject.IsLive);
    }

    [Fact]
    public void TheScalePopGrowsFromMinToMaxButNotWhenFlying()
    {
        using var f = new InterfaceFixture();
        var panel = f.HiddenPanel<GUIGroup>(p => p.useScale = true);
        panel.Show();
        InterfaceFixture.Frames(3);
        // Half of the fade gives 0.75 with the panel's default scale limits.
        Assert.Equal(0.75f, panel.Transform.LocalScale.X, 3);

        var source = f.Element("source", size: new Vector2(50f, 50f));
        var flying = f.HiddenPanel<GUIGroup>(p =>
        {
            p.useScale = true;
            p.showFrom = source;
        });
        // The small source scale sets the flight clearly apart from the pop: half way from 0.2 to
        // 1 is 0.6, not 0.75.
        source.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        flying.Show();
        InterfaceFixture.Frames(3);
        Assert.NotEqual(0.75f, flying.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void AFlightTurnsTheShortWayKeepsTheDepthScaleAndSizesBySizeOffset()
    {
        using var f = new InterfaceFixture();
        var source = f.Element("button", size: new Vector2(100f, 40f));
        source.AnchorOffset = new Vector2(-600f, -300f);
        // The source stands at 340 degrees and the panel at 20. The short way is 40 degrees
        // through 0, so half way is 0; the long way would pass 180 instead.
        source.Transform.LocalAngles = new Vector3(0f, 0f, 340f);
        source.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var panel = f.HiddenPanel<GUIGroup>(p =>
        {
            p.fadeDuration = 0.2f;
            p.showFrom = source;
            p.hideTo = source;
            p.Transform.LocalAngles = new Vector3(0f, 0f, 20f);
        });
        // The panel's own position is noted before the flight moves it.
        var home = panel.Transform.Position;

        panel.Show();
        InterfaceFixture.Frames(7); // the clock at 6/60 = half way
        Assert.Equal(0f, panel.Transform.Angles.Z % 360f, 1);
        // The size is the mean of the source's 100 by 40 and the panel's 400 by 200.
        Assert.Equal(new Vector2(250f, 120f), panel.Get<UiRect>()!.SizeOffset);
        // Depth is scaled along with the other axes: half way from 0.5 to 1 is 0.75.
        Assert.Equal(0.75f, panel.Transform.LocalScale.Z, 3);
        var halfway = (home + source.Position) / 2f;
        Assert.Equal(halfway.X, panel.Transform.Position.X, 1);

        InterfaceFixture.Frames(10);
        Assert.Equal(GUIGroup.Stage.SHOWN, panel.stage);
        Assert.Equal(1f, panel.Transform.LocalScale.Z);
        Assert.Equal(20f, panel.Transform.Angles.Z, 2);
        Assert.Equal(home, panel.Transform.Position);

        // It flies into the button, and next time starts again from its own pose.
        panel.Hide();
        InterfaceFixture.Frames(15);
        Assert.False(panel.SceneObject.LiveSelf);
        panel.Show();
        // No frame has run since Show, so this reads the pose the panel starts from. Had the last
        // hide left it at the button, that pose would be taken for its home and the panel would
        // drift.
        Assert.Equal(home, panel.Transform.Position);
        Assert.Equal(new Vector3(1f, 1f, 1f), panel.Transform.LocalScale);
    }

    [Fact]
    public void CanvasGroupManagerMakesItsGroupInvisibleAndInert()
    {
        using var f = new InterfaceFixture();
        var rect = f.Element("dialog");
        var group = rect.SceneObject.Attach<UiGroup>();
        // The manager is given no group, so it has to use the one on its own object. The effect is
        // read without running a frame.
        rect.SceneObject.Attach<CanvasGroupManager>().Disable();
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksPointer);
    }
}

/// <summary>A component to host routines.</summary>
public sealed class Probe : Behaviour
{
}
