using System.Numerics;
using System.Runtime.InteropServices;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// Collects walkable polygons with their area types and makes a <see cref="NavigationMesh"/>. Polygons are
/// given as outlines in either winding; an outline that is not convex is split into triangles. Two
/// polygons become neighbours where an edge of one runs along an edge of the other (in opposite
/// directions, on one line within <see cref="EdgeTolerance"/>) for some length, and their heights there
/// differ by at most <see cref="StepHeight"/>: a kerb is a step, a wall is not.
/// </summary>
public sealed class NavigationMeshBuilder
{
    // The builder's own arrays, each filled up to its count: when the room given up front was right, the
    // mesh is handed them as they are, with no copy to its size. Once built, their room is the build's
    // scratch (the welding's for the edges' polygons, the vertices' for the links), and the builder is spent.
    private Vector3[] vertices;
    private int vertexCount;
    // Welded corners by their centimetre cell: open addressing over vertex numbers (-1 empty), the key of a
    // slot read back from its vertex; a third of the room of a dictionary of keys.
    private int[] weld;
    private int welded;
    private int[] polyFirst;
    private int polyCount;
    private int[] polyVerts;
    private int cornerCount;
    private byte[] areas;
    private readonly List<int> scratchTriangles = new();
    private bool built;
    private int expectedPolygons;
    private int expectedCorners;
    private int expectedVertices;

    public NavigationMeshBuilder()
        : this(0, 0)
    {
    }

    /// <summary>
    /// A builder with room for about <paramref name="polygons"/> polygons of <paramref name="corners"/> corners
    /// in all, so that a large mesh whose size is known up front is collected without growing as it goes.
    /// </summary>
    public NavigationMeshBuilder(int polygons, int corners)
        : this(polygons, corners, corners)
    {
    }

    /// <summary>
    /// A builder with room for about <paramref name="polygons"/> polygons of <paramref name="corners"/> corners
    /// in all, at most <paramref name="vertices"/> of them apart (corners shared by polygons are kept once).
    /// </summary>
    public NavigationMeshBuilder(int polygons, int corners, int vertices)
    {
        this.vertices = new Vector3[Math.Max(4, vertices)];
        weld = new int[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, vertices)))];
        Array.Fill(weld, -1);
        polyFirst = new int[Math.Max(4, polygons + 1)];
        polyVerts = new int[Math.Max(4, corners)];
        areas = new byte[Math.Max(4, polygons)];
    }

    /// <summary>Largest height difference across a shared edge that still joins two polygons (m).</summary>
    public float StepHeight { get; set; } = 0.35f;

    /// <summary>How far off one line two edges may lie and still count as shared (m).</summary>
    public float EdgeTolerance { get; set; } = 0.02f;

    public int PolygonCount => polyCount;

    /// <summary>Adds a polygon of <paramref name="area"/> (0..31); returns how many polygons it became (0 for a degenerate outline).</summary>
    public int AddPolygon(ReadOnlySpan<Vector3> outline, int area)
    {
        if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(area), "Areas are 0 to 31");
        if (built) throw new InvalidOperationException("The mesh was built: a builder makes one mesh");
        if (expectedPolygons > 0) TakeExpectedRoom();
        return Add(outline, area, keep: true);
    }

    /// <summary>
    /// Counts <paramref name="outline"/> in the room the builder takes before its first polygon: given every
    /// outline it will be given, it fills its polygons' room exactly and hands it to the mesh as it is.
    /// </summary>
    public void Expect(ReadOnlySpan<Vector3> outline)
    {
        if (built || polyCount > 0 || vertexCount > 0) throw new InvalidOperationException("Outlines are expected before the first polygon is added");
        Add(outline, 0, keep: false);
        expectedVertices += outline.Length;
    }

    // Adds the outline's polygons, or only counts them (welded corners are one vertex: two corners weld
    // when, and only when, their centimetre keys are the same, so the count needs no weld).
    private int Add(ReadOnlySpan<Vector3> outline, int area, bool keep)
    {
        if (outline.Length < 3) return 0;
        var signed = Polygon2D.SignedArea(outline);
        if (MathF.Abs(signed) < 1e-6f) return 0;
        if (Polygon2D.IsConvex(outline))
        {
            Span<int> ids = outline.Length <= 64 ? stackalloc int[outline.Length] : new int[outline.Length];
            var n = 0;
            for (var i = 0; i < outline.Length; i++)
            {
                var k = signed > 0f ? i : outline.Length - 1 - i;
                if (keep)
                {
                    var id = Weld(outline[k]);
                    if (n > 0 && ids[n - 1] == id) continue;
                    ids[n++] = id;
                }
                else
                {
                    if (n > 0 && Key(outline[ids[n - 1]]) == Key(outline[k])) continue;
                    ids[n++] = k;
                }
            }
            if (n > 1 && (keep ? ids[0] == ids[n - 1] : Key(outline[ids[0]]) == Key(outline[ids[n - 1]]))) n--;
            if (n < 3) return 0;
            if (!keep)
            {
                expectedPolygons++;
                expectedCorners += n;
                return 1;
            }
            Room(ref polyVerts, cornerCount + n);
            ids[..n].CopyTo(polyVerts.AsSpan(cornerCount));
            cornerCount += n;
            Room(ref polyFirst, polyCount + 2);
            Room(ref areas, polyCount + 1);
            areas[polyCount] = (byte)area;
            polyFirst[++polyCount] = cornerCount;
            return 1;
        }

        Span<Vector2> flat = outline.Length <= 64 ? stackalloc Vector2[outline.Length] : new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) flat[i] = Polygon2D.Flat(outline[i]);
        scratchTriangles.Clear();
        Polygon2D.Triangulate(flat, scratchTriangles);
        var made = 0;
        Span<Vector3> tri = stackalloc Vector3[3];
        for (var t = 0; t + 2 < scratchTriangles.Count; t += 3)
        {
            tri[0] = outline[scratchTriangles[t]];
            tri[1] = outline[scratchTriangles[t + 1]];
            tri[2] = outline[scratchTriangles[t + 2]];
            made += Add(tri, area, keep);
        }
        return made;
    }

    // The room the expected outlines need, taken before the first of them is added.
    private void TakeExpectedRoom()
    {
        if (polyFirst.Length < expectedPolygons + 1) polyFirst = new int[expectedPolygons + 1];
        if (areas.Length < expectedPolygons) areas = new byte[expectedPolygons];
        if (polyVerts.Length < expectedCorners) polyVerts = new int[expectedCorners];
        if (vertices.Length < expectedVertices) vertices = new Vector3[expectedVertices];
        var table = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, expectedVertices));
        if (weld.Length < table)
        {
            weld = new int[table];
            Array.Fill(weld, -1);
        }
        expectedPolygons = expectedCorners = expectedVertices = 0;
    }

    /// <summary>Makes the mesh; <paramref name="cellSize"/> is the side of the lookup grid's cells (m).</summary>
    public NavigationMesh Build(float cellSize = 8f)
    {
        if (built) throw new InvalidOperationException("The mesh was built: a builder makes one mesh");
        built = true;
        var verts = Exact(vertices, vertexCount);
        var first = Exact(polyFirst, polyCount + 1);
        var ids = Exact(polyVerts, cornerCount);
        var kinds = Exact(areas, polyCount);

        // Every edge into a coarse grid, then each edge is compared with the edges near it. Edge e runs
        // from corner ids[e] to the next corner of its polygon; its cells are worked out again when needed.
        var edgeCount = ids.Length;
        // The welding is over: its table holds the edges' polygons when it has the room.
        var edgePoly = weld.Length >= edgeCount ? weld : new int[edgeCount];
        weld = [];
        for (var p = 0; p < polyCount; p++)
            for (var i = first[p]; i < first[p + 1]; i++) edgePoly[i] = p;

        // The edges' grid is coarser than the mesh's lookup: on the city's 8 m cells an edge lay in 2.3 cells
        // on average, on 16 m in 1.6, and the grid's runs take two-thirds of the room (its cells a quarter)
        // for a few more edges compared a cell. Edges that touch share a cell on any grid: the links found
        // are the same.
        var gridCell = MathF.Max(cellSize, 1f) * EdgeGridScale;
        int gx0 = int.MaxValue, gz0 = int.MaxValue, gx1 = int.MinValue, gz1 = int.MinValue;
        for (var e = 0; e < edgeCount; e++)
        {
            var (x0, z0, x1, z1) = Cells(verts, ids, first, edgePoly, e, gridCell);
            gx0 = Math.Min(gx0, x0);
            gz0 = Math.Min(gz0, z0);
            gx1 = Math.Max(gx1, x1);
            gz1 = Math.Max(gz1, z1);
        }

        // The grid as flat runs of edge numbers, one run a cell, the cells visited in the order an edge first
        // touched them and each run in edge order: a cell and a list per cell made the build's most garbage.
        var width = edgeCount == 0 ? 0 : gx1 - gx0 + 1;
        var cells = edgeCount == 0 ? 0 : checked(width * (gz1 - gz0 + 1));
        var cellStart = new int[cells + 1];
        var entries = 0;
        for (var e = 0; e < edgeCount; e++)
        {
            var (x0, z0, x1, z1) = Cells(verts, ids, first, edgePoly, e, gridCell);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                cellStart[(z - gz0) * width + (x - gx0) + 1]++;
                entries++;
            }
        }
        for (var c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        var cellEdges = new int[entries];
        for (var e = 0; e < edgeCount; e++)
        {
            var (x0, z0, x1, z1) = Cells(verts, ids, first, edgePoly, e, gridCell);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = (z - gz0) * width + (x - gx0);
                cellEdges[cellStart[cell]++] = e;
            }
        }
        // Each cell's start was moved on to its end (the next cell's start) as it was filled: back by one cell.
        for (var c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        if (cells > 0) cellStart[0] = 0;

        // Most edges are shared with one neighbour, each sharing giving one link a side. A link holds only
        // its two edges (the ends of the portal are worked out again once it is sorted): a quarter of the
        // room of the ends themselves. They go into the room the vertices were collected in, when it was
        // not handed to the mesh (a vertex's room holds a link and a half), else into room of their own.
        Vector3[] linkRoom = verts != vertices ? vertices : [];
        var links = new LinkRoom(MemoryMarshal.Cast<Vector3, EdgeLink>(linkRoom.AsSpan()).Length, edgeCount);
        vertices = [];
        // The cells in the order the edges first touch them, walked again with a bit a cell for those seen:
        // a thirty-second of the room of a list of them.
        var seen = new ulong[(cells + 63) >> 6];
        for (var owner = 0; owner < edgeCount; owner++)
        {
            var (ox0, oz0, ox1, oz1) = Cells(verts, ids, first, edgePoly, owner, gridCell);
            for (var cz = oz0; cz <= oz1; cz++)
            for (var cx = ox0; cx <= ox1; cx++)
            {
                var cell = (cz - gz0) * width + (cx - gx0);
                if ((seen[cell >> 6] & (1UL << (cell & 63))) != 0) continue;
                seen[cell >> 6] |= 1UL << (cell & 63);
                CompareCell(cell, CellKey(cx, cz));
            }
        }

        void CompareCell(int cell, long key)
        {
            var from = cellStart[cell];
            var count = cellStart[cell + 1] - from;
            for (var i = 0; i < count; i++)
            {
                var e = cellEdges[from + i];
                var be = Cells(verts, ids, first, edgePoly, e, gridCell);
                var eb = Next(ids, first, edgePoly, e);
                for (var j = i + 1; j < count; j++)
                {
                    var f = cellEdges[from + j];
                    if (edgePoly[e] == edgePoly[f]) continue;
                    // Two edges that share several cells are compared once: in the first cell they share.
                    var bf = Cells(verts, ids, first, edgePoly, f, gridCell);
                    if (CellKey(Math.Max(be.X0, bf.X0), Math.Max(be.Z0, bf.Z0)) != key) continue;
                    if (!Overlap(verts, ids[e], eb, ids[f], Next(ids, first, edgePoly, f), out _, out _, out _, out _)) continue;
                    links.Add(linkRoom, new EdgeLink(e, f));
                    links.Add(linkRoom, new EdgeLink(~e, f));
                }
            }
        }

        // Sorted by the polygon, then the one across. The sort is not stable: two links between the same
        // pair may swap, but the same outlines always give the same order, so the mesh is the same each build.
        var sorted = links.Span(linkRoom);
        sorted.Sort((x, y) =>
        {
            int xp = x.Poly(edgePoly), yp = y.Poly(edgePoly);
            return xp != yp ? xp.CompareTo(yp) : x.Other(edgePoly).CompareTo(y.Other(edgePoly));
        });
        var adjFirst = new int[polyCount + 1];
        foreach (var l in sorted) adjFirst[l.Poly(edgePoly) + 1]++;
        for (var p = 0; p < polyCount; p++) adjFirst[p + 1] += adjFirst[p];
        var adjPoly = new int[sorted.Length];
        var adjA = new Vector3[sorted.Length];
        var adjB = new Vector3[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var l = sorted[i];
            int e = l.First, f = l.Second;
            Overlap(verts, ids[e], Next(ids, first, edgePoly, e), ids[f], Next(ids, first, edgePoly, f), out var pa, out var pb, out var qa, out var qb);
            adjPoly[i] = l.Other(edgePoly);
            adjA[i] = l.OnFirst ? pa : qa;
            adjB[i] = l.OnFirst ? pb : qb;
        }
        polyFirst = polyVerts = [];
        areas = [];
        return new NavigationMesh(verts, first, ids, kinds, adjFirst, adjPoly, adjA, adjB, cellSize);
    }

    // How many of the mesh's lookup cells a side of the edges' grid spans.
    private const float EdgeGridScale = 2f;

    // The first count items of an array: the array itself when that is all of it.
    private static T[] Exact<T>(T[] items, int count) => items.Length == count ? items : items.AsSpan(0, count).ToArray();

    // Room for at least count items, doubling.
    private static void Room<T>(ref T[] items, int count)
    {
        if (items.Length < count) Array.Resize(ref items, Math.Max(count, items.Length * 2));
    }

    // The links as they are found: in borrowed room (the vertices' array seen as links) while they fit,
    // then in an array of their own.
    private struct LinkRoom(int borrowed, int expected)
    {
        private EdgeLink[]? own;
        private readonly int expected = expected;

        public int Count { get; private set; }

        public void Add(Vector3[] borrowedRoom, EdgeLink link)
        {
            if (own == null && Count < borrowed)
            {
                MemoryMarshal.Cast<Vector3, EdgeLink>(borrowedRoom.AsSpan())[Count++] = link;
                return;
            }
            if (own == null)
            {
                own = new EdgeLink[Math.Max(Math.Max(16, expected), Count * 2)];
                if (Count > 0) MemoryMarshal.Cast<Vector3, EdgeLink>(borrowedRoom.AsSpan())[..Count].CopyTo(own);
            }
            else if (Count == own.Length) Array.Resize(ref own, own.Length * 2);
            own[Count++] = link;
        }

        public readonly Span<EdgeLink> Span(Vector3[] borrowedRoom) =>
            own != null ? own.AsSpan(0, Count) : MemoryMarshal.Cast<Vector3, EdgeLink>(borrowedRoom.AsSpan())[..Count];
    }

    // One side of a shared stretch: the edges e and f as they were compared (e first), and whose polygon
    // the link belongs to (e's, or f's when the first is stored complemented).
    private readonly record struct EdgeLink(int Stored, int Second)
    {
        public bool OnFirst => Stored >= 0;

        public int First => OnFirst ? Stored : ~Stored;

        public int Poly(int[] edgePoly) => edgePoly[OnFirst ? First : Second];

        public int Other(int[] edgePoly) => edgePoly[OnFirst ? Second : First];
    }

    // Edge e = a→b of one polygon and f = c→d of another: shared when they run opposite ways on one line
    // and overlap. The portal comes out in each polygon's own winding (p: along a→b, q: along c→d).
    private bool Overlap(Vector3[] v, int a, int b, int c, int d, out Vector3 pa, out Vector3 pb, out Vector3 qa, out Vector3 qb)
    {
        pa = pb = qa = qb = default;
        var A = v[a];
        var B = v[b];
        var C = v[c];
        var D = v[d];
        var ab = new Vector2(B.X - A.X, B.Z - A.Z);
        var cd = new Vector2(D.X - C.X, D.Z - C.Z);
        var lab = ab.Length();
        var lcd = cd.Length();
        if (lab < 1e-4f || lcd < 1e-4f) return false;
        var u = ab / lab;
        if (Vector2.Dot(u, cd / lcd) > -0.999f) return false;
        // Both ends of c-d must lie on the line of a-b.
        var ac = new Vector2(C.X - A.X, C.Z - A.Z);
        var ad = new Vector2(D.X - A.X, D.Z - A.Z);
        if (MathF.Abs(Polygon2D.Cross(u, ac)) > EdgeTolerance || MathF.Abs(Polygon2D.Cross(u, ad)) > EdgeTolerance) return false;
        var tc = Vector2.Dot(ac, u);
        var td = Vector2.Dot(ad, u);
        var lo = MathF.Max(0f, MathF.Min(tc, td));
        var hi = MathF.Min(lab, MathF.Max(tc, td));
        if (hi - lo < 0.05f) return false;
        var p0 = Lerp(A, B, lo / lab);
        var p1 = Lerp(A, B, hi / lab);
        // Heights of the other edge at the same places.
        var q0 = Lerp(C, D, Math.Clamp((tc - lo) / (tc - td), 0f, 1f));
        var q1 = Lerp(C, D, Math.Clamp((tc - hi) / (tc - td), 0f, 1f));
        if (MathF.Abs(p0.Y - q0.Y) > StepHeight || MathF.Abs(p1.Y - q1.Y) > StepHeight) return false;
        pa = p0;
        pb = p1;
        qa = q1;
        qb = q0;
        return true;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    // The corner edge e runs to: the next of its polygon's, round to the first.
    private static int Next(int[] ids, int[] first, int[] edgePoly, int e) => ids[e + 1 < first[edgePoly[e] + 1] ? e + 1 : first[edgePoly[e]]];

    // The grid cells edge e's box spans.
    private static (int X0, int Z0, int X1, int Z1) Cells(Vector3[] verts, int[] ids, int[] first, int[] edgePoly, int e, float gridCell)
    {
        var a = verts[ids[e]];
        var b = verts[Next(ids, first, edgePoly, e)];
        return ((int)MathF.Floor(MathF.Min(a.X, b.X) / gridCell), (int)MathF.Floor(MathF.Min(a.Z, b.Z) / gridCell),
            (int)MathF.Floor(MathF.Max(a.X, b.X) / gridCell), (int)MathF.Floor(MathF.Max(a.Z, b.Z) / gridCell));
    }

    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    private int Weld(Vector3 p)
    {
        var key = Key(p);
        var mask = weld.Length - 1;
        for (var slot = Hash(key) & mask; ; slot = (slot + 1) & mask)
        {
            var at = weld[slot];
            if (at < 0)
            {
                var id = vertexCount;
                Room(ref vertices, vertexCount + 1);
                vertices[vertexCount++] = p;
                weld[slot] = id;
                if (++welded * 2 > weld.Length) Grow();
                return id;
            }
            if (Key(vertices[at]) == key) return at;
        }
    }

    private void Grow()
    {
        weld = new int[weld.Length * 2];
        Array.Fill(weld, -1);
        var mask = weld.Length - 1;
        for (var id = 0; id < vertexCount; id++)
        {
            var slot = Hash(Key(vertices[id])) & mask;
            while (weld[slot] >= 0) slot = (slot + 1) & mask;
            weld[slot] = id;
        }
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 100f), (int)MathF.Round(p.Y * 100f), (int)MathF.Round(p.Z * 100f));

    private static int Hash((int X, int Y, int Z) k) => (int)((uint)(k.X * 73856093 ^ k.Y * 19349663 ^ k.Z * 83492791) * 2654435769u >> 7);
}
