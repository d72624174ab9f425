using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Finds the upright boxes among a mesh collider's triangles: a run of ten or twelve triangles, one after
/// another in the index list, that are exactly the walls and roof (and perhaps the floor) of a box standing
/// on the frame's up axis, every face split along a diagonal and facing out. Such a run is one library
/// shape instead of ten or twelve (each a shape of its own and a leaf of the world's tree), and a ray or
/// a car meets the same faces. Anything less exact stays triangles.
/// </summary>
internal static class MeshBoxFinder
{
    // Corners closer than this are one corner; the city's boxes share their corners exactly.
    private const float Tolerance = 1e-4f;

    /// <summary>The bottom, the only face a box found may lack (sunk in the ground, never met from below).</summary>
    private const int Bottom = 3;

    /// <summary>
    /// Whether the <paramref name="count"/> triangles from <paramref name="first"/> make a box; if so, its
    /// shape in the collider's frame, with the faces the triangles left open.
    /// </summary>
    internal static MeshBoxShape? TryBox(Collider owner, ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices, int first, int count)
    {
        if ((first + count) * 3 > indices.Length) return null;
        var corners = indices.Slice(first * 3, count * 3);
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var i in corners)
        {
            var y = vertices[i].Y;
            if (y < low) low = y;
            if (y > high) high = y;
        }
        if (high - low < 10f * Tolerance) return null;
        // The footprint: at most four distinct points across, every corner on the floor or the roof.
        Span<JVector> foot = stackalloc JVector[4];
        var found = 0;
        foreach (var i in corners)
        {
            var v = vertices[i];
            if (MathF.Abs(v.Y - low) > Tolerance && MathF.Abs(v.Y - high) > Tolerance) return null;
            var flat = new JVector(v.X, 0f, v.Z);
            var known = false;
            for (var k = 0; k < found && !known; k++) known = (foot[k] - flat).LengthSquared() < Tolerance * Tolerance;
            if (known) continue;
            if (found == 4) return null;
            foot[found++] = flat;
        }
        if (found != 4) return null;
        // A rectangle: the point farthest from the first is across from it, and both diagonals halve each other and match.
        var across = 1;
        for (var k = 2; k < 4; k++)
            if ((foot[k] - foot[0]).LengthSquared() > (foot[across] - foot[0]).LengthSquared()) across = k;
        var side1 = across == 1 ? 2 : 1;
        var side3 = 6 - across - side1;
        JVector p0 = foot[0], p1 = foot[side1], p2 = foot[across], p3 = foot[side3];
        if ((p0 + p2 - p1 - p3).Length() > 4f * Tolerance) return null;
        if (MathF.Abs((p2 - p0).Length() - (p3 - p1).Length()) > 4f * Tolerance) return null;
        var lengthU = (p1 - p0).Length();
        var lengthW = (p3 - p0).Length();
        if (lengthU < 10f * Tolerance || lengthW < 10f * Tolerance) return null;
        var u = (p1 - p0) * (1f / lengthU);
        var w = (p3 - p0) * (1f / lengthW);
        if (MathF.Abs(JVector.Dot(u, w)) > 1e-3f) return null;
        w = JVector.Normalize(w - u * JVector.Dot(u, w));
        var mid = (p0 + p2) * 0.5f;
        var center = new JVector(mid.X, (low + high) * 0.5f, mid.Z);
        var half = new JVector(lengthU * 0.5f, (high - low) * 0.5f, lengthW * 0.5f);

        // Each triangle on one face, facing out; each face two triangles meeting on its diagonal, or none.
        Span<int> perFace = stackalloc int[MeshBoxShape.FaceCount];
        Span<int> firstOnFace = stackalloc int[MeshBoxShape.FaceCount];
        perFace.Clear();
        for (var t = 0; t < count; t++)
        {
            var a = vertices[corners[t * 3]];
            var b = vertices[corners[t * 3 + 1]];
            var c = vertices[corners[t * 3 + 2]];
            var face = FaceOf(a - center, b - center, c - center, u, w, half, out var outward);
            if (face < 0) return null;
            var normal = JVector.Cross(b - a, c - a);
            if (JVector.Dot(normal, outward) <= 0f) return null;
            if (perFace[face] == 0) firstOnFace[face] = t;
            else if (perFace[face] > 1 || !MeetOnDiagonal(vertices, corners, firstOnFace[face], t)) return null;
            perFace[face]++;
        }
        var open = 0;
        for (var f = 0; f < MeshBoxShape.FaceCount; f++)
        {
            if (perFace[f] == 2) continue;
            if (perFace[f] != 0 || f != Bottom) return null;
            open |= 1 << f;
        }
        return new MeshBoxShape(owner, center, u, w, half, open);
    }

    // The face all three corners lie on (axis times two, plus one for the far side), and its outward normal.
    private static int FaceOf(JVector a, JVector b, JVector c, JVector u, JVector w, JVector half, out JVector outward)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var direction = axis switch { 0 => u, 1 => JVector.UnitY, _ => w };
            var h = axis switch { 0 => half.X, 1 => half.Y, _ => half.Z };
            var da = JVector.Dot(a, direction);
            for (var sign = 1f; sign >= -1f; sign -= 2f)
            {
                var plane = sign * h;
                if (MathF.Abs(da - plane) > Tolerance || MathF.Abs(JVector.Dot(b, direction) - plane) > Tolerance
                    || MathF.Abs(JVector.Dot(c, direction) - plane) > Tolerance) continue;
                outward = direction * sign;
                return axis * 2 + (sign > 0f ? 0 : 1);
            }
        }
        outward = JVector.Zero;
        return -1;
    }

    // Two triangles of one face's four corners cover it only when the two corners they share are across the face from each other.
    private static bool MeetOnDiagonal(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> corners, int first, int second)
    {
        Span<JVector> shared = stackalloc JVector[3];
        var n = 0;
        for (var i = 0; i < 3; i++)
        {
            var a = vertices[corners[first * 3 + i]];
            for (var j = 0; j < 3; j++)
            {
                if ((vertices[corners[second * 3 + j]] - a).LengthSquared() >= Tolerance * Tolerance) continue;
                shared[n++] = a;
                break;
            }
        }
        if (n != 2) return false;
        // The corner each has alone must lie on the far side of the shared edge from the other's.
        JVector onlyFirst = default, onlySecond = default;
        for (var i = 0; i < 3; i++)
        {
            var a = vertices[corners[first * 3 + i]];
            if ((a - shared[0]).LengthSquared() >= Tolerance * Tolerance && (a - shared[1]).LengthSquared() >= Tolerance * Tolerance) onlyFirst = a;
            var b = vertices[corners[second * 3 + i]];
            if ((b - shared[0]).LengthSquared() >= Tolerance * Tolerance && (b - shared[1]).LengthSquared() >= Tolerance * Tolerance) onlySecond = b;
        }
        var edge = shared[1] - shared[0];
        var sideFirst = JVector.Cross(edge, onlyFirst - shared[0]);
        var sideSecond = JVector.Cross(edge, onlySecond - shared[0]);
        if (JVector.Dot(sideFirst, sideSecond) >= 0f) return false;
        // And the shared edge is the diagonal: as long as the two other corners are apart.
        var diagonal = edge.LengthSquared();
        var other = (onlySecond - onlyFirst).LengthSquared();
        return MathF.Abs(diagonal - other) <= 8f * Tolerance * MathF.Sqrt(MathF.Max(diagonal, other)) + Tolerance;
    }
}
