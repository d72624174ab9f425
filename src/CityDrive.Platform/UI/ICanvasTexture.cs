using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>A picture the interface can draw: code-made pixels, a font atlas, a render target.</summary>
public interface ICanvasTexture
{
    int Width { get; }

    int Height { get; }

    /// <summary>
    /// Where the picture has an opaque white texel with opaque white all round it, if it has one:
    /// untextured triangles drawn with this picture sampled there look the same as with none, so
    /// they can share its draws.
    /// </summary>
    bool TryGetWhiteTexel(out Vector2 uv)
    {
        uv = default;
        return false;
    }
}
