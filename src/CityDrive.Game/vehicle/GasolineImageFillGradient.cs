using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>The fuel gauge: coloured by its fill like any gradient image, and grey while the car's tank is switched off.</summary>
public class GasolineImageFillGradient : ImageFillGradient
{
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    [NotCloned] public GasolineUI? ui;

    protected override void OnWake()
    {
        base.OnWake();
        ui = GetAbove<GasolineUI>();
    }

    protected override void OnInterfaceStep()
    {
        var tank = ui?.CurrentGasoline;
        if (tank == null || tank.Enabled)
        {
            base.OnInterfaceStep();
            return;
        }
        if (image != null) image.Color = disabledColor;
    }
}
