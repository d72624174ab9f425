namespace CityDrive.Platform.UI;

/// <summary>A picture the interface can draw: code-made pixels, a font atlas, a render target.</summary>
public interface ICanvasTexture
{
    int Width { get; }

    int Height { get; }
}
