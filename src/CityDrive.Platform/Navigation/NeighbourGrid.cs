/*
 * Bins points into square cells by x and z, each hash bucket heading a linked list of indices
 * threaded through parallel arrays. Add pushes onto a list and Query walks the lists of the cells
 * it overlaps. Positions are stored as given, so moved items need Clear and a new Add.
 */
using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>A hashed grid of points on the ground for "who is near here" questions, refilled every frame without allocating.</summary>
internal sealed class NeighbourGrid<T> where T : class
{
    private const float CellSize = 4f;
    private const int TableSize = 4096;

    private readonly int[] heads = new int[TableSize];
    private T[] items = new T[64];
    private Vector3[] positions = new Vector3[64];
    private int[] next = new int[64];
    private int count;

    public NeighbourGrid() => Array.Fill(heads, -1);

    public int Count => count;

    public void Clear()
    {
        if (count == 0) return;
        Array.Fill(heads, -1);
        // Drops the references so that removed items can be collected; stale positions and links
        // are unreachable once the heads are -1.
        Array.Clear(items, 0, count);
        count = 0;
    }

    public void Add(T item, Vector3 position)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref next, count * 2);
        }
        var h = Hash(Cell(position.X), Cell(position.Z));
        items[count] = item;
        positions[count] = position;
        // The new entry links to the old head, so a bucket lists its newest item first.
        next[count] = heads[h];
        heads[h] = count;
        count++;
    }

    /// <summary>Appends every item within <paramref name="radius"/> of <paramref name="center"/> on the ground (hash neighbours filtered out).</summary>
    public void Query(Vector3 center, float radius, List<T> results)
    {
        var x0 = Cell(center.X - radius);
        var x1 = Cell(center.X + radius);
        var z0 = Cell(center.Z - radius);
        var z1 = Cell(center.Z + radius);
        var r2 = radius * radius;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            for (var i = heads[Hash(x, z)]; i >= 0; i = next[i])
            {
                var d = positions[i] - center;
                if (d.X * d.X + d.Z * d.Z > r2) continue;
                // Two cells of the range can share a bucket; without this test its items would be
                // added twice.
                if (Cell(positions[i].X) != x || Cell(positions[i].Z) != z) continue;
                results.Add(items[i]);
            }
        }
    }

    /// <summary>
    /// Floor keeps cells even below zero: -1 gives cell -1, where a plain cast would give 0.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (TableSize - 1));
}
