/*
 * Draws the interface's pictures pixel by pixel and hands them out as shared sprites. The first
 * read of a property runs MakeAll, which draws the whole set, enters it in ContentRegistry and
 * keeps it in made; later reads only look up a path. The shapes other than the gradient go through
 * Fill, which asks a lambda for each pixel's alpha, worked out from a distance in pixels. They are
 * plain white, so their colour comes from the tint at the place of use, while the gradient stores
 * its own colours.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The interface's pictures, drawn in code with anti-aliased edges (coverage from a signed distance)
/// and registered under "ui/…": rounded panels and their outlines, a soft shadow, circles, a ring for
/// gauges, a check mark, an arrow and the backdrop's gradient. Made once per run.
/// </summary>
public static class UiSprites
{
    private static Dictionary<string, UiSprite>? made;

    public static UiSprite Rounded => Get("ui/rounded");
    public static UiSprite RoundedSmall => Get("ui/rounded-small");
    public static UiSprite Outline => Get("ui/outline");
    public static UiSprite Shadow => Get("ui/shadow");
    public static UiSprite Circle => Get("ui/circle");
    public static UiSprite Ring => Get("ui/ring");
    public static UiSprite Check => Get("ui/check");
    public static UiSprite ArrowDown => Get("ui/arrow-down");
    public static UiSprite Backdrop => Get("ui/backdrop");

    /// <summary>
    /// A path missing from MakeAll throws KeyNotFoundException, so a new property needs an entry
    /// there under the same string.
    /// </summary>
    private static UiSprite Get(string path)
    {
        made ??= MakeAll();
        return made[path];
    }

    private static Dictionary<string, UiSprite> MakeAll()
    {
        var all = new Dictionary<string, UiSprite>
        {
            ["ui/rounded"] = RoundedRect("ui/rounded", 20, fill: true, 0f),
            ["ui/rounded-small"] = RoundedRect("ui/rounded-small", 10, fill: true, 0f),
            ["ui/outline"] = RoundedRect("ui/outline", 20, fill: false, 2.5f),
            ["ui/shadow"] = SoftShadow("ui/shadow", 22, 18),
            ["ui/circle"] = Disc("ui/circle", 64, 0f),
            ["ui/ring"] = Disc("ui/ring", 160, 0.2f),
            ["ui/check"] = CheckMark("ui/check", 48),
            ["ui/arrow-down"] = Arrow("ui/arrow-down", 32),
            ["ui/backdrop"] = Gradient("ui/backdrop", 256),
        };
        // The registry learns these names only here, so a lookup by path finds them once some
        // property has been read.
        foreach (var (path, sprite) in all)
        {
            ContentRegistry.Register(path, sprite);
            ContentRegistry.Register(path + "#texture", sprite.Texture);
        }
        return all;
    }

    /// <summary>
    /// Negative distances lie inside the shape. The ramp is one pixel wide: -0.5 gives 1, the edge
    /// itself 0.5, and +0.5 gives 0.
    /// </summary>
    private static float Coverage(float signedDistance) => MathUtil.Saturate(0.5f - signedDistance);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // q is measured from the centre of the corner's circle, and half includes the radius. With
        // half 21 and radius 20, the point (21, 0) gives q = (20, -1), so the distance is 20 + 0 -
        // 20 = 0, right on the edge.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static void Fill(ImageTexture texture, Func<Vector2, float> alphaAt)
    {
        for (var y = 0; y < texture.Height; y++)
        for (var x = 0; x < texture.Width; x++)
        {
            var a = alphaAt(new Vector2(x + 0.5f, y + 0.5f));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        texture.Apply();
    }

    /// <summary>A white rounded rectangle (or its outline) sliced by its corner radius.</summary>
    private static UiSprite RoundedRect(string name, int radius, bool fill, float thickness)
    {
        // Radius 20 gives size 44 and half 21, which leaves one clear pixel around the shape for
        // its soft edge. The border of 21 then holds that margin and the whole corner, with 2
        // pixels left in the middle to stretch.
        var size = radius * 2 + 4;
        var texture = new ImageTexture(size, size, name) { Wrap = TextureWrap.Clamp };
        var half = new Vector2(size * 0.5f - 1f);
        var centre = new Vector2(size * 0.5f);
        Fill(texture, p =>
        {
            var d = RoundedBox(p - centre, half, radius);
            // The outline lies wholly inside the edge: at thickness 2.5 it covers distances from
            // -2.5 to 0, with its middle at -1.25.
            return fill ? Coverage(d) : Coverage(MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f);
        });
        var border = radius + 1;
        return new UiSprite(texture, 0, 0, size, size, new Vector4(border), name);
    }

    /// <summary>A blurred dark rounded rectangle to lie under a panel.</summary>
    private static UiSprite SoftShadow(string name, int radius, int blur)
    {
        var size = (radius + blur) * 2 + 4;
        var texture = new ImageTexture(size, size, name) { Wrap = TextureWrap.Clamp };
        var centre = new Vector2(size * 0.5f);
        var half = new Vector2(size * 0.5f - blur - 2f);
        Fill(texture, p =>
        {
            var d = RoundedBox(p - centre, half, radius);
            // The fade is centred on the box's edge and is blur pixels wide. At blur 18, alpha is
            // 1 at distance -9, 0.5 at 0 and 0 at +9, eased at both ends.
            var t = MathUtil.Saturate((d + blur * 0.5f) / blur);
            return 1f - t * t * (3f - 2f * t);
        });
        var border = radius + blur + 2;
        return new UiSprite(texture, 0, 0, size, size, new Vector4(border), name);
    }

    /// <summary>A disc, or a ring when <paramref name="thickness"/> (a fraction of the radius) is above 0.</summary>
    private static UiSprite Disc(string name, int size, float thickness)
    {
        var texture = new ImageTexture(size, size, name) { Wrap = TextureWrap.Clamp };
        var centre = new Vector2(size * 0.5f);
        var radius = size * 0.5f - 1f;
        Fill(texture, p =>
        {
            var r = Vector2.Distance(p, centre);
            var outer = Coverage(r - radius);
            if (thickness <= 0f) return outer;
            // Positive coverage here means outside the hole. Size 160 and thickness 0.2 give an
            // outer radius of 79 and a hole of 63.2; the smaller coverage keeps only what lies
            // between.
            var inner = Coverage(radius * (1f - thickness) - r);
            return MathF.Min(outer, inner);
        });
        return new UiSprite(texture, name);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to the segment's ends gives strokes round caps. a and b must differ, or this
        // divides zero by zero.
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static UiSprite CheckMark(string name, int size)
    {
        var texture = new ImageTexture(size, size, name) { Wrap = TextureWrap.Clamp };
        // The points are laid out on a 48-unit grid with y growing downwards, then scaled. Width
        // is half the stroke, so the line is 6.8 pixels thick at size 48.
        var s = size / 48f;
        var a = new Vector2(10f, 25f) * s;
        var b = new Vector2(20f, 35f) * s;
        var c = new Vector2(38f, 13f) * s;
        var width = 3.4f * s;
        Fill(texture, p => Coverage(MathF.Min(Segment(p, a, b), Segment(p, b, c)) - width));
        return new UiSprite(texture, name);
    }

    private static UiSprite Arrow(string name, int size)
    {
        var texture = new ImageTexture(size, size, name) { Wrap = TextureWrap.Clamp };
        var s = size / 32f;
        var a = new Vector2(8f, 12f) * s;
        var b = new Vector2(16f, 20f) * s;
        var c = new Vector2(24f, 12f) * s;
        var width = 2.2f * s;
        Fill(texture, p => Coverage(MathF.Min(Segment(p, a, b), Segment(p, b, c)) - width));
        return new UiSprite(texture, name);
    }

    private static UiSprite Gradient(string name, int height)
    {
        var texture = new ImageTexture(4, height, name) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            // Row 0 gets BackdropTop and the last row Backdrop, so height must be at least 2. The
            // power of 0.8 brings the lower colour in sooner: halfway down, the blend is already
            // about 0.57.
            var t = y / (float)(height - 1);
            var c = Color.Lerp(UiStyle.BackdropTop, UiStyle.Backdrop, MathF.Pow(t, 0.8f));
            for (var x = 0; x < 4; x++) texture.SetPixel(x, y, c);
        }
        texture.Apply();
        return new UiSprite(texture, name);
    }
}
