using System.Numerics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Desktop;

/// <summary>
/// The texel rectangles of one cascade's half of the shadow map that its moving casters were drawn into,
/// so that the next frame, if the cascade's window into its static square has not moved, need copy back
/// only those rectangles of static depth instead of the whole half. A caster's depth lands only where its
/// box projects along the light, so each rectangle is the box's projection rounded out by
/// <see cref="Margin"/> texels. Rectangles that touch are merged, and past <see cref="Capacity"/> a new
/// one joins the rectangle it grows least, so a crowd costs a bounded number of copies. When the
/// rectangles cover more than <see cref="MostShare"/> of the half a whole copy is as cheap, and
/// <see cref="Partial"/> says so.
/// </summary>
internal sealed class CasterFootprints
{
    public const int Capacity = 24;

    /// <summary>Texels added round each projected box: rasterising never writes past its bounds by more.</summary>
    public const int Margin = 2;

    /// <summary>The share of the half beyond which copying it whole is cheaper than copying the pieces.</summary>
    public const float MostShare = 0.5f;

    private readonly Rect[] rects = new Rect[Capacity];

    public int Count { get; private set; }

    public Rect this[int index] => rects[index];

    /// <summary>Whether copying back the rectangles is cheaper than copying the whole half of <paramref name="size"/> texels.</summary>
    public bool Partial(int size)
    {
        long area = 0;
        for (var i = 0; i < Count; i++) area += (long)rects[i].Width * rects[i].Height;
        return area <= MostShare * size * (long)size;
    }

    public void Clear() => Count = 0;

    /// <summary>Notes a caster within <paramref name="bounds"/> drawn through <paramref name="lightMatrix"/> into a half of <paramref name="size"/> texels.</summary>
    public void Add(in AxisBox bounds, in Matrix4x4 lightMatrix, int size)
    {
        if (bounds.IsEmpty || size <= 0) return;
        var c = bounds.Center;
        var e = bounds.Extents;
        ref readonly var m = ref lightMatrix;
        var x = c.X * m.M11 + c.Y * m.M21 + c.Z * m.M31 + m.M41;
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var y = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var half = size * 0.5f;
        var x0 = Texel((x - ex + 1f) * half, floor: true) - Margin;
        var x1 = Texel((x + ex + 1f) * half, floor: false) + Margin;
        var y0 = Texel((y - ey + 1f) * half, floor: true) - Margin;
        var y1 = Texel((y + ey + 1f) * half, floor: false) + Margin;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, size);
        y1 = Math.Min(y1, size);
        if (x0 >= x1 || y0 >= y1) return;
        Add(new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    private void Add(Rect r)
    {
        // A merged rectangle may now touch others, so merging goes on until it touches none.
        for (var i = 0; i < Count;)
        {
            if (!r.Touches(rects[i]))
            {
                i++;
                continue;
            }
            r = r.Union(rects[i]);
            rects[i] = rects[--Count];
            i = 0;
        }
        if (Count < Capacity)
        {
            rects[Count++] = r;
            return;
        }
        var best = 0;
        var growth = long.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var grown = rects[i].Union(r).Area - rects[i].Area;
            if (grown < growth)
            {
                growth = grown;
                best = i;
            }
        }
        var joined = rects[best].Union(r);
        rects[best] = rects[--Count];
        Add(joined);
    }

    private static int Texel(float at, bool floor)
    {
        // A box far outside the cascade gives huge values; they only need to clip.
        at = Math.Clamp(at, -1e6f, 1e6f);
        return (int)(floor ? MathF.Floor(at) : MathF.Ceiling(at));
    }

    /// <summary>A rectangle of texels from (<see cref="X"/>, <see cref="Y"/>).</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public long Area => (long)Width * Height;

        public bool Touches(Rect o) => X <= o.X + o.Width && o.X <= X + Width && Y <= o.Y + o.Height && o.Y <= Y + Height;

        public Rect Union(Rect o)
        {
            var x0 = Math.Min(X, o.X);
            var y0 = Math.Min(Y, o.Y);
            return new Rect(x0, y0, Math.Max(X + Width, o.X + o.Width) - x0, Math.Max(Y + Height, o.Y + o.Height) - y0);
        }

        public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.X + o.Width <= X + Width && o.Y + o.Height <= Y + Height;
    }
}
