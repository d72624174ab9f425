/*
 * Walks a CapsuleMotor through small scenes and checks where it stops, what it touches and which
 * trigger events it causes. A test resets the static Engine, builds blocks or bodies, adds a
 * Walker beside the motor and runs fixed steps. The Walker turns its Speed and Fall into one Move
 * per step, and the asserts read the pose that results.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class MotorTests
{
    /// <summary>Walks along +z, falling under gravity, for <paramref name="seconds"/> from its first-frame step on.</summary>
    private sealed class Walker : Behaviour
    {
        internal Vector3 Speed = new(0f, 0f, 2f);
        internal float Fall;

        protected override void OnFixedStep()
        {
            var motor = Get<CapsuleMotor>()!;
            // On the ground the fall speed is held at 1 m/s, so a 0.02 s step still presses the
            // motor 0.02 m down and keeps it in contact. In the air it grows by 9.81 * 0.02 =
            // 0.196 m/s a step.
            Fall = motor.IsGrounded ? 1f : Fall + 9.81f * Engine.Time.Delta;
            motor.Move((Speed - Vector3.UnitY * Fall) * Engine.Time.Delta);
        }
    }

    private static (CapsuleMotor Motor, Walker Walker) Person(Vector3 at)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = at;
        var m = o.Attach<CapsuleMotor>();
        return (m, o.Attach<Walker>());
    }

    private static void Block(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.Attach<ColliderBox>().Size = size;
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1.0f, false)]
    public void The_motor_walks_up_a_step_but_not_up_a_wall(float height, bool climbs)
    {
        Reset();
        BoxGround();
        // Centred at half its height, the block stands on y = 0; its near face is at z = 4 - 2 =
        // 2.
        Block("Step", new Vector3(0f, height / 2f, 4f), new Vector3(4f, height, 4f));
        var (motor, _) = Person(new Vector3(0f, 0.05f, 0f));
        Seconds(3f);
        var p = motor.Transform.Position;
        Assert.True(motor.IsGrounded);
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.04f);
            // Three seconds at 2 m/s make 6 m, less up to 0.5 m lost on the climb.
            Assert.InRange(p.Z, 5.5f, 6.1f);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.04f);
            // The capsule's centre stops one radius short of the face at z = 2, with at most 0.05
            // m of gap.
            Assert.InRange(p.Z, 2f - motor.Radius - 0.05f, 2f - motor.Radius);
            Assert.True((motor.Contacts & MotorContact.Wall) != 0);
        }
    }

    [Fact]
    public void The_motor_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Reset();
        BoxGround();
        Block("Wall", new Vector3(0f, 1f, 3f), new Vector3(20f, 2f, 1f));
        var (motor, walker) = Person(new Vector3(0f, 0.05f, 0f));
        walker.Speed = new Vector3(1f, 0f, 2f);
        Seconds(3f);
        var p = motor.Transform.Position;
        // The wall's near face is at z = 3 - 0.5 = 2.5. Sideways, 1 m/s for 3 s gives 3 m, so x
        // above 2.5 shows the wall took little of that motion.
        Assert.InRange(p.Z, 2.5f - motor.Radius - 0.05f, 2.5f - motor.Radius);
        Assert.True(p.X > 2.5f, $"stuck at {p}");
    }

    [Fact]
    public void The_motor_enters_and_leaves_triggers_is_not_pushed_and_pushes_a_crate_lightly()
    {
        Reset();
        BoxGround();
        var zone = TriggerZone(new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 1f));
        var log = zone.SceneObject.Attach<EventLog>();
        var crate = Box(new Vector3(0f, 0.25f, 5f), new Vector3(0.5f, 0.5f, 0.5f), mass: 10f, name: "Crate");
        var (motor, _) = Person(new Vector3(0f, 0.05f, 0f));
        Seconds(4f);
        // The zone spans z = 1.5 to 2.5 and the walk covers up to 8 m, so the motor has passed
        // right through it.
        Assert.Equal("enter:Player", log.Lines[0]);
        Assert.Equal(1, log.Count("exit"));
        Assert.True(crate.Transform.Position.Z > 6f, $"crate at {crate.Transform.Position}");
        Assert.True(motor.Transform.Position.Z > 5.5f);

        // A heavy body dropped onto the motor does not shove it.
        var before = motor.Transform.Position;
        Box(before + new Vector3(0f, 3f, 0f), mass: 500f);
        // With the walker standing still, any shift must come from the falling box.
        motor.Get<Walker>()!.Speed = Vector3.Zero;
        Seconds(2f);
        Assert.True(Vector3.Distance(before, motor.Transform.Position) < 0.05f);

        motor.SceneObject.SetLive(false);
        motor.Transform.Position = new Vector3(0f, 0.05f, 2f);
        motor.SceneObject.SetLive(true);
        Steps(1);
        Assert.Equal("enter:Player", log.Lines[^1]);
        motor.SceneObject.SetLive(false);
        Steps(1);
        Assert.Equal("exit:Player", log.Lines[^1]);
    }
}
