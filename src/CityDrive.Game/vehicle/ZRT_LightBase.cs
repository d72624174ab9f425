using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A car lamp: reads what the car's <see cref="VehicleController"/> asks of it (head, brake, reverse,
/// indicator or running light), eases its intensity towards that and hands the result to
/// <see cref="Lighting"/>. The work runs on every 5th frame only: a city full of cars has many lamps.
/// An online brake lamp also tells the other players of a room when the brake changes.
/// </summary>
public abstract class ZRT_LightBase : Behaviour
{
    /// <summary>The easing rate when no override is set.</summary>
    public const float INERTIA = 40f;

    /// <summary>The brake input from which a brake lamp lights.</summary>
    private const float BrakeThreshold = 0.1f;

    public ZRT_LightType lightType = ZRT_LightType.HeadLight;

    /// <summary>Use <see cref="newInertia"/> instead of <see cref="INERTIA"/>.</summary>
    public bool overrideInertia;

    public float newInertia = 20f;

    /// <summary>The lamp takes part in online play (a brake lamp then sends its changes).</summary>
    public bool isOnline;

    [NotCloned] protected VehicleController? carController;
    [NotCloned] protected float targetIntencity;
    [NotCloned] protected bool prevBrake;
    [NotCloned] protected NetworkConditionManager? lightsManager;

    /// <summary>The eased intensity, 0..1; the online copy of a car sets it from the replicated flags.</summary>
    public float LightIntencity { get; set; }

    /// <summary>The vehicle kit's shared settings.</summary>
    public VehicleSettings Settings => VehicleSettings.Instance;

    /// <summary>The car this lamp belongs to (none when it sits on no car).</summary>
    public VehicleController? Controller => carController;

    /// <summary>Sets the target; it holds only until the lamp's next step works it out again.</summary>
    public void SetTargetIntencity(float intencity) => targetIntencity = intencity;

    /// <summary>Shows an intensity 0..1 on the lamp's visible parts.</summary>
    public abstract void Lighting(float intencityDot);

    protected override void OnWake()
    {
        LightIntencity = 0f;
        prevBrake = false;
        carController = GetAbove<VehicleController>();
        lightsManager = isOnline && lightType == ZRT_LightType.BrakeLight
            ? GetAbove<NetworkConditionManager>()
            : null;
    }

    protected override void OnFrame()
    {
        if (!GameTimer.ShortUpdateInterfal) return;
        var car = carController;
        if (car == null) return;
        targetIntencity = Target(car);
        var rate = overrideInertia ? newInertia : INERTIA;
        LightIntencity = MathUtil.Lerp(LightIntencity, targetIntencity, Engine.Time.Delta * rate);
        Lighting(LightIntencity);
    }

    private float Target(VehicleController car)
    {
        switch (lightType)
        {
            case ZRT_LightType.HeadLight:
                return car.lowBeam || car.highBeam ? 1f : 0f;
            case ZRT_LightType.BrakeLight:
                var braking = car.EffectiveBrake >= BrakeThreshold;
                if (lightsManager != null && braking != prevBrake)
                {
                    prevBrake = braking;
                    lightsManager.SendBrakeLight(braking);
                }
                return braking ? 1f : 0f;
            case ZRT_LightType.ReverseLight:
                return car.direction == -1 ? 1f : 0f;
            case ZRT_LightType.Indicator:
                return Blink(car.Indicators);
            case ZRT_LightType.RunningLight:
                return car.engineRunning ? 0.95f : 0f;
            default:
                return 0f;
        }
    }

    /// <summary>Every car blinks in the same phase: lit in the first half of each second since the level loaded.</summary>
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
