using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A lamp of a car (head, brake, reverse, indicator or running light): takes its target from the car's
/// <see cref="VehicleController"/> flags, eases towards it and shows the result on its glass (an
/// emissive material) and its light.
/// </summary>
public class VehicleLight : Behaviour
{
    private const float Inertia = 40f;

    /// <summary>What a lamp shows.</summary>
    public enum LampType
    {
        HeadLight = 0,
        BrakeLight = 1,
        ReverseLight = 2,
        Indicator = 3,
        RunningLight = 4,
    }

    public LampType lightType;

    /// <summary>The lamp takes part in online play.</summary>
    public bool isOnline;

    /// <summary>The lamp glass, lit by emission; a material of this lamp's own.</summary>
    public Material? glass;

    /// <summary>The glass's emission at full intensity.</summary>
    public Color litColor = Color.White;

    /// <summary>The light the lamp casts, if any.</summary>
    public Light? lamp;

    public float maxLightIntensity = 1f;

    [NotCloned] private VehicleController? carController;

    /// <summary>The lamp's eased intensity, 0..1.</summary>
    public float LightIntencity { get; set; }

    public VehicleController? Controller => carController;

    protected override void OnWake()
    {
        LightIntencity = 0f;
        carController = GetComponentInParent<VehicleController>();
    }

    protected override void OnFrame()
    {
        var car = carController;
        if (car == null) return;
        LightIntencity = MathUtil.Lerp(LightIntencity, Target(car), Engine.Time.Delta * Inertia);
        Lighting(LightIntencity);
    }

    /// <summary>What the controller asks of this lamp now.</summary>
    public float Target(VehicleController car) => lightType switch
    {
        LampType.HeadLight => car.lowBeam || car.highBeam ? 1f : 0f,
        LampType.BrakeLight => car.EffectiveBrake >= 0.1f ? 1f : 0f,
        LampType.ReverseLight => car.direction == -1 ? 1f : 0f,
        LampType.Indicator => Blink(car.Indicators),
        LampType.RunningLight => car.engineRunning ? 0.95f : 0f,
        _ => 0f,
    };

    /// <summary>Shows an intensity (0..1) on the glass and the light.</summary>
    public virtual void Lighting(float intensity)
    {
        if (glass != null) glass.Emission = litColor * intensity;
        if (lamp != null) lamp.Intensity = maxLightIntensity * intensity;
    }

    private float Blink(VehicleController.IndicatorsOn mode)
    {
        var x = Transform.LocalPosition.X;
        var blinks = mode switch
        {
            VehicleController.IndicatorsOn.Right => x >= 0f,
            VehicleController.IndicatorsOn.Left => x <= 0f,
            VehicleController.IndicatorsOn.All => true,
            _ => false,
        };
        if (!blinks) return 0f;
        return MathUtil.Repeat(Engine.Time.SinceSceneLoad, 1f) > 0.5f ? 0f : 1f;
    }
}
