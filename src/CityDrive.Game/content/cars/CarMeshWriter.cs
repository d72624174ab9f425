using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Collects smooth-shaded triangles for one car mesh in numbered material slots (paint, glass, trim,
/// …), each triangle wound so its front faces the way its corners' normals point. Whole meshes from the
/// platform builders can be added placed by a matrix, so a chassis is one mesh.
/// </summary>
public sealed class CarMeshWriter
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int>[] slots;

    public CarMeshWriter(int slotCount)
    {
        slots = new List<int>[Math.Max(1, slotCount)];
        for (var i = 0; i < slots.Length; i++) slots[i] = new List<int>();
    }

    public int VertexCount => positions.Count;

    public bool IsEmpty
    {
        get
        {
            foreach (var s in slots)
                if (s.Count > 0) return false;
            return true;
        }
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int slot, int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        var list = slots[Math.Clamp(slot, 0, slots.Length - 1)];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    public void Quad(int slot, int a, int b, int c, int d)
    {
        Triangle(slot, a, b, c);
        Triangle(slot, a, c, d);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> placed by <paramref name="matrix"/> into <paramref name="slot"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix, int slot)
    {
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = positions.Count;
        var meshUvs = mesh.Uvs;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], matrix));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(meshUvs != null ? meshUvs[i] : Vector2.Zero);
        }
        var mirrored = matrix.GetDeterminant() < 0f;
        var list = slots[Math.Clamp(slot, 0, slots.Length - 1)];
        var indices = mesh.Indices;
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            list.Add(first + indices[k]);
            list.Add(first + indices[mirrored ? k + 2 : k + 1]);
            list.Add(first + indices[mirrored ? k + 1 : k + 2]);
        }
    }

    /// <summary>A mesh scaled to <paramref name="size"/>, turned by <paramref name="euler"/> degrees and placed at <paramref name="center"/>.</summary>
    public void Add(Mesh mesh, Vector3 center, Vector3 size, Vector3 euler, int slot) =>
        Add(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(CityDrive.Platform.Core.Rotation.FromEuler(euler)) * Matrix4x4.CreateTranslation(center), slot);

    public Mesh ToMesh(string name)
    {
        var total = 0;
        foreach (var s in slots) total += s.Count;
        var indices = new int[total];
        var runs = new SubMesh[slots.Length];
        var start = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].CopyTo(indices, start);
            runs[i] = new SubMesh(start, slots[i].Count);
            start += slots[i].Count;
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions.ToArray(), normals.ToArray(), indices, null, uvs.ToArray());
        if (runs.Length > 1) mesh.SetSubMeshes(runs);
        return mesh;
    }
}
