/*
 * Drives cars over a flat slab in simulated time and checks their grip and gear changes. A test
 * case starts in Place, which resets the shared engine, lays ground of the named surface, clones
 * the car and lets it settle. The test then holds the gas at 1 and steps the loop by 0.02 s a
 * frame, reading the car after each step. Built models stay in a static cache across cases, so a
 * car already built is only cloned.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// Every catalogue car pulls away at full gas without spinning its driven wheels on a dry road, and
/// climbs through its gears on grass without shifting back down.
/// </summary>
public class CarTractionTests
{
    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var d in CarDesigns.All) data.Add(d.id);
        data.Add(CarDesigns.StockTest);
        return data;
    }

    private static readonly Dictionary<string, SceneObject> Templates = new();

    private static VehicleController Place(string id, string surface)
    {
        TestEngine.Reset();
        var ground = new SceneObject("Ground");
        // Half the slab's 1 m thickness below zero puts its top at y = 0, so the car is dropped
        // from 2 cm.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.Attach<ColliderBox>();
        box.Size = new Vector3(3000f, 1f, 3000f);
        box.Material = new SurfaceMaterial(surface);
        SceneObject template;
        lock (Templates)
        {
            // A destroyed template cannot serve as a source for clones, so it is rebuilt and
            // replaces its entry.
            if (!Templates.TryGetValue(id, out template!) || template.IsDestroyed)
            {
                var design = id == CarDesigns.StockTest ? CarDesigns.StockTestCar : CarDesigns.Find(id)!;
                Templates[id] = template = new CarModelBuilder(design).BuildBareModel();
            }
        }
        var car = SceneObject.Clone(template, new Vector3(0f, 0.02f, 0f), Quaternion.Identity).Get<VehicleController>()!;
        car.canControl = true;
        // 75 frames of 0.02 s give the car 1.5 s to settle before a test reads its gear or
        // position.
        Engine.Loop.RunFrames(75, 0.02);
        return car;
    }

    private static float Forward(VehicleController car) => Vector3.Dot(car.Body!.Velocity, car.Transform.Forward);

    private static bool DrivenWheelSpins(VehicleController car)
    {
        var ground = Forward(car);
        foreach (var w in (VehicleWheel?[])[car.FrontLeftWheel, car.FrontRightWheel, car.RearLeftWheel, car.RearRightWheel])
        {
            var front = w == car.FrontLeftWheel || w == car.FrontRightWheel;
            if (car.driveType == VehicleController.WheelType.FWD && !front || car.driveType == VehicleController.WheelType.RWD && front) continue;
            var c = w!.PhysicsWheel!;
            var tread = c.Rpm * 2f * MathF.PI / 60f * c.Radius;
            // Both limits must be passed. At 1 m/s a tread speed of 1.4 is 40% over but only 0.4
            // m/s faster, so it does not count; at 10 m/s the tread must pass 12.
            if (tread > 1.2f * ground && tread - ground > 0.5f) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void At_full_gas_from_rest_on_asphalt_the_driven_wheels_spin_for_under_half_a_second(string id)
    {
        var car = Place(id, "Asphalt");
        car.gas = 1f;
        var spin = 0f;
        for (var i = 0; i < 500; i++)
        {
            Engine.Loop.RunFrame(0.02);
            // Adds up separate bursts too, so the limit is on the total over the 10 s, not on the
            // longest spin.
            if (DrivenWheelSpins(car)) spin += 0.02f;
        }
        Assert.True(spin < 0.5f, $"{id}: the driven wheels spun for {spin:0.00} s");
        Assert.True(Forward(car) * 3.6f > 60f, $"{id}: only {Forward(car) * 3.6f:0} km/h after 10 s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void At_full_gas_on_grass_it_pulls_away_and_only_shifts_up(string id)
    {
        var car = Place(id, "Grass");
        car.gas = 1f;
        var gear = car.currentGear;
        var start = car.Transform.Position;
        for (var i = 0; i < 600; i++)
        {
            Engine.Loop.RunFrame(0.02);
            // Compared with the frame before, so a downshift fails even if the car shifts up again
            // later. Gears count from 0, hence the + 1 in the message.
            Assert.True(car.currentGear >= gear, $"{id}: shifted down from {gear + 1} to {car.currentGear + 1} at {i * 0.02f:0.00} s");
            gear = car.currentGear;
        }
        Assert.True(gear > 0, $"{id}: still in first after 12 s");
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 80f, $"{id}: did not pull away");
    }
}
