using System.Numerics;
using CityDrive.Platform.UI;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>The picture of one font at one pixel size, in video memory.</summary>
internal sealed class FontAtlasTexture : ICanvasTexture
{
    private readonly bool hasWhite;
    private readonly Vector2 white;

    public FontAtlasTexture(Texture2D texture)
    {
        Texture = texture;
        hasWhite = FindWhite(texture, out white);
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool TryGetWhiteTexel(out Vector2 uv)
    {
        uv = white;
        return hasWhite;
    }

    // The library's atlases end in a 3x3 opaque white square in the bottom-right corner (for drawing
    // shapes in the same draws as text). Read back once to be sure, the middle texel is where plain
    // quads sample: filtered, its neighbours are white too.
    private static bool FindWhite(Texture2D texture, out Vector2 uv)
    {
        uv = default;
        if (texture.Id == 0 || texture.Width < 3 || texture.Height < 3) return false;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Width != texture.Width || image.Height != texture.Height) return false;
            for (var y = texture.Height - 3; y < texture.Height; y++)
            for (var x = texture.Width - 3; x < texture.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        uv = new Vector2((texture.Width - 1.5f) / texture.Width, (texture.Height - 1.5f) / texture.Height);
        return true;
    }
}
