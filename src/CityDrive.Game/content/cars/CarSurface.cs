using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// A lofted skin of a car: rows of cross-sections along the car, each with the same number of points
/// round it (closed for the body, open for the glass house). Normals come from the grid itself, so
/// a panel cut out of it shades exactly as the skin around it and its seams do not show.
/// </summary>
public sealed class CarSurface
{
    private readonly Vector3[] points;
    private readonly Vector3[] normals;

    public CarSurface(int rows, int columns, bool closed, Func<int, int, Vector3> point, Func<int, Vector3> rowCentre)
    {
        Rows = rows;
        Columns = columns;
        Closed = closed;
        points = new Vector3[rows * columns];
        normals = new Vector3[rows * columns];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
            points[r * columns + c] = point(r, c);
        for (var r = 0; r < rows; r++)
        {
            var centre = rowCentre(r);
            for (var c = 0; c < columns; c++)
            {
                var along = At(Math.Min(r + 1, rows - 1), c) - At(Math.Max(r - 1, 0), c);
                var round = At(r, Neighbour(c, 1)) - At(r, Neighbour(c, -1));
                var n = Vector3.Cross(round, along);
                if (n.LengthSquared() < 1e-12f) n = At(r, c) - centre;
                n = Vector3.Normalize(n);
                if (Vector3.Dot(n, At(r, c) - centre) < 0f) n = -n;
                normals[r * columns + c] = n;
            }
        }
    }

    public int Rows { get; }

    public int Columns { get; }

    public bool Closed { get; }

    /// <summary>Quads round a closed section; one fewer than the points round an open one.</summary>
    public int QuadColumns => Closed ? Columns : Columns - 1;

    public Vector3 At(int row, int column) => points[row * Columns + column];

    public Vector3 NormalAt(int row, int column) => normals[row * Columns + column];

    private int Neighbour(int c, int step)
    {
        var n = c + step;
        if (Closed) return (n + Columns) % Columns;
        return Math.Clamp(n, 0, Columns - 1);
    }

    /// <summary>
    /// Writes the quads between rows <paramref name="row0"/>..<paramref name="row1"/> and quad columns
    /// <paramref name="column0"/>..<paramref name="column1"/> (ends excluded, columns wrapping round a
    /// closed section) for which <paramref name="slotOf"/> gives a slot (−1 leaves the quad out),
    /// moved by −<paramref name="origin"/> and pushed <paramref name="inset"/> metres inwards.
    /// </summary>
    public void Write(MeshWriter w, int row0, int row1, int column0, int column1, Func<int, int, int> slotOf, Vector3 origin, float inset = 0f)
    {
        for (var r = row0; r < row1; r++)
        for (var k = column0; k < column1; k++)
        {
            var c = Closed ? ((k % Columns) + Columns) % Columns : k;
            if (!Closed && (c < 0 || c >= Columns - 1)) continue;
            var slot = slotOf(r, c);
            if (slot < 0) continue;
            var c1 = Closed ? (c + 1) % Columns : c + 1;
            var a = Corner(w, r, c, origin, inset);
            var b = Corner(w, r + 1, c, origin, inset);
            var d = Corner(w, r + 1, c1, origin, inset);
            var e = Corner(w, r, c1, origin, inset);
            w.Quad(a, b, d, e, slot);
        }
    }

    /// <summary>
    /// The whole skin through every <paramref name="stride"/>-th section and point round it (the last of
    /// each always kept, so the ends and an open edge stay where they are), for a car seen from afar.
    /// Each big quad takes the slot of the small quad at its first corner; −1 leaves it out.
    /// </summary>
    public void WriteCoarse(MeshWriter w, int stride, Func<int, int, int> slotOf)
    {
        for (var r = 0; r < Rows - 1; r += stride)
        {
            var r1 = Math.Min(r + stride, Rows - 1);
            for (var c = 0; c < QuadColumns; c += stride)
            {
                var slot = slotOf(r, c);
                if (slot < 0) continue;
                var c1 = Math.Min(c + stride, QuadColumns);
                if (Closed) c1 %= Columns;
                var a = Corner(w, r, c, Vector3.Zero, 0f);
                var b = Corner(w, r1, c, Vector3.Zero, 0f);
                var d = Corner(w, r1, c1, Vector3.Zero, 0f);
                var e = Corner(w, r, c1, Vector3.Zero, 0f);
                w.Quad(a, b, d, e, slot);
            }
        }
    }

    /// <summary>
    /// The whole skin with the sections left out that lie within <paramref name="tolerance"/> of the straight
    /// run between their kept neighbours, point for point round them; a run never crosses a change of slot,
    /// so the panels' colours and the cut-outs keep their edges. The points kept and their normals are the
    /// full skin's, so what is left shades as it does.
    /// </summary>
    public void WriteMerged(MeshWriter w, float tolerance, Func<int, int, int> slotOf)
    {
        var r0 = 0;
        while (r0 < Rows - 1)
        {
            var r1 = r0 + 1;
            while (r1 + 1 < Rows && Straight(r0, r1 + 1, tolerance) && SameSlots(r1, slotOf)) r1++;
            for (var c = 0; c < QuadColumns; c++)
            {
                var slot = slotOf(r0, c);
                if (slot < 0) continue;
                var c1 = Closed ? (c + 1) % Columns : c + 1;
                var a = Corner(w, r0, c, Vector3.Zero, 0f);
                var b = Corner(w, r1, c, Vector3.Zero, 0f);
                var d = Corner(w, r1, c1, Vector3.Zero, 0f);
                var e = Corner(w, r0, c1, Vector3.Zero, 0f);
                w.Quad(a, b, d, e, slot);
            }
            r0 = r1;
        }
    }

    // Whether every section between r0 and r1 lies within the tolerance of the lines joining their points.
    private bool Straight(int r0, int r1, float tolerance)
    {
        for (var c = 0; c < Columns; c++)
        {
            var a = At(r0, c);
            var ab = At(r1, c) - a;
            var length = ab.LengthSquared();
            for (var r = r0 + 1; r < r1; r++)
            {
                var p = At(r, c);
                var t = length < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
                if (Vector3.DistanceSquared(a + ab * t, p) > tolerance * tolerance) return false;
            }
        }
        return true;
    }

    // Whether the quads after section r wear the slots of those before it.
    private bool SameSlots(int r, Func<int, int, int> slotOf)
    {
        for (var c = 0; c < QuadColumns; c++)
            if (slotOf(r, c) != slotOf(r - 1, c)) return false;
        return true;
    }

    /// <summary>The end of the skin at <paramref name="row"/> closed by a fan from its centre.</summary>
    public void WriteCap(MeshWriter w, int row, Vector3 facing, int slot, Vector3 origin)
    {
        var centre = Vector3.Zero;
        for (var c = 0; c < Columns; c++) centre += At(row, c);
        centre /= Columns;
        var mid = w.Vertex(centre - origin, facing, new Vector2(0.5f, 0.5f));
        var count = Closed ? Columns : Columns;
        var first = w.VertexCount;
        for (var c = 0; c < Columns; c++)
        {
            var p = At(row, c);
            w.Vertex(p - origin, facing, new Vector2(p.X, p.Y));
        }
        for (var c = 0; c < count; c++)
        {
            var next = (c + 1) % Columns;
            w.Triangle(mid, first + c, first + next, slot);
        }
    }

    private int Corner(MeshWriter w, int r, int c, Vector3 origin, float inset)
    {
        var n = NormalAt(r, c);
        var p = At(r, c) - n * inset - origin;
        return w.Vertex(p, inset > 0f ? -n : n, new Vector2(c / (float)Columns, p.Z));
    }
}
