using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Collects the vertices and triangles of one mesh, in numbered sub-mesh slots (one per material) that
/// come out in slot order. Triangles go in two ways: between indexed vertices, turned to face the way
/// their corners' normals point (so a builder only has to get the normals right for the winding rule
/// of <see cref="Mesh"/> to hold); or as flat, coloured faces given by their corners and the side they
/// face, wound so that side is the front whatever order the corners came in. Faces without area are dropped.
/// </summary>
public sealed class MeshWriter
{
    // Grown in chunks, never copied on the way: a writer's vertices are copied once, into its mesh.
    private readonly ChunkedList<Vector3> positions = new();
    private readonly VertexRuns<Vector3> normals = new();
    private readonly ChunkedList<Vector2> uvs = new();
    private readonly VertexRuns<Color> colors = new();
    private readonly ChunkedList<int>[] slots;
    private readonly List<int> scratch = new();
    private bool anyUv;
    private bool anyColor;

    /// <summary>A writer with <paramref name="slotCount"/> slots; the mesh of a one-slot writer has no sub-meshes.</summary>
    public MeshWriter(int slotCount = 1)
    {
        slots = new ChunkedList<int>[Math.Max(1, slotCount)];
        for (var i = 0; i < slots.Length; i++) slots[i] = new ChunkedList<int>();
    }

    public int VertexCount => positions.Count;

    /// <summary>
    /// Empties every slot and forgets the vertices, keeping the room they took: a builder that writes
    /// many meshes of a kind one after another (the city's blocks) reuses one writer and grows it once.
    /// </summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        foreach (var s in slots) s.Clear();
        anyUv = false;
        anyColor = false;
    }

    /// <summary>The triangles in every slot: those of the mesh it would make now.</summary>
    public int TriangleCount
    {
        get
        {
            var indices = 0;
            foreach (var s in slots) indices += s.Count;
            return indices / 3;
        }
    }

    /// <summary>
    /// Empties the writer as <see cref="Clear"/> does and gives the room it grew to the writers filled
    /// after it (it grows again if written to again): for a builder done with a set of writers while it
    /// goes on to fill others.
    /// </summary>
    public void Release()
    {
        Clear();
        positions.Release();
        normals.Release();
        uvs.Release();
        colors.Release();
        foreach (var s in slots) s.Release();
    }

    /// <summary>Lets go of the room released writers left for others (see <see cref="Release"/>), once no more writing is near.</summary>
    public static void ForgetReleasedRoom()
    {
        ChunkPool<Vector3>.Forget();
        ChunkPool<Vector2>.Forget();
        VertexRuns<Color>.Forget();
        VertexRuns<Vector3>.Forget();
        ChunkPool<int>.Forget();
    }

    /// <summary>No triangle in any slot yet.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var s in slots)
                if (s.Count > 0) return false;
            return true;
        }
    }

    /// <summary>Adds a vertex (its normal made unit length) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv) =>
        AddVertex(position, normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY, uv, null);

    /// <summary>A triangle between three vertices in <paramref name="slot"/>, turned to face along their normals.</summary>
    public void Triangle(int a, int b, int c, int slot = 0)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        var list = Slot(slot);
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken round the quad in either direction.</summary>
    public void Quad(int a, int b, int c, int d, int slot = 0)
    {
        Triangle(a, b, c, slot);
        Triangle(a, c, d, slot);
    }

    /// <summary>A flat quad with its own four vertices, texture coordinates 0..1 across it.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = Vertex(p0, normal, new Vector2(0f, 0f));
        var b = Vertex(p1, normal, new Vector2(1f, 0f));
        var c = Vertex(p2, normal, new Vector2(1f, 1f));
        var d = Vertex(p3, normal, new Vector2(0f, 1f));
        Quad(a, b, c, d);
    }

    /// <summary>Every triangle of <paramref name="mesh"/> placed by <paramref name="matrix"/>, into <paramref name="slot"/> (a mirroring matrix keeps the fronts outside).</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix, int slot = 0)
    {
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = positions.Count;
        var meshUvs = mesh.Uvs;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            AddVertex(Vector3.Transform(mesh.Positions[i], matrix), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY,
                meshUvs != null ? meshUvs[i] : Vector2.Zero, null);
        }
        var mirrored = matrix.GetDeterminant() < 0f;
        var list = Slot(slot);
        var indices = mesh.Indices;
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            list.Add(first + indices[k]);
            list.Add(first + indices[mirrored ? k + 2 : k + 1]);
            list.Add(first + indices[mirrored ? k + 1 : k + 2]);
        }
    }

    /// <summary>A mesh scaled to <paramref name="size"/>, turned by <paramref name="euler"/> degrees and placed at <paramref name="center"/>.</summary>
    public void Add(Mesh mesh, Vector3 center, Vector3 size, Vector3 euler, int slot = 0) =>
        Add(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotation.FromEuler(euler)) * Matrix4x4.CreateTranslation(center), slot);

    /// <summary>A flat triangle facing <paramref name="facing"/>, with corners of its own.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = AddVertex(a, n, null, color);
        AddVertex(b, n, null, color);
        AddVertex(c, n, null, color);
        var list = slots[0];
        list.Add(i);
        list.Add(i + 1);
        list.Add(i + 2);
    }

    /// <summary>A flat, planar quad a-b-c-d (in order round it) facing <paramref name="facing"/>, with corners of its own.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color) => Quad(a, b, c, d, facing, color, color);

    /// <summary>
    /// A flat quad as <see cref="Quad(Vector3, Vector3, Vector3, Vector3, Vector3, Color)"/> whose colour
    /// runs from <paramref name="colorAB"/> along its edge a-b to <paramref name="colorCD"/> along c-d.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color colorAB, Color colorCD)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        Color cb = colorAB, cd = colorCD;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, d) = (d, b);
            (cb, cd) = (cd, cb);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = AddVertex(a, n, null, colorAB);
        AddVertex(b, n, null, cb);
        AddVertex(c, n, null, colorCD);
        AddVertex(d, n, null, cd);
        var list = slots[0];
        list.Add(i);
        list.Add(i + 1);
        list.Add(i + 2);
        list.Add(i);
        list.Add(i + 2);
        list.Add(i + 3);
    }

    /// <summary>
    /// A flat horizontal polygon (any simple outline) facing up, or down. When every corner is at one height
    /// its triangles share a vertex a corner (they all face straight up or down, so the vertex is the same
    /// for each); otherwise each triangle has corners of its own, facing the way its own slope does.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector3> outline, Color color, bool up = true)
    {
        if (outline.Length < 3) return;
        var facing = up ? Vector3.UnitY : -Vector3.UnitY;
        if (outline.Length == 3)
        {
            Triangle(outline[0], outline[1], outline[2], facing, color);
            return;
        }
        Span<Vector2> flat = outline.Length <= 128 ? stackalloc Vector2[outline.Length] : new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) flat[i] = new Vector2(outline[i].X, outline[i].Z);
        scratch.Clear();
        Polygon2D.Triangulate(flat, scratch);
        var level = true;
        for (var i = 1; i < outline.Length && level; i++) level = outline[i].Y == outline[0].Y;
        if (!level)
        {
            for (var t = 0; t + 2 < scratch.Count; t += 3) Triangle(outline[scratch[t]], outline[scratch[t + 1]], outline[scratch[t + 2]], facing, color);
            return;
        }
        // Each corner's vertex, made when a triangle first uses it: in the order separate corners would come.
        Span<int> vertex = outline.Length <= 128 ? stackalloc int[outline.Length] : new int[outline.Length];
        vertex.Fill(-1);
        var list = slots[0];
        for (var t = 0; t + 2 < scratch.Count; t += 3)
        {
            int a = scratch[t], b = scratch[t + 1], c = scratch[t + 2];
            var n = Vector3.Cross(outline[b] - outline[a], outline[c] - outline[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
            list.Add(Corner(outline, vertex, a, facing, color));
            list.Add(Corner(outline, vertex, b, facing, color));
            list.Add(Corner(outline, vertex, c, facing, color));
        }
    }

    private int Corner(ReadOnlySpan<Vector3> outline, Span<int> vertex, int corner, Vector3 normal, Color color)
    {
        if (vertex[corner] < 0) vertex[corner] = AddVertex(outline[corner], normal, null, color);
        return vertex[corner];
    }

    /// <summary>A flat-faced box: centre, its three half axes (any orientation); the bottom face may be left out.</summary>
    public void Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ, Color color, bool bottom = true)
    {
        BoxFace(center, halfX, halfY, halfZ, color);
        BoxFace(center, -halfX, halfY, halfZ, color);
        BoxFace(center, halfY, halfZ, halfX, color);
        if (bottom) BoxFace(center, -halfY, halfZ, halfX, color);
        BoxFace(center, halfZ, halfX, halfY, color);
        BoxFace(center, -halfZ, halfX, halfY, color);
    }

    /// <summary>An upright box with its foot at <paramref name="foot"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void UprightBox(Vector3 foot, float yaw, Vector3 size, Color color, bool bottom = false)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var x = Vector3.Transform(Vector3.UnitX, r) * (size.X / 2f);
        var z = Vector3.Transform(Vector3.UnitZ, r) * (size.Z / 2f);
        var y = Vector3.UnitY * (size.Y / 2f);
        Box(foot + y, x, y, z, color, bottom);
    }

    /// <summary>A flat-sided upright cylinder (or cone, with a different top radius) of <paramref name="sides"/> sides.</summary>
    public void Cylinder(Vector3 foot, float radius, float topRadius, float height, int sides, Color color, bool cap = true)
    {
        var top = foot + new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            if (topRadius <= 1e-4f) Triangle(foot + d0 * radius, foot + d1 * radius, top, mid + Vector3.UnitY * 0.3f, color);
            else Quad(foot + d0 * radius, foot + d1 * radius, top + d1 * topRadius, top + d0 * topRadius, mid, color);
            if (cap && topRadius > 1e-4f) Triangle(top, top + d0 * topRadius, top + d1 * topRadius, Vector3.UnitY, color);
        }
    }

    /// <summary>A vertical wall strip from a to b (on the ground, x and z) between two heights, facing <paramref name="facing"/>.</summary>
    public void Wall(Vector2 a, Vector2 b, float y0, float y1, Vector3 facing, Color color) =>
        Quad(new Vector3(a.X, y0, a.Y), new Vector3(b.X, y0, b.Y), new Vector3(b.X, y1, b.Y), new Vector3(a.X, y1, a.Y), facing, color);

    /// <summary>
    /// The collected triangles as a mesh, slot by slot. Texture coordinates come along when any vertex had
    /// them, colours when any face had one. A <paramref name="seal"/>ed mesh is final (see
    /// <see cref="Mesh.Seal"/>) and keeps its colours as bytes when they all lie in 0..1, as video memory would,
    /// and then its indices as 16 bits when it has at most 65 535 vertices and its positions on the finest
    /// <see cref="PositionGrid"/> that spans them when there is one; then colours all opaque white and
    /// coordinates all at zero are not kept (they draw as a mesh without them does), and quads in order
    /// keep no indices of their own (see <see cref="QuadIndices"/>).
    /// </summary>
    public Mesh ToMesh(string name, bool seal = false)
    {
        var total = 0;
        foreach (var s in slots) total += s.Count;
        var runs = new SubMesh[slots.Length];
        var start = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            runs[i] = new SubMesh(start, slots[i].Count);
            start += slots[i].Count;
        }
        var mesh = new Mesh(name);
        if (seal && ColorsFitBytes())
        {
            var packed = anyColor && !AllWhite(null) ? new uint[colors.Count] : null;
            for (var k = 0; packed != null && k < colors.RunCount; k++)
                packed.AsSpan(colors.RunStart(k), colors.RunEnd(k) - colors.RunStart(k)).Fill(Mesh.PackBytes(colors.RunValue(k)));
            var packedNormals = new uint[normals.Count];
            for (var k = 0; k < normals.RunCount; k++)
                packedNormals.AsSpan(normals.RunStart(k), normals.RunEnd(k) - normals.RunStart(k)).Fill(Mesh.PackNormal(normals.RunValue(k)));
            var sealedUvs = anyUv && !AllZero(null) ? uvs.ToArray() : null;
            var sealedRuns = runs.Length > 1 ? runs : default;
            if (QuadsInOrder(total))
            {
                mesh.SetSealedQuads(SealedPositionsOf(null, positions.Count), packedNormals, packed, sealedUvs, sealedRuns);
                return mesh;
            }
            // Written straight into the 16 bits the upload sends: no 32-bit list is made only to be narrowed.
            if (positions.Count <= ushort.MaxValue)
            {
                var narrow = new ushort[total];
                var at = 0;
                foreach (var slot in slots)
                    for (var i = 0; i < slot.Count; i++) narrow[at++] = (ushort)slot[i];
                mesh.SetSealedGeometry(SealedPositionsOf(null, positions.Count), packedNormals, narrow, packed, sealedUvs, sealedRuns);
            }
            else
            {
                mesh.SetSealedGeometry(SealedPositionsOf(null, positions.Count), packedNormals, SlotIndices(total), packed, sealedUvs, sealedRuns);
            }
            return mesh;
        }
        var indices = SlotIndices(total);
        mesh.SetGeometry(positions.ToArray(), normals.ToArray(), indices, anyColor ? colors.ToArray() : null, anyUv ? uvs.ToArray() : null);
        if (runs.Length > 1) mesh.SetSubMeshes(runs);
        if (seal) mesh.Seal();
        return mesh;
    }

    /// <summary>
    /// The collected triangles as a mesh of positions and indices only (<see cref="Mesh.SetShape"/>), slot
    /// by slot: what a mesh collider reads, without the normals and colours nothing would draw.
    /// </summary>
    public Mesh ToShapeMesh(string name)
    {
        var total = 0;
        foreach (var s in slots) total += s.Count;
        var mesh = new Mesh(name);
        mesh.SetShape(positions.ToArray(), SlotIndices(total));
        return mesh;
    }

    // The positions of the vertices kept (all, or those remap numbers), written straight onto the finest grid
    // that spans them when one does: no float copy is made only to be narrowed.
    private SealedPositions SealedPositionsOf(List<int>? remap, int count)
    {
        var box = AxisBox.Empty;
        for (var i = 0; i < positions.Count; i++)
            if (remap == null || remap[i] >= 0) box = box.Include(positions[i]);
        if (!PositionGrid.TryFit(box, out var grid))
        {
            if (remap == null) return positions.ToArray();
            var floats = new Vector3[count];
            for (var i = 0; i < positions.Count; i++)
                if (remap[i] >= 0) floats[remap[i]] = positions[i];
            return floats;
        }
        var counts = new ushort[count * 3];
        for (var i = 0; i < positions.Count; i++)
        {
            var to = remap == null ? i : remap[i];
            if (to >= 0) grid.Encode(positions[i], counts.AsSpan(to * 3, 3));
        }
        return SealedPositions.OnGrid(grid, counts);
    }

    // Whether the slots' triangles, one after another, are quads in order over vertices of their own: then
    // the mesh shares the indices of QuadIndices instead of keeping its own.
    private bool QuadsInOrder(int total)
    {
        if (!QuadIndices.Fit(positions.Count, total)) return false;
        var at = 0;
        foreach (var slot in slots)
            for (var i = 0; i < slot.Count; i++)
                if (slot[i] != QuadIndices.At(at++)) return false;
        return true;
    }

    // The same for the triangles of one size (see Part), numbered as Part numbers their vertices.
    private bool PartQuadsInOrder(bool wanted, int triangles, int vertices)
    {
        if (!QuadIndices.Fit(vertices, triangles * 3)) return false;
        var list = slots[0];
        var at = 0;
        for (var t = 0; t < sizes.Count; t++)
        {
            if (sizes[t] != wanted) continue;
            for (var k = 0; k < 3; k++)
                if (remap[list[t * 3 + k]] != QuadIndices.At(at++)) return false;
        }
        return true;
    }

    private int[] SlotIndices(int total)
    {
        var indices = new int[total];
        var start = 0;
        foreach (var slot in slots)
        {
            slot.CopyTo(indices.AsSpan(start));
            start += slot.Count;
        }
        return indices;
    }

    // Colours all opaque white and coordinates all at zero read exactly as the constants video memory gives
    // a mesh without them, so the upload sends none (about one block mesh in twelve is all white): a
    // sealed mesh keeps none either. Only the vertices remap keeps are looked at, when given.
    private bool AllWhite(List<int>? remap)
    {
        if (remap == null)
        {
            for (var k = 0; k < colors.RunCount; k++)
                if (Mesh.PackBytes(colors.RunValue(k)) != uint.MaxValue) return false;
            return true;
        }
        var run = 0;
        for (var i = 0; i < colors.Count; i++)
            if (remap[i] >= 0 && Mesh.PackBytes(colors.At(ref run, i)) != uint.MaxValue) return false;
        return true;
    }

    private bool AllZero(List<int>? remap)
    {
        for (var i = 0; i < uvs.Count; i++)
            if ((remap == null || remap[i] >= 0) && uvs[i] != Vector2.Zero) return false;
        return true;
    }

    private bool ColorsFitBytes()
    {
        if (!anyColor) return true;
        for (var k = 0; k < colors.RunCount; k++)
            if (!Mesh.FitsBytes(colors.RunValue(k))) return false;
        return true;
    }

    /// <summary>
    /// The triangles of a one-slot writer as two meshes: those of at least <paramref name="smallArea"/>
    /// square metres and the smaller ones (fine detail that can be left out from afar), each holding only
    /// the vertices it uses; either is null when it would be empty. Only the two meshes are allocated.
    /// <paramref name="seal"/> seals them as <see cref="ToMesh"/> does.
    /// </summary>
    public (Mesh? Large, Mesh? Small) ToMeshesBySize(string name, float smallArea, bool seal = false)
    {
        if (slots.Length != 1) throw new InvalidOperationException("only a one-slot writer splits by size");
        var list = slots[0];
        var triangles = list.Count / 3;
        if (triangles == 0) return (null, null);
        var twiceSmall = smallArea * 2f;
        var small = 0;
        sizes.Clear();
        for (var t = 0; t < triangles; t++)
        {
            var pa = positions[list[t * 3]];
            var isSmall = Vector3.Cross(positions[list[t * 3 + 1]] - pa, positions[list[t * 3 + 2]] - pa).Length() < twiceSmall;
            sizes.Add(isSmall);
            if (isSmall) small++;
        }
        if (small == 0) return (ToMesh(name, seal), null);
        if (small == triangles) return (null, ToMesh(name, seal));
        return (Part(name, false, triangles - small, seal), Part(name + " (fine)", true, small, seal));
    }

    private readonly List<bool> sizes = new();
    private readonly List<int> remap = new();

    private Mesh Part(string name, bool wanted, int triangles, bool seal)
    {
        var list = slots[0];
        remap.Clear();
        for (var i = 0; i < positions.Count; i++) remap.Add(-1);
        var vertices = 0;
        for (var t = 0; t < sizes.Count; t++)
        {
            if (sizes[t] != wanted) continue;
            for (var k = 0; k < 3; k++)
                if (remap[list[t * 3 + k]] < 0) remap[list[t * 3 + k]] = vertices++;
        }
        var fit = true;
        var run = 0;
        for (var i = 0; seal && anyColor && fit && i < positions.Count; i++)
            if (remap[i] >= 0 && !Mesh.FitsBytes(colors.At(ref run, i))) fit = false;
        // Sealed with colours that fit (or none): normals and colours as video memory holds them.
        var packed = seal && fit;
        var p = packed ? null : new Vector3[vertices];
        var n = packed ? null : new Vector3[vertices];
        var packedNormals = packed ? new uint[vertices] : null;
        var c = anyColor && !packed ? new Color[vertices] : null;
        var bytes = packed && anyColor && !AllWhite(remap) ? new uint[vertices] : null;
        var uv = anyUv && !(packed && AllZero(remap)) ? new Vector2[vertices] : null;
        run = 0;
        var normalRun = 0;
        for (var i = 0; i < positions.Count; i++)
        {
            var to = remap[i];
            if (to < 0) continue;
            if (p != null) p[to] = positions[i];
            var normal = normals.At(ref normalRun, i);
            if (n != null) n[to] = normal;
            else packedNormals![to] = Mesh.PackNormal(normal);
            if (c != null) c[to] = colors.At(ref run, i);
            if (bytes != null) bytes[to] = Mesh.PackBytes(colors.At(ref run, i));
            if (uv != null) uv[to] = uvs[i];
        }
        var mesh = new Mesh(name);
        var at = 0;
        if (packed && PartQuadsInOrder(wanted, triangles, vertices))
        {
            mesh.SetSealedQuads(SealedPositionsOf(remap, vertices), packedNormals!, bytes, uv);
            return mesh;
        }
        if (packed && vertices <= ushort.MaxValue)
        {
            var narrow = new ushort[triangles * 3];
            for (var t = 0; t < sizes.Count; t++)
            {
                if (sizes[t] != wanted) continue;
                for (var k = 0; k < 3; k++) narrow[at++] = (ushort)remap[list[t * 3 + k]];
            }
            mesh.SetSealedGeometry(SealedPositionsOf(remap, vertices), packedNormals!, narrow, bytes, uv);
            return mesh;
        }
        var indices = new int[triangles * 3];
        for (var t = 0; t < sizes.Count; t++)
        {
            if (sizes[t] != wanted) continue;
            for (var k = 0; k < 3; k++) indices[at++] = remap[list[t * 3 + k]];
        }
        if (packed)
        {
            mesh.SetSealedGeometry(SealedPositionsOf(remap, vertices), packedNormals!, indices, bytes, uv);
            return mesh;
        }
        mesh.SetGeometry(p!, n!, indices, c, uv);
        if (seal) mesh.Seal();
        return mesh;
    }

    /// <summary>A colour scaled in brightness, opaque: the lighter and darker parts of a flat-coloured model.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(c.r * k, 1f), MathF.Min(c.g * k, 1f), MathF.Min(c.b * k, 1f), 1f);

    private ChunkedList<int> Slot(int slot) => slots[Math.Clamp(slot, 0, slots.Length - 1)];

    // Texture coordinates and colours are kept only from the first vertex that has them (those before
    // it get zero and white), so flat-coloured models hold no coordinates and smooth ones no colours.
    private int AddVertex(Vector3 position, Vector3 unitNormal, Vector2? uv, Color? color)
    {
        if (uv.HasValue && !anyUv)
        {
            anyUv = true;
            while (uvs.Count < positions.Count) uvs.Add(Vector2.Zero);
        }
        if (color.HasValue && !anyColor)
        {
            anyColor = true;
            colors.Add(Color.White, positions.Count - colors.Count);
        }
        positions.Add(position);
        normals.Add(unitNormal);
        if (anyUv) uvs.Add(uv ?? Vector2.Zero);
        if (anyColor) colors.Add(color ?? Color.White);
        return positions.Count - 1;
    }

    private void BoxFace(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        var f = c + n;
        Quad(f - u - v, f + u - v, f + u + v, f - u + v, n, color);
    }
}
