using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// The manager of the player's cars in a scene. For now it only hears the player get into a car and
/// takes the new-car mark off that car's catalogue entry.
/// </summary>
public partial class CarManagerV2 : Behaviour
{
    protected override void OnEnabled() => GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;

    protected override void OnDisabled() => GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit enterExit)
    {
        if (!inCar || enterExit == null || enterExit.IsDestroyed) return;
        // The seat may sit on a child of the car; the entry hangs on the car object.
        var holder = enterExit.GetAbove<CarStateHolder>();
        if (holder?.state != null) holder.state.IsNew = false;
    }
}
