namespace CityDrive.Desktop;

/// <summary>
/// A framebuffer of our own that a view is drawn into in place of the surface it stands for (the window
/// or a render texture), and copied into it afterwards: with several samples per pixel when the quality
/// level smooths edges (averaged as they are copied), or with plain pixels where only its depth is
/// wanted, which is in floats wherever the driver can keep depth the other way round
/// (<see cref="SceneDepth"/>) and the window's own is not. It is our own rather than the window's, so that
/// neither depends on what the display offers, and made again only when its size or sample count changes.
/// </summary>
internal sealed class DrawTarget
{
    private uint color;
    private uint depth;
    private bool failed;

    public uint Framebuffer { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Samples { get; private set; }

    /// <summary>Whether its depth is in floats, so that a pass into it keeps depth the other way round.</summary>
    public bool FloatDepth { get; private set; }

    /// <summary>What its colour and depth samples take in video memory, four bytes each.</summary>
    public long Bytes => Framebuffer != 0 ? (long)Width * Height * Samples * 8 : 0;

    /// <summary>
    /// Has the framebuffer at this size and sample count ready (1: plain pixels, with depth in floats);
    /// false when it cannot be made, or when more samples are asked for than the driver has.
    /// </summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (samples > 1)
        {
            samples = Math.Min(samples, Gl.MostSamples);
            if (samples <= 1) return false;
        }
        else
        {
            // Plain pixels are only worth a copy for depth in floats.
            if (!Gl.HasReversedDepth) return false;
            samples = 1;
        }
        if (Framebuffer != 0 && width == Width && height == Height && samples == Samples) return true;
        // A size the driver refused once is not asked for again every frame.
        if (failed && width == Width && height == Height && samples == Samples) return false;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        FloatDepth = Gl.HasReversedDepth;
        failed = !Gl.MakeMultisampleTarget(width, height, samples, FloatDepth, out var fb, out color, out depth);
        if (failed && FloatDepth && samples > 1)
        {
            // Smooth edges are still worth having over depth the usual way.
            FloatDepth = false;
            failed = !Gl.MakeMultisampleTarget(width, height, samples, false, out fb, out color, out depth);
        }
        Framebuffer = fb;
        return !failed;
    }

    /// <summary>Writes the (averaged) picture into <paramref name="framebuffer"/> (0: the window).</summary>
    public void ResolveInto(uint framebuffer) => Gl.ResolveColor(Framebuffer, framebuffer, Width, Height);

    public void Release()
    {
        Gl.DeleteMultisampleTarget(Framebuffer, color, depth);
        Framebuffer = color = depth = 0;
        FloatDepth = false;
    }
}
