using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.online.cars;

/// <summary>
/// Drives one lamp of another player's car from the flags the owner's calls set: the copy's own lamp
/// logic is off (it has no controller), but the lamp still shows whatever intensity it is given.
/// </summary>
public class NetworkLight : Behaviour
{
    [NotCloned] public ZRT_LightBase? light;
    [NotCloned] public NetworkConditionManager? lightsManager;
    [NotCloned] public NetworkView? pv;
    public float intencity;

    protected override void OnWake()
    {
        light = Get<ZRT_LightBase>();
        lightsManager = GetAbove<NetworkConditionManager>();
        pv = GetAbove<NetworkView>();
    }

    protected override void OnFrame()
    {
        if (!GameTimer.ShortUpdateInterfal || light == null || lightsManager == null || !NetworkCopy.IsRemote(pv)) return;
        var flags = lightsManager;
        switch (light.lightType)
        {
            case ZRT_LightType.HeadLight: intencity = flags.HeadLight ? 1f : 0f; break;
            case ZRT_LightType.BrakeLight: intencity = flags.BrakeLight ? 1f : 0f; break;
            case ZRT_LightType.ReverseLight: intencity = flags.BackLight ? 1f : 0f; break;
            case ZRT_LightType.Indicator: Indicators(); break;
            case ZRT_LightType.RunningLight: intencity = flags.RunningLight ? 0.95f : 0f; break;
        }
        var inertia = light.overrideInertia ? light.newInertia : ZRT_LightBase.INERTIA;
        light.LightIntencity = MathUtil.Lerp(light.LightIntencity, intencity, Math.Clamp(Engine.Time.Delta * inertia, 0f, 1f));
        light.Lighting(light.LightIntencity);
    }

    /// <summary>The indicator's target: the owner's own lamps blink by the same rule and phase.</summary>
    public void Indicators()
    {
        var x = Transform.LocalPosition.X;
        var blink = MathUtil.Repeat(Engine.Time.SinceSceneLoad, 1f) > 0.5f ? 0f : 1f;
        switch (lightsManager?.Indicators)
        {
            case VehicleController.IndicatorsOn.Off: intencity = 0f; break;
            case VehicleController.IndicatorsOn.Right: intencity = x < 0f ? 0f : blink; break;
            case VehicleController.IndicatorsOn.Left: intencity = x > 0f ? 0f : blink; break;
            case VehicleController.IndicatorsOn.All: intencity = blink; break;
        }
    }
}
