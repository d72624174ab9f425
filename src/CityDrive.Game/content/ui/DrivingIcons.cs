/*
 * Builds white icon sprites from distance formulas, negative inside a shape and positive outside.
 * The first sprite property read runs MakeAll, which creates the whole set, registers it and keeps
 * it for later reads; until then the registry has none of these paths from here. Make turns a
 * formula into a texture painter that samples it once per pixel. The icon formulas combine a few
 * primitives: Min joins shapes, Max keeps their overlap, and Max with a negated shape cuts that
 * shape out.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The driving display's pictograms, drawn in code as white shapes with anti-aliased edges (from
/// signed distances) and registered under "ui/drive/…": the steering arrow, pedal, steering wheel,
/// headlight, indicator, hazard triangle, horn, camera, look-back arrow, door, fuel pump, pause and
/// light bar. Shapes are described in a square from −1 to 1 with y up. Made once per run.
/// </summary>
public static class DrivingIcons
{
    /// <summary>
    /// Side in pixels for icons that don't pass their own. Changing it alters sharpness only, since
    /// shapes are laid out in −1 to 1 units.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// Null until the first Get; afterwards keyed by the same paths as the registry.
    /// </summary>
    private static Dictionary<string, UiSprite>? made;

    public static UiSprite Arrow => Get("ui/drive/arrow");
    public static UiSprite Pedal => Get("ui/drive/pedal");
    public static UiSprite Wheel => Get("ui/drive/wheel");
    public static UiSprite Headlight => Get("ui/drive/headlight");
    public static UiSprite Indicator => Get("ui/drive/indicator");
    public static UiSprite Hazard => Get("ui/drive/hazard");
    public static UiSprite Horn => Get("ui/drive/horn");
    public static UiSprite Camera => Get("ui/drive/camera");
    public static UiSprite LookBack => Get("ui/drive/look-back");
    public static UiSprite Door => Get("ui/drive/door");
    public static UiSprite Fuel => Get("ui/drive/fuel");
    public static UiSprite Pause => Get("ui/drive/pause");
    public static UiSprite Siren => Get("ui/drive/siren");
    public static UiSprite Tick => Get("ui/drive/tick");

    /// <summary>
    /// The path must match a key in MakeAll exactly, or the lookup throws KeyNotFoundException.
    /// </summary>
    private static UiSprite Get(string path)
    {
        made ??= MakeAll();
        return made[path];
    }

    private static Dictionary<string, UiSprite> MakeAll()
    {
        // Each path is written twice, as key and as sprite name, and again in its property, so a
        // rename must touch all three. The arrow's "- 0.06f" lowers every distance, which pushes
        // its edges out by 0.06.
        var all = new Dictionary<string, UiSprite>
        {
            ["ui/drive/arrow"] = Make("ui/drive/arrow", Size, p => Polygon(p, new(-0.45f, 0.75f), new(0.7f, 0f), new(-0.45f, -0.75f)) - 0.06f),
            ["ui/drive/pedal"] = Make("ui/drive/pedal", 128, PedalShape),
            ["ui/drive/wheel"] = Make("ui/drive/wheel", 256, WheelShape),
            ["ui/drive/headlight"] = Make("ui/drive/headlight", Size, HeadlightShape),
            ["ui/drive/indicator"] = Make("ui/drive/indicator", Size, p => MathF.Min(
                Polygon(p, new(-0.85f, 0f), new(-0.1f, 0.62f), new(-0.1f, -0.62f)),
                Box(p - new Vector2(0.35f, 0f), new Vector2(0.48f, 0.2f)))),
            ["ui/drive/hazard"] = Make("ui/drive/hazard", Size, p => MathF.Min(
                Stroke(Triangle(p, 0.92f), 0.09f),
                Stroke(Triangle(p - new Vector2(0f, -0.06f), 0.42f), 0.07f))),
            ["ui/drive/horn"] = Make("ui/drive/horn", Size, HornShape),
            ["ui/drive/camera"] = Make("ui/drive/camera", Size, p => MathF.Max(
                MathF.Min(RoundBox(p - new Vector2(0f, -0.08f), new Vector2(0.82f, 0.52f), 0.14f), RoundBox(p - new Vector2(-0.2f, 0.5f), new Vector2(0.28f, 0.14f), 0.06f)),
                -(Circle(p - new Vector2(0f, -0.08f), 0.34f)))),
            ["ui/drive/look-back"] = Make("ui/drive/look-back", Size, LookBackShape),
            ["ui/drive/door"] = Make("ui/drive/door", Size, DoorShape),
            ["ui/drive/fuel"] = Make("ui/drive/fuel", Size, FuelShape),
            ["ui/drive/pause"] = Make("ui/drive/pause", Size, p => MathF.Min(
                RoundBox(p - new Vector2(-0.3f, 0f), new Vector2(0.14f, 0.62f), 0.08f),
                RoundBox(p - new Vector2(0.3f, 0f), new Vector2(0.14f, 0.62f), 0.08f))),
            ["ui/drive/siren"] = Make("ui/drive/siren", Size, SirenShape),
            ["ui/drive/tick"] = Make("ui/drive/tick", 16, p => RoundBox(p, new Vector2(0.5f, 0.9f), 0.4f)),
        };
        foreach (var (path, sprite) in all)
        {
            // Two entries per icon: the sprite under its path and the bare texture under the path
            // plus "#texture".
            ContentRegistry.Register(path, sprite);
            ContentRegistry.Register(path + "#texture", sprite.Texture);
        }
        return all;
    }

    /// <summary>A white sprite of <paramref name="size"/> pixels whose alpha covers where <paramref name="shape"/> (a signed distance, in icon units) is below 0.</summary>
    internal static UiSprite Make(string name, int size, Func<Vector2, float> shape)
    {
        // Painted when first shown: the workshop's pictograms are made with the cars but seen only in its menu.
        var texture = ImageTexture.Painted(size, size, name, t =>
        {
            // Width of one pixel in icon units: the square is 2 across, so 96 pixels give about
            // 0.021.
            var pixel = 2f / size;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Samples at pixel centres, hence the half. Row 0 is given the highest y, which
                // turns the downward row count into y up.
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                // Coverage fades over one pixel: a distance of 0 gives alpha 0.5, half a pixel
                // inside gives 1, half a pixel outside gives 0. This relies on shapes returning
                // distances in icon units; a scaled result would blur or harden the edge.
                var a = MathUtil.Saturate(0.5f - shape(p) / pixel);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        });
        return new UiSprite(texture, name);
    }

    // ---- shapes -------------------------------------------------------------------------------

    internal static float Circle(Vector2 p, float r) => p.Length() - r;

    /// <summary>
    /// Here half holds half the width and height, measured from the origin; callers move a box by
    /// subtracting its centre from p.
    /// </summary>
    internal static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        // The first term counts only outside, the second only inside. With half (0.5, 0.2), the
        // point (0.8, 0.6) gives q (0.3, 0.4) and distance 0.5; the origin gives −0.2, the depth
        // to the nearest side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r, then grows it by r, so corners round while the outer size stays at
    /// half. Keep r no larger than the smaller half extent.
    /// </summary>
    internal static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>
    /// Turns a shape into a band centred on its outline, half the width to each side: a circle of
    /// 0.84 with width 0.2 covers radii 0.74 to 0.94.
    /// </summary>
    internal static float Stroke(float d, float width) => MathF.Abs(d) - width * 0.5f;

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        // Position of the nearest point along the line, clamped to its ends, which makes the ends
        // round. The ends must differ, or this divides zero by zero.
        var t = MathUtil.Saturate(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>A convex polygon, corners clockwise or anticlockwise: the largest distance beyond an edge.</summary>
    internal static float Polygon(Vector2 p, params Vector2[] corners)
    {
        var inside = float.MinValue;
        // The first turn tells the winding, so the first three corners must not lie on one line.
        // The arrow's turn gives about −1.73, clockwise, hence −1, which flips the normals below
        // to point outward.
        var sign = Cross(corners[1] - corners[0], corners[2] - corners[1]) > 0f ? 1f : -1f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X) * sign;
            // The largest edge distance wins, so a point is inside only when it is behind every
            // edge. Past a corner this is less than the true distance, so growing a polygon keeps
            // its corners sharp.
            inside = MathF.Max(inside, Vector2.Dot(p - a, outward));
        }
        return inside;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>An upright equilateral triangle round the origin, <paramref name="r"/> from centre to corner.</summary>
    private static float Triangle(Vector2 p, float r)
    {
        // 0.866 is the cosine of 30°, which puts all corners r from the origin and each side r/2
        // away: 0.46 for r 0.92.
        var top = new Vector2(0f, r);
        var left = new Vector2(-r * 0.866f, -r * 0.5f);
        var right = new Vector2(r * 0.866f, -r * 0.5f);
        return Polygon(p, top, right, left);
    }

    private static float PedalShape(Vector2 p)
    {
        var body = RoundBox(p, new Vector2(0.66f, 0.94f), 0.22f);
        // Starts at the largest float so that the first groove replaces it. The five grooves are
        // centred from y −0.56 to 0.56.
        var grooves = float.MaxValue;
        for (var i = 0; i < 5; i++)
            grooves = MathF.Min(grooves, RoundBox(p - new Vector2(0f, -0.56f + i * 0.28f), new Vector2(0.44f, 0.045f), 0.04f));
        return MathF.Max(body, -grooves);
    }

    private static float WheelShape(Vector2 p)
    {
        var rim = Stroke(Circle(p, 0.84f), 0.2f);
        var hub = Circle(p, 0.24f);
        var left = Segment(p, new Vector2(-0.2f, 0.02f), new Vector2(-0.8f, 0.1f), 0.2f);
        var right = Segment(p, new Vector2(0.2f, 0.02f), new Vector2(0.8f, 0.1f), 0.2f);
        var down = Segment(p, new Vector2(0f, -0.2f), new Vector2(0f, -0.8f), 0.22f);
        var hollow = -Circle(p, 0.1f);
        // The hollow is cut last because the spokes also reach into the hub. Their outer ends stop
        // within the rim's band, which hides their rounding.
        return MathF.Max(MathF.Min(MathF.Min(rim, hub), MathF.Min(MathF.Min(left, right), down)), hollow);
    }

    private static float HeadlightShape(Vector2 p)
    {
        // The lamp: a "D" facing left, its beams going out to the left.
        var d = MathF.Max(Circle(p - new Vector2(0f, 0f), 0.62f), -(p.X + 0.12f));
        var lamp = Stroke(d, 0.13f);
        var beams = float.MaxValue;
        // Three beams at heights −0.36, 0 and 0.36, each 0.04 lower at its outer end.
        for (var i = -1; i <= 1; i++)
            beams = MathF.Min(beams, Segment(p, new Vector2(-0.92f, i * 0.36f - 0.04f), new Vector2(-0.42f, i * 0.36f), 0.12f));
        return MathF.Min(lamp, beams);
    }

    private static float HornShape(Vector2 p)
    {
        var bell = Polygon(p, new Vector2(-0.5f, 0.22f), new Vector2(0.45f, 0.68f), new Vector2(0.45f, -0.68f), new Vector2(-0.5f, -0.22f));
        // Reaches x −0.46, past the bell's narrow end at −0.5, so the two overlap.
        var neck = RoundBox(p - new Vector2(-0.7f, 0f), new Vector2(0.24f, 0.2f), 0.06f);
        var mouth = RoundBox(p - new Vector2(0.55f, 0f), new Vector2(0.1f, 0.78f), 0.06f);
        return MathF.Min(MathF.Min(bell, neck), mouth);
    }

    private static float LookBackShape(Vector2 p)
    {
        // A U-turn: the upper half of a ring, then an arrow head pointing down on its left end.
        var ring = Stroke(Circle(p - new Vector2(0.1f, 0.05f), 0.5f), 0.16f);
        // Keeps only the ring above its centre height, y 0.05. Stem and head start at that height,
        // at x 0.6 and −0.4, the ring's centre plus and minus its radius; move them together.
        var arc = MathF.Max(ring, -(p.Y - 0.05f));
        var stem = Segment(p, new Vector2(0.6f, 0.05f), new Vector2(0.6f, -0.55f), 0.16f);
        var head = Polygon(p, new Vector2(-0.72f, 0.05f), new Vector2(-0.08f, 0.05f), new Vector2(-0.4f, -0.5f));
        return MathF.Min(MathF.Min(arc, stem), head);
    }

    private static float DoorShape(Vector2 p)
    {
        // The corners from (−0.7, 0.3) to (−0.2, 0.82) make the sloping front edge; the outline
        // must stay convex for Polygon.
        var outline = Polygon(p, new Vector2(-0.2f, 0.82f), new Vector2(0.7f, 0.82f), new Vector2(0.7f, -0.82f), new Vector2(-0.7f, -0.82f), new Vector2(-0.7f, 0.3f));
        var frame = Stroke(outline, 0.14f);
        var window = Polygon(p, new Vector2(-0.12f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.22f), new Vector2(-0.5f, 0.22f));
        var handle = Segment(p, new Vector2(0.15f, -0.05f), new Vector2(0.45f, -0.05f), 0.12f);
        return MathF.Min(MathF.Min(frame, window), handle);
    }

    private static float FuelShape(Vector2 p)
    {
        var body = RoundBox(p - new Vector2(-0.18f, -0.04f), new Vector2(0.45f, 0.8f), 0.1f);
        var window = RoundBox(p - new Vector2(-0.18f, 0.36f), new Vector2(0.28f, 0.2f), 0.05f);
        // The window is cut before the hose joins, so it affects only the body. Hose and nozzle
        // segments share end points, and their round ends close the bends.
        var pump = MathF.Max(body, -window);
        var hose = MathF.Min(
            Segment(p, new Vector2(0.27f, 0.35f), new Vector2(0.62f, 0.1f), 0.11f),
            Segment(p, new Vector2(0.62f, 0.1f), new Vector2(0.62f, -0.55f), 0.11f));
        var nozzle = Segment(p, new Vector2(0.62f, -0.55f), new Vector2(0.4f, -0.7f), 0.11f);
        return MathF.Min(pump, MathF.Min(hose, nozzle));
    }

    private static float SirenShape(Vector2 p)
    {
        // The dome is the disc's upper half, ending at y −0.25; the foot's top is at −0.28, which
        // leaves a thin gap between them.
        var dome = MathF.Max(Circle(p - new Vector2(0f, -0.25f), 0.46f), -(p.Y + 0.25f));
        var foot = RoundBox(p - new Vector2(0f, -0.42f), new Vector2(0.62f, 0.14f), 0.05f);
        var rays = MathF.Min(
            MathF.Min(Segment(p, new Vector2(0f, 0.45f), new Vector2(0f, 0.82f), 0.11f), Segment(p, new Vector2(-0.52f, 0.22f), new Vector2(-0.8f, 0.46f), 0.11f)),
            Segment(p, new Vector2(0.52f, 0.22f), new Vector2(0.8f, 0.46f), 0.11f));
        return MathF.Min(MathF.Min(dome, foot), rays);
    }
}
