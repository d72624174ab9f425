using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// One triangle of a mesh collider. Its ray test counts hits on the edges too, so a ray that meets two
/// neighbouring triangles exactly on their shared edge does not slip through; back faces are culled.
/// </summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    private readonly JVector a;
    private readonly JVector b;
    private readonly JVector c;

    internal MeshTriangle(Collider owner, TriangleMesh mesh, int index, JVector a, JVector b, JVector c)
        : base(mesh, index)
    {
        Owner = owner;
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public Collider Owner { get; }

    public int Layer { get; set; }

    public bool NoContacts { get; set; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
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
