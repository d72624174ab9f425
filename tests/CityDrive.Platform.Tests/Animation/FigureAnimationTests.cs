/*
 * These tests step FigureAnimation through the engine loop and read the result from the local
 * rotation of a limb. Figure builds a two-state graph whose clips hold constant angles, so a
 * reading between 0 and 90 degrees shows a fade in progress. Parameters are set between frames and
 * take effect when frames run. The constructor resets the shared engine for each test, and Dispose
 * releases the log capture.
 */
using System.Numerics;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Animation;

public sealed class FigureAnimationTests : IDisposable
{
    private readonly LogCapture log = new();

    public FigureAnimationTests() => Engine.Reset();

    public void Dispose() => log.Dispose();

    // A figure of one arm: "rest" holds it down, "raise" lifts it to 90° about x.
    private static (FigureAnimation Figure, Transform Arm, FigureGraph Graph) Figure(float fade = 0.5f)
    {
        var g = new FigureGraph();
        var rest = new PoseClip("rest", 1f, loop: true);
        rest.Track("Arm").RotationX = Curve.Constant(0f);
        var raise = new PoseClip("raise", 1f, loop: false);
        raise.Track("Arm").RotationX = Curve.Constant(90f);
        var a = g.AddState("Rest", rest);
        var b = g.AddState("Raise", raise);
        // Rest goes to Raise on the cue "go" or when stage is 2, and Raise goes back when stage is
        // 0. With stage at 1 neither stage condition holds, so only the cue can cause a change.
        g.AddTransition(a, b, fade, -1f, new StateCondition("go", ConditionTest.Cued));
        g.AddTransition(b, a, fade, -1f, new StateCondition("stage", ConditionTest.Equals, 0f));
        g.AddTransition(a, b, fade, -1f, new StateCondition("stage", ConditionTest.Equals, 2f));
        var root = new SceneObject("Figure");
        root.SetLive(false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var f = root.Attach<FigureAnimation>();
        // The graph is assigned while the root is off, so the animation wakes with its graph and
        // the arm already in place.
        f.graph = g;
        root.SetLive(true);
        return (f, arm.Transform, g);
    }

    /// <summary>
    /// Gives the size of the turn away from identity, without a sign, so it can't tell 40 from -40
    /// degrees.
    /// </summary>
    private static float ArmAngle(Transform arm) => Rotation.Angle(arm.LocalRotation, Quaternion.Identity);

    [Fact]
    public void A_cue_stays_set_until_a_transition_takes_it_and_the_state_cross_fades()
    {
        var (f, arm, _) = Figure(fade: 0.5f);
        // Stage must leave 0 before the cue is given, or the condition for returning to Rest would
        // already hold on reaching Raise.
        f.SetWholeNumber("stage", 1);
        Engine.Loop.RunFrames(3);
        Assert.Equal("Rest", f.CurrentState!.Name);
        f.SetCue("go");
        Engine.Loop.RunFrames(1);
        Assert.Equal("Raise", f.CurrentState!.Name);
        Assert.False(f.IsCued("go"));
        Engine.Loop.RunFrames(14);
        // Partway through the half-second fade the arm is between the two clips' 0 and 90 degrees;
        // a hard switch would already read 90.
        Assert.InRange(ArmAngle(arm), 30f, 60f);
        Engine.Loop.RunFrames(30);
        Assert.Equal(90f, ArmAngle(arm), 1);
    }

    [Fact]
    public void An_unknown_parameter_is_ignored_with_one_warning()
    {
        var (f, _, _) = Figure();
        f.SetNumber("nope", 1f);
        f.SetNumber("nope", 2f);
        f.SetCue("nope");
        // Three calls, through two different setters, give a single warning, so the warning is
        // limited per name and not per call.
        Assert.Single(log, l => l.Level == LogLevel.Warning && l.Text.Contains("nope"));
        Assert.Equal(0f, f.GetNumber("nope"));
    }

    [Fact]
    public void Disabled_it_leaves_the_parts_and_enabled_again_it_blends_from_where_they_are()
    {
        var (f, arm, _) = Figure();
        f.SetWholeNumber("stage", 1);
        Engine.Loop.RunFrames(10);
        f.Enabled = false;
        // The pose is set by hand while the animation is disabled. Still reading 40 ten frames
        // later proves that nothing overwrites it.
        arm.LocalRotation = Rotation.FromEuler(40f, 0f, 0f);
        Engine.Loop.RunFrames(10);
        Assert.Equal(40f, ArmAngle(arm), 1);
        f.Enabled = true;
        Engine.Loop.RunFrames(1);
        // One frame into the resume fade it is still near where the body left it, not back at rest.
        Assert.InRange(ArmAngle(arm), 30f, 40f);
        Engine.Loop.RunFrames(60);
        Assert.Equal(0f, ArmAngle(arm), 1);
    }

    [Fact]
    public void A_blend_follows_its_number_and_its_cycle_rate()
    {
        var g = new FigureGraph();
        var idle = new PoseClip("idle", 1f, loop: true);
        idle.Track("Leg").RotationX = Curve.Constant(0f);
        var walk = new PoseClip("walk", 1f, loop: true);
        walk.Track("Leg").RotationX = Curve.Constant(40f);
        // The entries sit at speeds 0 and 1, so 0.5 mixes 0 and 40 degrees into 20. Speed 3 lies
        // beyond the last entry and stays at 40.
        g.AddBlendState("Move", "speed", new BlendEntry(0f, idle, 1f), new BlendEntry(1f, walk, 1f));
        var root = new SceneObject("Figure");
        root.SetLive(false);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        var f = root.Attach<FigureAnimation>();
        f.graph = g;
        root.SetLive(true);
        var cases = new (float Speed, float Angle)[] { (0f, 0f), (0.5f, 20f), (1f, 40f), (3f, 40f) };
        foreach (var (speed, angle) in cases)
        {
            f.SetNumber("speed", speed);
            Engine.Loop.RunFrames(40);
            Assert.Equal(angle, ArmAngle(leg.Transform), 1);
        }
    }

    [Fact]
    public void The_entry_hook_runs_on_every_entry()
    {
        var (f, _, g) = Figure(fade: 0.1f);
        var hook = new CountingHook();
        g.States[1].Hooks.Add(hook);
        // Each round enters Raise once, through stage 2, and leaves it through stage 0. The hook
        // sits only on States[1], which is Raise, so three rounds count three entries.
        for (var i = 0; i < 3; i++)
        {
            f.SetWholeNumber("stage", 2);
            Engine.Loop.RunFrames(20);
            f.SetWholeNumber("stage", 0);
            Engine.Loop.RunFrames(20);
        }
        Assert.Equal(3, hook.Entries);
    }

    private sealed class CountingHook : IStateEntryHook
    {
        public int Entries;

        public void OnStateEntered(FigureAnimation figure, FigureState state) => Entries++;
    }
}
