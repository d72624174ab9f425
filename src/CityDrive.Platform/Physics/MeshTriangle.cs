using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// One triangle of a mesh collider. Its ray test counts hits on the edges too, so a ray that meets two
/// neighbouring triangles exactly on their shared edge does not slip through; back faces are culled.
/// </summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    internal MeshTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public int Layer { get; set; }

    public bool NoContacts { get; set; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Read from the library's mesh (vertices in the collider's frame) rather than kept a triangle.
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var b = vertices[tri.IndexB];
        var c = vertices[tri.IndexC];
        var e1 = b - a;
        var e2 = c - a;
        var n = JVector.Cross(e1, e2);
        var facing = JVector.Dot(n, direction);
        if (facing >= 0f) return false; // parallel or seen from behind
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        const float edge = -1e-6f;
        if (u < edge || u > 1f - edge) return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < edge || u + v > 1f - edge) return false;
        var t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = JVector.Normalize(n);
        return true;
    }
}
