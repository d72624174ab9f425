/*
 * Forwards calls wired up in a scene to the GlobalEvents raisers and keeps no state; entering and
 * leaving a car share one raiser, told apart by the fixed true or false passed first.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>Lets scene-bound events raise hub events without code.</summary>
public class GlobalEventsBehaviour : Behaviour
{
    public void OnPlayerEnterCar(VehicleEnterExit car) => GlobalEvents.OnPlayerInCarStateChanged(true, car);

    public void OnPlayerExitCar(VehicleEnterExit car) => GlobalEvents.OnPlayerInCarStateChanged(false, car);

    public void OnCarHorn(VehicleController car) => GlobalEvents.OnCarHorn(car);

    public void SetInteractiveUIVisible(bool value) => GlobalEvents.SetInteractiveUIVisible(value);

    public void SwitchScene(int scene) => GlobalEvents.OnIntentToSwitchScene(scene);
}
