using CityDrive.Platform.Rendering;

namespace CityDrive.Desktop;

/// <summary>
/// Flare occlusion read back a frame or two late. Each frame asks the GPU to copy the depth under every
/// flare on screen into one of a few buffers, with a fence after it, and collects the buffers whose
/// fence has passed; the main thread never waits for the frame to be rasterised. Flares fade over a
/// tenth of a second, so a report a frame or two old is not seen. When every buffer is still in
/// flight a frame asks nothing, and the flares keep their last report.
/// </summary>
internal sealed class FlareOcclusionReader
{
    private const int Slots = 3;

    /// <summary>Flares read per frame at most; more on screen at once keep their last report.</summary>
    public const int Capacity = 64;

    private readonly uint[] buffers = new uint[Slots];
    private readonly nint[] fences = new nint[Slots];
    private readonly int[] counts = new int[Slots];
    private readonly LensFlare?[][] flares = new LensFlare?[Slots][];
    private readonly float[][] lightDepths = new float[Slots][];
    private readonly float[] results = new float[Capacity];
    private int next;
    private int oldest;
    private int adding = -1;

    public bool Ready { get; private set; }

    public bool Load()
    {
        if (!Gl.HasLateRead) return false;
        for (var s = 0; s < Slots; s++)
        {
            buffers[s] = Gl.MakeReadBuffer(Capacity * sizeof(float));
            flares[s] = new LensFlare?[Capacity];
            lightDepths[s] = new float[Capacity];
        }
        Ready = true;
        return true;
    }

    public void Unload()
    {
        for (var s = 0; s < Slots; s++)
        {
            Gl.DeleteFence(fences[s]);
            fences[s] = 0;
            Gl.DeleteBuffer(buffers[s]);
            buffers[s] = 0;
            Array.Clear(flares[s] ?? Array.Empty<LensFlare?>());
        }
        Ready = false;
    }

    /// <summary>Reports every read whose fence has passed, oldest first.</summary>
    public void Collect()
    {
        while (fences[oldest] != 0 && Gl.Passed(fences[oldest]))
        {
            var s = oldest;
            var n = counts[s];
            Gl.BindReadBuffer(buffers[s]);
            Gl.CopyReadBuffer(results.AsSpan(0, n));
            Gl.BindReadBuffer(0);
            var list = flares[s];
            var depths = lightDepths[s];
            for (var i = 0; i < n; i++)
            {
                var f = list[i]!;
                list[i] = null;
                if (!f.IsDestroyed) f.ReportOcclusion(results[i] < depths[i] - 2e-5f);
            }
            Gl.DeleteFence(fences[s]);
            fences[s] = 0;
            counts[s] = 0;
            oldest = (oldest + 1) % Slots;
        }
    }

    /// <summary>Starts this frame's reads; false when every buffer is still in flight.</summary>
    public bool Begin()
    {
        if (fences[next] != 0) return false;
        adding = next;
        counts[adding] = 0;
        Gl.BindReadBuffer(buffers[adding]);
        return true;
    }

    /// <summary>Asks for the depth under <paramref name="flare"/> at pixel (x, y), against the light's own depth.</summary>
    public void Add(LensFlare flare, int x, int y, float lightDepth)
    {
        if (adding < 0) return;
        var i = counts[adding];
        if (i >= Capacity) return;
        Gl.ReadDepthLater(x, y, i * sizeof(float));
        flares[adding][i] = flare;
        lightDepths[adding][i] = lightDepth;
        counts[adding] = i + 1;
    }

    /// <summary>Closes this frame's reads with a fence; a frame with none leaves its buffer free.</summary>
    public void End()
    {
        if (adding < 0) return;
        Gl.BindReadBuffer(0);
        if (counts[adding] > 0)
        {
            fences[adding] = Gl.Fence();
            next = (next + 1) % Slots;
        }
        adding = -1;
    }
}
