/*
 * Pins the order in which the engine calls a behaviour's steps, from wake and enable through the
 * first-frame, fixed, frame, late and UI steps to disable and destroy. Many tests attach Probes
 * that write "label.step" lines to the journal, then run frames through Engine.Loop and compare
 * the journal with the exact order expected. Attaching to a live object writes wake and enable
 * lines at once, so tests clear the journal before the part they measure. The constructor resets
 * the engine first, because its scenes, time and loop are static and would carry over from one
 * test to the next.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the journal starts empty; Probes add to it
    /// in call order.
    /// </summary>
    private readonly List<string> journal = new();

    public LifecycleTests() => Engine.Reset();

    /// <summary>
    /// For places where a frame must pass but its exact length does not matter.
    /// </summary>
    private static void Frame() => Engine.Loop.RunFrames(1);

    [Fact]
    public void Activation_walks_depth_first_parent_first_and_interleaves_wake_and_enable()
    {
        var root = new SceneObject("root");
        root.SetLive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandChild = new SceneObject("grand");
        grandChild.Transform.SetParent(child.Transform);
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(root.Transform);

        Probe.On(root, "r1", journal);
        // Only the component is off here, not its object, so r2 still wakes with the tree but
        // never gets an enable or disable line.
        Probe.On(root, "r2", journal).Enabled = false;
        Probe.On(child, "c", journal);
        Probe.On(grandChild, "g", journal);
        Probe.On(sibling, "s", journal);
        Assert.Empty(journal);

        root.SetLive(true);
        Assert.Equal(new[] { "r1.wake", "r1.enable", "r2.wake", "c.wake", "c.enable", "g.wake", "g.enable", "s.wake", "s.enable" }, journal);

        journal.Clear();
        root.SetLive(false);
        Assert.Equal(new[] { "r1.disable", "c.disable", "g.disable", "s.disable" }, journal);

        journal.Clear();
        // Wake ran at the first activation and does not come again; the second gives enable lines
        // only.
        root.SetLive(true);
        Assert.Equal(new[] { "r1.enable", "c.enable", "g.enable", "s.enable" }, journal);
    }

    [Fact]
    public void A_waking_parent_finds_its_children_already_active()
    {
        var root = new SceneObject("root");
        root.SetLive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Probe.On(child, "c", journal);
        // Attached while the root is off, so its OnWake waits for SetLive below. Parents wake
        // before children, so the child must already read as live although its own wake has not
        // run yet.
        var seeker = root.Attach<ChildSeeker>();

        root.SetLive(true);
        Assert.True(seeker.SawActiveChild);
        Assert.NotNull(seeker.Found);
    }

    [Fact]
    public void Adding_to_an_active_object_wakes_and_enables_inside_the_call()
    {
        var obj = new SceneObject("o");
        Probe.On(obj, "p", journal);
        Assert.Equal(new[] { "p.wake", "p.enable" }, journal);

        var inactive = new SceneObject("i");
        inactive.SetLive(false);
        journal.Clear();
        Probe.On(inactive, "q", journal);
        Assert.Empty(journal);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Frame_order_and_first_frame_at_any_time_scale(float scale)
    {
        Engine.Time.Scale = scale;
        var obj = new SceneObject("o");
        Probe.On(obj, "p", journal);
        journal.Clear();

        Engine.Loop.RunFrame(0.05);
        // Fixed steps run in the first frame too, but a component takes part only after its first-frame step.
        Assert.Equal(new[] { "p.first", "p.frame", "p.late", "p.ui" }, journal);
        Assert.Equal(1, Engine.Time.FrameCount);

        journal.Clear();
        Engine.Loop.RunFrame(0.05);
        // The first frame spends 0.04 of its 0.05 s on two fixed steps. The 0.01 s left and the
        // next 0.05 s make 0.06 s, which is three steps. At scale 0 nothing accumulates.
        var fixedSteps = scale > 0 ? 3 : 0; // 0.01 s left over from the first frame
        Assert.Equal(fixedSteps, journal.Count(j => j == "p.fixed"));
        Assert.Equal(new[] { "p.frame", "p.late", "p.ui" }, journal.Where(j => j != "p.fixed"));
    }

    [Fact]
    public void Fixed_steps_follow_the_scaled_accumulator_and_read_the_fixed_delta()
    {
        var deltas = new List<float>();
        var obj = new SceneObject("o");
        var f = obj.Attach<FixedRecorder>();
        f.Deltas = deltas;
        Frame(); // first frame step
        deltas.Clear();

        Engine.Loop.RunFrame(0.1);
        Assert.Equal(5, deltas.Count);
        Assert.All(deltas, d => Assert.Equal(0.02f, d));

        deltas.Clear();
        // Uncapped, 5 s would be 250 fixed steps of 0.02 s; capped, it is five.
        Engine.Loop.RunFrame(5.0); // a long hitch is capped at 0.1 s
        Assert.Equal(5, deltas.Count);
        Assert.Equal(0.1f, Engine.Time.Delta, 5);

        deltas.Clear();
        Engine.Time.Scale = 0.5f;
        // Half scale turns 0.04 s into 0.02 s, enough for one fixed step, while UnscaledDelta
        // keeps the full 0.04.
        Engine.Loop.RunFrame(0.04);
        Assert.Single(deltas);
        Assert.Equal(0.02f, Engine.Time.Delta, 5);
        Assert.Equal(0.04f, Engine.Time.UnscaledDelta, 5);
    }

    [Fact]
    public void Component_enabled_during_the_frame_gets_its_first_step_next_frame()
    {
        var obj = new SceneObject("o");
        var spawner = Probe.On(obj, "a", journal);
        Frame();
        // The action clears itself first, so b is made just once. b wakes and enables inside a's
        // frame step, but the late and UI steps of that same frame pass it by.
        spawner.OnFrameAction = p =>
        {
            p.OnFrameAction = null;
            Probe.On(new SceneObject("b"), "b", journal);
        };
        journal.Clear();
        Frame();
        // Fixed lines are filtered out, since how many there are depends on the frame's length and
        // not on the order under test.
        Assert.Equal(new[] { "a.frame", "b.wake", "b.enable", "a.late", "a.ui" }, journal.Where(j => !j.EndsWith(".fixed")));
        journal.Clear();
        // First-frame steps run ahead of the frame steps, so b.first comes before a.frame although
        // b was added later.
        Frame();
        Assert.Equal(new[] { "b.first", "a.frame", "b.frame", "a.late", "b.late", "a.ui", "b.ui" }, journal.Where(j => !j.EndsWith(".fixed")));
    }

    [Fact]
    public void Disabling_before_the_first_frame_delays_it_until_enabled_again()
    {
        var p = Probe.On(new SceneObject("o"), "p", journal);
        p.Enabled = false;
        Frame();
        Assert.DoesNotContain("p.first", journal);
        // The first-frame step is still owed after a frame spent disabled. Two frames follow, to
        // show that it comes once and is not repeated.
        p.Enabled = true;
        Frame();
        Frame();
        Assert.Single(journal, "p.first");
    }

    /// <summary>A kind of behaviour each test round makes for the first time (one type per marker).</summary>
    private sealed class FirstOfItsKind<TMarker> : Behaviour
    {
        /// <summary>
        /// Shows that the switched-on object really stepped, so a count of zero bytes cannot come
        /// from nothing having run.
        /// </summary>
        public int Frames;

        protected override void OnFirstFrame() { }

        protected override void OnFrame() => Frames++;

        protected override void OnCollisionEntered(CityDrive.Platform.Physics.Collision collision) { }
    }

    [Fact]
    public void The_first_frame_of_a_kind_never_stepped_before_allocates_nothing()
    {
        // Made ahead and switched off, as a pool's copies wait; switched on mid-drive, each the first of its kind to step.
        var kinds = new Behaviour[] { Waiting<byte>(), Waiting<short>(), Waiting<long>() };
        // Frames run with the objects still off keep start-up allocations of the loop itself out
        // of the rounds below.
        Engine.Loop.RunFrames(2);
        var rounds = new long[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            kinds[i].SceneObject.SetLive(true);
            Engine.Loop.RunFrames(2);
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Only the last round is held to zero. The byte and short rounds may allocate while shared
        // code runs for the first time; the long round is a new type to the loop all the same, so
        // any cost per type would show here.
        Assert.Equal(0, rounds[^1]);
        Assert.Equal(2, ((FirstOfItsKind<long>)kinds[^1]).Frames);
        Assert.True(kinds[^1].HasStep(BehaviourStep.Frame));
    }

    /// <summary>
    /// Each value-type marker makes FirstOfItsKind a separate runtime type. The object is switched
    /// off before Attach, so wake and enable wait for the SetLive inside the measured round.
    /// </summary>
    private static Behaviour Waiting<TMarker>()
    {
        var o = new SceneObject(typeof(TMarker).Name);
        o.SetLive(false);
        return o.Attach<FirstOfItsKind<TMarker>>();
    }

    [Fact]
    public void Destroy_stops_steps_at_once_and_runs_disable_and_destroy_at_the_end_of_the_frame_children_first()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Probe.On(root, "r", journal);
        Probe.On(child, "c", journal);
        Frame();
        journal.Clear();

        // Destroy marks the whole tree at once: both objects read as destroyed and searches skip
        // them, but no disable or destroy line is written yet and the name can still be read.
        root.Destroy();
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(journal);
        Assert.Equal("root", root.Name);
        Assert.Null(SceneObject.FindFirst<Probe>());

        // This frame gives neither probe a frame, late or UI step; it only takes them down, and
        // the scene is left with no roots.
        Frame();
        Assert.Equal(new[] { "c.disable", "c.destroy", "r.disable", "r.destroy" }, journal);
        Assert.Empty(Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_one_component_removes_it_after_the_frame()
    {
        var obj = new SceneObject("o");
        var p = Probe.On(obj, "p", journal);
        Frame();
        journal.Clear();
        p.Destroy();
        // Lookups miss the component as soon as Destroy returns; the object's own list is checked
        // only after a frame has run.
        Assert.Null(obj.Get<Probe>());
        Frame();
        Assert.Equal(new[] { "p.disable", "p.destroy" }, journal);
        Assert.Empty(obj.Components);
    }

    /// <summary>
    /// The cases take out the first, a middle and the last component, since closing the gap wrongly
    /// could reorder or lose a neighbour in just one of these places.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a" }, "a", new string[0])]
    [InlineData(new[] { "a", "b" }, "a", new[] { "b" })]
    [InlineData(new[] { "a", "b" }, "b", new[] { "a" })]
    [InlineData(new[] { "a", "b", "c" }, "a", new[] { "b", "c" })]
    [InlineData(new[] { "a", "b", "c" }, "b", new[] { "a", "c" })]
    [InlineData(new[] { "a", "b", "c" }, "c", new[] { "a", "b" })]
    [InlineData(new[] { "a", "b", "c", "d" }, "b", new[] { "a", "c", "d" })]
    public void Removing_a_component_keeps_the_others_in_add_order_and_the_next_one_goes_last(string[] labels, string removed, string[] left)
    {
        var obj = new SceneObject("o");
        var probes = labels.Select(l => Probe.On(obj, l, journal)).ToList();
        probes.Single(p => p.Label == removed).Destroy();
        Frame();
        Assert.Equal(left, obj.Components.Select(c => ((Probe)c).Label));
        // A new component must go after the ones left and not into the freed place: a, b, c
        // without b becomes a, c, z.
        Probe.On(obj, "z", journal);
        Assert.Equal(left.Append("z"), obj.Components.Select(c => ((Probe)c).Label));
        Assert.Equal("z", obj.GetAll<Probe>()[^1].Label);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Delayed_destroy_uses_scaled_time(float scale)
    {
        Engine.Time.Scale = scale;
        var obj = new SceneObject("o");
        obj.Destroy(0.5f);
        // Forty frames are enough to pass the 0.5 s delay at scale 1. At scale 0 scaled time
        // stands still, so the object must survive them.
        Engine.Loop.RunFrames(40);
        Assert.Equal(scale > 0, obj.IsDestroyed);
    }

    [Fact]
    public void Find_follows_scene_order_kept_objects_first_and_depth_first()
    {
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b");
        // Attached in the order a1, b, a, so a search that followed attach order would fail; scene
        // order is a, a1, b.
        var pa1 = Probe.On(a1, "a1", journal);
        var pb = Probe.On(b, "b", journal);
        var pa = Probe.On(a, "a", journal);
        Assert.Same(pa, SceneObject.FindFirst<Probe>());
        Assert.Equal(new[] { pa, pa1, pb }, SceneObject.FindAll<Probe>());

        b.KeepAcrossLoads();
        Assert.Same(pb, SceneObject.FindFirst<Probe>());

        a1.SetLive(false);
        Assert.Equal(new[] { pb, pa }, SceneObject.FindAll<Probe>());
        Assert.Equal(3, SceneObject.FindAll<Probe>(includeInactive: true).Length);
        // The conditional turns the check into a same-object assertion: GetBelow must start at the
        // object itself, so a gives its own pa and not the child's pa1.
        Assert.Same(pa1, a.GetBelow<Probe>(includeInactive: true) == pa ? pa1 : null);
        // GetAbove also starts at the object itself, and finds pa1 here although a1 is switched
        // off.
        Assert.Same(pa, a1.GetAbove<Probe>() == pa1 ? pa : null);
    }

    [Fact]
    public void Focus_and_pause_reach_listeners_only_on_changes()
    {
        var l = new SceneObject("o").Attach<AppListener>();
        Frame();
        // After a reset the loop counts as focused and not paused, so reporting that state again
        // sends nothing.
        Engine.Loop.ReportFocus(true);
        Engine.Loop.ReportPause(false);
        Assert.Empty(l.Events);
        Engine.Loop.ReportFocus(false);
        Engine.Loop.ReportFocus(false);
        Engine.Loop.ReportPause(true);
        Engine.Loop.ReportPause(false);
        Assert.Equal(new[] { "focus False", "pause True", "pause False" }, l.Events);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_and_activity_follows_the_new_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.FromEuler(0, 90, 0);
        parent.SetLive(false);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(10, 0, 5);
        var p = Probe.On(child, "c", journal);
        journal.Clear();

        // The child is on itself, but under an inactive parent it stops being live, and the
        // disable line comes inside SetParent.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(new[] { "c.disable" }, journal);
        Assert.False(child.IsLive);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        // The parent sits at x 10 with a yaw of 90 degrees, which takes +x to -z. The child's
        // world offset from it is (0, 0, 5), and turned back into the parent's space that is (-5,
        // 0, 0).
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition);

        // Without keepWorldPose the local (-5, 0, 0) is kept and becomes the world position.
        // Leaving the inactive parent also sets the probe running again.
        child.Transform.SetParent(null, keepWorldPose: false);
        Assert.True(p.IsRunning);
        AssertNear(new Vector3(-5, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, because rotating a position leaves rounding errors that an exact
    /// comparison would trip on. The tolerance covers the whole vector, not each axis.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class ChildSeeker : Behaviour
    {
        public bool SawActiveChild;
        public Probe? Found;

        protected override void OnWake()
        {
            SawActiveChild = Transform.GetChild(0).SceneObject.IsLive;
            Found = SceneObject.GetBelow<Probe>();
        }
    }

    private sealed class FixedRecorder : Behaviour
    {
        /// <summary>
        /// The test puts its own list here right after Attach, before a fixed step has run, so it
        /// can read and clear the values itself.
        /// </summary>
        public List<float> Deltas = new();
        /// <summary>
        /// Reads Delta and not FixedDelta on purpose: inside a fixed step Delta must give the fixed
        /// length, whatever the frame's length is.
        /// </summary>
        protected override void OnFixedStep() => Deltas.Add(Engine.Time.Delta);
    }

    private sealed class AppListener : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnAppFocused(bool focused) => Events.Add("focus " + focused);
        protected override void OnAppPaused(bool paused) => Events.Add("pause " + paused);
    }
}
