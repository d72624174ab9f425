using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The map's and menu's icons, drawn from signed distances: a white glyph inside a dark halo, so an
/// image's colour tints the glyph and the halo keeps it readable on any ground. Each is painted at the
/// pixel size it covers on the screen (its canvas size times the canvas's scale), so it stays sharp at
/// every window size; paintings are kept per kind and size.
/// </summary>
public static class MapIcons
{
    /// <summary>The canvases' reference height: a canvas unit is a pixel at this window height.</summary>
    public const float ReferenceHeight = 1080f;

    private static readonly Dictionary<(MapIconKind, int), UiSprite> painted = new();

    /// <summary>The icon for an image <paramref name="size"/> canvas units across, at the window's current scale.</summary>
    public static UiSprite Get(MapIconKind kind, float size) => GetPixels(kind, PixelsFor(size));

    /// <summary>The pixels a <paramref name="size"/> canvas units wide image covers at the window's current height.</summary>
    public static int PixelsFor(float size) => Math.Clamp((int)MathF.Ceiling(size * AppInfo.ScreenHeight / ReferenceHeight), 8, 512);

    public static UiSprite GetPixels(MapIconKind kind, int pixels)
    {
        if (painted.TryGetValue((kind, pixels), out var sprite)) return sprite;
        sprite = Paint(kind, pixels);
        painted[(kind, pixels)] = sprite;
        return sprite;
    }

    /// <summary>The kind a sprite painted here shows, for a repaint at another size.</summary>
    public static bool TryKindOf(UiSprite? sprite, out MapIconKind kind)
    {
        foreach (var ((k, _), s) in painted)
        {
            if (s != sprite) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }

    private static UiSprite Paint(MapIconKind kind, int n)
    {
        var name = "map/" + kind.ToString().ToLowerInvariant() + "-" + n;
        var texture = new ImageTexture(n, n, name) { Wrap = TextureWrap.Clamp };
        // The halo is two pixels wide however small the icon.
        var halo = MathF.Max(1.6f, n * 0.06f);
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
            var d = Distance(kind, p) * n;
            var glyph = MathUtil.Saturate(0.5f - d);
            var ring = MathUtil.Saturate(0.5f - (d - halo)) * 0.85f;
            var a = MathF.Max(glyph, ring);
            var g = a > 0f ? glyph / a : 0f;
            texture.SetPixel(x, y, new Color(g, g, g, a));
        }
        texture.Apply();
        return new UiSprite(texture, name);
    }

    // Distances in icon units (the icon is 1 across), y down, negative inside.
    private static float Distance(MapIconKind kind, Vector2 p) => kind switch
    {
        MapIconKind.Arrow => Polygon(p, [new(0.5f, 0.06f), new(0.86f, 0.9f), new(0.5f, 0.7f), new(0.14f, 0.9f)]),
        MapIconKind.Car => MathF.Max(Box(p, new(0.5f, 0.5f), new(0.22f, 0.38f), 0.11f), -Box(p, new(0.5f, 0.34f), new(0.15f, 0.06f), 0.03f)),
        MapIconKind.Fuel => MathF.Min(
            MathF.Max(Box(p, new(0.42f, 0.53f), new(0.2f, 0.35f), 0.05f), -Box(p, new(0.42f, 0.36f), new(0.11f, 0.08f), 0.02f)),
            MathF.Min(Segment(p, new(0.62f, 0.32f), new(0.8f, 0.44f)), Segment(p, new(0.8f, 0.44f), new(0.8f, 0.74f))) - 0.045f),
        MapIconKind.Garage => MathF.Max(
            Polygon(p, [new(0.1f, 0.46f), new(0.5f, 0.1f), new(0.9f, 0.46f), new(0.9f, 0.9f), new(0.1f, 0.9f)]),
            -Box(p, new(0.5f, 0.74f), new(0.19f, 0.17f), 0.02f)),
        MapIconKind.Showroom => Star(p),
        MapIconKind.Mission => MathF.Min(Segment(p, new(0.26f, 0.1f), new(0.26f, 0.92f)) - 0.055f,
            Polygon(p, [new(0.26f, 0.12f), new(0.86f, 0.3f), new(0.26f, 0.52f)])),
        MapIconKind.Lock => MathF.Min(Box(p, new(0.5f, 0.68f), new(0.3f, 0.22f), 0.06f),
            p.Y < 0.48f ? MathF.Abs(Vector2.Distance(p, new(0.5f, 0.44f)) - 0.19f) - 0.065f : 1f),
        MapIconKind.Plus => MathF.Min(Segment(p, new(0.2f, 0.5f), new(0.8f, 0.5f)), Segment(p, new(0.5f, 0.2f), new(0.5f, 0.8f))) - 0.08f,
        MapIconKind.Minus => Segment(p, new(0.2f, 0.5f), new(0.8f, 0.5f)) - 0.08f,
        MapIconKind.Close => MathF.Min(Segment(p, new(0.24f, 0.24f), new(0.76f, 0.76f)), Segment(p, new(0.76f, 0.24f), new(0.24f, 0.76f))) - 0.075f,
        MapIconKind.Map => MathF.Max(
            Polygon(p, [new(0.1f, 0.22f), new(0.36f, 0.12f), new(0.64f, 0.22f), new(0.9f, 0.12f), new(0.9f, 0.78f), new(0.64f, 0.88f), new(0.36f, 0.78f), new(0.1f, 0.88f)]),
            -MathF.Min(Segment(p, new(0.36f, 0.2f), new(0.36f, 0.74f)), Segment(p, new(0.64f, 0.28f), new(0.64f, 0.82f))) + 0.025f),
        _ => 1f,
    };

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Star(Vector2 p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.44f : 0.19f;
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.54f + r * MathF.Sin(angle));
        }
        return Polygon(p, points);
    }

    // The signed distance to a simple polygon: the nearest edge, negative inside by the crossing rule.
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathUtil.Saturate(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
