using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>A material's texture property: the texture (or none) and where on it the surface reads: uv × scale + offset.</summary>
public struct TextureSlot
{
    public TextureSlot(Texture? texture)
    {
        Texture = texture;
        Offset = Vector2.Zero;
        Scale = Vector2.One;
    }

    public Texture? Texture;
    public Vector2 Offset;
    public Vector2 Scale;
}
