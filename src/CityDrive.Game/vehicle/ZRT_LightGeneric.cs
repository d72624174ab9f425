using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The game's car lamp: its lens flares and lights follow the eased intensity at their own pace
/// (<see cref="inertia"/>), and its glass renderers glow with a colour picked from a gradient.
/// </summary>
public partial class ZRT_LightGeneric : ZRT_LightBase
{
    /// <summary>How fast the flares and lights follow the lamp's intensity.</summary>
    public float inertia = 5f;

    public float maxLightIntencity = 1f;

    public float maxFlareBrightness = 1f;

    public EmissiveRenderer[] emitRenderers = [];

    /// <summary>Replaced at wake by the flares of the lamp's active descendants.</summary>
    public LensFlare[] flares = [];

    /// <summary>Replaced at wake by the lights of the lamp's active descendants.</summary>
    public Light[] lights = [];

    protected override void OnWake()
    {
        base.OnWake();
        flares = SceneObject.GetAllBelow<LensFlare>();
        lights = SceneObject.GetAllBelow<Light>();
    }

    public override void Lighting(float intencityDot)
    {
        var k = Engine.Time.Delta * inertia;
        for (var i = 0; i < flares.Length; i++)
        {
            var flare = flares[i];
            if (flare == null || flare.IsDestroyed) continue;
            flare.Brightness = MathUtil.Lerp(flare.Brightness, maxFlareBrightness * intencityDot, k);
        }
        for (var i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light == null || light.IsDestroyed) continue;
            light.Intensity = MathUtil.Lerp(light.Intensity, maxLightIntencity * intencityDot, k);
        }
        for (var i = 0; i < emitRenderers.Length; i++)
        {
            var emit = emitRenderers[i];
            var renderer = emit?.renderer;
            if (renderer == null || renderer.IsDestroyed || emit!.color == null) continue;
            if ((uint)emit.material >= (uint)renderer.MaterialCount) continue;
            var material = renderer.GetOwnMaterial(emit.material);
            material?.SetColor(Material.EmissionName, emit.color.Evaluate(intencityDot));
        }
    }
}
