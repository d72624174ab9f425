/*
 * Opens, closes and resets a car part and checks that the plain car part beside it (the mirror)
 * and a thumb on a child object keep up with it. The Fixture builds all three while their object
 * is switched off, wakes them together, and then records events into lists. A test calls Interact
 * or Reset, steps the engine loop with Run, and compares those lists and the pose. Engine state is
 * static, so each test calls TestEngine.Reset before it builds anything.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.vehicle;

public class InteractiveCarPartTests
{
    private const double Frame = 1.0 / 60;
    private static readonly Vector3 OpenAngles = new(0f, -65f, 0f);
    private static readonly Vector3 Hinge = new(-0.9f, 0.6f, 0.8f);

    /// <summary>A depended thumb that notes every visibility it is given.</summary>
    private sealed class ProbeThumb : DependedInteractiveThumb
    {
        /// <summary>
        /// Grows by one on each call, even when the value repeats, so its length counts the
        /// notifications. The first entry comes from waking, not from an interaction.
        /// </summary>
        internal readonly List<bool> Shown = new();

        public override void OnVisibleStateChanged(bool visible)
        {
            Shown.Add(visible);
            base.OnVisibleStateChanged(visible);
        }

        public override void OnThumbCreated(SceneObject thumb)
        {
        }

        public override void OnThumbDestroyed()
        {
        }
    }

    private sealed class Fixture
    {
        internal readonly InteractiveCarPart Part;
        internal readonly CarPart Mirror;
        internal readonly ProbeThumb Thumb;
        /// <summary>
        /// Pairs the event's argument with IsOpened at that moment. An opening gives (true, false)
        /// at its start, because the flip comes afterwards, and (false, true) at its finish.
        /// </summary>
        internal readonly List<(bool Event, bool Opened)> States = new();
        internal readonly List<bool> Changes = new();

        internal Fixture(bool mirrorFirst = false, string name = "DOOR_FL")
        {
            var obj = new SceneObject(name);
            // Kept off until all settings are in place, so the components wake with the hinge
            // position, the target angles and the thumb's link already set.
            obj.SetLive(false);
            obj.Transform.LocalPosition = Hinge;
            // Decides which of the two parts is attached first, for the test that must hold in
            // either order.
            CarPart? mirror = mirrorFirst ? obj.Attach<CarPart>() : null;
            Part = obj.Attach<InteractiveCarPart>();
            Part.time = 0.5f;
            Part.rotateOnInteract = true;
            Part.targetLocalRotation = OpenAngles;
            Mirror = mirror ?? obj.Attach<CarPart>();
            Mirror.type = CarPartType.DOOR_FL;
            var thumb = new SceneObject("Thumbs/" + name);
            thumb.Transform.SetParent(obj.Transform, false);
            Thumb = thumb.Attach<ProbeThumb>();
            // Must be set before the object goes live: the thumb hides itself on waking by looking
            // at this part's state.
            Thumb.dependedObject = Part;
            obj.SetLive(true);
            // Subscribed only after waking, so nothing raised while the object wakes gets into
            // these lists.
            Part.onInteractionStateChanged += e => States.Add((e, Part.IsOpened));
            Mirror.onOpenStateChanged += (p, opened) =>
            {
                Assert.Same(Mirror, p);
                Changes.Add(opened);
            };
        }

        /// <summary>
        /// Only rotation is switched on, so the position must still equal the hinge exactly in both
        /// states. The rotation is compared by angle, with room for rounding.
        /// </summary>
        internal void AssertPose(bool opened)
        {
            var rotation = opened ? Rotation.FromEuler(OpenAngles) : Quaternion.Identity;
            Assert.True(Rotation.Angle(rotation, Part.Transform.LocalRotation) < 0.01f, $"rotation {Part.Transform.LocalAngles}");
            Assert.Equal(Hinge, Part.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The part needs 0.5 s, which is 30 frames: 40 frames see a move through to its end and 10
    /// leave it about a third done.
    /// </summary>
    private static void Run(int frames) => Engine.Loop.RunFrames(frames, Frame);

    [Fact]
    public void Opening_flips_the_state_at_the_start_and_shows_the_thumbs_and_tells_the_mirror_at_the_finish()
    {
        TestEngine.Reset();
        var f = new Fixture();
        Assert.Equal(new[] { false }, f.Thumb.Shown); // hidden at once when it woke by a closed part
        Assert.False(f.Thumb.IsVisible);

        f.Part.Interact();
        Assert.True(f.Part.IsOpened);
        // The part flips as soon as the interaction starts, while the mirror stays closed until
        // the move has finished.
        Assert.False(f.Mirror.IsOpened);
        Run(10);
        Assert.Equal(new[] { false }, f.Thumb.Shown);
        Assert.Empty(f.Changes);

        Run(30);
        f.AssertPose(opened: true);
        Assert.Equal(new[] { (true, false), (false, true) }, f.States);
        Assert.True(f.Mirror.IsOpened);
        Assert.Equal(new[] { true }, f.Changes);
        Assert.Equal(new[] { false, true }, f.Thumb.Shown);

        f.Part.Interact();
        Run(40);
        f.AssertPose(opened: false);
        Assert.Equal(new[] { true, false }, f.Changes);
        Assert.Equal(new[] { false, true, false }, f.Thumb.Shown);
    }

    [Fact]
    public void Two_interactions_in_a_row_run_side_by_side_and_the_thumbs_follow_the_state_at_each_finish()
    {
        TestEngine.Reset();
        var f = new Fixture();
        f.Part.Interact();
        f.Part.Interact();
        Run(40);
        Assert.False(f.Part.IsOpened);
        f.AssertPose(opened: false);
        // Both starts come first: one sees the part closed, the other sees it opened by the first.
        // The two flips cancel out, so both finishes find it closed.
        Assert.Equal(new[] { (true, false), (true, true), (false, false), (false, false) }, f.States);
        // The mirror reports at each finish, even though it was closed all along, so two equal
        // entries are expected.
        Assert.Equal(new[] { false, false }, f.Changes);
        Assert.Equal(new[] { false, false, false }, f.Thumb.Shown);
    }

    [Fact]
    public void A_window_follows_its_door_only_while_the_two_are_in_step()
    {
        TestEngine.Reset();
        var door = new Fixture();
        var obj = new SceneObject("WINDOW_FL");
        obj.SetLive(false);
        obj.Transform.SetParent(door.Part.Transform, false);
        var window = obj.Attach<InteractiveCarPartChild>();
        window.time = 0.2f;
        window.moveOnInteract = true;
        window.targetLocalPosition = new Vector3(0f, -0.4f, 0f);
        // Assigned while the window is still off, so the link to the door is there when the window
        // wakes.
        window.parent = door.Part;
        obj.SetLive(true);

        door.Part.Interact();
        Assert.True(window.IsOpened);
        Run(40);
        Assert.Equal(new Vector3(0f, -0.4f, 0f), window.Transform.LocalPosition);

        window.Interact(); // up again on its own: out of step with the open door
        Run(20);
        // The door closes while the window is closed already. A window that simply flipped along
        // would open here.
        door.Part.Interact();
        Run(40);
        Assert.False(window.IsOpened);
        Assert.Equal(Vector3.Zero, window.Transform.LocalPosition);

        door.Part.Interact(); // both closed: in step again
        Assert.True(window.IsOpened);
    }

    [Fact]
    public void Reset_closes_at_once_stops_the_move_and_brings_the_mirror_and_the_thumbs_along()
    {
        TestEngine.Reset();
        var f = new Fixture();
        f.Part.Reset(); // closed already: nothing to tell
        Assert.Empty(f.Changes);

        f.Part.Interact();
        Run(40);
        f.Part.Interact(); // closing, then reset half-way
        Run(10);
        // The closing had flipped the part to closed at its start, but the mirror still stood
        // open, so this reset has to bring the mirror along and put the pose right.
        f.Part.Reset();
        f.AssertPose(opened: false);
        Assert.False(f.Part.IsOpened);
        Assert.False(f.Mirror.IsOpened);
        Assert.Equal(new[] { true, false }, f.Changes);
        Assert.False(f.Thumb.IsVisible);

        f.Part.Interact();
        Run(10);
        f.Part.Reset(); // opening, reset half-way: the move must not carry on
        Run(40);
        f.AssertPose(opened: false);
        Assert.Equal(new[] { true, false }, f.Changes); // the mirror never saw it open
        Assert.Equal(0, f.Part.InteractionsInProgress);
        // Three starts but a single finish: a move cut short by Reset raises no finish event.
        Assert.Equal(new[] { (true, false), (false, true), (true, true), (true, false) }, f.States);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_switched_off_half_way_finds_its_part_finished_in_its_target_pose(bool mirrorFirst)
    {
        TestEngine.Reset();
        var car = new SceneObject("car");
        var f = new Fixture(mirrorFirst);
        f.Part.Transform.SetParent(car.Transform, false);
        f.Part.Interact();
        Run(10);

        // Switching off the parent object reaches the part too. The running move jumps to its
        // target and raises its finish at once, without another frame.
        car.SetLive(false);
        f.AssertPose(opened: true);
        Assert.Equal(new[] { (true, false), (false, true) }, f.States);
        Assert.True(f.Thumb.IsVisible);

        car.SetLive(true);
        // Checked only once the car is live again. The mirror must have been told exactly once,
        // whichever part was attached first.
        Assert.True(f.Mirror.IsOpened);
        Assert.Equal(new[] { true }, f.Changes);
        Run(40);
        // The 40 frames would be enough for a leftover move to end, so a count of two shows that
        // none survived the switch-off.
        Assert.Equal(2, f.States.Count);
    }

    [Fact]
    public void A_part_whose_scene_unloads_half_way_does_not_finish()
    {
        TestEngine.Reset();
        // Filled in by the scene's builder, so it is null until car-scene has been loaded.
        Fixture? f = null;
        Engine.Scenes.AddTestScene(new SceneDefinition("car-scene", _ => f = new Fixture()));
        Engine.Scenes.AddTestScene(new SceneDefinition("empty-scene", _ => { }));
        Engine.Scenes.Load("car-scene");
        f!.Part.Interact();
        Run(10);
        Engine.Scenes.Load("empty-scene");
        // Unloading differs from switching off: only the start is on record, with no finish and no
        // word to the mirror.
        Assert.Equal(new[] { (true, false) }, f.States);
        Assert.Empty(f.Changes);
    }
}
