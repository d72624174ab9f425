using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.garage;

public sealed class GarageParkingTests : OwnershipFixture
{
    [Fact]
    public void The_repair_drops_duplicates_unowned_and_unknown_ids_and_homes_cars_in_catalogue_order()
    {
        var a = Car("a");
        var b = Car("b");
        Car("c");
        Car("d");
        Car("e");
        Car("sold", owned: false);
        var starter = BuildGarage("g1", 4, 0);
        var locked = BuildGarage("g2", 2, 20000, x: 40f);
        starter.Places[0].Car = "b";
        starter.Places[1].Car = "b";
        starter.Places[2].Car = "sold";
        starter.Places[3].Car = "no_such_car";
        locked.Places[1].Car = "a";

        var manager = Manager(starter, locked);

        // b keeps the first place; the freed places go to the homeless cars in catalogue order; a keeps its
        // place in the garage not owned, whose free place is never handed out; e has no home.
        Assert.Equal(new[] { "b", "c", "d", "e" }, starter.Places.Select(p => p.Car));
        Assert.Equal(new[] { GaragePlace.CAR_NONE, "a" }, locked.Places.Select(p => p.Car));
        Assert.Null(manager.FreeGaragePlace);
        // The current car's garage is the owned one holding it; a car kept in a garage not owned is not found there.
        GameState.CurrentCar = "a";
        Assert.Same(starter, manager.CurrentGarage);
        Assert.True(manager.IsCarInGarage(a, locked));
        Assert.False(manager.IsCarInGarage(b, locked));

        // A sixth owned car: homeless until the second garage is bought, then its first free place.
        Car("f");
        PlayerMoney.AddMoney(20000);
        locked.Unlock();
        Assert.Equal("f", locked.Places[0].Car);
        Assert.Equal(1, GameData.GetInt("g2_unlocked", 0));
    }

    [Fact]
    public void Cars_driven_between_places_move_home_swap_and_come_home()
    {
        var a = Car("a");
        var b = Car("b");
        var garage = BuildGarage("g", 3, 0);
        Manager(garage);
        Assert.Equal(new[] { "a", "b", GaragePlace.CAR_NONE }, garage.Places.Select(p => p.Car));
        var carA = Spawn(a, PlaceAt(garage, 0));
        var carB = Spawn(b, PlaceAt(garage, 1));
        Frames(4);

        // Out of place 0 and into the free place 2: the home moves.
        MoveTo(carA, Away);
        Assert.Equal(garage.Places[0], CarManagerV2.ActiveCars["a"]);
        MoveTo(carA, PlaceAt(garage, 2));
        Assert.Equal(new[] { GaragePlace.CAR_NONE, "b", "a" }, garage.Places.Select(p => p.Car));
        Assert.False(CarManagerV2.ActiveCars.ContainsKey("a"));

        // Both out; a drives into b's place: the homes swap and both records name the new homes.
        MoveTo(carA, Away);
        MoveTo(carB, Away + new Vector3(20f, 0f, 0f));
        MoveTo(carA, PlaceAt(garage, 1));
        Assert.Equal(new[] { GaragePlace.CAR_NONE, "a", "b" }, garage.Places.Select(p => p.Car));
        Assert.Equal(garage.Places[1], CarManagerV2.ActiveCars["a"]);
        Assert.Equal(garage.Places[2], CarManagerV2.ActiveCars["b"]);

        // b comes home to its new place: its record goes.
        MoveTo(carB, PlaceAt(garage, 2));
        Assert.False(CarManagerV2.ActiveCars.ContainsKey("b"));

        // A car with no record driven into a free place changes nothing.
        var stranger = Car("x");
        var carX = Spawn(stranger, PlaceAt(garage, 0));
        Frames(4);
        Assert.Equal(GaragePlace.CAR_NONE, garage.Places[0].Car);
        _ = carX;
    }

    [Fact]
    public void A_place_counts_a_car_once_and_only_a_car_that_drove_out_leaves_it()
    {
        var a = Car("a");
        var garage = BuildGarage("g", 1, 0);
        Manager(garage);
        var place = garage.Places[0];
        var exits = 0;
        GaragePlace.onExitPlace += (_, _) => exits++;
        var car = Spawn(a, Away);
        Frames(2);

        // Half in (one collider of two), then wholly in: one entry; the car is home.
        MoveTo(car, place.Transform.Position + new Vector3(0f, 0f, 3.2f));
        MoveTo(car, place.Transform.Position);
        Assert.Equal(car, place.CarInPlace);

        // Hidden by its place: no exit, the place still holds it; shown again, still one car.
        place.HideCar();
        Frames(4);
        Assert.Equal(car, place.CarInPlace);
        car.SetLive(true);
        Frames(4);
        Assert.Equal(0, exits);

        // Half out: still inside; wholly out: one exit.
        MoveTo(car, place.Transform.Position + new Vector3(0f, 0f, 3.2f));
        Assert.Equal(0, exits);
        MoveTo(car, Away);
        Assert.Equal(1, exits);
        Assert.Null(place.CarInPlace);

        // Destroyed in its place: it reads as none, and no exit is raised.
        MoveTo(car, place.Transform.Position);
        car.Destroy();
        Frames(4);
        Assert.Null(place.CarInPlace);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void The_door_shows_the_cars_as_it_starts_opening_and_hides_them_once_shut()
    {
        var a = Car("a");
        var garage = BuildGarage("g", 2, 0);
        Manager(garage);
        var events = new List<bool>();
        Garage.onGarageOpenStateChanged += (_, open) => events.Add(open);

        garage.Open();
        Frames(1);
        var model = garage.Places[0].CarInPlace;
        Assert.NotNull(model);
        Assert.True(model!.IsLive);
        Assert.Equal(a, model.Get<CityDrive.Game.vehicle.CarStateHolder>()!.state);
        Assert.Null(garage.Places[1].CarInPlace);
        Assert.Equal(new[] { true }, events);
        FrameRunner(1.0);
        Assert.Equal(new[] { true }, events);

        garage.Close();
        Frames(2);
        Assert.True(model.IsLive);
        Assert.Equal(new[] { true }, events);
        FrameRunner(1.0);
        Assert.False(model.IsLive);
        Assert.Equal(new[] { true, false }, events);

        // Opened again: the same model.
        garage.Open();
        Frames(1);
        Assert.Same(model, garage.Places[0].CarInPlace);
        Assert.True(model.IsLive);
    }

    [Fact]
    public void The_player_in_a_garage_is_the_walker_or_the_car_it_sits_in()
    {
        var a = Car("a");
        var garage = BuildGarage("g", 2, 0);
        Manager(garage);
        var parked = Spawn(a, PlaceAt(garage, 0));
        Frames(4);
        Assert.Empty(Presence);

        var walker = Walker(Away);
        MoveTo(walker, PlaceAt(garage, 1));
        garage.Open();
        FrameRunner(1.0);
        Assert.Equal(new[] { true }, Presence.Select(p => p.Inside));
        // The car standing in its own place is its object: opening makes no second one.
        Assert.Same(parked, garage.Places[0].CarInPlace);

        // Getting into the parked car inside (the walker switched off, then the in-car event): still inside.
        walker.SetLive(false);
        Frames(4);
        var seat = parked.Get<VehicleEnterExit>()!;
        GlobalEvents.OnPlayerInCarStateChanged(true, seat);
        Frames(4);
        Assert.Single(Presence);

        // Driving out leaves the garage and shuts the door.
        MoveTo(parked, Away);
        Assert.Equal(new[] { true, false }, Presence.Select(p => p.Inside));
        FrameRunner(1.0);
        Assert.False(garage.IsOpened);

        // Back in with the car, then out of it: one entry, and getting out is no leaving.
        MoveTo(parked, PlaceAt(garage, 0));
        GlobalEvents.OnPlayerInCarStateChanged(false, seat);
        walker.Transform.Position = PlaceAt(garage, 1);
        walker.SetLive(true);
        Frames(4);
        Assert.Equal(new[] { true, false, true }, Presence.Select(p => p.Inside));

        // The walker goes; the empty car it left inside does not keep the player there.
        MoveTo(walker, Away);
        Assert.Equal(new[] { true, false, true, false }, Presence.Select(p => p.Inside));
    }

    private static void FrameRunner(double seconds) => Testing.FrameRunner.RunSeconds(seconds);
}
