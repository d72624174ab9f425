using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours and texture coordinates, three
/// indices per triangle, and sub-meshes (runs of the index list, one per material slot). A triangle's
/// front face is the side from which its corners run clockwise, so with <see cref="Vector3.Cross"/>
/// the normal of (a, b, c) is cross(b − a, c − a) and points out of a closed shape.
/// </summary>
/// <remarks>
/// Meshes are shared assets: many renderers may draw one mesh. <see cref="Version"/> rises with every
/// change so that a drawing backend uploads the geometry again only when it changed; after editing the
/// arrays in place call <see cref="MarkChanged"/>. A mesh whose geometry is final (the city's merged
/// blocks and streets) is <see cref="Seal">sealed</see>: the backend may then let go of the arrays once
/// it holds the geometry in video memory, and only the counts, the sub-meshes and the bounds stay here.
/// Such a mesh may also keep its normals and colours as four bytes a vertex each, as video memory holds
/// them (<see cref="SetSealedGeometry"/>), instead of three and four floats, and its indices as the 16 bits
/// video memory holds for a mesh of at most 65 535 vertices, and its positions as 16-bit counts of steps on
/// a <see cref="PositionGrid"/> fitted to its bounds.
/// </remarks>
public sealed class Mesh
{
    private AxisBox bounds = AxisBox.Empty;
    private int boundsVersion = -1;
    private SubMesh[] subMeshes = Array.Empty<SubMesh>();
    private bool wholeSubMesh = true;
    private Vector3[] positions = Array.Empty<Vector3>();
    private ushort[]? gridPositions;
    private PositionGrid grid;
    private Vector3[] normals = Array.Empty<Vector3>();
    private uint[]? packedNormals;
    private Color[]? colors;
    private uint[]? byteColors;
    private Vector2[]? uvs;
    private int[] indices = Array.Empty<int>();
    private ushort[]? shortIndices;
    private int vertexCount;
    private int indexCount;
    private bool hasColors;
    private bool hasUvs;
    private Func<Mesh>? remake;

    private static int nextId;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number of its own for every mesh made (sorting and caching use it).</summary>
    public int Id { get; private set; }

    /// <summary>
    /// Gives the mesh the next number, as if it were made now: a builder that makes meshes on worker threads
    /// numbers them here in the order it hands them over, so the drawing side sorts them as it would had
    /// they been made one after another on one thread. Only for a mesh nothing has drawn or cached yet.
    /// </summary>
    public void Renumber() => Id = Interlocked.Increment(ref nextId);

    public string Name { get; set; }

    /// <summary>
    /// One position per vertex. A mesh that keeps its positions on a grid makes this array on the first read
    /// (each position exactly the grid point the vertex shader reads) and keeps it.
    /// </summary>
    public Vector3[] Positions
    {
        get
        {
            EnsureHeld();
            if (gridPositions != null && positions.Length != vertexCount)
            {
                var decoded = new Vector3[vertexCount];
                for (var i = 0; i < decoded.Length; i++) decoded[i] = grid.Decode(gridPositions[3 * i], gridPositions[3 * i + 1], gridPositions[3 * i + 2]);
                positions = decoded;
            }
            return positions;
        }
    }

    /// <summary>The positions as x, y, z counts of steps on <see cref="Grid"/>, when the mesh keeps them so; else none.</summary>
    internal ushort[]? GridPositions
    {
        get
        {
            EnsureHeld();
            return gridPositions;
        }
    }

    /// <summary>Whether the positions are kept on a grid (known after the arrays were let go).</summary>
    internal bool HasGridPositions { get; private set; }

    /// <summary>The grid the positions are kept on (see <see cref="HasGridPositions"/>).</summary>
    internal PositionGrid Grid => grid;

    /// <summary>
    /// One unit normal per position. A mesh that keeps its normals packed makes this array on the first
    /// read (each normal within a tenth of a degree of the one given) and keeps it; a shape mesh
    /// (<see cref="SetShape"/>) makes it then as <see cref="ComputeNormals"/> would.
    /// </summary>
    public Vector3[] Normals
    {
        get
        {
            EnsureHeld();
            if (packedNormals != null && normals.Length != packedNormals.Length)
            {
                var unpacked = new Vector3[packedNormals.Length];
                for (var i = 0; i < unpacked.Length; i++) unpacked[i] = UnpackNormal(packedNormals[i]);
                normals = unpacked;
            }
            else if (packedNormals == null && normals.Length != positions.Length)
            {
                normals = SmoothNormals(new Vector3[positions.Length]);
            }
            return normals;
        }
    }

    /// <summary>The normals as ten signed bits a component (<see cref="PackNormal"/>), when the mesh keeps them so; else none.</summary>
    internal uint[]? PackedNormals
    {
        get
        {
            EnsureHeld();
            return packedNormals;
        }
    }

    /// <summary>Whether the normals are kept packed (known after the arrays were let go).</summary>
    internal bool HasPackedNormals { get; private set; }

    /// <summary>
    /// One colour per position, multiplied with the material colour; none means white. A mesh that keeps
    /// its colours as bytes makes this array on the first read and keeps it.
    /// </summary>
    public Color[]? Colors
    {
        get
        {
            EnsureHeld();
            if (colors == null && byteColors != null)
            {
                var unpacked = new Color[byteColors.Length];
                for (var i = 0; i < unpacked.Length; i++) unpacked[i] = UnpackBytes(byteColors[i]);
                colors = unpacked;
            }
            return colors;
        }
    }

    /// <summary>The colours as red, green, blue, alpha bytes in memory order, when the mesh keeps them so; else none.</summary>
    internal uint[]? ByteColors
    {
        get
        {
            EnsureHeld();
            return byteColors;
        }
    }

    /// <summary>Whether the colours are kept as bytes (known after the arrays were let go).</summary>
    internal bool HasByteColors { get; private set; }

    /// <summary>One texture coordinate per position, or none.</summary>
    public Vector2[]? Uvs
    {
        get
        {
            EnsureHeld();
            return uvs;
        }
    }

    /// <summary>
    /// Three indices into the vertex arrays per triangle. A mesh that keeps them as 16 bits makes this array
    /// on the first read and keeps it.
    /// </summary>
    public int[] Indices
    {
        get
        {
            EnsureHeld();
            if (shortIndices != null && indices.Length != indexCount)
            {
                var widened = new int[indexCount];
                for (var i = 0; i < widened.Length; i++) widened[i] = shortIndices[i];
                indices = widened;
            }
            return indices;
        }
    }

    /// <summary>
    /// The indices as 16 bits, as video memory holds them, when the mesh keeps them so; else none. Only the
    /// first <see cref="IndexCount"/> are the mesh's: a mesh of quads in order shares a longer array
    /// (<see cref="QuadIndices"/>).
    /// </summary>
    internal ushort[]? ShortIndices
    {
        get
        {
            EnsureHeld();
            return shortIndices;
        }
    }

    /// <summary>Whether the indices are kept as 16 bits (known after the arrays were let go).</summary>
    internal bool HasShortIndices { get; private set; }

    /// <summary>Rises with every change of the geometry.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    public int TriangleCount => indexCount / 3;

    /// <summary>Whether the mesh has vertex colours (known after its arrays were let go).</summary>
    public bool HasColors => hasColors;

    /// <summary>Whether the mesh has texture coordinates (known after its arrays were let go).</summary>
    public bool HasUvs => hasUvs;

    /// <summary>The geometry is final: no call changes it any more (see <see cref="Seal"/>).</summary>
    public bool IsSealed { get; private set; }

    /// <summary>
    /// The arrays are still held on the processor side; false once a sealed mesh let them go after its
    /// upload, when only the counts, sub-meshes and bounds remain.
    /// </summary>
    public bool HoldsGeometry { get; private set; } = true;

    /// <summary>Something reads the arrays after the upload (a mesh collider), so they are never let go.</summary>
    internal bool ReadAfterUpload { get; set; }

    /// <summary>
    /// Declares the geometry final: from now on every call that would change it throws, and the drawing
    /// backend may let go of the arrays once it uploaded them (<see cref="ReleaseGeometry"/>).
    /// </summary>
    public void Seal() => IsSealed = true;

    /// <summary>
    /// Seals the mesh (<see cref="Seal"/>) and names how to make the same geometry again once its arrays were
    /// let go: a drawing side opened later (a window closed and opened again in one process) uploads it
    /// from there, and a late reader of the arrays gets them back instead of an error. The remake must give
    /// a mesh made the same way (the same counts and storage); it should hold no more than the recipe needs.
    /// </summary>
    public void Seal(Func<Mesh> remake)
    {
        ArgumentNullException.ThrowIfNull(remake);
        Seal();
        this.remake = remake;
    }

    /// <summary>Whether the arrays, once let go, can be made again (<see cref="Seal(Func{Mesh})"/>).</summary>
    public bool CanRemake => remake != null;

    /// <summary>
    /// Gives a mesh that let go of its arrays the same arrays again from its remake; true when it holds them
    /// now, false when it has no remake. They stay until the next <see cref="ReleaseGeometry"/>.
    /// </summary>
    public bool RestoreGeometry()
    {
        if (HoldsGeometry) return true;
        if (remake == null) return false;
        var made = remake();
        if (made == this || !made.HoldsGeometry || made.vertexCount != vertexCount || made.indexCount != indexCount
            || made.HasPackedNormals != HasPackedNormals || made.HasByteColors != HasByteColors || made.HasShortIndices != HasShortIndices
            || made.HasGridPositions != HasGridPositions || made.grid != grid
            || made.hasColors != hasColors || made.hasUvs != hasUvs)
            throw new InvalidOperationException($"Mesh '{Name}' was made again as other geometry ('{made.Name}', {made.VertexCount} vertices, {made.TriangleCount} triangles)");
        positions = made.positions;
        gridPositions = made.gridPositions;
        normals = made.normals;
        packedNormals = made.packedNormals;
        colors = made.colors;
        byteColors = made.byteColors;
        uvs = made.uvs;
        indices = made.indices;
        shortIndices = made.shortIndices;
        HoldsGeometry = true;
        return true;
    }

    /// <summary>
    /// Lets go of the arrays of a sealed mesh, keeping its counts, sub-meshes and bounds; reading the arrays
    /// afterwards throws. Refused (false) for a mesh that is not sealed or that a collider reads.
    /// </summary>
    public bool ReleaseGeometry()
    {
        if (!IsSealed || ReadAfterUpload) return false;
        if (!HoldsGeometry) return true;
        _ = Bounds;
        positions = normals = Array.Empty<Vector3>();
        gridPositions = null;
        packedNormals = null;
        colors = null;
        byteColors = null;
        uvs = null;
        indices = Array.Empty<int>();
        shortIndices = null;
        HoldsGeometry = false;
        return true;
    }

    // A late reader of a mesh that can be made again gets its arrays back; of one that cannot, a clear refusal.
    private void EnsureHeld()
    {
        if (HoldsGeometry || RestoreGeometry()) return;
        throw new InvalidOperationException($"Mesh '{Name}' keeps its geometry only in video memory; its arrays were let go after the upload");
    }

    private void ThrowIfSealed()
    {
        if (IsSealed) throw new InvalidOperationException($"Mesh '{Name}' is sealed: its geometry is final");
    }

    /// <summary>Number of sub-meshes: one (the whole index list) unless <see cref="SetSubMeshes"/> split it.</summary>
    public int SubMeshCount => wholeSubMesh ? 1 : subMeshes.Length;

    /// <summary>The index run of sub-mesh <paramref name="index"/> (clamped to the last one).</summary>
    public SubMesh GetSubMesh(int index)
    {
        if (wholeSubMesh) return new SubMesh(0, indexCount);
        return subMeshes[Math.Clamp(index, 0, subMeshes.Length - 1)];
    }

    /// <summary>The box around every position in the mesh's own space.</summary>
    public AxisBox Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                bounds = gridPositions != null ? GridBounds(gridPositions, grid) : PointBounds(positions);
                boundsVersion = Version;
            }
            return bounds;
        }
    }

    private static AxisBox PointBounds(Vector3[] points)
    {
        var box = AxisBox.Empty;
        for (var i = 0; i < points.Length; i++) box = box.Include(points[i]);
        return box;
    }

    // The decoded points rise with their counts, so the box's corners are the decoded least and greatest counts.
    private static AxisBox GridBounds(ushort[] counts, PositionGrid grid)
    {
        if (counts.Length == 0) return AxisBox.Empty;
        Span<ushort> low = stackalloc ushort[3] { ushort.MaxValue, ushort.MaxValue, ushort.MaxValue };
        Span<ushort> high = stackalloc ushort[3];
        for (var i = 0; i < counts.Length; i++)
        {
            var axis = i % 3;
            if (counts[i] < low[axis]) low[axis] = counts[i];
            if (counts[i] > high[axis]) high[axis] = counts[i];
        }
        return new AxisBox(grid.Decode(low[0], low[1], low[2]), grid.Decode(high[0], high[1], high[2]));
    }

    /// <summary>
    /// Replaces the geometry. Normals, colours and texture coordinates must have one entry per position
    /// (colours and coordinates may be left out), and every index must name a position.
    /// </summary>
    public void SetGeometry(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Check(positions.Length, normals, indices, colors, uvs);
        Store(positions, normals, indices, colors, null, uvs);
    }

    /// <summary>
    /// Replaces the geometry with positions and triangles only, for a mesh nothing draws (a mesh
    /// collider's, which reads no more): its normals are made only if something reads them, and it has
    /// no colours or texture coordinates. The same rules as <see cref="SetGeometry"/> hold for the indices.
    /// </summary>
    public void SetShape(Vector3[] positions, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Check(positions.Length, Array.Empty<Vector3>(), indices, null, null, normalsGiven: false);
        Store(positions, Array.Empty<Vector3>(), indices, null, null, null);
    }

    private void Check(int positionCount, Vector3[] normals, int[] indices, Color[]? colors, Vector2[]? uvs, bool normalsGiven = true)
    {
        ThrowIfSealed();
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normalsGiven && normals.Length != positionCount)
            throw new ArgumentException($"{normals.Length} normals for {positionCount} positions", nameof(normals));
        if (colors != null && colors.Length != positionCount)
            throw new ArgumentException($"{colors.Length} colours for {positionCount} positions", nameof(colors));
        if (uvs != null && uvs.Length != positionCount)
            throw new ArgumentException($"{uvs.Length} texture coordinates for {positionCount} positions", nameof(uvs));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positionCount)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {positionCount} positions", nameof(indices));
        }
    }

    /// <summary>
    /// Sets final geometry and seals the mesh (see <see cref="Seal"/>), its normals packed (<see cref="PackNormal"/>)
    /// and its colours given as bytes (<see cref="PackBytes"/>): a third and a quarter of the room of floats,
    /// and what the drawing side uploads anyway; its positions as floats or on a grid (<see cref="SealedPositions"/>).
    /// <paramref name="runs"/> split it as <see cref="SetSubMeshes"/> does; the same rules as <see cref="SetGeometry"/> hold.
    /// </summary>
    public void SetSealedGeometry(SealedPositions positions, uint[] packedNormals, int[] indices, uint[]? byteColors, Vector2[]? uvs, ReadOnlySpan<SubMesh> runs = default)
    {
        ArgumentNullException.ThrowIfNull(packedNormals);
        CheckGiven(positions);
        Check(positions.Length, Array.Empty<Vector3>(), indices, null, uvs, normalsGiven: false);
        StoreSealed(positions, packedNormals, indices, null, byteColors, uvs, runs, 0);
    }

    /// <summary>
    /// Sets final geometry as <see cref="SetSealedGeometry(SealedPositions, uint[], int[], uint[], Vector2[], ReadOnlySpan{SubMesh})"/>
    /// does, with its indices as the 16 bits video memory holds (so at most 65 535 positions).
    /// </summary>
    public void SetSealedGeometry(SealedPositions positions, uint[] packedNormals, ushort[] indices, uint[]? byteColors, Vector2[]? uvs, ReadOnlySpan<SubMesh> runs = default)
    {
        ArgumentNullException.ThrowIfNull(packedNormals);
        ArgumentNullException.ThrowIfNull(indices);
        CheckGiven(positions);
        Check(positions.Length, Array.Empty<Vector3>(), Array.Empty<int>(), null, uvs, normalsGiven: false);
        if (positions.Length > ushort.MaxValue)
            throw new ArgumentException($"{positions.Length} positions are too many for 16-bit indices", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= positions.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {positions.Length} positions", nameof(indices));
        }
        StoreSealed(positions, packedNormals, Array.Empty<int>(), indices, byteColors, uvs, runs, indices.Length);
    }

    /// <summary>
    /// Sets final geometry as <see cref="SetSealedGeometry(SealedPositions, uint[], ushort[], uint[], Vector2[], ReadOnlySpan{SubMesh})"/>
    /// does, for triangles that are quads in order, each over four vertices of its own (see <see cref="QuadIndices"/>):
    /// the mesh reads its indices from the shared ones instead of keeping an array of its own.
    /// </summary>
    internal void SetSealedQuads(SealedPositions positions, uint[] packedNormals, uint[]? byteColors, Vector2[]? uvs, ReadOnlySpan<SubMesh> runs = default)
    {
        ArgumentNullException.ThrowIfNull(packedNormals);
        CheckGiven(positions);
        Check(positions.Length, Array.Empty<Vector3>(), Array.Empty<int>(), null, uvs, normalsGiven: false);
        var count = positions.Length / 4 * 6;
        if (!QuadIndices.Fit(positions.Length, count))
            throw new ArgumentException($"{positions.Length} positions do not make whole quads within 16-bit indices", nameof(positions));
        StoreSealed(positions, packedNormals, Array.Empty<int>(), QuadIndices.Pattern, byteColors, uvs, runs, count);
    }

    // A default (empty) value holds neither floats nor counts.
    private static void CheckGiven(SealedPositions positions)
    {
        if (positions.Floats == null && positions.Counts == null) throw new ArgumentNullException(nameof(positions));
    }

    private void StoreSealed(SealedPositions positions, uint[] packedNormals, int[] indices, ushort[]? shortIndices, uint[]? byteColors, Vector2[]? uvs, ReadOnlySpan<SubMesh> runs, int shortCount)
    {
        if (packedNormals.Length != positions.Length)
            throw new ArgumentException($"{packedNormals.Length} normals for {positions.Length} positions", nameof(packedNormals));
        if (byteColors != null && byteColors.Length != positions.Length)
            throw new ArgumentException($"{byteColors.Length} colours for {positions.Length} positions", nameof(byteColors));
        Store(positions.Floats ?? Array.Empty<Vector3>(), Array.Empty<Vector3>(), indices, null, byteColors, uvs);
        if (positions.Counts != null)
        {
            gridPositions = positions.Counts;
            grid = positions.Grid;
            HasGridPositions = true;
            vertexCount = positions.Length;
        }
        this.packedNormals = packedNormals;
        HasPackedNormals = true;
        if (shortIndices != null)
        {
            this.shortIndices = shortIndices;
            HasShortIndices = true;
            indexCount = shortCount;
        }
        if (runs.Length > 0) SetSubMeshes(runs);
        Seal();
    }

    /// <summary>
    /// A normal as video memory holds it: made unit length (none when it has no length), then ten signed
    /// bits a component, x lowest.
    /// </summary>
    public static uint PackNormal(Vector3 v)
    {
        var length = v.Length();
        if (length > 0f && float.IsFinite(length)) v /= length;
        else v = Vector3.Zero;
        return TenBits(v.X) | TenBits(v.Y) << 10 | TenBits(v.Z) << 20;
    }

    private static uint TenBits(float component) => (uint)(int)MathF.Round(Math.Clamp(component, -1f, 1f) * 511f) & 0x3FFu;

    private static Vector3 UnpackNormal(uint bits)
    {
        var v = new Vector3(Signed(bits), Signed(bits >> 10), Signed(bits >> 20));
        var length = v.Length();
        return length > 0f ? v / length : Vector3.UnitY;
    }

    private static float Signed(uint bits) => ((int)(bits << 22) >> 22) / 511f;

    /// <summary>A colour in 0..1 as red, green, blue and alpha bytes in memory order (each channel rounded).</summary>
    public static uint PackBytes(Color c)
    {
        c.ToBytes(out var r, out var g, out var b, out var a);
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    /// <summary>Whether a colour survives <see cref="PackBytes"/>: every channel in 0..1.</summary>
    public static bool FitsBytes(Color c) =>
        c.r >= 0f && c.r <= 1f && c.g >= 0f && c.g <= 1f && c.b >= 0f && c.b <= 1f && c.a >= 0f && c.a <= 1f;

    private static Color UnpackBytes(uint v) => Color.FromBytes((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    private void Store(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors, uint[]? byteColors, Vector2[]? uvs)
    {
        this.positions = positions;
        gridPositions = null;
        grid = default;
        HasGridPositions = false;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        this.byteColors = byteColors;
        packedNormals = null;
        HasPackedNormals = false;
        shortIndices = null;
        HasShortIndices = false;
        this.uvs = uvs;
        vertexCount = positions.Length;
        indexCount = indices.Length;
        hasColors = colors != null || byteColors != null;
        HasByteColors = byteColors != null;
        hasUvs = uvs != null;
        wholeSubMesh = true;
        subMeshes = Array.Empty<SubMesh>();
        Version++;
    }

    /// <summary>
    /// Splits the index list into runs, one per material slot. The runs must lie inside the list and
    /// hold whole triangles; they may leave indices out (those are not drawn).
    /// </summary>
    public void SetSubMeshes(ReadOnlySpan<SubMesh> runs)
    {
        ThrowIfSealed();
        if (runs.Length == 0) throw new ArgumentException("a mesh has at least one sub-mesh", nameof(runs));
        foreach (var r in runs)
        {
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > indexCount || r.IndexStart % 3 != 0 || r.IndexCount % 3 != 0)
                throw new ArgumentException($"sub-mesh {r} does not fit the {indexCount} indices in whole triangles", nameof(runs));
        }
        subMeshes = runs.ToArray();
        wholeSubMesh = false;
        Version++;
    }

    /// <summary>Replaces the vertex colours (none: white), keeping the rest.</summary>
    public void SetColors(Color[]? colors)
    {
        ThrowIfSealed();
        if (colors != null && colors.Length != vertexCount)
            throw new ArgumentException($"{colors.Length} colours for {vertexCount} positions", nameof(colors));
        this.colors = colors;
        byteColors = null;
        hasColors = colors != null;
        HasByteColors = false;
        Version++;
    }

    /// <summary>Reports that the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        ThrowIfSealed();
        Version++;
    }

    /// <summary>
    /// Sets every normal to the area-weighted average of the normals of the triangles that use it
    /// (vertices shared by triangles come out smooth; split vertices keep hard edges).
    /// </summary>
    public void ComputeNormals()
    {
        ThrowIfSealed();
        normals = SmoothNormals(normals.Length == positions.Length ? normals : new Vector3[positions.Length]);
        Version++;
    }

    private Vector3[] SmoothNormals(Vector3[] sums)
    {
        Array.Clear(sums);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        return sums;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
