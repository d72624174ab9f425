using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The chunks that released mesh writers gave back (<see cref="MeshWriter.Release"/>), by size, for the
/// next writers to grow into: a builder that fills one set of writers after another (a city's street
/// tiles, then its blocks) then grows the room of the largest set once instead of each set's.
/// </summary>
internal static class ChunkPool<T> where T : struct
{
    private static readonly Stack<T[]>[] Free = MakeStacks();

    private static Stack<T[]>[] MakeStacks()
    {
        var stacks = new Stack<T[]>[ChunkedList<T>.LastShift + 1];
        for (var i = 0; i < stacks.Length; i++) stacks[i] = new Stack<T[]>();
        return stacks;
    }

    /// <summary>A chunk of 2^<paramref name="shift"/> values: a given-back one when there is one (its old values still in it), else a new one.</summary>
    internal static T[] Rent(int shift)
    {
        lock (Free)
        {
            if (Free[shift].TryPop(out var chunk)) return chunk;
        }
        return new T[1 << shift];
    }

    internal static void Return(T[] chunk)
    {
        lock (Free) Free[BitOperations.Log2((uint)chunk.Length)].Push(chunk);
    }

    internal static void Forget()
    {
        lock (Free)
            foreach (var s in Free) s.Clear();
    }
}
