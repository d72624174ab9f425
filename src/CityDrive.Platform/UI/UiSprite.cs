using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// A picture cut from a texture: its pixel rectangle (from the texture's top-left corner), the border
/// that stays unstretched when the picture is drawn sliced (left, bottom, right, top, in pixels), and
/// how many pixels make one canvas unit.
/// </summary>
public sealed class UiSprite : IContentAsset
{
    public UiSprite(ICanvasTexture texture, string name = "sprite")
        : this(texture, 0, 0, texture.Width, texture.Height, Vector4.Zero, name)
    {
    }

    public UiSprite(ICanvasTexture texture, int x, int y, int width, int height, Vector4 border, string name = "sprite")
    {
        Texture = texture;
        X = x;
        Y = y;
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
        Border = border;
        Name = name;
    }

    public string Name { get; }

    public ICanvasTexture Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinate of a point given as fractions of the sprite (0, 0 lower-left; 1, 1 upper-right).</summary>
    public Vector2 Uv(float fx, float fy) =>
        new((X + fx * PixelWidth) / Texture.Width, (Y + (1f - fy) * PixelHeight) / Texture.Height);

    public override string ToString() => Name;
}
