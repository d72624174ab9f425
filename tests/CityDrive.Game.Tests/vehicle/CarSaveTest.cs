using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// Base of the fuel and distance tests: the services fixture with a loaded save store, an empty hub,
/// and plain cars (controller, seat, tank, odometer; no body, so they move only where a test puts them)
/// with a walking player to seat in them. One frame of 0.02 s is one physics step.
/// </summary>
public abstract class CarSaveTest : ServicesTest
{
    protected const double Step = 0.02;

    protected CarSaveTest()
    {
        ResetVehicleStatics();
        GameData.Load();
    }

    public override void Dispose()
    {
        ResetVehicleStatics();
        base.Dispose();
    }

    /// <summary>Runs <paramref name="count"/> frames of one physics step each.</summary>
    protected static void Steps(int count) => Engine.Loop.RunFrames(count, Step);

    /// <summary>A car with the given id at <paramref name="at"/>, its stored fuel level set first when given.</summary>
    protected static TestCar Car(string id, Vector3 at = default, float? storedLevel = null)
    {
        var car = BuildCar(id, at, storedLevel);
        // A new component steps from the frame after its first frame: run that first frame now, with no physics step.
        Engine.Loop.RunFrame(0);
        return car;
    }

    /// <summary>The car's objects only, as a scene builder makes them.</summary>
    /// <remarks><paramref name="parts"/> adds to the car before it wakes.</remarks>
    protected static TestCar BuildCar(string id, Vector3 at = default, float? storedLevel = null, Action<SceneObject>? parts = null)
    {
        var root = new SceneObject("car " + id);
        root.SetLive(false);
        root.Transform.Position = at;
        var controller = root.Attach<VehicleController>();
        var seat = root.Attach<VehicleEnterExit>();
        var fuel = root.Attach<Gasoline>();
        fuel.carId = id;
        var odometer = root.Attach<Odometer>();
        odometer.carId = id;
        if (storedLevel is { } level) GameData.SetFloat(HashedKey.Of(id + "_gasoline"), level);
        parts?.Invoke(root);
        root.SetLive(true);
        return new TestCar(root, controller, seat, fuel, odometer);
    }

    protected static SceneObject Walker(Vector3 at = default)
    {
        var walker = new SceneObject("walker");
        walker.Transform.Position = at;
        return walker;
    }

    private static void ResetVehicleStatics()
    {
        Gasoline.ResetForTests();
        Odometer.ResetForTests();
        SaveStoreReplacement.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
    }

    protected sealed record TestCar(SceneObject Root, VehicleController Controller, VehicleEnterExit Seat, Gasoline Fuel, Odometer Odometer)
    {
        public void MoveBy(Vector3 offset) => Root.Transform.Position += offset;

        /// <summary>Drives straight along +z in equal steps, <paramref name="metres"/> in all.</summary>
        public void Drive(float metres, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                MoveBy(new Vector3(0f, 0f, metres / steps));
                Steps(1);
            }
        }
    }
}
