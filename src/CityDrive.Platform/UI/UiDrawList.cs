namespace CityDrive.Platform.UI;

/// <summary>
/// What the interface draws this frame, in drawing order: vertices, triangle indices and batches.
/// Rebuilt every frame into the same buffers, so a steady interface allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] vertices = new UiVertex[1024];
    private int[] indices = new int[1536];
    private UiBatch[] batches = new UiBatch[64];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<UiBatch> Batches => batches.AsSpan(0, BatchCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        if (BatchCount > 0) Array.Clear(batches, 0, BatchCount);
        BatchCount = 0;
    }

    /// <summary>Room for <paramref name="count"/> more vertices; returns the first one's index.</summary>
    internal Span<UiVertex> ReserveVertices(int count, out int first)
    {
        if (VertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        first = VertexCount;
        VertexCount += count;
        return vertices.AsSpan(first, count);
    }

    internal void AddIndices(ReadOnlySpan<int> local, int baseVertex, ICanvasTexture? texture, in UiClip clip, UiCanvas canvas)
    {
        if (IndexCount + local.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + local.Length));
        var start = IndexCount;
        for (var i = 0; i < local.Length; i++) indices[start + i] = local[i] + baseVertex;
        IndexCount += local.Length;

        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (last.Texture == texture && last.Canvas == canvas && last.Clip == clip && last.FirstIndex + last.IndexCount == start)
            {
                last.IndexCount += local.Length;
                return;
            }
        }
        if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[BatchCount++] = new UiBatch { Texture = texture, FirstIndex = start, IndexCount = local.Length, Clip = clip, Canvas = canvas };
    }
}
