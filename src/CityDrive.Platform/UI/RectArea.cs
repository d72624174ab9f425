/*
 * Stores a rectangle as one corner and a size, and works out edges, corners and centre from them
 * on each read. Values are immutable, so FromMinMax and Intersect build new ones. Sizes are kept
 * as given: a negative one puts the maximum edge below the minimum, and Contains then accepts no
 * point.
 */
using System.Globalization;
using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>An axis-aligned rectangle: its lower-left corner (<see cref="X"/>, <see cref="Y"/>) and its size, y up.</summary>
public readonly struct RectArea : IEquatable<RectArea>
{
    public RectArea(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Corners (1, 2) and (4, 6) give width 3 and height 4; swapped corners are not reordered and
    /// give negative sizes.
    /// </summary>
    public static RectArea FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the point lies inside, edges included.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: spans 0 to 2 and 2 to 4 only touch, so they do not overlap, though
    /// Contains accepts the shared edge.
    /// </summary>
    public bool Overlaps(RectArea other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlap of the two; an empty rectangle (zero size) when they do not meet.</summary>
    public RectArea Intersect(RectArea other)
    {
        // The larger minimum and smaller maximum bound the shared part: 0 to 5 and 3 to 8 leave 3
        // to 5.
        var x0 = MathF.Max(XMin, other.XMin);
        var y0 = MathF.Max(YMin, other.YMin);
        var x1 = MathF.Min(XMax, other.XMax);
        var y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectArea(x0, y0, 0f, 0f) : new RectArea(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The point at normalized coordinates (0, 0 lower-left; 1, 1 upper-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    /// <summary>
    /// Compares floats exactly, so a rounding difference makes two rectangles unequal.
    /// </summary>
    public bool Equals(RectArea other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is RectArea r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(RectArea a, RectArea b) => a.Equals(b);

    public static bool operator !=(RectArea a, RectArea b) => !a.Equals(b);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x {0}, y {1}, w {2}, h {3})", X, Y, Width, Height);
}
