using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The colours of a mesh writer's vertices, one after another, kept as runs of one colour: faces are
/// written in one colour a face (a box's 24 vertices, a wall's 4), so a run stands for many vertices and
/// the writer's room holds a fraction of a colour a vertex. Each colour reads back as it was given, bit
/// for bit. Read in vertex order through a cursor (<see cref="At"/>).
/// </summary>
internal sealed class ColorRuns
{
    internal struct Run
    {
        public int First;
        public Color Color;
    }

    private readonly ChunkedList<Run> runs = new();
    private int count;

    /// <summary>The vertices coloured.</summary>
    public int Count => count;

    /// <summary>The colour of the next vertex.</summary>
    public void Add(Color color) => Add(color, 1);

    /// <summary>The colour of the next <paramref name="vertices"/> vertices.</summary>
    public void Add(Color color, int vertices)
    {
        if (vertices <= 0) return;
        if (runs.Count == 0 || !Same(runs[runs.Count - 1].Color, color)) runs.Add(new Run { First = count, Color = color });
        count += vertices;
    }

    public void Clear()
    {
        runs.Clear();
        count = 0;
    }

    /// <summary>Empties the runs and gives their room back to the pool (see <see cref="ChunkedList{T}.Release"/>).</summary>
    public void Release()
    {
        runs.Release();
        count = 0;
    }

    /// <summary>Lets go of the room released runs left in the pool.</summary>
    public static void Forget() => ChunkPool<Run>.Forget();

    /// <summary>
    /// The colour of <paramref name="vertex"/>, for reads in rising vertex order: <paramref name="cursor"/>
    /// (0 before the first read) remembers the run the last read was in.
    /// </summary>
    public Color At(ref int cursor, int vertex)
    {
        while (cursor + 1 < runs.Count && runs[cursor + 1].First <= vertex) cursor++;
        return runs[cursor].Color;
    }

    /// <summary>How many runs there are; run <c>k</c> colours the vertices from <see cref="RunStart"/> up to the next run's start.</summary>
    public int RunCount => runs.Count;

    public int RunStart(int run) => runs[run].First;

    public int RunEnd(int run) => run + 1 < runs.Count ? runs[run + 1].First : count;

    public Color RunColor(int run) => runs[run].Color;

    public Color[] ToArray()
    {
        var colors = new Color[count];
        for (var k = 0; k < runs.Count; k++) colors.AsSpan(RunStart(k), RunEnd(k) - RunStart(k)).Fill(runs[k].Color);
        return colors;
    }

    // Bit for bit: a negative zero or an odd not-a-number stays as it was given.
    private static bool Same(Color x, Color y) =>
        BitConverter.SingleToInt32Bits(x.r) == BitConverter.SingleToInt32Bits(y.r)
        && BitConverter.SingleToInt32Bits(x.g) == BitConverter.SingleToInt32Bits(y.g)
        && BitConverter.SingleToInt32Bits(x.b) == BitConverter.SingleToInt32Bits(y.b)
        && BitConverter.SingleToInt32Bits(x.a) == BitConverter.SingleToInt32Bits(y.a);
}
