using CityDrive.Platform.UI;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A picture a camera draws into (the city map, car previews, the pause background), with a depth
/// buffer when asked. The renderer makes its video memory on first use and again after a resize.
/// A raw image on the canvas shows it as the camera last drew it.
/// </summary>
public sealed class OffscreenTexture : Texture, ICanvasTexture
{
    public OffscreenTexture(int width, int height, bool depthBuffer = true, string name = "Render texture") : base(name, width, height)
    {
        HasDepthBuffer = depthBuffer;
    }

    public bool HasDepthBuffer { get; }

    /// <summary>Changes the size (at least 1×1); the content is lost.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
