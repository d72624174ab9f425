using System.Numerics;
using CityDrive.Platform.Rendering;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Flare occlusion answered a frame or two late. Each frame draws, for every flare on screen, one
/// pixel at the light's depth against the scene's depth (no colour, no depth written) inside a query
/// that says whether it passed. The frame's queries share a slot, and the slot gets a fence as the
/// frame is handed over to be shown; later frames only ask whether that fence has been passed (a status
/// read that neither flushes nor waits), and read the slot's answers once it has, when they are all in
/// and reading them cannot wait. Reading the depth back, or an answer not yet in, would make the main
/// thread wait until the frame is rasterised. Flares fade over a tenth of a second, so an answer a
/// frame or two old is not seen. When every slot is still in flight a frame asks nothing, and the
/// flares keep their last answer.
/// </summary>
internal sealed class FlareOcclusionReader
{
    private const int Slots = 4;

    /// <summary>Flares asked about per frame at most; more on screen at once keep their last answer.</summary>
    public const int Capacity = 64;

    /// <summary>How far (in buffer depth) in front of its light a flare's pixel is tested, so that the lamp's own glass never hides it.</summary>
    public const float Hair = 2e-5f;

    private readonly uint[][] queries = new uint[Slots][];
    private readonly LensFlare?[][] flares = new LensFlare?[Slots][];
    private readonly int[] counts = new int[Slots];
    private readonly bool[] inFlight = new bool[Slots];
    private readonly nint[] fences = new nint[Slots];
    private readonly long[] askedFrame = new long[Slots];
    private DepthShader? shader;
    private GpuMesh? quad;
    private SceneDepth? sceneDepth;
    private int next;
    private int oldest;
    private int adding = -1;
    private long frame;
    private float pixelX;
    private float pixelY;

    public bool Ready { get; private set; }

    /// <summary>Whether answers wait for their slot's fence (else for the last query of the slot to say it is in).</summary>
    public bool Fenced { get; private set; }

    /// <summary>Slots whose answers were read, since the reader was loaded.</summary>
    public long SlotsAnswered { get; private set; }

    /// <summary>Frames between asking and reading the answers, summed over the slots answered.</summary>
    public long FramesLate { get; private set; }

    public bool Load()
    {
        if (!Gl.HasQueries) return false;
        for (var s = 0; s < Slots; s++)
        {
            queries[s] = new uint[Capacity];
            Gl.MakeQueries(queries[s]);
            flares[s] = new LensFlare?[Capacity];
        }
        Fenced = Gl.HasFences;
        Ready = true;
        return true;
    }

    public void Unload()
    {
        if (!Ready) return;
        for (var s = 0; s < Slots; s++)
        {
            Gl.DeleteQueries(queries[s]);
            Array.Clear(flares[s]);
            Gl.DeleteFence(fences[s]);
            fences[s] = 0;
            inFlight[s] = false;
            counts[s] = 0;
        }
        next = oldest = 0;
        Ready = false;
    }

    /// <summary>Reports every slot whose answers are all in, oldest first; never waits for one that is not.</summary>
    public void Collect()
    {
        frame++;
        while (inFlight[oldest])
        {
            var s = oldest;
            var n = counts[s];
            if (Fenced)
            {
                // Not yet handed over with its frame (no fence), or handed over and not yet done.
                if (fences[s] == 0 || !Gl.FencePassed(fences[s])) return;
                Gl.DeleteFence(fences[s]);
                fences[s] = 0;
            }
            // Answers come in order, so the last one in means all are.
            else if (n > 0 && !Gl.QueryReady(queries[s][n - 1])) return;
            var list = flares[s];
            for (var i = 0; i < n; i++)
            {
                var f = list[i]!;
                list[i] = null;
                var seen = Gl.QueryPassed(queries[s][i]);
                if (!f.IsDestroyed) f.ReportOcclusion(!seen);
            }
            SlotsAnswered++;
            FramesLate += frame - askedFrame[s];
            inFlight[s] = false;
            counts[s] = 0;
            oldest = (oldest + 1) % Slots;
        }
    }

    /// <summary>
    /// Starts this frame's questions on a screen of <paramref name="width"/> by <paramref name="height"/>
    /// pixels, drawn with <paramref name="depthShader"/> and the unit square <paramref name="square"/>
    /// against a depth kept as <paramref name="depth"/> says; false when every slot is still in flight.
    /// </summary>
    public bool Begin(DepthShader depthShader, GpuMesh square, SceneDepth depth, int width, int height)
    {
        if (inFlight[next]) return false;
        adding = next;
        counts[adding] = 0;
        shader = depthShader;
        quad = square;
        sceneDepth = depth;
        pixelX = 1f / width;
        pixelY = 1f / height;
        Rlgl.EnableDepthTest();
        Gl.DepthFunc(depth.Nearer);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        depthShader.Begin();
        depthShader.SetLight(Matrix4x4.Identity);
        square.Bind();
        return true;
    }

    /// <summary>
    /// Asks whether pixel (x, y) of the scene lies beyond <paramref name="lightDepth"/> (buffer depth), for
    /// <paramref name="flare"/>; false when no question could be asked this frame.
    /// </summary>
    public bool Add(LensFlare flare, int x, int y, float lightDepth)
    {
        if (adding < 0) return false;
        var i = counts[adding];
        if (i >= Capacity) return false;
        // The square is the pixel, a hair in front of the light as the read-back test had it: it covers the pixel's
        // centre alone, or all of its samples where the picture has several (a smaller square fell between a
        // multisampled pixel's samples, so no sample ever passed and every flare counted as covered).
        var centre = new Vector3((x + 0.5f) * 2f * pixelX - 1f, (y + 0.5f) * 2f * pixelY - 1f, sceneDepth!.ClipDepth(sceneDepth.Toward(lightDepth, Hair)));
        var m = Matrix4x4.CreateScale(pixelX, pixelY, 0f) * Matrix4x4.CreateTranslation(centre);
        shader!.SetObject(m);
        Gl.BeginQuery(queries[adding][i]);
        quad!.Draw(0, 1);
        Gl.EndQuery();
        flares[adding][i] = flare;
        counts[adding] = i + 1;
        return true;
    }

    /// <summary>Closes this frame's questions; a frame with none leaves its slot free.</summary>
    public void End()
    {
        if (adding < 0) return;
        Rlgl.DisableVertexArray();
        ShaderProgram.End();
        Rlgl.ColorMask(true, true, true, true);
        // The pass's own depth test, as the sky leaves it too.
        Gl.DepthFunc(sceneDepth!.NearerOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (counts[adding] > 0)
        {
            inFlight[adding] = true;
            askedFrame[adding] = frame;
            next = (next + 1) % Slots;
        }
        adding = -1;
        shader = null;
        quad = null;
        sceneDepth = null;
    }

    /// <summary>
    /// Marks the end of this frame's commands for the slots asked in it: called as the frame is handed over to
    /// be shown, which sends the frame's work on anyway, so the mark splits nothing.
    /// </summary>
    public void Seal()
    {
        if (!Ready || !Fenced) return;
        for (var s = 0; s < Slots; s++)
        {
            if (!inFlight[s] || fences[s] != 0) continue;
            fences[s] = Gl.MakeFence();
            // A driver that made no mark: its answers are awaited the old way, by the last query's own word.
            if (fences[s] == 0) Fenced = false;
        }
    }
}
