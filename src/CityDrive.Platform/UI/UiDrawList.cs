namespace CityDrive.Platform.UI;

/// <summary>
/// What the interface draws, in drawing order: vertices, triangle indices, batches and, where the list
/// may be reordered, the runs the batches are drawn in. Kept between frames: each build walks the
/// graphics in order and only those whose vertices would differ (a moved needle, a new count) are
/// computed again, in place when their size and batch stay, else from that point into the tail, where
/// the unchanged ones are copied over. Batches and runs are made again only when the segments' layout
/// or bounds changed. A steady interface allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>How far back a batch may be moved to join a run of its texture and clip.</summary>
    private const int RunLookBack = 32;

    /// <summary>
    /// Screen units two batches' bounds must lie apart to swap them: the rasterizer snaps corners to a
    /// fraction of a pixel, and the framebuffer may have up to twice as many pixels as the screen units.
    /// </summary>
    private const float Apart = 2f;

    private UiVertex[] vertices = new UiVertex[1024];
    private int[] indices = new int[1536];
    private UiBatch[] batches = new UiBatch[64];
    private UiDrawSegment[] segments = new UiDrawSegment[64];
    private int segmentCount;
    private UiRun[] runs = new UiRun[64];
    private int[] order = new int[64];
    private int[] runHeads = new int[64];
    private int[] nextInRun = new int[64];
    private int[] runTails = new int[64];

    // The build in progress: segments before the cursor are kept as they were (or rewritten in place);
    // once the layout differs, everything after goes to the tail and is moved in at the end.
    private int cursor;
    private bool tailing;
    private bool layoutChanged;
    private int tailVertexBase;
    private int tailIndexBase;
    private UiVertex[] tailVertices = new UiVertex[256];
    private int[] tailIndices = new int[384];
    private UiDrawSegment[] tailSegments = new UiDrawSegment[16];
    private int tailVertexCount;
    private int tailIndexCount;
    private int tailSegmentCount;

    /// <summary>A list whose batches may be drawn out of order where they do not overlap (screen canvases).</summary>
    public UiDrawList(bool reorders = false) => Reorders = reorders;

    public bool Reorders { get; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    public int RunCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<UiBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>The runs to draw, in order (a single batch each when the list does not reorder).</summary>
    public ReadOnlySpan<UiRun> Runs => runs.AsSpan(0, RunCount);

    /// <summary>Batch numbers in drawing order; each run names a stretch of them.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, BatchCount);

    /// <summary>Graphics whose vertices the last build computed (the others were kept or copied).</summary>
    public int ComputedGraphics { get; private set; }

    /// <summary>Graphics the last build copied from the list before, behind a change of layout.</summary>
    public int CopiedGraphics { get; private set; }

    /// <summary>Whether the last build made the batches again.</summary>
    public bool BatchesRebuilt { get; private set; }

    /// <summary>Forgets everything: the next build computes every graphic again.</summary>
    public void Clear()
    {
        if (segmentCount > 0) Array.Clear(segments, 0, segmentCount);
        if (BatchCount > 0) Array.Clear(batches, 0, BatchCount);
        if (RunCount > 0) Array.Clear(runs, 0, RunCount);
        segmentCount = 0;
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        RunCount = 0;
    }

    internal void BeginBuild()
    {
        cursor = 0;
        tailing = false;
        layoutChanged = false;
        ComputedGraphics = 0;
        CopiedGraphics = 0;
        BatchesRebuilt = false;
    }

    /// <summary>
    /// Keeps <paramref name="graphic"/>'s vertices from the list before when they were made from the
    /// same key, clip and canvas; false when they must be computed.
    /// </summary>
    internal bool TryKeep(UiGraphic graphic, in UiEmitKey key, in UiClip clip, UiCanvas canvas)
    {
        if (!tailing)
        {
            if (cursor >= segmentCount) return false;
            ref var s = ref segments[cursor];
            if (s.Graphic != graphic || s.Key != key || s.Clip != clip || s.Canvas != canvas) return false;
            graphic.DrawnAt = cursor++;
            return true;
        }
        var at = graphic.DrawnAt;
        if (graphic.DrawnInto != this || at < cursor || at >= segmentCount) return false;
        ref var old = ref segments[at];
        if (old.Graphic != graphic || old.Key != key || old.Clip != clip || old.Canvas != canvas) return false;
        var output = ReserveTail(old.VertexCount, old.IndexCount, out var firstVertex, out var firstIndex, out var indexOut);
        vertices.AsSpan(old.FirstVertex, old.VertexCount).CopyTo(output);
        var shift = firstVertex - old.FirstVertex;
        var source = indices.AsSpan(old.FirstIndex, old.IndexCount);
        for (var i = 0; i < source.Length; i++) indexOut[i] = source[i] + shift;
        AddTailSegment(old with { FirstVertex = firstVertex, FirstIndex = firstIndex });
        graphic.DrawnAt = cursor + tailSegmentCount - 1;
        CopiedGraphics++;
        return true;
    }

    /// <summary>
    /// Room for <paramref name="graphic"/>'s vertices and indices, to be computed into the spans given;
    /// <paramref name="baseVertex"/> is added to the mesh's own indices. <see cref="SetBounds"/> follows.
    /// </summary>
    internal Span<UiVertex> Place(UiGraphic graphic, in UiEmitKey key, int vertexCount, int indexCount, ICanvasTexture? texture,
        in UiClip clip, UiCanvas canvas, out int baseVertex, out Span<int> indexOut)
    {
        ComputedGraphics++;
        graphic.DrawnInto = this;
        if (!tailing && cursor < segmentCount)
        {
            ref var s = ref segments[cursor];
            if (s.Graphic == graphic && s.VertexCount == vertexCount && s.IndexCount == indexCount && s.Texture == texture && s.Clip == clip && s.Canvas == canvas)
            {
                s.Key = key;
                graphic.DrawnAt = cursor++;
                baseVertex = s.FirstVertex;
                indexOut = indices.AsSpan(s.FirstIndex, indexCount);
                return vertices.AsSpan(s.FirstVertex, vertexCount);
            }
        }
        if (!tailing)
        {
            tailing = true;
            layoutChanged = true;
            tailVertexBase = cursor < segmentCount ? segments[cursor].FirstVertex : VertexCount;
            tailIndexBase = cursor < segmentCount ? segments[cursor].FirstIndex : IndexCount;
            tailVertexCount = 0;
            tailIndexCount = 0;
            tailSegmentCount = 0;
        }
        var output = ReserveTail(vertexCount, indexCount, out baseVertex, out var firstIndex, out indexOut);
        AddTailSegment(new UiDrawSegment
        {
            Graphic = graphic, Key = key, FirstVertex = baseVertex, VertexCount = vertexCount, FirstIndex = firstIndex,
            IndexCount = indexCount, Texture = texture, Clip = clip, Canvas = canvas,
        });
        graphic.DrawnAt = cursor + tailSegmentCount - 1;
        return output;
    }

    /// <summary>The bounds of the vertices just placed.</summary>
    internal void SetBounds(RectArea bounds)
    {
        if (tailing)
        {
            tailSegments[tailSegmentCount - 1].Bounds = bounds;
            return;
        }
        ref var s = ref segments[cursor - 1];
        if (s.Bounds != bounds) layoutChanged = true;
        s.Bounds = bounds;
    }

    internal void EndBuild()
    {
        if (tailing)
        {
            var keptSegments = cursor;
            if (segmentCount > keptSegments) Array.Clear(segments, keptSegments, segmentCount - keptSegments);
            VertexCount = tailVertexBase + tailVertexCount;
            IndexCount = tailIndexBase + tailIndexCount;
            segmentCount = keptSegments + tailSegmentCount;
            Grow(ref vertices, VertexCount);
            Grow(ref indices, IndexCount);
            Grow(ref segments, segmentCount);
            tailVertices.AsSpan(0, tailVertexCount).CopyTo(vertices.AsSpan(tailVertexBase));
            tailIndices.AsSpan(0, tailIndexCount).CopyTo(indices.AsSpan(tailIndexBase));
            tailSegments.AsSpan(0, tailSegmentCount).CopyTo(segments.AsSpan(keptSegments));
            Array.Clear(tailSegments, 0, tailSegmentCount);
            tailing = false;
        }
        else if (cursor < segmentCount)
        {
            // Graphics at the end went away.
            VertexCount = cursor > 0 ? segments[cursor - 1].FirstVertex + segments[cursor - 1].VertexCount : 0;
            IndexCount = cursor > 0 ? segments[cursor - 1].FirstIndex + segments[cursor - 1].IndexCount : 0;
            Array.Clear(segments, cursor, segmentCount - cursor);
            segmentCount = cursor;
            layoutChanged = true;
        }
        if (!layoutChanged) return;
        BuildBatches();
        BuildRuns();
        BatchesRebuilt = true;
    }

    private Span<UiVertex> ReserveTail(int vertexCount, int indexCount, out int firstVertex, out int firstIndex, out Span<int> indexOut)
    {
        Grow(ref tailVertices, tailVertexCount + vertexCount);
        Grow(ref tailIndices, tailIndexCount + indexCount);
        firstVertex = tailVertexBase + tailVertexCount;
        firstIndex = tailIndexBase + tailIndexCount;
        var output = tailVertices.AsSpan(tailVertexCount, vertexCount);
        indexOut = tailIndices.AsSpan(tailIndexCount, indexCount);
        tailVertexCount += vertexCount;
        tailIndexCount += indexCount;
        return output;
    }

    private void AddTailSegment(in UiDrawSegment segment)
    {
        Grow(ref tailSegments, tailSegmentCount + 1);
        tailSegments[tailSegmentCount++] = segment;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (count > array.Length) Array.Resize(ref array, Math.Max(array.Length * 2, count));
    }

    // Neighbouring graphics of one texture, clip and canvas share a batch, as they always have.
    private void BuildBatches()
    {
        if (BatchCount > 0) Array.Clear(batches, 0, BatchCount);
        BatchCount = 0;
        for (var i = 0; i < segmentCount; i++)
        {
            ref readonly var s = ref segments[i];
            if (s.IndexCount == 0) continue;
            if (BatchCount > 0)
            {
                ref var last = ref batches[BatchCount - 1];
                if (last.Texture == s.Texture && last.Canvas == s.Canvas && last.Clip == s.Clip && last.FirstIndex + last.IndexCount == s.FirstIndex)
                {
                    last.IndexCount += s.IndexCount;
                    last.Bounds = Union(last.Bounds, s.Bounds);
                    continue;
                }
            }
            Grow(ref batches, BatchCount + 1);
            batches[BatchCount++] = new UiBatch { Texture = s.Texture, FirstIndex = s.FirstIndex, IndexCount = s.IndexCount, Clip = s.Clip, Canvas = s.Canvas, Bounds = s.Bounds };
        }
    }

    /// <summary>
    /// Groups the batches into runs of one texture and clip. A batch the clip does not cut is drawn
    /// unclipped. Untextured batches draw with a neighbouring picture's white texel. Where the list reorders, a batch joins an earlier run of its texture and clip when
    /// nothing drawn between lies near it (blending order only matters where triangles meet), so the
    /// pixels are the same as in hierarchy order.
    /// </summary>
    private void BuildRuns()
    {
        if (RunCount > 0) Array.Clear(runs, 0, RunCount);
        RunCount = 0;
        Grow(ref order, BatchCount);
        Grow(ref runs, BatchCount);
        Grow(ref runHeads, BatchCount);
        Grow(ref nextInRun, BatchCount);
        Grow(ref runTails, BatchCount);
        var members = runHeads;
        var next = nextInRun;
        var lastOf = runTails;
        for (var b = 0; b < BatchCount; b++)
        {
            ref readonly var batch = ref batches[b];
            var clip = Fits(batch.Bounds, batch.Clip) ? UiClip.None : batch.Clip;
            var joined = -1;
            if (RunCount > 0 && !Reorders)
            {
                if (CanJoin(runs[RunCount - 1], batch, clip)) joined = RunCount - 1;
            }
            else
            {
                for (var r = RunCount - 1; r >= 0 && r >= RunCount - RunLookBack; r--)
                {
                    if (CanJoin(runs[r], batch, clip))
                    {
                        joined = r;
                        break;
                    }
                    if (Near(runs[r].Bounds, batch.Bounds)) break;
                }
            }
            next[b] = -1;
            if (joined >= 0)
            {
                ref var run = ref runs[joined];
                run.Texture ??= batch.Texture;
                run.Count++;
                run.Bounds = Union(run.Bounds, batch.Bounds);
                next[lastOf[joined]] = b;
                lastOf[joined] = b;
                continue;
            }
            members[RunCount] = b;
            lastOf[RunCount] = b;
            runs[RunCount++] = new UiRun { Count = 1, Texture = batch.Texture, Clip = clip, Bounds = batch.Bounds };
        }
        var k = 0;
        for (var r = 0; r < RunCount; r++)
        {
            runs[r].First = k;
            for (var b = members[r]; b >= 0; b = next[b]) order[k++] = b;
        }
    }

    private static bool CanJoin(in UiRun run, in UiBatch batch, in UiClip clip) =>
        SharesTexture(run.Texture, batch.Texture) && (run.Clip == clip || (clip == UiClip.None && Fits(batch.Bounds, run.Clip)));

    /// <summary>Whether a run of <paramref name="run"/> can draw a batch of <paramref name="batch"/>: the same picture, or none on one side and a white texel on the other.</summary>
    private static bool SharesTexture(ICanvasTexture? run, ICanvasTexture? batch)
    {
        if (run == batch) return true;
        if (run == null) return batch!.TryGetWhiteTexel(out _);
        return batch == null && run.TryGetWhiteTexel(out _);
    }

    /// <summary>Whether nothing of <paramref name="bounds"/> is cut by <paramref name="clip"/> (ellipses always cut).</summary>
    internal static bool Fits(RectArea bounds, in UiClip clip)
    {
        if (clip.HasEllipse) return false;
        if (!clip.HasRect) return true;
        var r = clip.Rect;
        return bounds.XMin >= r.XMin && bounds.XMax <= r.XMax && bounds.YMin >= r.YMin && bounds.YMax <= r.YMax;
    }

    private static bool Near(RectArea a, RectArea b) =>
        !(a.XMax + Apart < b.XMin || b.XMax + Apart < a.XMin || a.YMax + Apart < b.YMin || b.YMax + Apart < a.YMin);

    private static RectArea Union(RectArea a, RectArea b) =>
        RectArea.FromMinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));
}
