using CityDrive.Platform.UI;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>The picture of one font at one pixel size, in video memory.</summary>
internal sealed class FontAtlasTexture : ICanvasTexture
{
    public FontAtlasTexture(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
