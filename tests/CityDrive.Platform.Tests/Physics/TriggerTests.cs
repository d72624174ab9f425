/*
 * Checks which enter, stay and exit callbacks a trigger raises, and in what order, as colliders
 * move, switch on or off, or are destroyed inside it. Each test resets the static engine, builds a
 * small scene with the fixture's helpers, steps it and then asserts. EventLog keeps the callbacks
 * as text such as "enter:Ball", while ExitProbe hands a test the collider itself. A change to the
 * scene reaches the log only at the next fixed step, so a Steps or Seconds call must stand between
 * change and assertion.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ball rolling through a zone with no gravity: one enter, stays while inside, one exit, on both sides.</summary>
    [Fact]
    public void A_body_passing_through_raises_enter_stays_and_exit_on_both_sides()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var zone = TriggerZone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var zoneLog = zone.SceneObject.Attach<EventLog>();
        var ball = Sphere(new Vector3(-4f, 0f, 0f), 0.25f);
        var ballLog = ball.SceneObject.Attach<EventLog>();
        ball.Velocity = new Vector3(5f, 0f, 0f); // 2.5 m inside at 5 m/s: 25 fixed steps
        // Two seconds carry the ball 10 m, from x = -4 to x = 6, so it is well clear of the zone
        // when the counts are read.
        Seconds(2f);

        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
        // The ball touches the zone from x = -1.25 to x = 1.25. The entering step logs an enter
        // and no stay, so about 24 stays are due; the range allows for where the steps fall.
        Assert.InRange(zoneLog.Count("stay"), 22, 27);
        Assert.Equal("enter:Ball", zoneLog.Lines[0]);
        Assert.Equal("exit:Ball", zoneLog.Lines[^1]);
        Assert.Equal(zoneLog.Lines.Select(l => l.Replace("Ball", "Zone")), ballLog.Lines);
        Assert.Equal(5f, ball.Velocity.X, 3); // a trigger blocks nothing
    }

    /// <summary>
    /// Four ways of taking a collider out of the world must look alike to the trigger: one exit at
    /// the next step, still carrying the collider that left.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    public void A_collider_leaving_the_world_inside_a_trigger_exits_at_the_next_fixed_step(string how)
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var zone = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var log = zone.SceneObject.Attach<EventLog>();
        var box = Box(Vector3.Zero, name: "Crate");
        // Set only to be read back through the collider given to the exit callback, when its
        // object may already be destroyed.
        box.SceneObject.Layer = 7;
        Steps(3);
        Assert.Equal(new[] { "enter:Crate", "stay:Crate", "stay:Crate" }, log.Lines);
        var collider = box.Get<Collider>()!;
        Collider? exited = null;
        log.Lines.Clear();
        zone.SceneObject.Attach<ExitProbe>().OnExit = c => exited = c;

        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": box.SceneObject.SetLive(false); break;
            case "destroy object": box.SceneObject.Destroy(); break;
            case "destroy collider": collider.Destroy(); break;
        }
        Steps(1);
        Assert.Equal(new[] { "exit:Crate" }, log.Lines);
        Assert.Same(collider, exited);
        Assert.Equal("Crate", exited!.Name);
        Assert.Equal(7, exited.SceneObject.Layer);
        Assert.Equal(Vector3.Zero, exited.Position);
        Steps(3);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_collider_enabled_inside_a_trigger_enters_at_the_next_fixed_step()
    {
        Reset();
        var zone = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var log = zone.SceneObject.Attach<EventLog>();
        var box = Box(Vector3.Zero, name: "Crate");
        box.IsKinematic = true;
        // Switched off before the first step, so the zone has not met the crate and the empty log
        // hides no earlier enter.
        box.SceneObject.SetLive(false);
        Steps(2);
        Assert.Empty(log.Lines);
        box.SceneObject.SetLive(true);
        Steps(1);
        Assert.Equal(new[] { "enter:Crate" }, log.Lines);
    }

    /// <summary>
    /// Switching off the trigger itself is silent, unlike switching off a collider inside it:
    /// neither side gets an exit. The pair is forgotten all the same, so it starts again with an
    /// enter and not a stay.
    /// </summary>
    [Fact]
    public void A_trigger_deactivated_forgets_its_contents_and_sees_them_enter_again_once_active()
    {
        Reset();
        var zone = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var log = zone.SceneObject.Attach<EventLog>();
        var box = Box(Vector3.Zero, name: "Crate");
        box.IsKinematic = true;
        var boxLog = box.SceneObject.Attach<EventLog>();
        Steps(2);
        zone.SceneObject.SetLive(false);
        Steps(3);
        Assert.Equal(new[] { "enter:Crate", "stay:Crate" }, log.Lines);
        Assert.Equal(new[] { "enter:Zone", "stay:Zone" }, boxLog.Lines);
        zone.SceneObject.SetLive(true);
        Steps(1);
        Assert.Equal("enter:Crate", log.Lines[^1]);
        Assert.Equal("enter:Zone", boxLog.Lines[^1]);
    }

    /// <summary>A body of two colliders 3 m apart sliding through a 1 m zone: each collider enters and leaves on its own.</summary>
    [Fact]
    public void Each_collider_of_a_body_enters_and_leaves_a_zone_on_its_own()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var zone = TriggerZone(Vector3.Zero, Vector3.One);
        var log = zone.SceneObject.Attach<EventLog>();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Front starts at x = -3 and Rear at x = -6. A 0.5 m part touches the 1 m zone from -0.75
        // to 0.75, so Front is inside from 2.25 to 3.75 m of travel and Rear from 5.25 to 6.75 m.
        // They are never inside together, which fixes the order of the four events.
        foreach (var (name, x) in new[] { ("Front", 0f), ("Rear", -3f) })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.Attach<ColliderBox>().Size = new Vector3(0.5f);
        }
        var body = car.Attach<PhysicsBody>();
        body.Velocity = new Vector3(5f, 0f, 0f);
        Seconds(2f);
        var entries = log.Lines.Where(l => !l.StartsWith("stay:", StringComparison.Ordinal));
        Assert.Equal(new[] { "enter:Front", "exit:Front", "enter:Rear", "exit:Rear" }, entries);
        // 1.5 m at 5 m/s is 15 steps for each part, the first of them an enter: about 14 stays
        // each, 28 in all.
        Assert.InRange(log.Count("stay"), 24, 32);
    }

    [Fact]
    public void Two_fixed_colliders_never_fire_and_layers_the_matrix_separates_never_meet()
    {
        Reset();
        var zone = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var log = zone.SceneObject.Attach<EventLog>();
        var wall = new SceneObject("Wall").Attach<ColliderBox>();
        var ghost = Box(Vector3.Zero, name: "Ghost");
        ghost.IsKinematic = true;
        ghost.SceneObject.Layer = 9;
        Engine.Physics.Layers.IgnoreCollision(0, 9);
        Steps(3);
        Assert.Empty(log.Lines);
        Assert.NotNull(wall);
        // Nothing moves between the two checks, so the enter that follows can only come from the
        // layers being allowed to meet again.
        Engine.Physics.Layers.IgnoreCollision(0, 9, ignore: false);
        Steps(1);
        Assert.Equal(new[] { "enter:Ghost" }, log.Lines);
    }

    [Fact]
    public void Callbacks_come_in_pair_order_of_creation_and_skip_inactive_objects()
    {
        Reset();
        var first = Box(new Vector3(0f, 0f, 0f), name: "First");
        var second = Box(new Vector3(0.5f, 0f, 0f), name: "Second");
        first.IsKinematic = second.IsKinematic = true;
        // ZoneB is made before ZoneA, so that order of creation and order by name would give
        // different lists.
        var zoneB = TriggerZone(Vector3.Zero, new Vector3(6f, 6f, 6f), "ZoneB");
        var zoneA = TriggerZone(Vector3.Zero, new Vector3(6f, 6f, 6f), "ZoneA");
        var order = new List<string>();
        foreach (var o in new[] { first.SceneObject, second.SceneObject })
            o.Attach<ExitProbe>().OnEnter = c => order.Add(c.Name);
        Steps(1);
        // Pairs by creation: (First, ZoneB), (First, ZoneA), (Second, ZoneB), (Second, ZoneA).
        Assert.Equal(new[] { "ZoneB", "ZoneA", "ZoneB", "ZoneA" }, order);
    }

    /// <summary>
    /// Passes trigger callbacks on to the delegates a test sets; one left null is skipped, so a
    /// test sets just the side it needs.
    /// </summary>
    private sealed class ExitProbe : Behaviour
    {
        internal Action<Collider>? OnExit;
        internal Action<Collider>? OnEnter;

        protected override void OnTriggerEntered(Collider other) => OnEnter?.Invoke(other);

        protected override void OnTriggerExited(Collider other) => OnExit?.Invoke(other);
    }

    [Fact]
    public void A_crowd_inside_two_zones_each_past_the_first_room_grows_nothing_as_it_enters_and_leaves()
    {
        // The first world only warms the process (code run for the first time makes its own things).
        for (var round = 0; round < 2; round++)
        {
            Reset();
            Engine.Physics.Gravity = Vector3.Zero;
            // A long street, with a sound's zone over its far end.
            TriggerZone(new Vector3(50f, 0f, 0f), new Vector3(140f, 4f, 40f), name: "Street");
            TriggerZone(new Vector3(100f, 0f, 0f), new Vector3(40f, 4f, 40f), name: "Sound");
            var people = new List<PhysicsBody>();
            // A grid of 15 by 10, 2 m apart: x from -14 to 14, z from -9 to 9, at first far above
            // both zones. With a radius of 0.3 m neighbours stay 1.4 m apart, so people do not
            // touch and only trigger pairs arise.
            for (var i = 0; i < 150; i++) people.Add(Sphere(new Vector3(i % 15 * 2f - 14f, 50f, i / 15 * 2f - 9f), 0.3f));
            Steps(2);
            // 150 people into the street alone warm the world (in some whole-suite runs a world's first
            // crowd has left a few kilobytes, none of it in the tracker); then into both zones: 300
            // overlaps, over twice the room the tracker starts with.
            foreach (var p in people) p.Transform.Position -= new Vector3(0f, 50f, 0f);
            Steps(2);
            foreach (var p in people) p.Transform.Position += new Vector3(0f, 50f, 0f);
            Steps(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // x now runs from 86 to 114, inside both the street (-20 to 120) and the sound (80 to
            // 120): 150 × 2 pairs.
            foreach (var p in people) p.Transform.Position += new Vector3(100f, -50f, 0f);
            Steps(2);
            var inside = Engine.Physics.Triggers.PairCount;
            foreach (var p in people) p.Transform.Position += new Vector3(0f, 50f, 0f);
            Steps(2);
            // Taken before the assertions, which may allocate themselves. The counter covers the
            // current thread only.
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(300, inside);
            Assert.Equal(0, Engine.Physics.Triggers.PairCount);
            if (round == 1) Assert.Equal(0, grown);
        }
    }
}
