using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The scene's view distance per layer: each entry sets the layers of its mask; later entries win.</summary>
public partial class LayerCullDistances : Behaviour
{
    public List<LayerDistance> layerDistances = new();

    public static LayerCullDistances? Instance { get; private set; }

    protected override void OnWake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
