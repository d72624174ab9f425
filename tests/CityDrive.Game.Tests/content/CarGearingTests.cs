/*
 * Simulates 45 s of full gas at 60 frames a second and gathers running figures in the loop: wheel
 * slip, time on the rev limiter, and the moments of reaching second gear, 60 and 100 km/h. The car
 * first settles for two seconds without gas, so the drop onto its springs is not measured. The
 * limits are checked only after the loop, once the log has been written, so a failing car still
 * leaves its trace.
 */
using System.Numerics;
using CityDrive.Game.content;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.content;

/// <summary>On full gas from rest on flat ground every catalogue car pulls away, climbs through its gears and stops spinning its wheels.</summary>
public class CarGearingTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(CarDriveTests.Cars), MemberType = typeof(CarDriveTests))]
    public void Full_gas_from_rest_climbs_through_the_gears_without_long_wheelspin(string id)
    {
        Engine.Reset();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        ground.AddComponent<ColliderBox>().Size = new Vector3(400f, 1f, 4000f);
        // The box spans z from -100 to 3900 with its top at y = 0, leaving the car a long run
        // ahead along +Z.
        ground.Transform.Position = new Vector3(0f, -0.5f, 1900f);
        var car = SceneObject.Clone(CarTemplates.GameModel(id), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var c = car.GetComponent<VehicleController>()!;
        Engine.Loop.RunFrames(120, 1.0 / 60);
        var wheels = car.GetComponentsInChildren<VehicleWheel>();

        c.canControl = true;
        c.gas = 1f;
        const float dt = 1f / 60f;
        float time = 0f, toSecond = 0f, limiterRun = 0f, longestLimiter = 0f, spinning = 0f, to100 = 0f, to60 = 0f;
        var slipLate = 0f;
        for (var frame = 0; frame < 60 * 45; frame++)
        {
            Engine.Loop.RunFrames(1, dt);
            time += dt;
            // How much faster the fastest tyre's tread runs than the road under it.
            var road = MathF.Max(c.speed / 3.6f, 2f);
            // The 2 m/s floor on the road speed keeps the division sound at standstill.
            var slip = 0f;
            foreach (var w in wheels)
            {
                // Turns rpm into tread speed in m/s: 600 rpm on a 0.3 m radius is 18.8 m/s, which
                // at 54 km/h (15 m/s) gives a slip of about 0.26.
                var tread = w.WheelCollider!.Rpm * MathF.PI / 30f * w.WheelCollider.Radius;
                slip = MathF.Max(slip, (tread - c.speed / 3.6f) / road);
            }
            if (slip > 0.3f) spinning += dt;
            if (time > 4f) slipLate = MathF.Max(slipLate, slip);
            // Sitting on the limiter below the car's top gear: the gearbox failed to shift up.
            if (c.engineRpm >= c.maxEngineRpm * 0.96f && c.currentGear < c.totalGears - 1 && !c.isChangingGear) limiterRun += dt;
            else limiterRun = 0f;
            // The run restarts at zero whenever the condition breaks, so this is the longest
            // unbroken stretch, whereas spinning adds up separate moments.
            longestLimiter = MathF.Max(longestLimiter, limiterRun);
            // Zero means not reached yet, and gears count from zero, so 1 is second gear.
            if (toSecond == 0f && c.currentGear >= 1) toSecond = time;
            if (to60 == 0f && c.speed >= 60f) to60 = time;
            if (to100 == 0f && c.speed >= 100f) to100 = time;
            if (frame % 60 == 0)
                output.WriteLine($"{time,5:0.0} s {c.speed,6:0.0} km/h gear {c.currentGear + 1} {c.engineRpm,5:0} rpm slip {slip:0.00}");
        }
        output.WriteLine($"{id}: 0-60 {to60:0.0} s, 0-100 {to100:0.0} s, top {c.speed:0} km/h, second gear at {toSecond:0.0} s, spin {spinning:0.00} s, limiter {longestLimiter:0.00} s");

        // A car that never shifted leaves zero here and fails the lower bound.
        Assert.InRange(toSecond, 0.5f, 5f);
        Assert.True(c.currentGear >= 2, $"{id} still in gear {c.currentGear + 1} after 45 s");
        Assert.True(longestLimiter < 0.6f, $"{id} held on the limiter for {longestLimiter:0.00} s below top gear");
        Assert.True(spinning < 1f, $"{id} spun its wheels for {spinning:0.00} s");
        Assert.True(slipLate < 0.3f, $"{id} still slipping {slipLate:0.00} after 4 s");
    }
}
