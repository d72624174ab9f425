using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.vehicle;

public partial class ZRT_LightGeneric
{
    /// <summary>A lamp glass: one material slot of a renderer, lit along a gradient over the intensity.</summary>
    [Serializable]
    public sealed class EmissiveRenderer
    {
        public Renderer? renderer;

        /// <summary>The material slot.</summary>
        public int material;

        /// <summary>The emission over intensity 0..1.</summary>
        public ColorGradient color = new();
    }
}
