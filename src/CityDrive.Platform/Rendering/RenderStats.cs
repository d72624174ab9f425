namespace CityDrive.Platform.Rendering;

/// <summary>Counts of the last frame, for the debug overlay and the benchmarks. Culling fills the first part, the backend the rest.</summary>
public sealed class RenderStats
{
    /// <summary>Renderers enabled on active objects.</summary>
    public int Renderers { get; internal set; }

    /// <summary>Renderers some camera sees.</summary>
    public int Visible { get; internal set; }

    /// <summary>Renderers culled, summed over the cameras.</summary>
    public int Culled { get; internal set; }

    /// <summary>Renderers culling checked one by one (the others it passed over in groups), summed over the cameras.</summary>
    public int Checked { get; internal set; }

    /// <summary>Draws listed by culling, summed over the cameras.</summary>
    public int Draws { get; internal set; }

    public int DrawCalls { get; set; }

    public int Triangles { get; set; }

    public int ShadowDrawCalls { get; set; }

    /// <summary>Time the backend spent on the frame's drawing, CPU side, in milliseconds.</summary>
    public double DrawMilliseconds { get; set; }

    /// <summary>Time from one frame to the next, in milliseconds.</summary>
    public double FrameMilliseconds { get; set; }
}
