using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A rectangle of a texture shown as a picture: icons, arrows, map markers, the blob shadow under a
/// walker. <see cref="Rect"/> is in pixels from the texture's bottom-left corner; <see cref="Pivot"/> is
/// the point of the rectangle (0..1 each way) that sits at the object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "Sprite")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = MathF.Max(pixelsPerUnit, 1e-3f);
        Name = name;
    }

    /// <summary>The whole texture, pivot in the middle.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new RectangleF(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    public string Name { get; set; }

    public Texture Texture { get; }

    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle as texture coordinates: offset and scale from the 0..1 square.</summary>
    public Vector2 UvOffset => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    public Vector2 UvScale => new(Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
