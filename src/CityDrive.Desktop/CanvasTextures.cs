/*
 * Turns an interface texture into the id a draw call binds, uploading sprite pixels lazily on the
 * first request. Resolve picks by kind, and only sprites go through Upload, which compares the
 * version stored in the shared dictionary with the sprite's own. Unload frees those sprite
 * textures; font textures are not freed here.
 */
using CityDrive.Platform.UI;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>Video-memory copies of the interface's code-made textures, uploaded again when their pixels change.</summary>
internal sealed unsafe class CanvasTextures
{
    /// <summary>
    /// Keyed by object identity, so two sprites with equal content keep separate textures.
    /// </summary>
    private readonly Dictionary<SpriteTexture, (Texture2D Texture, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture id to draw <paramref name="texture"/> with; the library's white texture for none or unknown kinds.</summary>
    public uint Resolve(ICanvasTexture? texture)
    {
        switch (texture)
        {
            case null:
                return Rlgl.GetTextureIdDefault();
            case FontAtlasTexture font:
                return font.Texture.Id;
            case SpriteTexture sprite:
                return Upload(sprite);
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private uint Upload(SpriteTexture sprite)
    {
        if (uploaded.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture.Id;
            // Overwrites the texture in place, keeping its id, so the pixels must still match the
            // size and RGBA layout of the first upload.
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(entry.Texture, p);
            uploaded[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture.Id;
        }
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            // The image only borrows the pinned pixels, so it must not be unloaded or outlive this
            // block.
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, sprite.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded[sprite] = (texture, sprite.Version);
        return texture.Id;
    }

    public void Unload()
    {
        // Needs the graphics context still open; clearing afterwards makes a later Resolve upload
        // afresh.
        foreach (var (texture, _) in uploaded.Values) Raylib.UnloadTexture(texture);
        uploaded.Clear();
    }
}
