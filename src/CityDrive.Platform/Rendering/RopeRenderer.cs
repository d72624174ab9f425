using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A round tube of <see cref="Radius"/> drawn through the positions of its <see cref="Bones"/> in order
/// (a fuel hose, a cable): the tube follows the bones as they move, rebuilt each frame in place.
/// </summary>
public sealed class RopeRenderer : Renderer
{
    [NotCloned] private Mesh? tube;
    [NotCloned] private Vector3[] positions = Array.Empty<Vector3>();
    [NotCloned] private Vector3[] normals = Array.Empty<Vector3>();
    [NotCloned] private Vector2[] uvs = Array.Empty<Vector2>();
    [NotCloned] private int builtBones = -1;
    [NotCloned] private Vector3 shapedMin;
    [NotCloned] private Vector3 shapedMax;
    [NotCloned] private Vector3[] centres = Array.Empty<Vector3>();
    private Transform[] bones = Array.Empty<Transform>();
    private int sides = 8;
    private int smoothing;

    public float Radius { get; set; } = 0.03f;

    /// <summary>Corners round the tube, 3 to 32.</summary>
    public int Sides
    {
        get => sides;
        set
        {
            sides = Math.Clamp(value, 3, 32);
            builtBones = -1;
        }
    }

    /// <summary>
    /// Rings laid between each pair of bones on a smooth curve through them (0 to 8; 0 draws straight
    /// pieces from bone to bone), so a chain of a few links still reads as one bent hose.
    /// </summary>
    public int Smoothing
    {
        get => smoothing;
        set
        {
            smoothing = Math.Clamp(value, 0, 8);
            builtBones = -1;
        }
    }

    /// <summary>The rings along the tube: one a bone and <see cref="Smoothing"/> between each two.</summary>
    public int RingCount => bones.Length < 2 ? 0 : (bones.Length - 1) * (smoothing + 1) + 1;

    /// <summary>The transforms the tube passes through, in order (a copy in and out).</summary>
    public Transform[] Bones
    {
        get => (Transform[])bones.Clone();
        set
        {
            bones = value == null ? Array.Empty<Transform>() : (Transform[])value.Clone();
            builtBones = -1;
        }
    }

    public override Mesh? DrawnMesh
    {
        get
        {
            if (bones.Length < 2) return null;
            if (tube == null || builtBones != bones.Length) Rebuild();
            return tube;
        }
    }

    public override bool DrawsInWorldSpace => true;

    /// <summary>How many times the tube was reshaped (a hose out of view is not).</summary>
    public int ReshapeCount { get; private set; }

    protected internal override void PrepareFrame()
    {
        if (bones.Length < 2) return;
        if (tube == null || builtBones != bones.Length) Rebuild();
        else if (IsVisible || !BonesInsideShapedBox()) Reshape();
    }

    // Out of view the tube keeps its shape while its bones stay within the box it was last shaped in,
    // so its bounds still hold the rope and the view test stays right.
    private bool BonesInsideShapedBox()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var p = bones[i].Position;
            if (p.X < shapedMin.X || p.Y < shapedMin.Y || p.Z < shapedMin.Z || p.X > shapedMax.X || p.Y > shapedMax.Y || p.Z > shapedMax.Z) return false;
        }
        return true;
    }

    private void Rebuild()
    {
        var rings = RingCount;
        var count = rings * (sides + 1);
        centres = new Vector3[rings];
        positions = new Vector3[count];
        normals = new Vector3[count];
        uvs = new Vector2[count];
        var indices = new int[(rings - 1) * sides * 6];
        var t = 0;
        for (var r = 0; r + 1 < rings; r++)
        for (var s = 0; s < sides; s++)
        {
            var a = r * (sides + 1) + s;
            var b = a + sides + 1;
            // Each ring turns counter-clockwise seen from the rope's start, so (a, b+1, b) faces out.
            indices[t++] = a;
            indices[t++] = b + 1;
            indices[t++] = b;
            indices[t++] = a;
            indices[t++] = a + 1;
            indices[t++] = b + 1;
        }
        Reshape();
        tube ??= new Mesh("Rope");
        tube.SetGeometry(positions, normals, indices, uvs: uvs);
        builtBones = bones.Length;
    }

    // Ring centres: the bones, and between each two the points of a uniform Catmull-Rom
    // curve through them, the end bones doubled so the curve starts and ends on them.
    private void LayCentres()
    {
        var step = smoothing + 1;
        var last = bones.Length - 1;
        for (var b = 0; b < last; b++)
        {
            var p0 = bones[Math.Max(b - 1, 0)].Position;
            var p1 = bones[b].Position;
            var p2 = bones[b + 1].Position;
            var p3 = bones[Math.Min(b + 2, last)].Position;
            centres[b * step] = p1;
            for (var k = 1; k < step; k++)
            {
                var t = k / (float)step;
                var t2 = t * t;
                var t3 = t2 * t;
                centres[b * step + k] = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            }
        }
        centres[last * step] = bones[last].Position;
    }

    private void Reshape()
    {
        ReshapeCount++;
        LayCentres();
        var rings = centres.Length;
        shapedMin = new Vector3(float.MaxValue);
        shapedMax = new Vector3(float.MinValue);
        var up = Vector3.UnitY;
        var travelled = 0f;
        for (var r = 0; r < rings; r++)
        {
            var p = centres[r];
            shapedMin = Vector3.Min(shapedMin, p);
            shapedMax = Vector3.Max(shapedMax, p);
            var next = centres[Math.Min(r + 1, rings - 1)];
            var prev = centres[Math.Max(r - 1, 0)];
            var dir = next - prev;
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            if (MathF.Abs(Vector3.Dot(dir, up)) > 0.95f) up = Vector3.UnitX;
            var side = Vector3.Normalize(Vector3.Cross(up, dir));
            var lift = Vector3.Cross(dir, side);
            if (r > 0) travelled += Vector3.Distance(p, prev);
            for (var s = 0; s <= sides; s++)
            {
                var a = 2f * MathF.PI * s / sides;
                var n = side * MathF.Cos(a) + lift * MathF.Sin(a);
                var i = r * (sides + 1) + s;
                positions[i] = p + n * Radius;
                normals[i] = n;
                uvs[i] = new Vector2((float)s / sides, travelled);
            }
        }
        tube?.MarkChanged();
    }
}
