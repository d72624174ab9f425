/*
 * Drives the physics world through falling, stacking, bouncing, sliding, teleporting and collision
 * events, and compares the outcome with hand mechanics. PhysicsFixture supplies the ground, the
 * bodies and the clock: Reset comes first, then the scene is built, and Steps or Seconds move time
 * on. A step lasts 0.02 s, which the expected distances rely on. EventLog behaviours record the
 * callbacks for the collision test.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_falls_and_comes_to_rest_on_the_ground(bool meshGround)
    {
        Reset();
        if (meshGround) MeshGround(); else BoxGround();
        var box = Box(new Vector3(0.3f, 3f, 0.7f));
        Seconds(3f);
        // The 1 m box rests with its centre at 0.5. The range leaves more room below than above,
        // as a little sinking into the ground is accepted but hovering is not.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Rotation.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }
}

public class BodyMotionTests
{
    [Fact]
    public void A_stack_of_ten_boxes_stays_standing_for_ten_seconds()
    {
        Reset();
        BoxGround();
        var boxes = new List<PhysicsBody>();
        for (var i = 0; i < 10; i++) boxes.Add(Box(new Vector3(0f, 0.5f + i * 1.0f, 0f)));
        Seconds(10f);
        for (var i = 0; i < 10; i++)
        {
            var p = boxes[i].Transform.Position;
            // Box i belongs at 0.5 + i, and the slack is the same at every height: the top box
            // must stay within 9.42..9.52, so the sinking of all ten contacts together may not
            // pass 8 cm.
            Assert.InRange(p.Y, 0.5f + i - 0.08f, 0.5f + i + 0.02f);
            Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"box {i} drifted to {p}");
        }
    }

    [Fact]
    public void Bounciness_makes_a_ball_rebound_and_the_larger_of_the_two_counts()
    {
        // Returns the highest centre reached after the bounce, or 0 if the ball never turns
        // upwards. It resets and rebuilds the scene each time, so runs do not affect one another.
        float Rebound(float ground, float ball)
        {
            Reset();
            BoxGround(material: new SurfaceMaterial("g", 0.6f, ground));
            var b = Sphere(new Vector3(0f, 3f, 0f), 0.5f, material: new SurfaceMaterial("b", 0.6f, ball));
            var top = 0f;
            var bounced = false;
            for (var i = 0; i < 150; i++)
            {
                Steps(1);
                // The top counts only from here on; otherwise the 3 m the ball is dropped from
                // would pass for the rebound.
                if (b.Velocity.Y > 0.5f) bounced = true;
                if (bounced) top = MathF.Max(top, b.Transform.Position.Y);
            }
            return top;
        }

        Assert.True(Rebound(0f, 0f) < 0.7f);
        var lively = Rebound(0.8f, 0f);
        // The ball falls 2.5 m and lands at about 7 m/s. At 0.8 it leaves at 5.6 and rises 1.6 m,
        // to about 2.1. The mean, 0.4, would give only about 0.9.
        Assert.True(lively > 1.5f, $"rebound {lively}");
        Assert.Equal(lively, Rebound(0f, 0.8f), 1);
    }

    [Fact]
    public void Friction_decides_how_far_a_sliding_box_goes_using_the_mean_of_both_surfaces()
    {
        float Slide(float groundFriction, float boxFriction)
        {
            Reset();
            BoxGround(material: new SurfaceMaterial("g", groundFriction));
            var b = Box(new Vector3(0f, 0.5f, 0f), material: new SurfaceMaterial("b", boxFriction));
            // Lets the box settle on the ground before the push, so that friction acts from the
            // start of the slide.
            Steps(5);
            b.Velocity = new Vector3(4f, 0f, 0f);
            Seconds(4f);
            return b.Transform.Position.X;
        }

        var grippy = Slide(0.8f, 0.8f);
        var slick = Slide(0.1f, 0.1f);
        // By the same formula as below, about 1.0 m at 0.8 and 8.2 m at 0.1.
        Assert.True(slick > grippy * 3f, $"slick {slick} vs grippy {grippy}");
        // v²/(2µg) with µ the mean of 0.8 and 0.1.
        Assert.Equal(16f / (2f * 0.45f * 9.81f), Slide(0.8f, 0.1f), 0);
    }

    [Fact]
    public void A_teleported_body_keeps_its_velocity_and_a_child_of_a_moving_body_simulates_in_world_space()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var b = Box(Vector3.Zero);
        b.Velocity = new Vector3(0f, 0f, 3f);
        Steps(2);
        b.Transform.Position = new Vector3(50f, 10f, 0f);
        Steps(1);
        // Compared exactly: with gravity off, nothing may wear the speed down, and the jump must
        // not be read as motion.
        Assert.Equal(new Vector3(0f, 0f, 3f), b.Velocity);
        Assert.Equal(50f, b.Transform.Position.X, 3);
        Assert.Equal(0.06f, b.Transform.Position.Z, 2); // one step at 3 m/s from where it was put

        var parent = Box(new Vector3(0f, 0f, 20f), name: "Car");
        var child = Box(new Vector3(0f, 0f, 25f), name: "Trailer");
        child.Transform.SetParent(parent.Transform);
        parent.Velocity = new Vector3(10f, 0f, 0f);
        Steps(10);
        // Ten steps at 10 m/s are 0.2 s, so 2 m. A child carried along by its parent would be at 2
        // as well, not at 0.
        Assert.Equal(2f, parent.Transform.Position.X, 2);
        Assert.Equal(0f, child.Transform.Position.X, 2); // the parent's motion does not drag it
        Assert.Equal(25f, child.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_layer_matrix_lets_a_box_fall_through_a_floor_it_ignores()
    {
        Reset();
        var floor = BoxGround();
        floor.SceneObject.Layer = 4;
        var box = Box(new Vector3(0f, 1f, 0f));
        box.SceneObject.Layer = 5;
        Engine.Physics.Layers.IgnoreCollision(4, 5);
        Seconds(1f);
        // A free fall of 1 s is about 4.9 m, from 1 to about -3.9. Had the floor held it, the box
        // would rest at 0.5.
        Assert.True(box.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Collision_callbacks_report_the_impact_and_its_exit()
    {
        Reset();
        var ground = BoxGround();
        var groundLog = ground.SceneObject.Attach<EventLog>();
        var ball = Sphere(new Vector3(0f, 5.5f, 0f), 0.5f, mass: 2f);
        var log = ball.SceneObject.Attach<EventLog>();
        Seconds(1.5f);
        // Single also checks that a lasting contact reports its hit once; later steps report
        // touches.
        var hit = Assert.Single(log.Hits, h => h.Kind == "hit");
        Assert.Equal("Ground", hit.Other);
        Assert.Equal(MathF.Sqrt(2f * 9.81f * 5f), hit.Speed, 0); // ~9.9 m/s before the impact
        Assert.InRange(hit.Impulse, 2f * 8f, 2f * 12f);          // the ball's momentum, stopped
        Assert.True(hit.Contacts >= 1);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.Equal("hit:Ball", groundLog.Lines[0]);
        // Each side gets the normal that points towards itself: up for the ball, down for the
        // ground.
        Assert.True(groundLog.Hits[0].Normal.Y < -0.9f);
        Assert.Contains(log.Lines, l => l == "touch:Ground");

        ball.Velocity = new Vector3(0f, 20f, 0f);
        // In 0.2 s at 20 m/s the ball rises nearly 4 m, well clear of the ground.
        Steps(10);
        Assert.Equal("leave:Ground", log.Lines[^1]);

        // A collider leaving the world while touching exits at the next step.
        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Steps(3);
        Assert.Equal("touch:Ground", log.Lines[^1]);
        ball.SceneObject.Destroy();
        Steps(1);
        // The ball is gone, so the exit is read from the ground's log, which must still name it.
        Assert.Equal("leave:Ball", groundLog.Lines[^1]);
    }
}
