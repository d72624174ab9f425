using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// Every catalogue car, and the stock test car made by the same builder, stands on its four wheels and
/// drives off under its own engine; the stock test car drives the figures the vehicle kit is measured on.
/// </summary>
public class CarDriveTests
{
    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var d in CarDesigns.All) data.Add(d.id);
        data.Add(CarDesigns.StockTest);
        return data;
    }

    private static SceneObject Place(string id, Vector3 at) => id == CarDesigns.StockTest
        ? StockCar.Build(at, Quaternion.Identity, id).SceneObject
        : SceneObject.Clone(CarTemplates.GameModel(id), at, Quaternion.Identity);

    private static void Ground(float size)
    {
        var ground = new SceneObject("Ground");
        ground.Attach<ColliderBox>().Size = new Vector3(size, 1f, size);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Car_settles_on_its_wheels_and_speeds_up_under_gas(string id)
    {
        TestEngine.Reset();
        CarTemplates.Register();
        Ground(400f);
        var car = Place(id, new Vector3(0f, 0.05f, 0f));
        var controller = car.Get<VehicleController>()!;
        Engine.Loop.RunFrames(120, 1.0 / 60);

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
    }

    [Fact]
    public void The_stock_test_car_reaches_100_in_8_to_12_s_and_tops_out_between_170_and_200_in_its_fifth_gear()
    {
        TestEngine.Reset();
        Ground(8000f);
        var car = StockCar.Build(new Vector3(0f, 0f, -3900f), Quaternion.Identity, "Stock car");
        car.canControl = true;
        Engine.Loop.RunFrames(50, 0.02);
        car.gas = 1f;
        var to100 = float.NaN;
        var steps = 0;
        for (; steps < 5500; steps++)
        {
            Engine.Loop.RunFrame(0.02);
            if (float.IsNaN(to100) && car.speed >= 100f) to100 = (steps + 1) * 0.02f;
        }
        Assert.InRange(to100, 8f, 12f);
        Assert.InRange(car.speed, 170f, 200f);
        Assert.Equal(4, car.currentGear);
    }
}
