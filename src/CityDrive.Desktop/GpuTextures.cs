using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Texture = CityDrive.Platform.Rendering.Texture;
using TextureFilter = CityDrive.Platform.Rendering.TextureFilter;
using TextureWrap = CityDrive.Platform.Rendering.TextureWrap;

namespace CityDrive.Desktop;

/// <summary>
/// The video-memory copies of textures, for the scene and the interface alike: pictures uploaded on
/// first use and again when their version changes; render textures made as framebuffers with a colour
/// texture (and a depth buffer when asked) and made again when resized. Every picture goes to the GPU
/// here and nowhere else. A picture a scene load uploads lets go of its pixels, the video copy being
/// enough for drawing; the rare reader after that (a picture painted on, a filter or wrap change, the
/// renderer closing) has them fetched back from video memory. A load's pictures that the next load does
/// not list leave video memory with their scene: one still held elsewhere takes its pixels back first
/// (or is painted again), to be uploaded again if its scene comes back.
/// </summary>
internal sealed unsafe class GpuTextures
{
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // A gone scene's pictures whose only copy is the video one, held weakly until the load's collection
    // tells the ones nothing else holds (let go of outright) from the rest (their pixels fetched back).
    private readonly List<(WeakReference<ImageTexture> Picture, Entry Entry)> parked = new();
    private readonly List<Texture> leaving = new();
    private int loadGeneration;
    // What the loads since the last sweep took out of video memory, for its log line.
    private int leftCount;
    private long leftBytes;
    private byte[] rows = Array.Empty<byte>();
    private readonly MipChain mips = new();
    private readonly BackendCounters counters;
    private readonly Func<ImageTexture, byte[]> fetchBack;
    private readonly int thread = Environment.CurrentManagedThreadId;

    private int anisotropy = 1;

    public GpuTextures(BackendCounters counters)
    {
        this.counters = counters;
        fetchBack = FetchBack;
    }

    /// <summary>
    /// The most texels a slanted lookup blends, for every filtered picture with mipmaps, now and as they
    /// are uploaded (the quality level's choice, capped by what the driver offers).
    /// </summary>
    public void SetAnisotropy(int texels)
    {
        texels = Math.Clamp(texels, 1, Gl.MaxAnisotropy);
        if (texels == anisotropy) return;
        anisotropy = texels;
        foreach (var e in entries.Values)
            if (e.Mipmapped) Gl.TextureAnisotropy(e.TextureId, anisotropy);
    }

    /// <summary>Set while a scene load's pictures go up, so that later uploads can be told apart.</summary>
    public bool Loading { get; set; }

    /// <summary>Starts the uploads of a scene load; the pictures asked for while <see cref="Loading"/> are its own.</summary>
    public void BeginLoad() => loadGeneration++;

    /// <summary>
    /// Lets go of the video copies of the pictures an earlier load uploaded and this one did not; those
    /// held only there wait, weakly held, for <see cref="SweepParked"/>. Pictures first drawn outside a
    /// load (the renderer's own, an avatar) stay.
    /// </summary>
    public void EndLoad()
    {
        foreach (var (texture, e) in entries)
            if (e.LoadGeneration != 0 && e.LoadGeneration != loadGeneration) leaving.Add(texture);
        foreach (var texture in leaving)
        {
            var e = entries[texture];
            entries.Remove(texture);
            leftCount++;
            leftBytes += VideoBytes(e);
            if (texture is ImageTexture { HoldsPixels: false, Repaints: false } image && e.TextureId != 0)
                parked.Add((new WeakReference<ImageTexture>(image), e));
            else Release(e);
        }
        leaving.Clear();
    }

    /// <summary>
    /// After the load's collection: the parked pictures nothing else held are gone, and so are their video
    /// copies; the others take their pixels back before theirs go.
    /// </summary>
    public void SweepParked()
    {
        if (leftCount == 0) return;
        int gone = 0, kept = 0;
        long keptBytes = 0;
        for (var i = 0; i < parked.Count; i++)
        {
            var (weak, e) = parked[i];
            if (weak.TryGetTarget(out var image))
            {
                if (!image.HoldsPixels) _ = image.Pixels;
                kept++;
                keptBytes += (long)image.Width * image.Height * 4;
            }
            else gone++;
            Release(e);
        }
        parked.Clear();
        Log.Info("Pictures of the scenes before left video memory: {0} ({1:F1} MB); of those held there only, {2} went with their scenes and {3} still held elsewhere took their pixels back ({4:F1} MB)",
            leftCount, leftBytes / 1048576.0, gone, kept, keptBytes / 1048576.0);
        leftCount = 0;
        leftBytes = 0;
    }

    // Four bytes a texel, a third more with the halved copies; the library gives every render texture a depth buffer of its own.
    private static long VideoBytes(Entry e)
    {
        long bytes = (long)e.Width * e.Height * 4;
        if (e.Mipmapped) bytes = bytes * 4 / 3;
        if (e.Framebuffer != 0) bytes *= 2;
        return bytes;
    }

    /// <summary>The texture to sample for <paramref name="texture"/> (the library's white pixel for none).</summary>
    public uint TextureId(Texture? texture)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        return Get(texture).TextureId;
    }

    /// <summary>
    /// What the video copies take, picture by picture (four bytes a texel, a third more with the halved
    /// copies; a render texture's depth buffer counted too), largest first: for the benchmark.
    /// </summary>
    public List<(string Name, int Width, int Height, bool Mipmapped, bool Target, long Bytes)> Inventory()
    {
        var list = new List<(string, int, int, bool, bool, long)>();
        foreach (var (texture, e) in entries)
        {
            if (e.TextureId == 0) continue;
            list.Add((texture.Name, e.Width, e.Height, e.Mipmapped, e.Framebuffer != 0, VideoBytes(e)));
        }
        list.Sort((a, b) => b.Item6.CompareTo(a.Item6));
        return list;
    }

    /// <summary>The framebuffer to draw into for <paramref name="target"/>.</summary>
    public uint FramebufferId(OffscreenTexture target) => Get(target).Framebuffer;

    /// <summary>
    /// Lets go of the buffers the uploads laid pictures out in (the largest picture's rows and its halved
    /// copies): kept, they would hold the size of the scene's largest picture for the rest of the run.
    /// </summary>
    public void ReleaseScratch()
    {
        rows = Array.Empty<byte>();
        mips.Release();
    }

    /// <summary>Lets go of every video copy; the pictures whose only copy that was take their pixels back first.</summary>
    public void Clear()
    {
        foreach (var (texture, e) in entries)
        {
            if (texture is ImageTexture { HoldsPixels: false, Repaints: false } image && e.TextureId != 0) _ = image.Pixels;
            Release(e);
        }
        entries.Clear();
        SweepParked();
    }

    // The video copy's first level, rows turned back to run from the top.
    private byte[] FetchBack(ImageTexture image)
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException($"Picture '{image.Name}' keeps its pixels in video memory only; they are read on the drawing thread");
        if ((!entries.TryGetValue(image, out var e) && !TryParked(image, out e)) || e.TextureId == 0)
            throw new InvalidOperationException($"Picture '{image.Name}' has no video copy to fetch its pixels from");
        var data = (byte*)Rlgl.ReadTexturePixels(e.TextureId, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException($"The driver gave no pixels back for picture '{image.Name}'");
        try
        {
            var stride = image.Width * 4;
            var pixels = new byte[stride * image.Height];
            for (var y = 0; y < image.Height; y++)
                new ReadOnlySpan<byte>(data + (long)(image.Height - 1 - y) * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
            return pixels;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private bool TryParked(ImageTexture image, out Entry entry)
    {
        var i = ParkedIndex(image);
        entry = i >= 0 ? parked[i].Entry : null!;
        return i >= 0;
    }

    private int ParkedIndex(ImageTexture image)
    {
        for (var i = 0; i < parked.Count; i++)
            if (parked[i].Picture.TryGetTarget(out var p) && ReferenceEquals(p, image)) return i;
        return -1;
    }

    private Entry Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            // A gone scene's picture asked for again before the sweep: its video copy is still good.
            var at = texture is ImageTexture image ? ParkedIndex(image) : -1;
            if (at >= 0)
            {
                e = parked[at].Entry;
                parked.RemoveAt(at);
            }
            else e = new Entry { Version = int.MinValue };
            entries.Add(texture, e);
        }
        if (Loading) e.LoadGeneration = loadGeneration;
        if (e.Version != texture.Version)
        {
            Refresh(texture, e);
            e.Version = texture.Version;
        }
        return e;
    }

    private void Refresh(Texture texture, Entry e)
    {
        switch (texture)
        {
            case ImageTexture image:
                counters.TextureUploads++;
                if (counters.Loaded && !Loading) Log.Info("Picture '{0}' uploaded (version {1}) after the scene's load", image.Name, image.Version);
                var bottomUp = BottomUp(image);
                if (image.Filter != TextureFilter.Point)
                {
                    // A picture seen from afar or along a street is minified: without its halved copies its
                    // fine pattern (paving joints, asphalt grain) beats against the pixel grid.
                    mips.Build(bottomUp, image.Width, image.Height);
                    Release(e);
                    fixed (byte* p = mips.Data) e.TextureId = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, mips.Levels);
                    e.Mipmapped = true;
                }
                else if (e.TextureId != 0 && !e.Mipmapped && e.Width == image.Width && e.Height == image.Height)
                {
                    fixed (byte* p = bottomUp) Rlgl.UpdateTexture(e.TextureId, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
                else
                {
                    Release(e);
                    fixed (byte* p = bottomUp) e.TextureId = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Mipmapped = false;
                }
                // Only a load's pictures: one painted on as the game runs (an avatar) would be fetched straight back.
                if (Loading && e.TextureId != 0) image.LetGoOfPixels(fetchBack);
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
        // Render targets are drawn again every frame and shown about their own size: one level.
        if (texture is OffscreenTexture) e.Mipmapped = false;
        var minFilter = e.Mipmapped ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : filter;
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_MIN_FILTER, minFilter);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.TextureId, Rlgl.TEXTURE_WRAP_T, wrap);
        // Last: every parameter call of the library puts the texture's anisotropy back to 1 first.
        if (e.Mipmapped) Gl.TextureAnisotropy(e.TextureId, anisotropy);
    }

    // A picture's rows run from the top, but the GPU puts the first row it is given at texture
    // coordinate v = 0, which meshes take as the bottom (as the render textures have it): the rows go
    // over the other way up. The interface, reading v from the top, turns its coordinates round to match.
    private Span<byte> BottomUp(ImageTexture image)
    {
        var pixels = image.Pixels;
        if (rows.Length < pixels.Length) rows = new byte[pixels.Length];
        var stride = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
            pixels.AsSpan(y * stride, stride).CopyTo(rows.AsSpan((image.Height - 1 - y) * stride, stride));
        return rows.AsSpan(0, pixels.Length);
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
        public bool Mipmapped;
        // The last load that listed it; 0 for one first drawn outside a load.
        public int LoadGeneration;
    }
}
