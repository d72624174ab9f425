using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;

namespace CityDrive.Game.Tests.content;

/// <summary>Every catalogue car stands on its four wheels and drives off under its own engine.</summary>
public class CarDriveTests
{
    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var d in CarDesigns.All) data.Add(d.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Car_settles_on_its_wheels_and_speeds_up_under_gas(string id)
    {
        Engine.Reset();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        ground.Attach<ColliderBox>().Size = new Vector3(400f, 1f, 400f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var car = SceneObject.Clone(CarTemplates.GameModel(id), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var controller = car.Get<VehicleController>()!;
        Engine.Loop.RunFrames(120, 1.0 / 60);

        var design = CarDesigns.Find(id)!;
        var wheels = car.GetAllBelow<VehicleWheel>();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.True(w.PhysicsWheel!.IsGrounded, w.Name + " off the ground"));
        // At rest the body rides at its design height, give or take the springs' sag: the wheels carry it, not its hull.
        Assert.InRange(car.Transform.Position.Y, -0.12f, 0.12f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f, "tilted");

        controller.canControl = true;
        controller.gas = 1f;
        var before = controller.speed;
        Engine.Loop.RunFrames(180, 1.0 / 60);
        Assert.True(controller.speed > before + 20f, $"{id}: {before:0.0} to {controller.speed:0.0} km/h in 3 s");
        Assert.True(car.Transform.Position.Z > 5f, "it went forwards");
        _ = design;
    }
}
