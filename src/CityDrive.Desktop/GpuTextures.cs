using CityDrive.Platform.Rendering;
using Raylib_cs;
using Texture = CityDrive.Platform.Rendering.Texture;
using TextureFilter = CityDrive.Platform.Rendering.TextureFilter;
using TextureWrap = CityDrive.Platform.Rendering.TextureWrap;

namespace CityDrive.Desktop;

/// <summary>
/// The video-memory copies of textures: pictures uploaded on first use and again when their version
/// changes; render textures made as framebuffers with a colour texture (and a depth buffer when asked)
/// and made again when resized.
/// </summary>
internal sealed unsafe class GpuTextures
{
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture to sample for <paramref name="texture"/> (the library's white pixel for none).</summary>
    public uint TextureId(Texture? texture)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        return Get(texture).TextureId;
    }

    /// <summary>The framebuffer to draw into for <paramref name="target"/>.</summary>
    public uint FramebufferId(OffscreenTexture target) => Get(target).Framebuffer;

    public void Clear()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }

    private Entry Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = int.MinValue };
            entries.Add(texture, e);
        }
        if (e.Version != texture.Version)
        {
            Refresh(texture, e);
            e.Version = texture.Version;
        }
        return e;
    }

    private static void Refresh(Texture texture, Entry e)
    {
        switch (texture)
        {
            case ImageTexture image:
                if (e.TextureId != 0 && e.Width == image.Width && e.Height == image.Height)
                {
                    fixed (byte* p = image.RawPixels) Rlgl.UpdateTexture(e.TextureId, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
                else
                {
                    Release(e);
                    fixed (byte* p = image.RawPixels) e.TextureId = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                }
                break;
            case OffscreenTexture target:
                Release(e);
                var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
                e.Target = rt;
                e.Framebuffer = rt.Id;
                e.TextureId = rt.Texture.Id;
                break;
        }
        e.Width = texture.Width;
        e.Height = texture.Height;
        var filter = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var wrap = texture.Wrap == TextureWrap.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    private static void Release(Entry e)
    {
        if (e.Framebuffer != 0)
        {
            Raylib.UnloadRenderTexture(e.Target);
            e.Framebuffer = 0;
            e.TextureId = 0;
        }
        else if (e.TextureId != 0)
        {
            Rlgl.UnloadTexture(e.TextureId);
            e.TextureId = 0;
        }
    }

    private sealed class Entry
    {
        public int Version;
        public uint TextureId;
        public uint Framebuffer;
        public RenderTexture2D Target;
        public int Width;
        public int Height;
    }
}
