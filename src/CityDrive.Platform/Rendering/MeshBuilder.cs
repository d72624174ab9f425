using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Ready-made meshes for the content builders. Every shape has unit normals pointing out, texture
/// coordinates, and triangles wound clockwise seen from outside; the solid shapes are closed. Flat faces
/// have their own vertices (hard edges); round surfaces share them along the curve (smooth shading).
/// </summary>
public static partial class MeshBuilder
{
    // Each face: outward normal, then the two in-plane axes u and v with cross(u, v) = normal.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Mesh Box(Vector3 size, Vector3 center)
    {
        var half = size * 0.5f;
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        var v = 0;
        var t = 0;
        foreach (var (n, u, w) in BoxFaces)
        {
            var c = center + n * Dot(n, half);
            var du = u * Dot(u, half);
            var dv = w * Dot(w, half);
            AddQuad(positions, normals, uvs, indices, ref v, ref t, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        var mesh = new Mesh("Box");
        mesh.SetGeometry(positions, normals, indices, uvs: uvs);
        return mesh;
    }

    /// <summary>
    /// A flat horizontal grid facing up (+y), <paramref name="width"/> along x by <paramref name="depth"/>
    /// along z, centred on the origin, split into <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(cellsX, 1);
        cellsZ = Math.Max(cellsZ, 1);
        var columns = cellsX + 1;
        var rows = cellsZ + 1;
        var positions = new Vector3[columns * rows];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var i = z * columns + x;
                var fx = (float)x / cellsX;
                var fz = (float)z / cellsZ;
                positions[i] = new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(fx, fz);
            }
        }
        var indices = new int[cellsX * cellsZ * 6];
        var t = 0;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i00 = z * columns + x;
                var i10 = i00 + 1;
                var i01 = i00 + columns;
                var i11 = i01 + 1;
                // Up is cross(+z, +x): corners in the order -z-x, +z-x, +z+x, -z+x run clockwise from above.
                indices[t++] = i00;
                indices[t++] = i01;
                indices[t++] = i11;
                indices[t++] = i00;
                indices[t++] = i11;
                indices[t++] = i10;
            }
        }
        var mesh = new Mesh("Plane");
        mesh.SetGeometry(positions, normals, indices, uvs: uvs);
        return mesh;
    }

    /// <summary>Appends a quad whose corners p0..p3 run so that cross(p1 − p0, p2 − p0) points along <paramref name="normal"/>.</summary>
    private static void AddQuad(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, ref int v, ref int t,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        positions[v] = p0;
        positions[v + 1] = p1;
        positions[v + 2] = p2;
        positions[v + 3] = p3;
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(1f, 1f);
        uvs[v + 3] = new Vector2(0f, 1f);
        for (var i = 0; i < 4; i++) normals[v + i] = normal;
        indices[t++] = v;
        indices[t++] = v + 1;
        indices[t++] = v + 2;
        indices[t++] = v;
        indices[t++] = v + 2;
        indices[t++] = v + 3;
        v += 4;
    }

    private static float Dot(Vector3 axis, Vector3 half) => MathF.Abs(Vector3.Dot(axis, half));
}
