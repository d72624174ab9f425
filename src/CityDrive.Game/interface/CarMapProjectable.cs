/*
 * Projects the car's marker on enabling unless the player already sits in the car, then removes or
 * restores it as the global in-car event reports changes. The subscription lasts from enabling to
 * disabling.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.@interface;

/// <summary>A car's marker on the maps, hidden while the player sits in that car.</summary>
public class CarMapProjectable : MapProjectable
{
    public VehicleEnterExit? car;

    protected override void OnEnabled()
    {
        car = Get<VehicleEnterExit>();
        if (car == null || !car.PlayerSitsIn) Project();
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
    }

    protected override void OnDisabled()
    {
        if (IsProjeted) StopProjection();
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
    }

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit changed)
    {
        // An event without a car would match a missing car here, so the null test drops it too.
        if (changed != car || car == null) return;
        if (inCar && IsProjeted) StopProjection();
        else if (!inCar && !IsProjeted) Project();
    }
}
