using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// A walkable surface made of convex polygons, each with an area type (0..31), joined to its
/// neighbours through shared stretches of edge (portals). Made by <see cref="NavigationMeshBuilder"/>; fixed
/// once built. Polygons are stored counter-clockwise on the ground and found through a grid of cells.
/// </summary>
public sealed class NavigationMesh
{
    internal readonly Vector3[] Vertices;
    internal readonly int[] PolyFirst; // polygon p uses PolyVerts[PolyFirst[p] .. PolyFirst[p + 1])
    internal readonly int[] PolyVerts;
    internal readonly byte[] Areas;
    internal readonly Vector3[] Centers;
    internal readonly Vector4[] FlatBounds; // min x, min z, max x, max z
    internal readonly Vector2[] HeightRange; // min y, max y
    internal readonly int[] AdjFirst; // neighbours of p: AdjPoly[AdjFirst[p] .. AdjFirst[p + 1])
    internal readonly int[] AdjPoly;
    internal readonly Vector3[] AdjA; // portal ends in p's winding: leaving p, A is on the right, B on the left
    internal readonly Vector3[] AdjB;
    internal readonly float CellSize;
    internal readonly Vector2 GridOrigin;
    internal readonly int GridWidth;
    internal readonly int GridHeight;
    internal readonly int[] CellFirst;
    internal readonly int[] CellPolys;

    internal NavigationMesh(Vector3[] vertices, int[] polyFirst, int[] polyVerts, byte[] areas, int[] adjFirst, int[] adjPoly,
        Vector3[] adjA, Vector3[] adjB, float cellSize)
    {
        Vertices = vertices;
        PolyFirst = polyFirst;
        PolyVerts = polyVerts;
        Areas = areas;
        AdjFirst = adjFirst;
        AdjPoly = adjPoly;
        AdjA = adjA;
        AdjB = adjB;
        var count = areas.Length;
        Centers = new Vector3[count];
        FlatBounds = new Vector4[count];
        HeightRange = new Vector2[count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var p = 0; p < count; p++)
        {
            var c = Vector3.Zero;
            var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            var h = new Vector2(float.MaxValue, float.MinValue);
            for (var i = PolyFirst[p]; i < PolyFirst[p + 1]; i++)
            {
                var v = Vertices[PolyVerts[i]];
                c += v;
                b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Z), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Z));
                h = new Vector2(MathF.Min(h.X, v.Y), MathF.Max(h.Y, v.Y));
            }
            Centers[p] = c / (PolyFirst[p + 1] - PolyFirst[p]);
            FlatBounds[p] = b;
            HeightRange[p] = h;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.Z, b.W));
        }
        if (count == 0)
        {
            min = Vector2.Zero;
            max = Vector2.One;
        }

        CellSize = cellSize;
        GridOrigin = min;
        GridWidth = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize) + 1);
        GridHeight = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + 1);
        var cells = GridWidth * GridHeight;
        CellFirst = new int[cells + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var filling = pass == 1;
            if (filling)
            {
                for (var i = 0; i < cells; i++) CellFirst[i + 1] += CellFirst[i];
                CellPolys = new int[CellFirst[cells]];
            }
            for (var p = 0; p < count; p++)
            {
                CellRange(FlatBounds[p], out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var cell = z * GridWidth + x;
                    if (!filling) CellFirst[cell + 1]++;
                    else CellPolys![CellFirst[cell]++] = p;
                }
            }
        }
        // Filling moved each cell's first on to its end (the next cell's first): back by one cell.
        for (var c = cells; c > 0; c--) CellFirst[c] = CellFirst[c - 1];
        CellFirst[0] = 0;
        CellPolys ??= [];
    }

    public int PolygonCount => Areas.Length;

    public int VertexCount => Vertices.Length;

    /// <summary>The area type of polygon <paramref name="polygon"/>.</summary>
    public int GetArea(int polygon) => Areas[polygon];

    /// <summary>The average of the polygon's corners.</summary>
    public Vector3 GetCenter(int polygon) => Centers[polygon];

    /// <summary>The polygon's corners, counter-clockwise on the ground, appended to <paramref name="into"/>.</summary>
    public void GetCorners(int polygon, List<Vector3> into)
    {
        for (var i = PolyFirst[polygon]; i < PolyFirst[polygon + 1]; i++) into.Add(Vertices[PolyVerts[i]]);
    }

    public int GetCornerCount(int polygon) => PolyFirst[polygon + 1] - PolyFirst[polygon];

    /// <summary>How many polygons share an edge stretch with <paramref name="polygon"/>.</summary>
    public int GetNeighbourCount(int polygon) => AdjFirst[polygon + 1] - AdjFirst[polygon];

    public int GetNeighbour(int polygon, int index) => AdjPoly[AdjFirst[polygon] + index];

    /// <summary>
    /// The polygon whose ground outline holds (x, z) of <paramref name="point"/> and whose surface lies
    /// within <paramref name="maxVertical"/> of it (the nearest such in height); -1 when there is none.
    /// </summary>
    public int FindPolygon(Vector3 point, float maxVertical = 1f)
    {
        var cell = CellOf(point.X, point.Z);
        if (cell < 0) return -1;
        var best = -1;
        var bestDy = maxVertical;
        var flat = new Vector2(point.X, point.Z);
        for (var i = CellFirst[cell]; i < CellFirst[cell + 1]; i++)
        {
            var p = CellPolys[i];
            var b = FlatBounds[p];
            if (flat.X < b.X - 1e-3f || flat.X > b.Z + 1e-3f || flat.Y < b.Y - 1e-3f || flat.Y > b.W + 1e-3f) continue;
            if (!Contains(p, flat)) continue;
            var dy = MathF.Abs(HeightAt(p, flat) - point.Y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// The polygon nearest to <paramref name="point"/> (by the distance to its surface) within
    /// <paramref name="radius"/> on the ground whose area is in <paramref name="areaMask"/>, with the nearest
    /// point on it; -1 when there is none.
    /// </summary>
    public int FindNearest(Vector3 point, float radius, int areaMask, out Vector3 nearest) =>
        FindNearest(point, radius, areaMask, null, out nearest);

    internal int FindNearest(Vector3 point, float radius, int areaMask, int[]? blocked, out Vector3 nearest)
    {
        nearest = point;
        var best = -1;
        var bestDistance = float.MaxValue;
        var flat = new Vector2(point.X, point.Z);
        CellRange(new Vector4(point.X - radius, point.Z - radius, point.X + radius, point.Z + radius), out var x0, out var z0, out var x1, out var z1);
        var r2 = radius * radius;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * GridWidth + x;
            for (var i = CellFirst[cell]; i < CellFirst[cell + 1]; i++)
            {
                var p = CellPolys[i];
                if ((areaMask & (1 << Areas[p])) == 0) continue;
                if (blocked != null && blocked[p] > 0) continue;
                var b = FlatBounds[p];
                var dx = MathF.Max(0f, MathF.Max(b.X - flat.X, flat.X - b.Z));
                var dz = MathF.Max(0f, MathF.Max(b.Y - flat.Y, flat.Y - b.W));
                if (dx * dx + dz * dz > MathF.Min(r2, bestDistance)) continue;
                var q = ClosestPoint(p, point);
                var dxz = new Vector2(q.X - point.X, q.Z - point.Z).LengthSquared();
                if (dxz > r2) continue;
                var dy = q.Y - point.Y;
                // Height counts double so that the floor under a point wins over one beside it.
                var d = dxz + 4f * dy * dy;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = p;
                    nearest = q;
                }
            }
        }
        return best;
    }

    /// <summary>Whether (x, z) lies inside the polygon's ground outline.</summary>
    public bool Contains(int polygon, Vector2 flat)
    {
        var first = PolyFirst[polygon];
        var last = PolyFirst[polygon + 1];
        var prev = Vertices[PolyVerts[last - 1]];
        for (var i = first; i < last; i++)
        {
            var v = Vertices[PolyVerts[i]];
            var ex = v.X - prev.X;
            var ez = v.Z - prev.Z;
            var len = MathF.Sqrt(ex * ex + ez * ez);
            if (len > 1e-9f && (ex * (flat.Y - prev.Z) - ez * (flat.X - prev.X)) / len < -1e-3f) return false;
            prev = v;
        }
        return true;
    }

    /// <summary>The height of the polygon's surface at (x, z) (inside it; outside, the nearest corner fan's plane).</summary>
    public float HeightAt(int polygon, Vector2 flat)
    {
        var first = PolyFirst[polygon];
        var last = PolyFirst[polygon + 1];
        var a = Vertices[PolyVerts[first]];
        var fallback = a.Y;
        for (var i = first + 1; i + 1 < last; i++)
        {
            var b = Vertices[PolyVerts[i]];
            var c = Vertices[PolyVerts[i + 1]];
            var a2 = new Vector2(a.X, a.Z);
            var b2 = new Vector2(b.X, b.Z);
            var c2 = new Vector2(c.X, c.Z);
            var area = Polygon2D.TriangleArea2(a2, b2, c2);
            if (MathF.Abs(area) < 1e-9f) continue;
            var u = Polygon2D.TriangleArea2(flat, b2, c2) / area;
            var v = Polygon2D.TriangleArea2(a2, flat, c2) / area;
            var w = 1f - u - v;
            var h = u * a.Y + v * b.Y + w * c.Y;
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f) return h;
            fallback = h;
        }
        return fallback;
    }

    /// <summary>The point of the polygon's surface nearest to <paramref name="point"/> on the ground.</summary>
    public Vector3 ClosestPoint(int polygon, Vector3 point)
    {
        var flat = new Vector2(point.X, point.Z);
        if (Contains(polygon, flat)) return new Vector3(point.X, HeightAt(polygon, flat), point.Z);
        var first = PolyFirst[polygon];
        var last = PolyFirst[polygon + 1];
        var best = Vector3.Zero;
        var bestD = float.MaxValue;
        var prev = Vertices[PolyVerts[last - 1]];
        for (var i = first; i < last; i++)
        {
            var v = Vertices[PolyVerts[i]];
            var q = Polygon2D.ClosestOnSegment(new Vector2(prev.X, prev.Z), new Vector2(v.X, v.Z), flat, out var t);
            var d = Vector2.DistanceSquared(q, flat);
            if (d < bestD)
            {
                bestD = d;
                best = new Vector3(q.X, prev.Y + (v.Y - prev.Y) * t, q.Y);
            }
            prev = v;
        }
        return best;
    }

    internal int CellOf(float x, float z)
    {
        var cx = (int)MathF.Floor((x - GridOrigin.X) / CellSize);
        var cz = (int)MathF.Floor((z - GridOrigin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= GridWidth || cz >= GridHeight) return -1;
        return cz * GridWidth + cx;
    }

    internal void CellRange(Vector4 bounds, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((bounds.X - GridOrigin.X) / CellSize), 0, GridWidth - 1);
        z0 = Math.Clamp((int)MathF.Floor((bounds.Y - GridOrigin.Y) / CellSize), 0, GridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((bounds.Z - GridOrigin.X) / CellSize), 0, GridWidth - 1);
        z1 = Math.Clamp((int)MathF.Floor((bounds.W - GridOrigin.Y) / CellSize), 0, GridHeight - 1);
    }
}
