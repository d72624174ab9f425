using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The hazard-lights toggle of a cabin. The toggle follows the car's indicator mode without raising its
/// change, so only a tap sets the mode: a blinker switched on elsewhere is never cancelled by the toggle
/// catching up.
/// </summary>
public class EmergencyThumb : InteractiveToggleThumb
{
    [NotCloned] public VehicleController? car;

    [NotCloned] private Action<VehicleController.IndicatorsOn>? indicatorHandler;

    protected override void OnWake()
    {
        base.OnWake();
        car = GetAbove<VehicleController>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (car != null) car.onIndicatorsChanged += indicatorHandler ??= OnIndicatorsChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (car != null && indicatorHandler != null) car.onIndicatorsChanged -= indicatorHandler;
    }

    public override void OnThumbCreated(SceneObject thumb)
    {
        base.OnThumbCreated(thumb);
        if (car != null) Align(car.Indicators == VehicleController.IndicatorsOn.All);
    }

    public override void OnToggleValueChanged(bool value)
    {
        base.OnToggleValueChanged(value);
        if (car != null) car.Indicators = value ? VehicleController.IndicatorsOn.All : VehicleController.IndicatorsOn.Off;
    }

    private void OnIndicatorsChanged(VehicleController.IndicatorsOn mode) => Align(mode == VehicleController.IndicatorsOn.All);

    private void Align(bool on)
    {
        var t = Switch;
        if (t != null) t.SetOnQuietly(on);
        currentValue = on;
    }
}
