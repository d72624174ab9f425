/*
 * Pins down the life of an InteractiveTransform interaction: a start event, the flip of IsOpened,
 * a timed move, then a finish event in the target pose. Door builds a transform that both turns
 * and moves, Recorder notes its events in order, and Run advances the loop at 60 frames a second.
 * Further tests cover overlapping moves, stopped time, a child that follows its parent, and moves
 * cut short by switching off or by unloading the scene. Each test resets the shared engine before
 * building its doors.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.vehicle;

public class InteractiveTransformTests
{
    private const double Frame = 1.0 / 60;
    private static readonly Vector3 OpenAngles = new(0f, 70f, 0f);
    private static readonly Vector3 OpenPosition = new(0f, 0.5f, 1f);
    private static readonly Vector3 RestPosition = new(1f, 0f, 0f);

    /// <summary>Records each state event with the open state the listener sees at that moment.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Reads as (is a start, open state seen). A full opening gives (true, false), (false,
        /// true) and a full closing (true, true), (false, false).
        /// </summary>
        internal readonly List<(bool Event, bool Opened)> Calls = new();

        internal Recorder(InteractiveTransform door) => door.onInteractionStateChanged += e => Calls.Add((e, door.IsOpened));
    }

    private static InteractiveTransform Door(string name = "door", float time = 0.5f)
    {
        var obj = new SceneObject(name);
        // Off during set-up, so the door wakes at RestPosition with its targets and time known.
        // RestPosition is then the pose that closing returns to.
        obj.SetLive(false);
        obj.Transform.LocalPosition = RestPosition;
        var door = obj.Attach<InteractiveTransform>();
        door.time = time;
        door.rotateOnInteract = true;
        door.moveOnInteract = true;
        door.targetLocalRotation = OpenAngles;
        door.targetLocalPosition = OpenPosition;
        obj.SetLive(true);
        return door;
    }

    private static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>
    /// Checks turn and shift together. The small tolerances, in degrees and in units, allow for
    /// float rounding but not for a move that stopped short.
    /// </summary>
    private static void AssertPose(InteractiveTransform door, bool opened)
    {
        var rotation = opened ? Rotation.FromEuler(OpenAngles) : Quaternion.Identity;
        Assert.True(Rotation.Angle(rotation, door.Transform.LocalRotation) < 0.01f, $"rotation {door.Transform.LocalAngles}");
        Assert.True(Vector3.Distance(opened ? OpenPosition : RestPosition, door.Transform.LocalPosition) < 1e-4f, $"position {door.Transform.LocalPosition}");
    }

    [Fact]
    public void An_interaction_raises_its_start_before_the_flip_and_its_finish_after_the_move_in_the_target_pose()
    {
        TestEngine.Reset();
        var door = Door();
        var events = new Recorder(door);
        var interacted = 0;
        door.onInteract.Subscribe(() => interacted++);

        door.Interact();
        Assert.Equal(new[] { (true, false) }, events.Calls);
        Assert.True(door.IsOpened);
        Assert.Equal(1, interacted);
        Assert.Equal(1, door.InteractionsInProgress);

        // 15 frames are 0.25 s, half of the move, so about 35 of the 70 degrees. The wide range
        // leaves the exact course of the move open.
        Run(15);
        var half = Rotation.Angle(Quaternion.Identity, door.Transform.LocalRotation);
        Assert.InRange(half, 20f, 50f);
        Assert.Single(events.Calls);

        Run(25);
        AssertPose(door, opened: true);
        Assert.Equal(new[] { (true, false), (false, true) }, events.Calls);
        Assert.Equal(0, door.InteractionsInProgress);

        door.Interact();
        Run(40);
        AssertPose(door, opened: false);
        Assert.False(door.IsOpened);
        Assert.Equal(new[] { (true, false), (false, true), (true, true), (false, false) }, events.Calls);
    }

    [Fact]
    public void Two_interactions_in_a_row_flip_the_state_back_and_run_side_by_side_ending_in_the_last_pose()
    {
        TestEngine.Reset();
        var door = Door();
        var events = new Recorder(door);

        door.Interact();
        door.Interact();
        // The second call neither waits for the first nor cancels it: the state flips at once and
        // both moves count as in progress.
        Assert.False(door.IsOpened);
        Assert.Equal(2, door.InteractionsInProgress);

        Run(40);
        // The starts see closed, then open. Both finishes see closed, because they read the state
        // as it is by then and not the one their own interaction aimed for.
        Assert.Equal(new[] { (true, false), (true, true), (false, false), (false, false) }, events.Calls);
        AssertPose(door, opened: false);
    }

    [Fact]
    public void A_zero_time_snaps_after_the_first_frame_and_a_pause_holds_a_timed_move_without_ever_giving_NaN()
    {
        TestEngine.Reset();
        var snap = Door("snap", time: 0f);
        var timed = Door("timed", time: 1f);
        // With the clock stopped, a zero duration could lead to dividing zero by zero, which is
        // what the NaN check guards against.
        Engine.Time.Scale = 0f;
        snap.Interact();
        timed.Interact();
        Run(30);
        // The interaction has begun and still counts as in progress, but 30 frames without passing
        // time leave the door in its rest pose.
        AssertPose(timed, opened: false);
        Assert.False(float.IsNaN(snap.Transform.LocalRotation.W) || float.IsNaN(snap.Transform.LocalPosition.X));
        Assert.Equal(1, timed.InteractionsInProgress);

        Engine.Time.Scale = 1f;
        // Attached after the first interaction, so that one's start is missing from the list below
        // while its finish is there.
        var events = new Recorder(snap);
        snap.Interact(); // back towards the rest pose, then the first one (opening) is still stuck in the pause
        Run(1);
        // Even with zero time, a move is not over within the first frame after the clock runs
        // again.
        Assert.Equal(2, snap.InteractionsInProgress);
        Run(5);
        AssertPose(snap, opened: false);
        Assert.Equal(0, snap.InteractionsInProgress);
        Assert.Equal(new[] { (true, true), (false, false), (false, false) }, events.Calls);
    }

    [Fact]
    public void A_child_follows_its_parent_only_while_the_two_are_in_step()
    {
        TestEngine.Reset();
        var parent = Door("gate");
        var child = Door("wing");
        // Door returns an object that is already live, so the child is switched off and on around
        // the assignment to wake up with its parent set.
        child.SceneObject.SetLive(false);
        child.parentInteractiveTransform = parent;
        child.SceneObject.SetLive(true);

        parent.Interact();
        Assert.True(child.IsOpened);
        Run(40);
        AssertPose(child, opened: true);

        child.Interact(); // alone: out of step now
        Run(40);
        // The parent closes while the child is closed already. The child stays as it is instead of
        // flipping open, which puts the two in step again.
        parent.Interact();
        Assert.False(parent.IsOpened);
        Assert.False(child.IsOpened);
        Run(40);
        AssertPose(child, opened: false);

        parent.Interact(); // in step again
        Assert.True(child.IsOpened);

        child.SceneObject.SetLive(false);
        child.SceneObject.SetLive(true);
        parent.Interact();
        Assert.False(child.IsOpened); // subscribed once, not twice, after being switched off and on
    }

    /// <summary>
    /// The two ways to switch off, the component alone or its whole object, must have the same
    /// outcome.
    /// </summary>
    public static TheoryData<string> Disables => new() { "component", "object" };

    [Theory]
    [MemberData(nameof(Disables))]
    public void Switched_off_half_way_a_transform_lands_in_its_target_pose_and_finishes(string how)
    {
        TestEngine.Reset();
        var door = Door();
        var events = new Recorder(door);
        // Three flips from closed leave the state open, so the open pose is the one all three
        // moves must land in.
        door.Interact();
        door.Interact();
        door.Interact();
        Run(10);

        if (how == "component") door.Enabled = false;
        else door.SceneObject.SetLive(false);

        AssertPose(door, opened: true);
        Assert.Equal(0, door.InteractionsInProgress);
        // The starts see closed, open, closed. Switching off then finishes all three moves at
        // once, each seeing the final open state.
        Assert.Equal(new[] { (true, false), (true, true), (true, false), (false, true), (false, true), (false, true) }, events.Calls);

        if (how == "component") door.Enabled = true;
        else door.SceneObject.SetLive(true);
        // A full second, twice the length of a move, so a routine that came back would have raised
        // its finish by now.
        Run(60);
        Assert.Equal(6, events.Calls.Count); // the cut routines never come back
    }

    [Fact]
    public void Other_kinds_switched_off_half_way_never_finish()
    {
        TestEngine.Reset();
        var obj = new SceneObject("plain").Attach<InteractiveObject>();
        var calls = new List<bool>();
        obj.onInteractionStateChanged += calls.Add;
        obj.Interact();
        // A plain InteractiveObject drops its routine when switched off: the count falls to zero
        // but no finish is raised, unlike with a transform.
        obj.Enabled = false;
        obj.Enabled = true;
        Run(5);
        Assert.Equal(new[] { true }, calls);
        Assert.Equal(0, obj.InteractionsInProgress);

        obj.Interact();
        Run(3);
        // The first true belongs to the cut interaction. The next runs normally and adds both a
        // start and a finish.
        Assert.Equal(new[] { true, true, false }, calls);
    }

    [Fact]
    public void A_transform_whose_scene_unloads_half_way_does_not_finish()
    {
        TestEngine.Reset();
        InteractiveTransform? door = null;
        Engine.Scenes.AddTestScene(new SceneDefinition("door-scene", _ => door = Door()));
        Engine.Scenes.AddTestScene(new SceneDefinition("next-scene", _ => { }));
        Engine.Scenes.Load("door-scene");
        // The door exists only after the scene has loaded, so the recorder cannot be attached
        // earlier.
        var events = new Recorder(door!);
        door!.Interact();
        Run(10);

        Engine.Scenes.Load("next-scene");
        Assert.True(door.IsDestroyed);
        // Destroying the door on unload drops the move, so listeners get no finish from an object
        // that is going away.
        Assert.Equal(new[] { (true, false) }, events.Calls);
    }
}
