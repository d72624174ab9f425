using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Colours one material slot of its renderer from the sum of several lamps' intensities: a rear glass
/// lit by the brake and running lamps together. The colour is written only when it changes, as a
/// material write is what costs.
/// </summary>
public partial class ZRT_LightEmission : Behaviour
{
    /// <summary>The material slot.</summary>
    public int material;

    /// <summary>Colour the shared material (every car with that glass) rather than this renderer's own copy.</summary>
    public bool shared = true;

    public string colorName = Material.EmissionName;

    public LightConfig[] lightConfigs = [];

    [NotCloned] public Renderer? renderer;
    [NotCloned] public VehicleController? carController;

    /// <summary>The colour last applied; starts clear so that the first step always writes.</summary>
    [NotCloned] public Color emissionColor = Color.Clear;

    [NotCloned] public Color targetColor;

    protected override void OnWake()
    {
        renderer = Get<Renderer>();
        carController = GetAbove<VehicleController>();
    }

    protected override void OnFrame()
    {
        var color = Color.Black;
        for (var i = 0; i < lightConfigs.Length; i++)
        {
            var config = lightConfigs[i];
            if (config?.sharedLight == null || config.color == null) continue;
            color += config.color.Evaluate(config.sharedLight.LightIntencity);
        }
        targetColor = color;
        if (targetColor == emissionColor) return;
        var r = renderer;
        if (r == null || r.IsDestroyed || (uint)material >= (uint)r.MaterialCount) return;
        emissionColor = targetColor;
        var target = shared ? r.GetCommonMaterial(material) : r.GetOwnMaterial(material);
        target?.SetColor(colorName, emissionColor);
    }
}
