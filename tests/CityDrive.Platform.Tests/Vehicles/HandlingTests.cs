/*
 * Drives the stock car through simulated frames and asserts on what its body and wheels do in a
 * full stop, in hard turns and when parked. Each run resets the engine, lays the ground, builds
 * the car and lets it settle on its springs before anything is measured. Inputs are plain values
 * on the controller that hold until changed. Sums and differences use 0.02 s because Run, Steps
 * and RunUntil advance one frame of that length at a time.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

/// <summary>How the stock car holds the road at its limits: the hardest stop, full lock and parking.</summary>
public class HandlingTests
{
    private static VehicleWheel[] WheelsOf(VehicleController car) =>
        [car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel!];

    [Fact]
    public void The_hardest_stop_from_100_keeps_the_tyres_on_the_road_and_the_front_off_its_bump_stop()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -400f));
        Run(1f);
        Launch(car, 100f);
        car.brake = 1f;
        var sunk = 0f;
        var onStop = 0f;
        // RunUntil calls this condition once before each 0.02 s frame, so it doubles as the
        // sampler for both figures.
        RunUntil(() =>
        {
            var front = false;
            foreach (var w in WheelsOf(car))
            {
                var c = w.PhysicsWheel!;
                c.GetWheelPose(out var centre, out _);
                // The road is at y = 0, so radius minus centre height is how far the tyre's lowest
                // point lies below it. A wheel in the air gives a negative figure, which the
                // maximum drops.
                sunk = MathF.Max(sunk, c.Radius - centre.Y);
                // Within 0.1 mm of full travel counts as on the stop, and one front wheel is
                // enough.
                if (w == car.FrontLeftWheel || w == car.FrontRightWheel) front |= c.Compression >= c.SuspensionTravel - 1e-4f;
            }
            if (front) onStop += 0.02f;
            return ForwardKmh(car) < 0.5f;
        }, 10f);
        Assert.True(sunk < 0.005f, $"a tyre sank {sunk * 1000f:0.0} mm into the road");
        Assert.True(onStop <= 0.2f, $"the front sat on its bump stop for {onStop:0.00} s");
    }

    /// <summary>The sideways acceleration (g) over the last 1.5 s of a 4 s turn at a steer input, the gas holding the speed.</summary>
    private static float Lateral(float kmh, float steer)
    {
        Engine.Reset();
        FlatGround(2000f);
        var car = Build(Vector3.Zero);
        Run(1f);
        Launch(car, kmh);
        car.steer = steer;
        var sum = 0f;
        var before = car.Body!.Velocity;
        for (var i = 0; i < 200; i++)
        {
            // Half throttle per m/s of missing speed: 2 m/s too slow gives full gas. At or above
            // the target the gas is 0, and nothing brakes.
            car.gas = Math.Clamp((kmh / 3.6f - car.Body!.Velocity.Length()) * 0.5f, 0f, 1f);
            Steps(1);
            var v = car.Body!.Velocity;
            // Frames 125 to 199 are the last 75 of 200, which is 1.5 s and the divisor in the
            // result.
            if (i >= 125)
            {
                var a = (v - before) / 0.02f;
                var along = Vector3.Normalize(v);
                // Taking out the part along the travel leaves the pull of the turn alone, and
                // clearing Y drops the bounce of the springs.
                var side = a - along * Vector3.Dot(a, along);
                side.Y = 0f;
                sum += side.Length();
            }
            // Updated on unsampled frames too, so the first sample also spans just one frame.
            before = v;
        }
        return sum / 75f / 9.81f;
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    public void Full_steer_turns_at_least_nine_tenths_as_hard_as_the_best_steer_input(float kmh)
    {
        var full = Lateral(kmh, 1f);
        var best = full;
        foreach (var steer in (float[])[0.2f, 0.3f, 0.4f, 0.5f, 0.7f]) best = MathF.Max(best, Lateral(kmh, steer));
        Assert.True(full >= 0.9f * best, $"at {kmh} km/h full steer pulls {full:0.00} g, the best {best:0.00} g");
    }

    [Fact]
    public void A_parked_car_falls_asleep_within_2_s_stays_put_and_wakes_under_the_gas()
    {
        Engine.Reset();
        FlatGround();
        var car = Build(Vector3.Zero);
        Run(2f);
        car.canControl = false;
        // Waits longer than the 2 s allowed, so a car that falls asleep late fails with its time
        // and not as still awake.
        var asleep = RunUntil(() => car.Body!.IsSleeping, 2.5f);
        Assert.True(car.Body!.IsSleeping, "still awake 2.5 s after parking");
        Assert.True(asleep <= 2f, $"asleep only after {asleep:0.00} s");
        var position = car.Transform.Position;
        Run(3f);
        Assert.True(Vector3.Distance(position, car.Transform.Position) < 0.01f, "it sank or slid while asleep");
        Assert.Equal(0f, car.speed);

        car.canControl = true;
        car.gas = 1f;
        Run(2f);
        Assert.False(car.Body.IsSleeping);
        Assert.True(ForwardKmh(car) > 10f, $"only {ForwardKmh(car):0.0} km/h after 2 s of gas");
    }
}
