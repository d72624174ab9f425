using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A coarse picture of how far one camera can see past the sight blockers, worked out on the processor
/// each frame before the draws are chosen. It errs only towards drawing: a cell holds a depth only where
/// a blocker's face covers the whole cell, and then the farthest depth that face has in it; a box counts
/// as hidden only when every cell its outline touches is nearer than the box's nearest corner.
/// </summary>
internal sealed class SightDepth
{
    public const int Width = 160;
    public const int Height = 90;

    // The faces of a box by corner numbers (bit 0: +x, bit 1: +y, bit 2: +z), each going round its edge.
    private static readonly int[] Faces = { 0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6 };

    // One over the depth of each cell, so that nearer is larger and nothing drawn is 0.
    private readonly float[] nearness = new float[Width * Height];
    private static readonly Vector<float> Ramp = MakeRamp();
    private readonly Vector3[] view = new Vector3[8];
    private readonly Vector3[] clipped = new Vector3[8];
    private readonly Vector2[] screen = new Vector2[8];
    private Matrix4x4 toView;
    private float scaleX;
    private float scaleY;
    private float near;
    // The rows and columns drawn into since the picture was last cleared: only they need clearing again.
    private int drawnX0 = Width, drawnX1 = -1, drawnY0 = Height, drawnY1 = -1;

    /// <summary>The narrower angle (as a slope) one cell of the picture spans at its centre, as of <see cref="Begin"/>.</summary>
    public float CellAngle => MathF.Min(2f / (Width * scaleX), 2f / (Height * scaleY));

    /// <summary>Whether any blocker face was drawn since <see cref="Begin"/>: without one nothing can be hidden.</summary>
    public bool Any { get; private set; }

    /// <summary>Starts an empty picture for a camera with this view, projection and near plane.</summary>
    public void Begin(in Matrix4x4 viewMatrix, in Matrix4x4 projection, float nearPlane)
    {
        toView = viewMatrix;
        scaleX = projection.M11;
        scaleY = projection.M22;
        near = MathF.Max(nearPlane, 1e-3f);
        // Only what was drawn needs clearing (a scene without blockers never does; a street's walls cover part of the picture).
        if (Any)
        {
            var span = drawnX1 - drawnX0 + 1;
            for (var y = drawnY0; y <= drawnY1; y++) Array.Clear(nearness, y * Width + drawnX0, span);
        }
        drawnX0 = Width;
        drawnX1 = -1;
        drawnY0 = Height;
        drawnY1 = -1;
        Any = false;
    }

    /// <summary>Draws the faces of a box (eight corners, numbered as in <see cref="Faces"/>) that face the camera.</summary>
    public void AddBox(ReadOnlySpan<Vector3> corners)
    {
        var center = Vector3.Zero;
        for (var k = 0; k < 8; k++)
        {
            view[k] = Vector3.Transform(corners[k], toView);
            center += view[k];
        }
        center /= 8f;
        for (var f = 0; f < 6; f++)
        {
            var a = view[Faces[f * 4]];
            var b = view[Faces[f * 4 + 1]];
            var c = view[Faces[f * 4 + 2]];
            var d = view[Faces[f * 4 + 3]];
            var faceCenter = (a + b + c + d) / 4f;
            var normal = Vector3.Cross(b - a, d - a);
            if (Vector3.Dot(normal, faceCenter - center) < 0f) normal = -normal;
            // The eye sits at the origin of view space: a face turned away from it hides nothing the others do not.
            var plane = Vector3.Dot(normal, faceCenter);
            if (plane >= -1e-6f * normal.Length()) continue;
            DrawFace(a, b, c, d, normal, plane);
        }
    }

    /// <summary>Whether everything inside <paramref name="box"/> (world space) lies behind what was drawn.</summary>
    public bool Hides(in AxisBox box)
    {
        if (!Any) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        for (var k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) != 0 ? box.Max.X : box.Min.X, (k & 2) != 0 ? box.Max.Y : box.Min.Y, (k & 4) != 0 ? box.Max.Z : box.Min.Z);
            var v = Vector3.Transform(p, toView);
            // Reaching behind the near plane: its outline on the picture is unbounded.
            if (v.Z < near) return false;
            var s = ToPicture(v);
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
            nearest = MathF.Min(nearest, v.Z);
        }
        var x0 = Math.Max((int)MathF.Floor(minX), 0);
        var x1 = Math.Min((int)MathF.Floor(maxX), Width - 1);
        var y0 = Math.Max((int)MathF.Floor(minY), 0);
        var y1 = Math.Min((int)MathF.Floor(maxY), Height - 1);
        if (x0 > x1 || y0 > y1) return false;
        var own = 1f / nearest;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
                if (nearness[row + x] <= own) return false;
        }
        return true;
    }

    private static Vector<float> MakeRamp()
    {
        var lanes = new float[Vector<float>.Count];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = i;
        return new Vector<float>(lanes);
    }

    private Vector2 ToPicture(Vector3 v) =>
        new((v.X * scaleX / v.Z + 1f) * 0.5f * Width, (v.Y * scaleY / v.Z + 1f) * 0.5f * Height);

    private void DrawFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, float plane)
    {
        // Keep the part in front of the near plane.
        Span<Vector3> input = stackalloc Vector3[4] { a, b, c, d };
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % 4];
            var pIn = p.Z >= near;
            var qIn = q.Z >= near;
            if (pIn) clipped[n++] = p;
            if (pIn != qIn) clipped[n++] = Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z));
        }
        if (n < 3) return;
        for (var i = 0; i < n; i++) screen[i] = ToPicture(clipped[i]);

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = screen[i];
            var q = screen[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (MathF.Abs(area) < 1e-6f) return;
        var x0 = Math.Max((int)MathF.Floor(minX), 0);
        var x1 = Math.Min((int)MathF.Ceiling(maxX) - 1, Width - 1);
        var y0 = Math.Max((int)MathF.Floor(minY), 0);
        var y1 = Math.Min((int)MathF.Ceiling(maxY) - 1, Height - 1);
        if (x0 > x1 || y0 > y1) return;

        // One over the depth along the face's plane is linear on the picture: g = A x + B y + C.
        var tanX = 2f / (Width * scaleX);
        var tanY = 2f / (Height * scaleY);
        var ga = normal.X * tanX / plane;
        var gb = normal.Y * tanY / plane;
        var gc = (normal.Z - normal.X / scaleX - normal.Y / scaleY) / plane;
        var gSlack = (MathF.Abs(ga) + MathF.Abs(gb)) * 0.5f;

        var sign = area > 0f ? 1f : -1f;
        // Per edge: the cell centres inside it on a row are those with x >= (or <=) lead * y + offset.
        Span<float> lead = stackalloc float[8];
        Span<float> offset = stackalloc float[8];
        Span<int> kind = stackalloc int[8];
        for (var i = 0; i < n; i++)
        {
            var p = screen[i];
            var q = screen[(i + 1) % n];
            // Inside where ex * x + ey * y + ez >= 0; the slack makes it the whole cell round the centre.
            var ex = -(q.Y - p.Y) * sign;
            var ey = (q.X - p.X) * sign;
            var ez = -(ex * p.X + ey * p.Y) - (MathF.Abs(ex) + MathF.Abs(ey)) * 0.5f;
            if (MathF.Abs(ex) < 1e-12f)
            {
                // Level edge: the row is wholly inside or outside: ey * cy + ez >= 0.
                kind[i] = 0;
                lead[i] = ey;
                offset[i] = ez;
                continue;
            }
            kind[i] = ex > 0f ? 1 : -1;
            lead[i] = -ey / ex;
            // Cell x has its centre at x + 0.5.
            offset[i] = -ez / ex - 0.5f;
        }

        for (var y = y0; y <= y1; y++)
        {
            var cy = y + 0.5f;
            var from = (float)x0;
            var to = (float)x1;
            for (var i = 0; i < n; i++)
            {
                var k = kind[i];
                if (k == 0)
                {
                    if (lead[i] * cy + offset[i] < 0f) to = -1f;
                    continue;
                }
                var at = lead[i] * cy + offset[i];
                if (k > 0) from = MathF.Max(from, MathF.Ceiling(at));
                else to = MathF.Min(to, MathF.Floor(at));
            }
            if (from > to) continue;
            var row = y * Width;
            var gRow = gb * cy + gc - gSlack;
            Any = true;
            var x = (int)from;
            var last = (int)to;
            drawnX0 = Math.Min(drawnX0, x);
            drawnX1 = Math.Max(drawnX1, last);
            drawnY0 = Math.Min(drawnY0, y);
            drawnY1 = Math.Max(drawnY1, y);
            if (Vector.IsHardwareAccelerated)
            {
                var lanes = Vector<float>.Count;
                var slope = new Vector<float>(ga);
                var level = new Vector<float>(gRow);
                for (; x + lanes - 1 <= last; x += lanes)
                {
                    var cells = nearness.AsSpan(row + x, lanes);
                    var g = slope * (Ramp + new Vector<float>(x + 0.5f)) + level;
                    Vector.Max(new Vector<float>(cells), g).CopyTo(cells);
                }
            }
            for (; x <= last; x++)
            {
                var g = ga * (x + 0.5f) + gRow;
                if (g > nearness[row + x]) nearness[row + x] = g;
            }
        }
    }
}
