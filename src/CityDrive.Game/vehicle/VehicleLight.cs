using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The vehicle kit's plain lamp: one glass lit by emission and an optional light, both set straight
/// from the eased intensity. It follows the same targets and easing as every other car lamp.
/// </summary>
public class VehicleLight : ZRT_LightBase
{
    /// <summary>The lamp glass, lit by emission; a material of this lamp's own.</summary>
    public Material? glass;

    /// <summary>The glass's emission at full intensity.</summary>
    public Color litColor = Color.White;

    /// <summary>The light the lamp casts, if any.</summary>
    public Light? lamp;

    public float maxLightIntensity = 1f;

    public override void Lighting(float intencityDot)
    {
        if (glass != null) glass.Emission = litColor * intencityDot;
        if (lamp != null) lamp.Intensity = maxLightIntensity * intencityDot;
    }
}
