/*
 * Checks that CarManagerV2 clears a catalogue entry's new mark when the player gets into that car.
 * The events are raised by hand with a seat, and the manager has to get from the seat to the model
 * and from there to the entry.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.garage;

public sealed class CarManagerTests : CatalogueTest
{
    private static VehicleEnterExit Seat(SceneObject car)
    {
        var seat = new SceneObject("Seat");
        seat.Transform.SetParent(car.Transform, keepWorldPose: false);
        return seat.Attach<VehicleEnterExit>();
    }

    [Fact]
    public void Getting_into_a_catalogue_car_takes_the_new_mark_off_its_entry_only()
    {
        var manager = new SceneObject("Cars").Attach<CarManagerV2>();
        var hatch = AddCar("hatch");
        var estate = AddCar("estate");
        var hatchSeat = Seat(hatch.InstantiateModel(CarTemplate("Hatch"), Vector3.Zero, Quaternion.Identity, null));
        var estateSeat = Seat(estate.InstantiateModel(CarTemplate("Estate"), Vector3.Zero, Quaternion.Identity, null));
        // A seat whose parent is tied to no entry. The manager must pass over it without logging
        // an error, which the last assert checks.
        var strangerSeat = Seat(new SceneObject("Not in the catalogue"));

        // Neither leaving a catalogue car nor entering an unknown one may clear the mark. Both are
        // raised before the single check.
        GlobalEvents.OnPlayerInCarStateChanged(false, hatchSeat);
        GlobalEvents.OnPlayerInCarStateChanged(true, strangerSeat);
        Assert.True(hatch.IsNew);

        GlobalEvents.OnPlayerInCarStateChanged(true, hatchSeat);
        Assert.False(hatch.IsNew);
        Assert.True(estate.IsNew);

        // A disabled manager no longer reacts to the event, so the estate keeps its mark although
        // its seat is entered.
        manager.Enabled = false;
        GlobalEvents.OnPlayerInCarStateChanged(true, estateSeat);
        Assert.True(estate.IsNew);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }
}
