/*
 * Checks the suspension wheels by driving a whole simulated car and comparing it with hand-worked
 * mechanics: spring compression, acceleration, stopping distance, slip and ground contact. Car
 * builds one body with a box hull and four child wheels, over flat ground or the incline from
 * TenPercentSlope, and Speed reads its motion along its own forward axis. Tests reset the engine
 * first, usually let the car settle on its springs, then set torque, steering or brakes on the
 * wheels and step on. In Assert.Equal a whole-number third argument means decimal places, and a
 * float one means a tolerance.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class WheelTests
{
    private const float CarMass = 1200f;

    /// <summary>A 1,200 kg box body on four wheels 1.6 m apart across and 2.6 m along, centre of mass between them.</summary>
    private static (PhysicsBody Body, SuspensionWheel[] Wheels) Car(Vector3 position, Quaternion? rotation = null)
    {
        var car = new SceneObject("Car");
        car.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        var hull = car.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 0.5f, 4.2f);
        // The hull's underside is at 0.35 - 0.25 = 0.1 m above the car's origin, which is also the
        // height the wheels are mounted at.
        hull.Center = new Vector3(0f, 0.35f, 0f);
        var body = car.Attach<PhysicsBody>();
        body.Mass = CarMass;
        var wheels = new List<SuspensionWheel>();
        // Tests rely on this order: 0 and 1 are the front wheels (+z, the car's forward), 2 and 3
        // the rear ones.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new SceneObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            wheels.Add(w.Attach<SuspensionWheel>());
        }
        // Overrides the centre the hull would give. With x and z at 0 each wheel carries a quarter
        // of the weight, 1,200 × 9.81 / 4 = 2,943 N, which the settling test counts on.
        body.CenterOfMass = new Vector3(0f, 0.2f, 0f);
        return (body, wheels.ToArray());
    }

    /// <summary>A mesh ground rising 10 % toward +z; its rotation.</summary>
    private static Quaternion TenPercentSlope()
    {
        // A negative turn about +x lifts the +z side. atan(0.1) is about 5.7 degrees.
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.1f));
        MeshGround(200f).Transform.Rotation = slope;
        return slope;
    }

    /// <summary>
    /// Signed: negative when the car rolls backwards. Sideways motion adds nothing.
    /// </summary>
    private static float Speed(PhysicsBody b) => Vector3.Dot(b.Velocity, b.Transform.Forward);

    [Fact]
    public void A_car_settles_at_the_compression_its_weight_and_springs_give_without_jitter()
    {
        Reset();
        MeshGround(200f);
        var (body, wheels) = Car(new Vector3(0.3f, 0.6f, 0.2f));
        Seconds(3f);
        var w = wheels[0];
        // At rest the spring carries a quarter of the weight. It pushes in proportion to the
        // compression beyond its target point, so the compression is that point plus force divided
        // by spring rate.
        var expected = w.TargetPosition * w.SuspensionTravel + CarMass * 9.81f / 4f / w.Spring;
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.InRange(wheel.Compression, expected * 0.95f, expected * 1.05f);
        }
        var before = body.Transform.Position;
        Seconds(1f);
        Assert.True(Vector3.Distance(before, body.Transform.Position) < 0.002f, $"drifted while resting: {before} -> {body.Transform.Position}, v {body.Velocity} w {body.AngularVelocity}");
        Assert.True(body.Velocity.Length() < 0.01f && body.AngularVelocity.Length() < 0.01f);
        Assert.True(wheels[0].TryGetGround(out var hit));
        Assert.Equal(CarMass * 9.81f / 4f, hit.Force, CarMass * 9.81f / 4f * 0.05f);
    }

    [Fact]
    public void Equal_motor_torque_rolls_the_car_straight_and_brake_torque_stops_it()
    {
        Reset();
        MeshGround(400f);
        var (body, wheels) = Car(new Vector3(0f, 0.6f, -150f));
        Seconds(1f);
        foreach (var w in wheels) w.MotorTorque = 400f;
        Seconds(4f);
        var speed = Speed(body);
        // 1,600 N·m at 0.35 m on 1,200 kg (less the wheels' spin-up): about 3.6 m/s² for 4 s.
        Assert.InRange(speed, 11f, 16f);
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.05f, $"drifted sideways to {body.Transform.Position.X}");
        Assert.True(Rotation.Angle(body.Transform.Rotation, Quaternion.Identity) < 1f);
        // Rolling without slip, the wheel turns at speed / radius. At 14.4 m/s and 0.35 m that is
        // 41 rad/s, or about 393 rpm, with a tolerance of 29 rpm.
        Assert.Equal(speed / wheels[0].Radius * 60f / (2f * MathF.PI), wheels[0].Rpm, speed * 2f);

        foreach (var w in wheels)
        {
            w.MotorTorque = 0f;
            w.BrakeTorque = 500f;
        }
        var start = body.Transform.Position.Z;
        Seconds(4f);
        Assert.True(MathF.Abs(Speed(body)) < 0.05f, $"still at {Speed(body)} m/s");
        var stopping = body.Transform.Position.Z - start;
        // 4 × 500 N·m at 0.35 m, short of locking even the unloaded rear wheels, decelerate 1,200 kg at about 4.8 m/s².
        var expected = speed * speed / (2f * 4f * 500f / 0.35f / CarMass);
        Assert.InRange(stopping, expected * 0.85f, expected * 1.15f);
        Assert.Equal(0f, wheels[0].Rpm, 1f);
    }

    [Fact]
    public void A_braked_car_does_not_creep_on_a_ten_percent_slope()
    {
        Reset();
        var slope = TenPercentSlope();
        // The start point is turned with the slope, so the car begins 0.6 m off the surface along
        // its normal, with all wheels level to it.
        var (body, wheels) = Car(Vector3.Transform(new Vector3(0f, 0.6f, 0f), slope), slope);
        foreach (var w in wheels) w.BrakeTorque = 1500f;
        Seconds(3f);
        var settled = body.Transform.Position;
        Seconds(10f);
        Assert.True(Vector3.Distance(settled, body.Transform.Position) < 0.01f,
            $"crept {Vector3.Distance(settled, body.Transform.Position)} m");

        // Shows that the brakes were what held the car: with them off, the same slope must carry
        // it more than 1 m down.
        foreach (var w in wheels) w.BrakeTorque = 0f;
        Seconds(3f);
        Assert.True(body.Transform.Position.Z < settled.Z - 1f, "rolled back once released");
    }

    [Fact]
    public void Following_the_ground_between_casts_rolls_a_car_down_a_slope_as_casting_every_substep_does()
    {
        Reset();
        var slope = TenPercentSlope();
        var (every, everyWheels) = Car(Vector3.Transform(new Vector3(-4f, 0.6f, 20f), slope), slope);
        var (once, onceWheels) = Car(Vector3.Transform(new Vector3(4f, 0.6f, 20f), slope), slope);
        // Only this car changes its casting; the other is the reference. They run 8 m apart on one
        // slope, so they share a world without touching.
        foreach (var w in onceWheels) w.OneGroundCastPerStep = true;
        Seconds(4f);
        // Makes sure the cars really rolled; two parked cars would agree without proving anything.
        Assert.True(every.Transform.Position.Z < 15f, "rolled down the slope");
        Assert.Equal(every.Transform.Position.Z, once.Transform.Position.Z, 0.05f);
        Assert.Equal(every.Transform.Position.Y, once.Transform.Position.Y, 0.01f);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(onceWheels[i].IsGrounded);
            Assert.Equal(everyWheels[i].Compression, onceWheels[i].Compression, 0.003f);
        }
    }

    [Fact]
    public void A_sleeping_car_lets_go_of_ground_that_left_the_world()
    {
        Reset();
        var ground = BoxGround();
        var (body, wheels) = Car(new Vector3(0f, 0.6f, 0f));
        Seconds(3f);
        // The wheels let go of the body before it is put to sleep. It must still be asleep and
        // grounded three steps later, so that the contact lost below is one held through sleep.
        foreach (var w in wheels) w.LetBodyRest();
        body.Sleep();
        Steps(3);
        Assert.True(body.IsSleeping);
        Assert.True(wheels[0].IsGrounded);
        ground.Enabled = false;
        Steps(1);
        Assert.False(wheels[0].TryGetGround(out _));
    }

    [Fact]
    public void Locking_the_rear_wheels_in_a_turn_makes_the_rear_slide_out()
    {
        // Each run starts from a fresh world, so the handbrake is the only difference between the
        // two slips compared.
        float MaxRearSlip(bool handbrake)
        {
            Reset();
            MeshGround(400f);
            var (body, wheels) = Car(new Vector3(0f, 0.6f, -100f));
            Seconds(0.5f);
            body.Velocity = new Vector3(0f, 0f, 18f);
            // Matches the wheels to the body's 18 m/s, so the run does not open with a skid from
            // standing wheels.
            foreach (var w in wheels) w.SpinUpTo(18f);
            wheels[0].SteerAngle = wheels[1].SteerAngle = 15f;
            if (handbrake) wheels[2].BrakeTorque = wheels[3].BrakeTorque = 5000f;
            var slip = 0f;
            for (var i = 0; i < 60; i++)
            {
                Steps(1);
                if (wheels[2].TryGetGround(out var hit)) slip = MathF.Max(slip, MathF.Abs(hit.SideSlip));
            }
            return slip;
        }

        var gripping = MaxRearSlip(false);
        var drifting = MaxRearSlip(true);
        // Gripping, the rear tyres follow the front with a slip of a few thousandths; locked, they lose
        // their side grip and the tail swings out.
        Assert.True(gripping < 0.02f, $"slip {gripping} without the handbrake");
        Assert.True(drifting > 0.1f, $"slip {drifting} with it");
    }

    [Fact]
    public void The_ground_cast_ignores_triggers_and_the_car_itself_and_a_lifted_wheel_hangs()
    {
        Reset();
        MeshGround(100f);
        // This slab spans y = 0.2 to 0.4, above the ground and under the car's starting height.
        // Were it taken for ground, the collider's name would not be "Ground".
        TriggerZone(new Vector3(0f, 0.3f, 0f), new Vector3(10f, 0.2f, 10f));
        var (body, wheels) = Car(new Vector3(0f, 0.6f, 0f));
        Seconds(2f);
        Assert.All(wheels, w => Assert.True(w.TryGetGround(out var h) && h.Collider!.Name == "Ground"));

        // Kinematic, so the car stays at 5 m during the two steps instead of falling. The wheels
        // are mounted at that height and must hang a full travel below it.
        body.IsKinematic = true;
        body.Transform.Position = new Vector3(0f, 5f, 0f);
        Steps(2);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        wheels[0].GetWheelPose(out var pos, out _);
        Assert.Equal(5f - wheels[0].SuspensionTravel, pos.Y, 3);
    }
}
