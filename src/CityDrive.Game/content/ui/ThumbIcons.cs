/*
 * Paints round badges and a few plain white shapes from distance formulas, without image files.
 * The first read of any property runs MakeAll, which builds the whole table and registers each
 * sprite and its texture by path. Each shape is a function giving the distance from a point to its
 * edge, negative inside; the helpers at the end supply the basic forms and Min joins them. Badge
 * and Plain turn that distance into colour, and Paint runs them over the pixels when the texture
 * is first needed.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The thumbs' badges, drawn in code: a dark disc with a light rim and a white pictogram, all in one
/// picture so the overlay's fades dim the whole badge together. Registered under "ui/thumbs/…"; made
/// once per run. Pictograms are drawn in a square from −1 to 1 with y up.
/// </summary>
public static class ThumbIcons
{
    private const int Size = 128;

    private static readonly Color Disc = new(0.07f, 0.09f, 0.13f, 0.82f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.92f);

    /// <summary>
    /// Null until the first Get, then kept for the rest of the run.
    /// </summary>
    private static Dictionary<string, UiSprite>? made;

    public static UiSprite Open => Get("open");
    public static UiSprite Close => Get("close");
    public static UiSprite Enter => Get("enter");
    public static UiSprite Exit => Get("exit");
    public static UiSprite Horn => Get("horn");
    public static UiSprite Hazard => Get("hazard");
    public static UiSprite Radio => Get("radio");
    public static UiSprite Wipers => Get("wipers");
    public static UiSprite Hitch => Get("hitch");
    public static UiSprite Barrier => Get("barrier");

    /// <summary>The hand of the interaction-display switch: a plain white pictogram, no disc.</summary>
    public static UiSprite Hand => Get("hand");

    /// <summary>The focus ring the desktop draws round the element the E key acts on.</summary>
    public static UiSprite FocusRing => Get("focus");

    /// <summary>A white disc, the fill of the hold circle.</summary>
    public static UiSprite Fill => Get("fill");

    private static UiSprite Get(string name)
    {
        made ??= MakeAll();
        // A name absent from the table throws here, so a new property needs an entry of the same
        // name in MakeAll.
        return made[name];
    }

    private static Dictionary<string, UiSprite> MakeAll()
    {
        // In these formulas Min is a union of shapes, and Abs(d) - w turns a filled shape into an
        // outline 2w thick. Widths are full widths in the −1 to 1 square, so 0.16 is about 10
        // pixels of 128.
        var all = new Dictionary<string, UiSprite>
        {
            ["open"] = Badge("open", p => Min(Segment(p, new(-0.35f, -0.35f), new(0.3f, 0.3f), 0.16f),
                Segment(p, new(0.32f, 0.32f), new(-0.05f, 0.32f), 0.16f), Segment(p, new(0.32f, 0.32f), new(0.32f, -0.05f), 0.16f))),
            ["close"] = Badge("close", p => Min(Segment(p, new(0.35f, 0.35f), new(-0.3f, -0.3f), 0.16f),
                Segment(p, new(-0.32f, -0.32f), new(0.05f, -0.32f), 0.16f), Segment(p, new(-0.32f, -0.32f), new(-0.32f, 0.05f), 0.16f))),
            ["enter"] = Badge("enter", p => Min(Frame(p, new(0.22f, 0f), new(0.3f, 0.42f), 0.12f),
                Segment(p, new(-0.55f, 0f), new(0.1f, 0f), 0.15f), Segment(p, new(0.12f, 0f), new(-0.12f, 0.22f), 0.15f), Segment(p, new(0.12f, 0f), new(-0.12f, -0.22f), 0.15f))),
            ["exit"] = Badge("exit", p => Min(Frame(p, new(-0.22f, 0f), new(0.3f, 0.42f), 0.12f),
                Segment(p, new(-0.1f, 0f), new(0.55f, 0f), 0.15f), Segment(p, new(0.57f, 0f), new(0.33f, 0.22f), 0.15f), Segment(p, new(0.57f, 0f), new(0.33f, -0.22f), 0.15f))),
            ["horn"] = Badge("horn", p => Min(Box(p - new Vector2(-0.42f, 0f), new(0.1f, 0.16f)),
                Quad(p, new(-0.34f, 0.12f), new(0.22f, 0.42f), new(0.22f, -0.42f), new(-0.34f, -0.12f)),
                Arc(p, new(0.22f, 0f), 0.3f, 0.08f, 0.7f), Arc(p, new(0.22f, 0f), 0.48f, 0.08f, 0.7f))),
            ["hazard"] = Badge("hazard", p => Min(MathF.Abs(Tri(p - new Vector2(0f, -0.05f), 0.6f)) - 0.07f, MathF.Abs(Tri(p - new Vector2(0f, -0.1f), 0.26f)) - 0.05f)),
            ["radio"] = Badge("radio", p => Min(Circle(p - new Vector2(-0.22f, -0.32f), 0.17f), Circle(p - new Vector2(0.3f, -0.22f), 0.17f),
                Segment(p, new(-0.08f, -0.3f), new(-0.08f, 0.42f), 0.1f), Segment(p, new(0.44f, -0.2f), new(0.44f, 0.52f), 0.1f), Segment(p, new(-0.08f, 0.42f), new(0.44f, 0.52f), 0.16f))),
            ["wipers"] = Badge("wipers", p => Min(Arc(p, new(0f, -0.45f), 0.75f, 0.09f, 1.1f), Segment(p, new(0f, -0.42f), new(-0.42f, 0.22f), 0.11f),
                Circle(p - new Vector2(0f, -0.45f), 0.1f))),
            ["hitch"] = Badge("hitch", p => Min(Frame(p, new(0.12f, 0.08f), new(0.36f, 0.26f), 0.1f), Circle(p - new Vector2(0.1f, -0.32f), 0.14f),
                Segment(p, new(-0.24f, -0.08f), new(-0.56f, -0.08f), 0.1f), Circle(p - new Vector2(-0.6f, -0.08f), 0.1f))),
            ["barrier"] = Badge("barrier", p => Min(Segment(p, new(-0.5f, -0.5f), new(-0.5f, 0.2f), 0.14f), Segment(p, new(-0.5f, 0.12f), new(0.55f, 0.12f), 0.16f),
                Segment(p, new(-0.1f, 0.12f), new(0.05f, 0.12f), 0.04f))),
            ["hand"] = Plain("hand", HandShape),
            ["focus"] = Plain("focus", p => MathF.Abs(p.Length() - 0.9f) - 0.05f),
            ["fill"] = Plain("fill", p => p.Length() - 0.92f),
        };
        foreach (var (name, sprite) in all)
        {
            // The horn, for example, is found as "ui/thumbs/horn" and its picture as
            // "ui/thumbs/horn#texture".
            ContentRegistry.Register("ui/thumbs/" + name, sprite);
            ContentRegistry.Register("ui/thumbs/" + name + "#texture", sprite.Texture);
        }
        return all;
    }

    private static float HandShape(Vector2 p)
    {
        var palm = RoundBox(p - new Vector2(0.02f, -0.3f), new(0.36f, 0.34f), 0.16f);
        // Fingers start at −0.1 or −0.12, below the palm's top edge at 0.04, so the union shows no
        // gap between them and the palm.
        var fingers = Min(Segment(p, new(-0.26f, -0.1f), new(-0.26f, 0.42f), 0.16f), Segment(p, new(-0.06f, -0.1f), new(-0.06f, 0.62f), 0.16f),
            Segment(p, new(0.14f, -0.1f), new(0.14f, 0.58f), 0.16f), Segment(p, new(0.32f, -0.12f), new(0.32f, 0.4f), 0.15f));
        var thumb = Segment(p, new(-0.32f, -0.42f), new(-0.62f, -0.05f), 0.16f);
        return Min(palm, fingers, thumb);
    }

    /// <summary>A disc badge: the dark disc, its rim and the white pictogram <paramref name="glyph"/>.</summary>
    private static UiSprite Badge(string name, Func<Vector2, float> glyph) => Paint(name, (p, px) =>
    {
        var r = p.Length();
        // Turns distance into coverage over one pixel: 0.5 on the edge, 1 from half a pixel
        // inside, 0 from half a pixel outside. That gives the smooth edge.
        var disc = MathUtil.Saturate(0.5f - (r - 0.94f) / px);
        // The rim spans radii 0.855 to 0.945 and so covers the disc's own edge at 0.94.
        var rim = MathUtil.Saturate(0.5f - (MathF.Abs(r - 0.9f) - 0.045f) / px);
        // Scaling the point up shrinks the pictogram: a corner written at 0.55 is drawn at 0.5,
        // leaving room inside the rim.
        var mark = MathUtil.Saturate(0.5f - glyph(p * 1.1f) / px);
        var c = Disc.WithAlpha(Disc.a * disc);
        // Layered from the bottom up: disc, rim, pictogram. Swapping the order would let the rim
        // or disc hide the mark.
        c = Over(c, Rim.WithAlpha(Rim.a * rim));
        return Over(c, Color.White.WithAlpha(mark));
    });

    /// <summary>
    /// The colour is white throughout and only alpha carries the shape, so an image can tint it, as
    /// the hold circle does.
    /// </summary>
    private static UiSprite Plain(string name, Func<Vector2, float> shape) =>
        Paint(name, (p, px) => Color.White.WithAlpha(MathUtil.Saturate(0.5f - shape(p) / px)));

    private static UiSprite Paint(string name, Func<Vector2, float, Color> colour)
    {
        // Painted when first shown: a thumb no object of the scene offers never holds its pixels.
        var texture = ImageTexture.Painted(Size, Size, "thumb-" + name, t =>
        {
            // Width of one pixel in the −1 to 1 square, 0.015625. Points are taken at pixel
            // centres, so the first column lies at about −0.992, and y is flipped because row 0 is
            // the top.
            var px = 2f / Size;
            for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, colour(new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px), px));
        });
        return new UiSprite(texture, name);
    }

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> (straight alpha).</summary>
    private static Color Over(Color under, Color top)
    {
        var a = top.a + under.a * (1f - top.a);
        // Two fully clear colours would otherwise lead to a division by zero below.
        if (a <= 0f) return Color.Clear;
        // What still shows of the lower colour. White at alpha 0.5 over opaque black gives k 0.5,
        // a total alpha of 1 and a grey of 0.5. Dividing by the total keeps the result in straight
        // alpha.
        var k = under.a * (1f - top.a);
        return new Color((top.r * top.a + under.r * k) / a, (top.g * top.a + under.g * k) / a, (top.b * top.a + under.b * k) / a, a);
    }

    private static float Min(params float[] d)
    {
        // Needs at least one distance; an empty call throws here.
        var m = d[0];
        for (var i = 1; i < d.Length; i++) m = MathF.Min(m, d[i]);
        return m;
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        // How far the point lies beyond the box on each axis. Outside, the positive parts give the
        // distance to the nearest side or corner; inside, the larger negative one counts. The
        // centre of a box with half size (0.1, 0.16) gives −0.1.
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and then grows the result by r, so the outer size stays half and only
    /// the corners are rounded. r must not exceed the smaller half side.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>The outline of a box of half size <paramref name="half"/> at <paramref name="centre"/>, <paramref name="width"/> thick.</summary>
    private static float Frame(Vector2 p, Vector2 centre, Vector2 half, float width) => MathF.Abs(Box(p - centre, half)) - width * 0.5f;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        // The nearest point on the line, held between the two ends, which gives the stroke round
        // caps. The ends must differ, or this divides zero by zero.
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>An arc round <paramref name="c"/> of radius <paramref name="r"/>, opening ±<paramref name="halfAngle"/> radians about +x (or about +y for wide arcs).</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float width, float halfAngle)
    {
        var q = p - c;
        // An opening above 1 radian is measured from +y, a smaller one from +x. The horn's 0.7
        // opens to the right and the wipers' 1.1 opens upwards, so moving a value across 1 also
        // turns the arc.
        var angle = halfAngle > 1f ? MathF.Atan2(q.X, q.Y) : MathF.Atan2(q.Y, q.X);
        var ring = MathF.Abs(q.Length() - r) - width * 0.5f;
        // The angle past the end is multiplied by the radius to make it a length comparable with
        // ring. Taking the larger of both keeps only what lies within the ring and the opening.
        var outside = (MathF.Abs(angle) - halfAngle) * r;
        return MathF.Max(ring, outside);
    }

    /// <summary>A convex quadrilateral, corners in order.</summary>
    private static float Quad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Span<Vector2> k = [a, b, c, d];
        var inside = float.MinValue;
        // The turn at the second corner tells the winding, so the corners may run either way round
        // and the edge normals below still point outwards.
        var sign = Cross(b - a, c - b) > 0f ? 1f : -1f;
        for (var i = 0; i < 4; i++)
        {
            var e = Vector2.Normalize(k[(i + 1) % 4] - k[i]);
            // The largest distance to the four edge lines is negative only when the point is
            // behind all of them, which holds for convex shapes only.
            inside = MathF.Max(inside, Vector2.Dot(p - k[i], new Vector2(e.Y, -e.X) * sign));
        }
        return inside;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A triangle given to Quad with a fourth corner in the middle of its base. Repeating a corner
    /// instead would make an edge of zero length, which cannot be normalised. The origin is the
    /// centroid: the tip is at r, the base at −r/2.
    /// </summary>
    private static float Tri(Vector2 p, float r) => Quad(p, new(0f, r), new(r * 0.866f, -r * 0.5f), new(0f, -r * 0.5f), new(-r * 0.866f, -r * 0.5f));
}
