namespace CityDrive.Desktop;

/// <summary>
/// A framebuffer of several samples per pixel that a view is drawn into when the quality level smooths
/// edges, resolved afterwards into the surface it stands for (the window or a render texture). It is
/// our own rather than the window's, so that smooth edges never depend on what the display offers, and
/// made again only when its size or sample count changes.
/// </summary>
internal sealed class MultisampleTarget
{
    private uint color;
    private uint depthStencil;
    private bool failed;

    public uint Framebuffer { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Samples { get; private set; }

    /// <summary>What its colour and depth-stencil samples take in video memory, four bytes each.</summary>
    public long Bytes => Framebuffer != 0 ? (long)Width * Height * Samples * 8 : 0;

    /// <summary>Has the framebuffer at this size and sample count ready; false when it cannot be made.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        samples = Math.Min(samples, Gl.MostSamples);
        if (samples <= 1) return false;
        if (Framebuffer != 0 && width == Width && height == Height && samples == Samples) return true;
        // A size the driver refused once is not asked for again every frame.
        if (failed && width == Width && height == Height && samples == Samples) return false;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        failed = !Gl.MakeMultisampleTarget(width, height, samples, out var fb, out color, out depthStencil);
        Framebuffer = fb;
        return !failed;
    }

    /// <summary>Writes the averaged picture into <paramref name="framebuffer"/> (0: the window).</summary>
    public void ResolveInto(uint framebuffer) => Gl.ResolveColor(Framebuffer, framebuffer, Width, Height);

    public void Release()
    {
        Gl.DeleteMultisampleTarget(Framebuffer, color, depthStencil);
        Framebuffer = color = depthStencil = 0;
    }
}
