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
/// arrays in place call <see cref="MarkChanged"/>.
/// </remarks>
public sealed class Mesh
{
    private AxisBox bounds = AxisBox.Empty;
    private int boundsVersion = -1;
    private SubMesh[] subMeshes = Array.Empty<SubMesh>();
    private bool wholeSubMesh = true;

    private static int nextId;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number of its own for every mesh made (sorting and caching use it).</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();

    /// <summary>One unit normal per position.</summary>
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>One colour per position, multiplied with the material colour; none means white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>One texture coordinate per position, or none.</summary>
    public Vector2[]? Uvs { get; private set; }

    /// <summary>Three indices into the vertex arrays per triangle.</summary>
    public int[] Indices { get; private set; } = Array.Empty<int>();

    /// <summary>Rises with every change of the geometry.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Number of sub-meshes: one (the whole index list) unless <see cref="SetSubMeshes"/> split it.</summary>
    public int SubMeshCount => wholeSubMesh ? 1 : subMeshes.Length;

    /// <summary>The index run of sub-mesh <paramref name="index"/> (clamped to the last one).</summary>
    public SubMesh GetSubMesh(int index)
    {
        if (wholeSubMesh) return new SubMesh(0, Indices.Length);
        return subMeshes[Math.Clamp(index, 0, subMeshes.Length - 1)];
    }

    /// <summary>The box around every position in the mesh's own space.</summary>
    public AxisBox Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                var box = AxisBox.Empty;
                for (var i = 0; i < Positions.Length; i++) box = box.Include(Positions[i]);
                bounds = box;
                boundsVersion = Version;
            }
            return bounds;
        }
    }

    /// <summary>
    /// Replaces the geometry. Normals, colours and texture coordinates must have one entry per position
    /// (colours and coordinates may be left out), and every index must name a position.
    /// </summary>
    public void SetGeometry(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"{normals.Length} normals for {positions.Length} positions", nameof(normals));
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"{colors.Length} colours for {positions.Length} positions", nameof(colors));
        if (uvs != null && uvs.Length != positions.Length)
            throw new ArgumentException($"{uvs.Length} texture coordinates for {positions.Length} positions", nameof(uvs));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {positions.Length} positions", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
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
        if (runs.Length == 0) throw new ArgumentException("a mesh has at least one sub-mesh", nameof(runs));
        foreach (var r in runs)
        {
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > Indices.Length || r.IndexStart % 3 != 0 || r.IndexCount % 3 != 0)
                throw new ArgumentException($"sub-mesh {r} does not fit the {Indices.Length} indices in whole triangles", nameof(runs));
        }
        subMeshes = runs.ToArray();
        wholeSubMesh = false;
        Version++;
    }

    /// <summary>Replaces the vertex colours (none: white), keeping the rest.</summary>
    public void SetColors(Color[]? colors)
    {
        if (colors != null && colors.Length != Positions.Length)
            throw new ArgumentException($"{colors.Length} colours for {Positions.Length} positions", nameof(colors));
        Colors = colors;
        Version++;
    }

    /// <summary>Reports that the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Sets every normal to the area-weighted average of the normals of the triangles that use it
    /// (vertices shared by triangles come out smooth; split vertices keep hard edges).
    /// </summary>
    public void ComputeNormals()
    {
        var normals = Normals.Length == Positions.Length ? Normals : new Vector3[Positions.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
