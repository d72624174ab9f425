using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A list of values that grows by adding chunks (16 values, then twice as many each time up to 4,096)
/// instead of copying itself into ever larger arrays: what a mesh writer collects is copied once, into
/// the mesh's own arrays, so the room it grew through never becomes garbage, and a writer that is
/// cleared and written again keeps its chunks.
/// </summary>
internal sealed class ChunkedList<T> where T : struct
{
    private const int FirstShift = 4;
    internal const int LastShift = 12;
    private const int Growing = LastShift - FirstShift;

    // Where the chunks of the largest size begin: 16 + 32 + ... + 2,048.
    private const int FullStart = (1 << FirstShift) * ((1 << Growing) - 1);

    private T[][] chunks = new T[Growing + 1][];
    private int chunkCount;
    private int count;

    // The chunk being filled, and how far.
    private T[]? tail;
    private int tailUsed;
    private int tailIndex = -1;

    public int Count => count;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (index < FullStart)
            {
                var k = BitOperations.Log2((uint)(index >> FirstShift) + 1u);
                return ref chunks[k][index - (1 << FirstShift) * ((1 << k) - 1)];
            }
            var rest = index - FullStart;
            return ref chunks[Growing + (rest >> LastShift)][rest & ((1 << LastShift) - 1)];
        }
    }

    public void Add(T value)
    {
        if (tail == null || tailUsed == tail.Length) NextChunk();
        tail![tailUsed++] = value;
        count++;
    }

    /// <summary>Empties the list, keeping its chunks for what is written next.</summary>
    public void Clear()
    {
        count = 0;
        tailIndex = -1;
        tail = null;
        tailUsed = 0;
    }

    /// <summary>Empties the list and gives its chunks back to the pool (<see cref="ChunkPool{T}"/>) for other lists to grow into.</summary>
    public void Release()
    {
        for (var k = 0; k < chunkCount; k++)
        {
            ChunkPool<T>.Return(chunks[k]);
            chunks[k] = null!;
        }
        chunkCount = 0;
        Clear();
    }

    public void CopyTo(Span<T> into)
    {
        var left = count;
        for (var k = 0; left > 0; k++)
        {
            var n = Math.Min(left, chunks[k].Length);
            chunks[k].AsSpan(0, n).CopyTo(into);
            into = into[n..];
            left -= n;
        }
    }

    public T[] ToArray()
    {
        if (count == 0) return Array.Empty<T>();
        var array = new T[count];
        CopyTo(array);
        return array;
    }

    private void NextChunk()
    {
        tailIndex++;
        if (tailIndex == chunkCount)
        {
            if (chunkCount == chunks.Length) Array.Resize(ref chunks, chunks.Length * 2);
            chunks[chunkCount++] = ChunkPool<T>.Rent(Math.Min(FirstShift + tailIndex, LastShift));
        }
        tail = chunks[tailIndex];
        tailUsed = 0;
    }
}
