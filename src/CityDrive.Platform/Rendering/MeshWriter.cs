using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for the mesh builders. Triangles are turned to face the way their
/// corners' normals point, so a builder only has to get the normals right for the winding rule of
/// <see cref="Mesh"/> to hold; triangles without area are dropped.
/// </summary>
internal sealed class MeshWriter
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly List<SubMesh> subMeshes = new();
    private int subMeshStart;
    private bool anyColor;

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color.White);
        return positions.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var i = Vertex(position, normal, uv);
        colors[i] = color;
        anyColor = true;
        return i;
    }

    public Vector3 PositionOf(int vertex) => positions[vertex];

    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var hint = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, hint) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken round the quad in either direction.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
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

    /// <summary>Ends the current sub-mesh; the triangles added after it form the next one.</summary>
    public void EndSubMesh()
    {
        subMeshes.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray(), anyColor ? colors.ToArray() : null, uvs.ToArray());
        if (subMeshes.Count > 0)
        {
            if (subMeshStart < indices.Count) EndSubMesh();
            mesh.SetSubMeshes(subMeshes.ToArray());
        }
        return mesh;
    }
}
