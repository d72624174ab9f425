/*
 * Checks CarManagerV2.Car, the handle that gathers a car's components so that other code need not
 * search for them. Each test builds a stock car with the game's own components, adds children or
 * AI parts as needed, makes a handle from the object and compares its fields with what sits on the
 * car. The handle looks once, in its constructor, so what is attached before or after that moment
 * decides the result.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.garage;

public sealed class CarHandleTests : CatalogueTest
{
    /// <summary>
    /// Puts the component on a child object, because the handle has to look below the car's root
    /// for the seat and the horn.
    /// </summary>
    private static T Child<T>(SceneObject car, string name) where T : Component, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(car.Transform, keepWorldPose: false);
        return child.Attach<T>();
    }

    /// <summary>The stock car made a catalogue car, with the components a game car carries.</summary>
    private SceneObject GameCar()
    {
        var car = StockCar.BuildBare(Vector3.Zero, Quaternion.Identity, "Saloon").SceneObject;
        car.Attach<CarBehaviour>();
        car.Attach<Gasoline>();
        car.Attach<TuningController>();
        // Disabled, yet still expected in the handle: a component does not have to be enabled to
        // be found.
        car.Attach<NetworkView>().Enabled = false;
        // Ties the model to a catalogue entry, through which the handle's stateHolder leads to the
        // id "saloon".
        car.Attach<CarStateHolder>().state = AddCar("saloon");
        return car;
    }

    [Fact]
    public void A_handle_holds_the_components_of_the_car_and_of_its_children()
    {
        var car = GameCar();
        var seat = Child<VehicleEnterExit>(car, "Seat");
        var horn = Child<Horn>(car, "Horn");
        var race = car.Attach<RaceCarV2>();
        var ai = car.Attach<RaceCarController>();

        var handle = new CarManagerV2.Car(car);

        Assert.Same(car, handle.gameObject);
        Assert.Same(car.Transform, handle.transform);
        Assert.Same(car.Get<VehicleController>(), handle.controller);
        Assert.Same(car.Get<PhysicsBody>(), handle.rigidbody);
        Assert.Same(car.Get<CarBehaviour>(), handle.behaviour);
        Assert.Same(car.Get<Gasoline>(), handle.gasoline);
        Assert.Same(car.Get<TuningController>(), handle.tuningController);
        Assert.Same(car.Get<NetworkView>(), handle.networkView);
        Assert.Equal("saloon", handle.stateHolder!.state!.id);
        Assert.Same(seat, handle.enterExit);
        Assert.Same(horn, handle.horn);
        Assert.Same(race, handle.raceCar);
        Assert.Same(ai, handle.aiController);
        // Assert.Same also passes when both sides are null. This makes sure the controller
        // comparison above compared a real component.
        Assert.NotNull(handle.controller);
    }

    [Fact]
    public void A_handle_leaves_missing_components_empty_and_keeps_what_it_found_at_creation()
    {
        var car = GameCar();
        // The car has no seat, horn or race parts at this point, so those four fields are null
        // instead of the constructor failing.
        var handle = new CarManagerV2.Car(car);

        Assert.Null(handle.horn);
        Assert.Null(handle.raceCar);
        Assert.Null(handle.aiController);
        Assert.Null(handle.enterExit);

        // Added after the handle was made, so its fields stay null. Code that adds such parts
        // later needs a new handle to see them.
        Child<Horn>(car, "Horn");
        car.Attach<RaceCarV2>();
        Assert.Null(handle.horn);
        Assert.Null(handle.raceCar);
        Assert.Empty(car.GetAll<Horn>()); // made from the object alone: nothing was added to it
    }

    [Fact]
    public void A_handle_of_a_switched_off_car_still_finds_its_seat_and_horn()
    {
        var car = GameCar();
        var seat = Child<VehicleEnterExit>(car, "Seat");
        var horn = Child<Horn>(car, "Horn");
        // Switching off the root takes the children out of play too, so the handle's search has to
        // include inactive objects. A car parked out of sight would otherwise lose its seat and
        // horn.
        car.SetLive(false);

        var handle = new CarManagerV2.Car(car);
        Assert.Same(seat, handle.enterExit);
        Assert.Same(horn, handle.horn);
    }
}
