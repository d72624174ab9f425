using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

public partial class ZRT_LightEmission
{
    /// <summary>One lamp's share of the glass colour: a gradient over that lamp's intensity.</summary>
    [Serializable]
    public sealed class LightConfig
    {
        public ZRT_LightBase? sharedLight;

        public ColorGradient color = new();
    }
}
