/*
 * Checks that scene objects and the physics world stay in step: drawn and physical poses,
 * colliders joining and leaving bodies, moved transforms, kinematic moves, clones and collision
 * callbacks. Tests reset the engine, build objects by hand or with the fixture's helpers, and
 * change them through transforms or components. They then run fixed steps, or whole frames for
 * interpolation, and read the result back through poses, raycasts or logs. Transform edits are
 * followed by a step before a raycast, since that is when the tests expect colliders to have
 * followed.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class WorldSyncTests
{
    [Fact]
    public void Interpolated_bodies_are_drawn_between_fixed_steps_and_keep_their_physics_pose()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var b = Box(Vector3.Zero);
        b.Interpolation = BodyInterpolation.Interpolate;
        b.Velocity = new Vector3(1f, 0f, 0f);
        var drawn = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve frames of 0.005 s make 0.06 s, which is three fixed steps of 0.02 s.
            Engine.Loop.RunFrame(0.005); // four frames per fixed step
            drawn.Add(b.Transform.Position.X);
        }
        for (var i = 1; i < drawn.Count; i++) Assert.True(drawn[i] >= drawn[i - 1] - 1e-6f, "drawn pose went back");
        // Without interpolation the twelve frames could show at most four places: 0, 0.02, 0.04
        // and 0.06.
        Assert.True(drawn.Distinct().Count() >= 9, "drawn pose only moved at fixed steps: " + string.Join(", ", drawn));
        Assert.Equal(0.06f, b.Position.X, 3);          // three fixed steps of physics
        Assert.True(b.Transform.Position.X < b.Position.X); // drawn a step behind
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Velocity);  // drawing never teleports it
    }

    [Fact]
    public void A_body_added_at_run_time_gathers_the_colliders_below_it_and_removing_it_leaves_them_fixed()
    {
        Reset();
        BoxGround();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        var hull = cart.Attach<ColliderBox>();
        var wheel = new SceneObject("Axle");
        wheel.Transform.SetParent(cart.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 1f);
        var axle = wheel.Attach<ColliderSphere>();
        var inner = new SceneObject("Own body");
        inner.Transform.SetParent(cart.Transform, false);
        inner.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var innerCollider = inner.Attach<ColliderBox>();
        // A child with its own body keeps its collider: the cart's body, added later, must not
        // take it over.
        inner.Attach<PhysicsBody>();
        Assert.Null(hull.AttachedBody);

        var body = cart.Attach<PhysicsBody>();
        body.Mass = 10f;
        Assert.Same(body, hull.AttachedBody);
        Assert.Same(body, axle.AttachedBody);
        Assert.NotSame(body, innerCollider.AttachedBody);
        // The centre of mass lies between the box and the sphere, nearer the heavier box.
        Assert.InRange(body.CenterOfMass.Z, 0.05f, 0.5f);
        // The axle, 0.5 m down, pulls the centre below zero. Counting the inner box, 2 m up, would
        // lift it above, so this also shows that box was left out.
        Assert.True(body.CenterOfMass.Y < 0f);

        body.CenterOfMass = new Vector3(0f, -1f, 0f);
        Assert.Equal(-1f, body.CenterOfMass.Y, 4);
        Assert.Equal(3f - 1f, body.WorldMassCenter.Y, 3);
        // Moving the centre of mass changes where the body balances and must not shift the object
        // itself.
        Assert.Equal(3f, body.Transform.Position.Y, 3);

        Seconds(1f);
        var rest = body.Transform.Position;
        body.Destroy();
        Steps(1);
        Assert.Null(hull.AttachedBody);
        Assert.True(hull.IsInWorld);
        Seconds(1f);
        // Compared exactly: with the body gone the colliders are fixed, and gravity must not move
        // them at all.
        Assert.Equal(rest, body.Transform.Position);
        // The ray comes from the -z side, so it meets the hull before the axle, which sits 1 m
        // towards +z.
        Assert.True(Engine.Physics.Raycast(rest + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 10f, triggers: TriggerQuery.Ignore));
        Assert.Same(hull, hit.Collider);
    }

    [Fact]
    public void A_moved_fixed_collider_moves_its_proxy_and_a_moved_child_collider_moves_within_its_body()
    {
        Reset();
        var wall = new SceneObject("Wall").Attach<ColliderBox>();
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        // Four times as deep, the wall reaches 2 m either side of its centre, so its near face is
        // at 20 - 2 = 18 m.
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(18f, hit.Distance, 3);

        Engine.Physics.Gravity = Vector3.Zero;
        var body = Box(new Vector3(5f, 0f, 0f), name: "Truck");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        var armCollider = arm.Attach<ColliderSphere>();
        // Set after the collider is attached, so the shape has to move within a body that already
        // exists. At y = 3 the ray below then meets the sphere at 5 - 0.5 = 4.5 m.
        arm.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitX, out hit));
        Assert.Same(armCollider, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_kinematic_body_moved_to_a_pose_pushes_a_dynamic_one_and_lands_exactly()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var pusher = Box(Vector3.Zero, new Vector3(1f, 2f, 2f), name: "Pusher");
        pusher.IsKinematic = true;
        var ball = Sphere(new Vector3(1.2f, 0f, 0f), 0.5f);
        for (var i = 1; i <= 25; i++)
        {
            // One target for each step: 0.04 m in 0.02 s is 2 m/s, and 25 of them end at x = 1.
            // The pusher's face starts at 0.5 and the ball's near side at 0.7, so they meet after
            // about five steps.
            pusher.GlideTo(new Vector3(i * 0.04f, 0f, 0f));
            Steps(1);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.Equal(2f, pusher.Velocity.X, 3); // the speed of its last move
        // A step without a new target must leave the pusher still, with no velocity kept from the
        // last move.
        Steps(1);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.X > 1.9f && ball.Velocity.X > 1f, $"ball at {ball.Transform.Position} moving {ball.Velocity}");
    }

    [Fact]
    public void A_cloned_body_starts_with_fresh_state_and_the_same_settings()
    {
        Reset();
        BoxGround();
        var template = SceneObject.CreateTemplate("Crate");
        var box = template.Attach<ColliderBox>();
        box.Size = new Vector3(2f, 1f, 1f);
        box.Material = new SurfaceMaterial("ice", 0.05f, 0.3f);
        var body = template.Attach<PhysicsBody>();
        body.Mass = 25f;
        body.Drag = 0.5f;
        body.Freeze = BodyFreeze.Rotation;
        Assert.False(body.IsInWorld);

        var a = SceneObject.Clone(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        a.Get<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, 30f);
        // Cloned from a moving object and not from the template, to show that velocity is not
        // copied while settings are.
        var b = SceneObject.Clone(a, new Vector3(5f, 2f, 0f), Quaternion.Identity);
        Assert.Equal(Vector3.Zero, b.Get<PhysicsBody>()!.Velocity);
        // Stopped before time runs, so that this clone also drops straight down.
        a.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        foreach (var clone in new[] { a, b })
        {
            var cb = clone.Get<PhysicsBody>()!;
            var cc = clone.Get<ColliderBox>()!;
            Assert.True(cb.IsInWorld);
            Assert.Same(cb, cc.AttachedBody);
            Assert.Equal(25f, cb.Mass);
            Assert.Equal(BodyFreeze.Rotation, cb.Freeze);
            Assert.Equal(new Vector3(2f, 1f, 1f), cc.Size);
            // The same material object, not an equal copy: clones share it with the template.
            Assert.Same(box.Material, cc.Material);
        }
        Seconds(1f);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        Assert.Equal(5f, b.Transform.Position.X, 2);
        Assert.False(box.IsInWorld);
        Assert.Equal(3, Engine.Physics.ColliderCount); // the ground and the two clones
    }

    [Fact]
    public void Collisions_of_child_colliders_reach_the_body_object_and_listeners_only()
    {
        Reset();
        BoxGround();
        var car = Box(new Vector3(0f, 2f, 0f), name: "Car");
        var bumper = new SceneObject("Bumper");
        bumper.Transform.SetParent(car.Transform, false);
        // The bumper's underside is 0.7 m below the car's centre. Its contact must reach both its
        // own object and the one holding the body.
        bumper.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        bumper.Attach<ColliderBox>().Size = new Vector3(1f, 0.2f, 1f);
        var carLog = car.SceneObject.Attach<EventLog>();
        var bumperLog = bumper.Attach<EventLog>();
        Seconds(1f);
        Assert.Contains("hit:Ground", bumperLog.Lines);
        Assert.Contains("hit:Ground", carLog.Lines);
        // Quiet overrides no callback, so its mask is empty; EventLog, checked next, must report
        // all six.
        Assert.Equal(PhysicsCallbacks.None, new SceneObject("plain").Attach<Quiet>().Callbacks);
        Assert.Equal(PhysicsCallbacks.TriggerEntered | PhysicsCallbacks.TriggerStayed | PhysicsCallbacks.TriggerExited
                     | PhysicsCallbacks.CollisionEntered | PhysicsCallbacks.CollisionStayed | PhysicsCallbacks.CollisionExited,
            carLog.PhysicsCallbacksOf());
    }

    [Fact]
    public void The_same_scene_steps_to_the_same_poses()
    {
        Vector3[] Run()
        {
            Reset();
            MeshGround();
            var bodies = new List<PhysicsBody>();
            for (var i = 0; i < 30; i++)
            {
                // Boxes start close together and turn at different rates, so the result depends on
                // many contacts. For i = 7 the place is (1.4, 5.2, 0.4).
                var b = Box(new Vector3((i % 5) * 0.7f, 1f + i * 0.6f, (i / 5 % 3) * 0.4f));
                b.AngularVelocity = new Vector3(i * 0.1f, 0f, 0.3f);
                bodies.Add(b);
            }
            Seconds(3f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // No tolerance: both runs must give exactly equal positions, body by body in order of
        // creation.
        Assert.Equal(Run(), Run());
    }

    private sealed class Quiet : Behaviour
    {
        /// <summary>
        /// Lets the test read the mask that comes from the base class.
        /// </summary>
        internal PhysicsCallbacks Callbacks => PhysicsCallbacks;
    }
}
