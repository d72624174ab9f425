using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The gauges in the cabin: rpm and speed needles and read-outs. They move only while the car can be
/// driven, so they freeze where they were when the player gets out.
/// </summary>
public partial class Dashboard : Behaviour
{
    public Controller? rpm = new();

    public Controller? speed = new();

    [NotCloned] public VehicleController? car;

    protected override void OnWake() => car = GetAbove<VehicleController>();

    protected override void OnLateStep()
    {
        var c = car;
        if (c == null || c.IsDestroyed || !c.canControl) return;
        rpm?.Show(c.engineRpm, c.maxEngineRpm);
        speed?.Show(c.speed, c.maxSpeed);
    }
}
