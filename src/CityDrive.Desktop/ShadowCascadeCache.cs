using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>
/// When one shadow cascade's static depth must be drawn again. The static depth covers a square a
/// margin wider on each side than the cascade, on the same texel grid and with the same depth range,
/// so as the cascade follows the camera its window into the static square moves in whole texels and
/// the static part of the cascade is a plain copy. It is drawn again when the sun has turned by more
/// than a hair (the cascade keeps the drawn direction until then, so static and moving casters agree),
/// when the cascade's window would leave the square (it then recentres on the cascade), when the
/// cascade's size changes, or when told its casters changed.
/// </summary>
internal sealed class ShadowCascadeCache
{
    /// <summary>The cosine of the angle the sun may turn before the static depth is drawn again (about 0.1°).</summary>
    public const float SunTolerance = 0.9999985f;

    public ShadowCascadeCache(int margin) => Margin = margin;

    /// <summary>How many texels wider than the cascade the static square is on each side.</summary>
    public int Margin { get; }

    public bool Valid { get; private set; }

    /// <summary>The sun's direction the static depth was drawn along.</summary>
    public Vector3 SunDirection { get; private set; }

    /// <summary>The static square's centre in the light's axes: whole texels across, metres along the light.</summary>
    public int CenterX { get; private set; }

    public int CenterY { get; private set; }

    public float CenterZ { get; private set; }

    public float Radius { get; private set; }

    public int Size { get; private set; }

    /// <summary>The direction to fit the cascade along: the drawn one while the sun has barely moved.</summary>
    public Vector3 DirectionFor(Vector3 sun) =>
        Valid && Vector3.Dot(sun, SunDirection) >= SunTolerance ? SunDirection : sun;

    /// <summary>
    /// Whether a cascade along <paramref name="sun"/> of <paramref name="radius"/> and <paramref name="size"/>
    /// texels, centred on texel (<paramref name="x"/>, <paramref name="y"/>) and <paramref name="z"/> metres
    /// along the light, needs the static depth drawn again.
    /// </summary>
    public bool NeedsRedraw(Vector3 sun, float radius, int size, int x, int y, float z, float texel)
    {
        if (!Valid || sun != SunDirection || radius != Radius || size != Size) return true;
        if (Math.Abs(x - CenterX) > Margin || Math.Abs(y - CenterY) > Margin) return true;
        return MathF.Abs(z - CenterZ) > Margin * texel;
    }

    /// <summary>Records that the static depth was drawn for a cascade as given to <see cref="NeedsRedraw"/>.</summary>
    public void Drawn(Vector3 sun, float radius, int size, int x, int y, float z)
    {
        Valid = true;
        SunDirection = sun;
        Radius = radius;
        Size = size;
        CenterX = x;
        CenterY = y;
        CenterZ = z;
    }

    /// <summary>The casters or the map changed: draw again next frame.</summary>
    public void Invalidate() => Valid = false;
}
