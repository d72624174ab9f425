using System.Runtime.InteropServices;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// One value a vertex (a colour, a normal) of a mesh writer's vertices, one after another, kept as runs
/// of one value: faces are written with one colour and one normal a face (a box's 24 vertices, a wall's
/// 4, a flat street tile's thousands), so a run stands for many vertices and the writer's room holds a
/// fraction of a value a vertex. Each value reads back as it was given, bit for bit. Read in vertex
/// order through a cursor (<see cref="At"/>), or one vertex at a time by its index.
/// </summary>
internal sealed class VertexRuns<T> where T : unmanaged
{
    internal struct Run
    {
        public int First;
        public T Value;
    }

    private readonly ChunkedList<Run> runs = new();
    private int count;

    /// <summary>The vertices given a value.</summary>
    public int Count => count;

    /// <summary>The value of the next vertex.</summary>
    public void Add(T value) => Add(value, 1);

    /// <summary>The value of the next <paramref name="vertices"/> vertices.</summary>
    public void Add(T value, int vertices)
    {
        if (vertices <= 0) return;
        if (runs.Count == 0 || !Same(runs[runs.Count - 1].Value, value)) runs.Add(new Run { First = count, Value = value });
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
    /// The value of <paramref name="vertex"/>, for reads in rising vertex order: <paramref name="cursor"/>
    /// (0 before the first read) remembers the run the last read was in.
    /// </summary>
    public T At(ref int cursor, int vertex)
    {
        while (cursor + 1 < runs.Count && runs[cursor + 1].First <= vertex) cursor++;
        return runs[cursor].Value;
    }

    /// <summary>The value of <paramref name="vertex"/> read alone: most reads are of the vertices just written, in the last run.</summary>
    public T this[int vertex]
    {
        get
        {
            if ((uint)vertex >= (uint)count) throw new ArgumentOutOfRangeException(nameof(vertex));
            var lo = runs.Count - 1;
            if (runs[lo].First <= vertex) return runs[lo].Value;
            // The last run that starts at or before the vertex.
            lo = 0;
            var hi = runs.Count - 2;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (runs[mid].First <= vertex) lo = mid;
                else hi = mid - 1;
            }
            return runs[lo].Value;
        }
    }

    /// <summary>How many runs there are; run <c>k</c> gives its value to the vertices from <see cref="RunStart"/> up to the next run's start.</summary>
    public int RunCount => runs.Count;

    public int RunStart(int run) => runs[run].First;

    public int RunEnd(int run) => run + 1 < runs.Count ? runs[run + 1].First : count;

    public T RunValue(int run) => runs[run].Value;

    public T[] ToArray()
    {
        var values = new T[count];
        for (var k = 0; k < runs.Count; k++) values.AsSpan(RunStart(k), RunEnd(k) - RunStart(k)).Fill(runs[k].Value);
        return values;
    }

    // Bit for bit: a negative zero or an odd not-a-number stays as it was given.
    private static bool Same(T x, T y) =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref x, 1)).SequenceEqual(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref y, 1)));
}
