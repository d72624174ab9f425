using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// A lattice that a sealed mesh's positions are snapped to so that each coordinate fits 16 bits: a point
/// is <see cref="Origin"/> plus a whole number (0..65 535) of <see cref="Step"/>s along each axis. Steps are
/// powers of two and the origin a whole number of steps, so a decoded point is exact in single precision,
/// reads the same on the processor and in the vertex shader, and two meshes with equal steps land shared
/// corners on the very same point (no cracks between neighbouring blocks and streets).
/// </summary>
public readonly record struct PositionGrid(Vector3 Origin, Vector3 Step)
{
    /// <summary>
    /// The coarsest step allowed, about 4 mm: the thinnest layers laid on one another in the city (a kerb's
    /// top over the pavement, paint over asphalt) are 2 mm and more apart, and lie in meshes far less tall
    /// than wide, so their heights get much finer steps. A mesh that would need coarser keeps its floats.
    /// </summary>
    public const float CoarsestStep = 1f / 256f;

    // Flat axes (every point at one height) still need a step; this one is far below anything drawn.
    private const float FinestStep = 1f / (1 << 20);

    private const int Levels = ushort.MaxValue;

    /// <summary>
    /// The finest grid whose 65 536 steps along each axis span <paramref name="box"/>; false (and no grid)
    /// when the box is empty, not finite, or would need a step coarser than <see cref="CoarsestStep"/>.
    /// </summary>
    public static bool TryFit(AxisBox box, out PositionGrid grid)
    {
        grid = default;
        if (box.IsEmpty) return false;
        if (!TryAxis(box.Min.X, box.Max.X, out var ox, out var sx)
            || !TryAxis(box.Min.Y, box.Max.Y, out var oy, out var sy)
            || !TryAxis(box.Min.Z, box.Max.Z, out var oz, out var sz)) return false;
        grid = new PositionGrid(new Vector3(ox, oy, oz), new Vector3(sx, sy, sz));
        return true;
    }

    private static bool TryAxis(float min, float max, out float origin, out float step)
    {
        origin = 0f;
        step = FinestStep;
        if (!float.IsFinite(min) || !float.IsFinite(max)) return false;
        // Doubling until the far end fits: the origin, rounded down to the step, may lie up to a step below min.
        while (step <= CoarsestStep)
        {
            origin = MathF.Floor(min / step) * step;
            if (MathF.Round((max - origin) / step) <= Levels) return true;
            step *= 2f;
        }
        return false;
    }

    /// <summary>The grid point nearest <paramref name="p"/>, as three 16-bit counts of steps.</summary>
    public void Encode(Vector3 p, Span<ushort> xyz)
    {
        xyz[0] = Count(p.X, Origin.X, Step.X);
        xyz[1] = Count(p.Y, Origin.Y, Step.Y);
        xyz[2] = Count(p.Z, Origin.Z, Step.Z);
    }

    private static ushort Count(float value, float origin, float step) => (ushort)Math.Clamp(MathF.Round((value - origin) / step), 0f, Levels);

    /// <summary>The point <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> steps from the origin, as the vertex shader reads it.</summary>
    public Vector3 Decode(ushort x, ushort y, ushort z) => Origin + Step * new Vector3(x, y, z);
}
