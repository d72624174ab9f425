/*
 * Checks the link between the car's wheel components and the suspension colliders under them:
 * which commands pass through, how the visible models follow, and how the travel sets the ride
 * height. VehicleWheel and its PhysicsWheel are switched on and off separately, and the first test
 * relies on that. Each test resets the engine, builds the car on flat ground and lets it settle
 * before reading poses or changing anything.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

public class WheelTests
{
    [Fact]
    public void A_disabled_wheel_gets_no_torque_or_steering_and_no_pose_but_its_collider_keeps_simulating()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(Vector3.Zero);
        Run(1f);
        var front = car.FrontLeftWheel!;
        var rear = car.RearLeftWheel!;
        // One wheel of each axle is switched off, as the front steers and the rear drives. The
        // right-hand wheels stay on and show that the commands were really given.
        front.Enabled = false;
        rear.Enabled = false;
        // The models hang under the car: left unposed, they keep their place on it.
        var frontModel = front.wheelModel!.LocalPosition;
        var rearModel = rear.wheelModel!.LocalRotation;
        car.gas = 0.5f;
        car.steer = 0.5f;
        Run(1f);

        Assert.Equal(0f, front.PhysicsWheel!.SteerAngle);
        Assert.True(car.FrontRightWheel!.PhysicsWheel!.SteerAngle > 5f);
        Assert.Equal(0f, rear.PhysicsWheel!.MotorTorque);
        Assert.True(car.RearRightWheel!.PhysicsWheel!.MotorTorque > 100f);
        Assert.Equal(frontModel, front.wheelModel.LocalPosition);
        Assert.Equal(rearModel, rear.wheelModel.LocalRotation);
        // The collider under the disabled wheel still touches the road and is pressed in, so it
        // keeps carrying the car.
        Assert.True(front.PhysicsWheel.IsGrounded && front.PhysicsWheel.Compression > 0.01f);
        car.gas = 0f;
        car.steer = 0f;
        Launch(car, 30f);
        Run(0.5f);
        // Rolling freely, the wheel must match the road speed: v / r * 60 / 2π. At 30 km/h that is
        // 8.33 m/s over 0.31 m, or about 257 rpm, with 5 rpm allowed either way.
        Assert.Equal(ForwardKmh(car) / 3.6f / rear.Radius * 60f / (2f * MathF.PI), rear.PhysicsWheel.Rpm, 5f);

        // This switches off the collider itself, not the wheel component, and after one step it no
        // longer reports contact.
        front.PhysicsWheel.Enabled = false;
        Steps(1);
        Assert.False(front.PhysicsWheel.IsGrounded);
    }

    [Fact]
    public void The_model_rolls_and_steers_with_the_collider_the_support_only_steers_and_both_show_the_camber()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(Vector3.Zero);
        var left = car.FrontLeftWheel!;
        var right = car.FrontRightWheel!;
        var support = new SceneObject("Caliper");
        support.Transform.SetParent(car.Transform, false);
        left.supportModel = support.Transform;
        left.camber = -5f;
        right.camber = -5f;
        Run(1f);
        car.gas = 0.5f;
        Run(1f);
        var carRotation = car.Transform.Rotation;
        // Turns a world direction into the car's own axes. It reads carRotation when called, so
        // that variable must be refreshed after the car has moved, as is done after the steering
        // below.
        Vector3 Local(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(carRotation));
        var tilt = MathF.Sin(5f * MathUtil.DegToRad);

        left.PhysicsWheel!.GetWheelPose(out var centre, out _);
        Assert.True(Vector3.Distance(centre, left.wheelModel!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(centre, support.Transform.Position) < 1e-4f);
        // Negative camber tilts the tops in towards the car on both sides: the axles dip outwards.
        Assert.Equal(-tilt, Local(left.wheelModel.Right).Y, 3);
        Assert.Equal(tilt, Local(right.wheelModel!.Right).Y, 3);
        // The left wheel sits at negative X, so a top leaning towards positive X leans in to the
        // car.
        Assert.Equal(tilt, Local(support.Transform.Up).X, 3);
        Assert.True(left.PhysicsWheel.Rpm > 30f);
        // A part that spun with the wheel would swing its forward axis up and down. Here the axis
        // stays level although the wheel is turning.
        Assert.True(MathF.Abs(Local(support.Transform.Forward).Y) < 1e-3f, "the support does not spin");

        // Full left lock: the forward axis swings towards negative X, and the right-hand axis
        // swings towards positive Z with it.
        car.steer = -1f;
        Run(0.5f);
        carRotation = car.Transform.Rotation;
        Assert.True(Local(support.Transform.Forward).X < -0.2f, "the support steers with the wheel");
        Assert.True(Local(left.wheelModel.Right).Z > 0.2f, "and so does the model");
        Assert.True(MathF.Abs(Local(support.Transform.Forward).Y) < 1e-3f);
    }

    /// <summary>Parked, the car is asleep by the time the travel changes: the change must wake it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ride_height_is_the_colliders_suspension_travel(bool driverInside)
    {
        Engine.Reset();
        FlatGround();
        var car = Build(Vector3.Zero);
        car.canControl = driverInside;
        Run(2f);
        var standard = car.Transform.Position.Y;
        // The travel grows from 0.2 m to 0.35 m, so the body has about 0.15 m to gain, and the
        // test asks for more than 0.1.
        foreach (var w in new[] { car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel! })
        {
            w.SuspensionTravel = 0.35f;
            // No frame has run yet, so the new travel must reach the collider straight from the
            // setter.
            Assert.Equal(0.35f, w.PhysicsWheel!.SuspensionTravel);
        }
        Run(2f);
        Assert.True(car.Transform.Position.Y > standard + 0.1f, $"{car.Transform.Position.Y} vs {standard}");
    }
}
