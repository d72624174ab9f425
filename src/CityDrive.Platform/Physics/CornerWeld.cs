using System.Buffers;
using System.Numerics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Gathers the corners a mesh collider's kept triangles use, one per place: the corners a drawn mesh
/// repeats for each face's own normal (a box's 24 for its 8 places) come together, in the order the
/// triangles first use them, as the physics library would join them. Handed corners already joined,
/// the library's own lookup of places, grown by doubling for each mesh, holds a fraction of them.
/// </summary>
/// <remarks>
/// Places are alike as the library finds them alike (each coordinate equal as a number, so zero and
/// negative zero are one place); its triangles, corners and neighbours come out as they did before.
/// The lookup here lives in rented room. Places come as our own vectors, the library's laid out alike.
/// </remarks>
internal static class CornerWeld
{
    /// <summary>
    /// Fills <paramref name="used"/> with the places of the corners <paramref name="indices"/> name, each
    /// once, and turns <paramref name="indices"/> into indices into it; returns how many it holds.
    /// </summary>
    internal static int Weld(ReadOnlySpan<Vector3> vertices, Span<int> indices, Span<Vector3> used)
    {
        var size = 16;
        while (size < vertices.Length * 2) size <<= 1;
        var mask = size - 1;
        // Each corner's place once looked up, and the lookup's slots: -1 empty, else a place in used.
        var placeOf = ArrayPool<int>.Shared.Rent(vertices.Length);
        var slots = ArrayPool<int>.Shared.Rent(size);
        try
        {
            placeOf.AsSpan(0, vertices.Length).Fill(-1);
            slots.AsSpan(0, size).Fill(-1);
            var count = 0;
            for (var i = 0; i < indices.Length; i++)
            {
                ref var place = ref placeOf[indices[i]];
                if (place < 0)
                {
                    var v = vertices[indices[i]];
                    var s = Hash(v) & mask;
                    while (slots[s] >= 0 && !Alike(used[slots[s]], v)) s = (s + 1) & mask;
                    if (slots[s] < 0)
                    {
                        slots[s] = count;
                        used[count++] = v;
                    }
                    place = slots[s];
                }
                indices[i] = place;
            }
            return count;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(placeOf);
            ArrayPool<int>.Shared.Return(slots);
        }
    }

    private static bool Alike(in Vector3 a, in Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    // Alike places hash alike: a zero of either sign counts as zero.
    private static int Hash(in Vector3 v) => unchecked((Bits(v.X) * 73856093) ^ (Bits(v.Y) * 19349663) ^ (Bits(v.Z) * 83492791)) & int.MaxValue;

    private static int Bits(float x) => x == 0f ? 0 : BitConverter.SingleToInt32Bits(x);
}
