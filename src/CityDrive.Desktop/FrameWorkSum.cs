namespace CityDrive.Desktop;

/// <summary>
/// The work of a run of frames added up, for the benchmark's bare program: it draws the run's mean
/// frame, so that one frame's counts (its shadow draws vary by a third from frame to frame) do not
/// decide what the game is compared with. Adding a frame allocates nothing.
/// </summary>
public sealed class FrameWorkSum
{
    private long meshDraws, meshTriangles, meshVertices, shadowDraws, shadowTriangles, shadowVertices;
    private long shadowCascades, lamps, skyDraws, flareSprites, flareQueries, screenSamples, interfaceQuads;
    private int shadowsSampled, edgePass;

    /// <summary>Frames added since the last <see cref="Clear"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The mean of the interface quads added with the frames.</summary>
    public int MeanInterfaceQuads => Frames == 0 ? 0 : (int)Math.Round((double)interfaceQuads / Frames);

    public void Add(FrameWork work, int quads)
    {
        Frames++;
        meshDraws += work.MeshDraws;
        meshTriangles += work.MeshTriangles;
        meshVertices += work.MeshVertices;
        shadowDraws += work.ShadowDraws;
        shadowTriangles += work.ShadowTriangles;
        shadowVertices += work.ShadowVertices;
        shadowCascades += work.ShadowCascades;
        lamps += work.Lamps;
        skyDraws += work.SkyDraws;
        flareSprites += work.FlareSprites;
        flareQueries += work.FlareQueries;
        screenSamples += work.ScreenSamples;
        interfaceQuads += quads;
        if (work.ShadowsSampled) shadowsSampled++;
        if (work.EdgePass) edgePass++;
    }

    public void Clear()
    {
        meshDraws = meshTriangles = meshVertices = shadowDraws = shadowTriangles = shadowVertices = 0;
        shadowCascades = lamps = skyDraws = flareSprites = flareQueries = screenSamples = interfaceQuads = 0;
        shadowsSampled = edgePass = 0;
        Frames = 0;
    }

    /// <summary>The mean frame, each count rounded to the nearest whole; a flag holds when it held in most frames.</summary>
    public FrameWork Mean()
    {
        var mean = new FrameWork();
        if (Frames == 0) return mean;
        int M(long total) => (int)Math.Round((double)total / Frames);
        mean.MeshDraws = M(meshDraws);
        mean.MeshTriangles = M(meshTriangles);
        mean.MeshVertices = M(meshVertices);
        mean.ShadowDraws = M(shadowDraws);
        mean.ShadowTriangles = M(shadowTriangles);
        mean.ShadowVertices = M(shadowVertices);
        mean.ShadowCascades = M(shadowCascades);
        mean.Lamps = M(lamps);
        mean.SkyDraws = M(skyDraws);
        mean.FlareSprites = M(flareSprites);
        mean.FlareQueries = M(flareQueries);
        mean.ScreenSamples = M(screenSamples);
        mean.ShadowsSampled = shadowsSampled * 2 > Frames;
        mean.EdgePass = edgePass * 2 > Frames;
        return mean;
    }
}
