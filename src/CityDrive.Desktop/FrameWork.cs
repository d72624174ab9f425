namespace CityDrive.Desktop;

/// <summary>
/// What the last drawn frame asked of the drawing library, by kind: the benchmark's bare program
/// issues the same work with the library's own calls, so the two frames differ only in what our
/// renderer adds around it. Counted as the frame is drawn; nothing steers by it.
/// </summary>
public sealed class FrameWork
{
    /// <summary>Mesh draws of the cameras' views (instanced runs count once), particles included.</summary>
    public int MeshDraws { get; internal set; }

    public int MeshTriangles { get; internal set; }

    /// <summary>Vertices the mesh draws run through the vertex stage (a sub-mesh counts its share of its mesh's).</summary>
    public long MeshVertices { get; internal set; }

    public int ShadowDraws { get; internal set; }

    public int ShadowTriangles { get; internal set; }

    public long ShadowVertices { get; internal set; }

    /// <summary>Cascades of the shadow map drawn into (0 without sun shadows).</summary>
    public int ShadowCascades { get; internal set; }

    /// <summary>Whether the surfaces sampled the shadow map.</summary>
    public bool ShadowsSampled { get; internal set; }

    /// <summary>The most lamps one draw was lit by.</summary>
    public int Lamps { get; internal set; }

    public int SkyDraws { get; internal set; }

    public int FlareSprites { get; internal set; }

    /// <summary>One-pixel occlusion questions asked for the flares.</summary>
    public int FlareQueries { get; internal set; }

    /// <summary>Whether the edges were smoothed by the post-process pass.</summary>
    public bool EdgePass { get; internal set; }

    /// <summary>Samples a pixel of the screen's picture (0 when drawn straight into the window).</summary>
    public int ScreenSamples { get; internal set; }

    internal void Clear()
    {
        MeshDraws = MeshTriangles = ShadowDraws = ShadowTriangles = ShadowCascades = Lamps = SkyDraws = FlareSprites = FlareQueries = ScreenSamples = 0;
        MeshVertices = ShadowVertices = 0;
        ShadowsSampled = EdgePass = false;
    }
}
