/*
 * Puts the stock car through timed manoeuvres and holds the measured times, distances and speeds
 * to bands, so a change in tuning or physics that alters the feel of the car shows up here. A test
 * resets the engine, lays ground, builds a car and lets it settle before it measures. ForwardKmh
 * gives signed speed, and Rolling turns wheel rpm into a share of it to detect locking. Loops that
 * call Steps(1) count a step as 0.02 s.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

/// <summary>How the stock car drives: the figures a real car of its kind would show.</summary>
public class DrivingFigureTests
{
    private static VehicleWheel[] WheelsOf(VehicleController car) =>
        [car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel!];

    /// <summary>The wheel's rolling speed over the car's speed (1 rolling freely, 0 locked).</summary>
    private static float Rolling(VehicleWheel w, VehicleController car) =>
        w.PhysicsWheel!.Rpm * 2f * MathF.PI / 60f * w.Radius / MathF.Max(0.01f, ForwardKmh(car) / 3.6f);

    [Fact]
    public void Full_gas_reaches_100_in_8_to_12_s_tops_out_at_170_to_200_and_shifts_up_near_the_rev_limit()
    {
        Engine.Reset();
        // Even at 200 km/h, 110 s cover about 6.1 km, so from Z -3900 the car stays on the ground
        // slab.
        FlatGround(8000f);
        var car = Build(new Vector3(0f, 0f, -3900f));
        // The limiter has to lie above the expected band, or the top speed measured below would be
        // the limiter's and not the car's.
        Assert.True(car.maxSpeed > 200f);
        Run(1f);
        car.gas = 1f;
        var t = 0f;
        // NaN marks that 100 has not been reached. If it stays that way, the range check fails.
        var to100 = float.NaN;
        var lastRpm = car.engineRpm;
        var wasChanging = false;
        var shifts = new List<(float Time, float Rpm)>();
        var speeds = new List<float>();
        while (t < 110f)
        {
            Steps(1);
            t += 0.02f;
            if (float.IsNaN(to100) && ForwardKmh(car) >= 100f) to100 = t;
            // Counts the step in which a change begins, not those in which it goes on. The rpm is
            // taken from the step before, because it may already be dropping in this one.
            if (car.isChangingGear && !wasChanging) shifts.Add((t, lastRpm));
            wasChanging = car.isChangingGear;
            lastRpm = car.engineRpm;
            speeds.Add(ForwardKmh(car));
        }

        Assert.InRange(to100, 8f, 12f);
        var top = speeds[^1];
        Assert.InRange(top, 170f, 200f);
        // 500 samples back is about 10 s earlier, so a gain under 1.5 km/h means the car has
        // levelled off.
        Assert.True(top - speeds[^500] < 1.5f, $"still gaining at {top} km/h after {t} s");
        // Four shifts ending in gear 4 mean one for each step up, with no hunting between gears.
        Assert.Equal(4, shifts.Count);
        Assert.Equal(4, car.currentGear);
        for (var i = 0; i < shifts.Count; i++)
        {
            Assert.InRange(shifts[i].Rpm / car.maxEngineRpm, 0.85f, 1f);
            // Half a second has to pass beyond the shift delay itself. The 1e-3 absorbs rounding
            // in the summed time.
            if (i > 0) Assert.True(shifts[i].Time - shifts[i - 1].Time >= car.gearShiftingDelay + 0.5f - 1e-3f);
        }
    }

    [Fact]
    public void Braking_from_100_stops_within_35_to_50_m_and_no_wheel_locks()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -400f));
        Run(1f);
        Launch(car, 100f);
        car.brake = 1f;
        var start = car.Transform.Position;
        var leastRolling = 1f;
        // The stop condition doubles as a probe that records the slowest wheel. Below 10 km/h it
        // takes no samples, because Rolling divides by the car's speed and small errors would
        // swing the ratio. At 36 km/h, or 10 m/s, a free wheel of radius 0.3 turns at about 318
        // rpm and gives 1.
        RunUntil(() =>
        {
            if (ForwardKmh(car) > 10f)
                foreach (var w in WheelsOf(car)) leastRolling = MathF.Min(leastRolling, Rolling(w, car));
            return ForwardKmh(car) < 0.5f;
        }, 10f);
        // From 27.8 m/s this band corresponds to an average deceleration of roughly 7.7 to 11
        // m/s².
        Assert.InRange(Vector3.Distance(start, car.Transform.Position), 35f, 50f);
        Assert.True(leastRolling > 0.5f, $"a wheel slowed to {leastRolling} of the car's speed");
    }

    [Fact]
    public void Pulled_at_60_in_a_turn_the_handbrake_locks_the_rear_and_once_released_the_car_stops_turning_within_3_s()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -300f));
        Run(1f);
        Launch(car, 60f);
        car.gas = 0.3f;
        car.steer = 0.5f;
        Run(0.5f);
        car.gas = 0f;
        car.handbrake = 1f;
        var rearRolling = 1f;
        var yawDuringSlide = 0f;
        // Half a second of sliding, keeping the lowest rear wheel speed and the highest yaw rate
        // seen.
        for (var i = 0; i < 25; i++)
        {
            Steps(1);
            rearRolling = MathF.Min(rearRolling, Rolling(car.RearLeftWheel!, car));
            yawDuringSlide = MathF.Max(yawDuringSlide, MathF.Abs(car.Body!.AngularVelocity.Y) * MathUtil.RadToDeg);
        }
        Assert.True(rearRolling < 0.05f, $"rear wheel rolling at {rearRolling} of the car's speed");
        Assert.True(yawDuringSlide > 30f);

        car.handbrake = 0f;
        car.steer = 0f;
        // RunUntil returns the time it took, so reaching the 3 s limit means the car never
        // settled.
        var settled = RunUntil(() => MathF.Abs(car.Body!.AngularVelocity.Y) * MathUtil.RadToDeg < 5f, 3f);
        Assert.True(settled < 3f, "still turning 3 s after the release");
        Assert.True(ForwardKmh(car) > 20f, "it should recover while still driving, not by stopping");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, true)]
    public void Standing_for_10_s_it_moves_under_1_cm_and_turns_under_a_tenth_of_a_degree(float slope, bool braked)
    {
        Engine.Reset();
        // The slope is a rise over run, so 0.1 is about 5.7 degrees. The negative angle about X
        // raises +Z, which points the car uphill.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
        var ground = new SceneObject("Ground");
        // The centre is moved half the slab's thickness along its own down direction, so the
        // tilted surface still passes through the origin where the car is built.
        ground.Transform.SetPose(Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), tilt);
        ground.Attach<ColliderBox>().Size = new Vector3(200f, 1f, 200f);
        var car = Build(Vector3.Zero, tilt);
        car.brake = braked ? 1f : 0f;
        Run(3f);
        var position = car.Transform.Position;
        var rotation = car.Transform.Rotation;
        Run(10f);
        Assert.True(Vector3.Distance(position, car.Transform.Position) < 0.01f);
        Assert.True(Rotation.Angle(rotation, car.Transform.Rotation) < 0.1f);
        // The brake has been down since before the first step, so it must not pass for a fresh
        // press and engage reverse.
        Assert.Equal(1, car.direction);
    }

    [Fact]
    public void Full_steer_at_50_turns_the_car_round_without_rolling_it_over()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(Vector3.Zero);
        Run(1f);
        Launch(car, 50f);
        car.steer = 1f;
        var leastUp = 1f;
        var turned = 0f;
        var heading = car.Transform.Forward;
        for (var i = 0; i < 300; i++)
        {
            // Part gas below 50 makes up for the speed lost in the turn, so the car is tested near
            // 50 throughout the 6 s.
            car.gas = ForwardKmh(car) < 50f ? 0.6f : 0f;
            Steps(1);
            leastUp = MathF.Min(leastUp, car.Transform.Up.Y);
            // Adding up the small angles between steps lets the total pass 180 degrees, which one
            // angle from start to end could not show.
            turned += MathF.Abs(MathUtil.SignedAngle(heading, car.Transform.Forward, Vector3.UnitY));
            heading = car.Transform.Forward;
        }
        Assert.True(leastUp > 0.9f, $"tilted to up.y {leastUp}");
        Assert.True(turned > 150f, $"turned only {turned} degrees in 6 s, at {ForwardKmh(car)} km/h");
    }

    [Fact]
    public void Reverse_tops_out_between_20_and_30()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(Vector3.Zero);
        Run(1f);
        // The car has stood for a second with the pedal up, so this press engages reverse and then
        // drives it backwards.
        car.brake = 1f;
        Run(10f);
        Assert.Equal(-1, car.direction);
        Assert.InRange(-ForwardKmh(car), 20f, 30f);
    }

    [Fact]
    public void Flipped_on_its_roof_it_stays_there_whatever_the_pedals_do()
    {
        Engine.Reset();
        FlatGround();
        var car = Build(new Vector3(0f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        Run(3f);
        var position = car.Transform.Position;
        car.gas = 1f;
        car.steer = 1f;
        Run(3f);
        car.gas = 0f;
        car.brake = 1f;
        Run(3f);
        Assert.True(car.Transform.Up.Y < -0.95f);
        Assert.True(Vector3.Distance(position, car.Transform.Position) < 0.05f);
    }
}
