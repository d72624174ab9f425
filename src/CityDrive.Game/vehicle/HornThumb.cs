using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>The horn on a cabin's wheel hub: a tap sounds a short blast and tells the hub.</summary>
public class HornThumb : InteractiveButtonThumb
{
    [NotCloned] public VehicleController? car;
    [NotCloned] public Horn? horn;

    protected override void OnWake()
    {
        base.OnWake();
        car = GetAbove<VehicleController>();
        if (car != null) horn = car.SceneObject.GetBelow<Horn>(includeInactive: true);
    }

    public override void OnInteract()
    {
        base.OnInteract();
        if (horn != null && !horn.IsDestroyed) horn.PlayOnShot();
        // Outside a car the hub still hears it, with no car.
        GlobalEvents.OnCarHorn(car!);
    }
}
