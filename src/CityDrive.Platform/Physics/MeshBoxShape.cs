using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// An upright box that a mesh collider's triangles made (a building's walls and roof, a kerb), held as one
/// shape instead of its ten or twelve triangles: the same faces to a ray, met from outside only as the
/// triangles were (back faces culled), and a face the triangles left open (a box's bottom sunk into the
/// ground) lets a ray through. In its collider's frame; one axis of it is that frame's up.
/// </summary>
internal sealed class MeshBoxShape : RigidBodyShape, IColliderShape
{
    private readonly JVector center;
    // The box's horizontal axes, unit length, at right angles; up is the frame's y.
    private readonly JVector axisU;
    private readonly JVector axisW;
    private readonly JVector half;
    private readonly byte openFaces;

    /// <summary>Faces in <see cref="OpenFaces"/>' bits: +u, −u, +y, −y, +w, −w.</summary>
    internal const int FaceCount = 6;

    internal MeshBoxShape(Collider owner, JVector center, JVector axisU, JVector axisW, JVector half, int openFaces)
    {
        Owner = owner;
        this.center = center;
        this.axisU = axisU;
        this.axisW = axisW;
        this.half = half;
        this.openFaces = (byte)openFaces;
    }

    public Collider Owner { get; }

    public int Layer { get; set; }

    public bool NoContacts { get; set; }

    internal JVector Center => center;

    internal JVector Half => half;

    internal int OpenFaces => openFaces;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var u = JVector.Dot(direction, axisU) >= 0f ? half.X : -half.X;
        var y = direction.Y >= 0f ? half.Y : -half.Y;
        var w = JVector.Dot(direction, axisW) >= 0f ? half.Z : -half.Z;
        result = center + axisU * u + new JVector(0f, y, 0f) + axisW * w;
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var u = JVector.Transform(axisU, orientation);
        var y = JVector.Transform(JVector.UnitY, orientation);
        var w = JVector.Transform(axisW, orientation);
        var extent = JVector.Abs(u) * half.X + JVector.Abs(y) * half.Y + JVector.Abs(w) * half.Z;
        var mid = position + JVector.Transform(center, orientation);
        box = new JBoundingBox(mid - extent, mid + extent);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var s = origin - center;
        Span<float> p = stackalloc float[3] { JVector.Dot(s, axisU), s.Y, JVector.Dot(s, axisW) };
        Span<float> d = stackalloc float[3] { JVector.Dot(direction, axisU), direction.Y, JVector.Dot(direction, axisW) };
        Span<float> h = stackalloc float[3] { half.X, half.Y, half.Z };
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var entry = -1;
        for (var k = 0; k < 3; k++)
        {
            if (MathF.Abs(d[k]) < 1e-12f)
            {
                if (MathF.Abs(p[k]) > h[k]) return false;
                continue;
            }
            var t0 = (-h[k] - p[k]) / d[k];
            var t1 = (h[k] - p[k]) / d[k];
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near)
            {
                near = t0;
                entry = k;
            }
            if (t1 < far) far = t1;
        }
        // From inside, every face is seen from behind; a box beside or behind the ray is missed.
        if (entry < 0 || near < 0f || near > far) return false;
        var sign = d[entry] < 0f ? 1f : -1f;
        var face = entry * 2 + (sign > 0f ? 0 : 1);
        if ((openFaces & (1 << face)) != 0) return false;
        lambda = near;
        normal = entry switch
        {
            0 => axisU * sign,
            1 => new JVector(0f, sign, 0f),
            _ => axisW * sign,
        };
        return true;
    }
}
