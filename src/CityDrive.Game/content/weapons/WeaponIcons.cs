using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using static CityDrive.Game.content.weapons.WeaponIconShapes;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The weapon pictures, drawn in code and registered under "ui/weapons/…": a white pictogram of each
/// weapon (its menu button), the same with a muzzle burst or a swing stroke (its fire button), the fist
/// of the empty hand, and the firearms' crosshairs. White, so the interface tints them.
/// </summary>
public static class WeaponIcons
{
    public const string Folder = "ui/weapons/";
    private const int Size = 128;

    public const string Fist = "fist";
    public const string Pistol = "pistol";
    public const string Revolver = "revolver";
    public const string Bat = "bat";
    public const string Wrench = "wrench";
    public const string FireSuffix = "_fire";
    public const string PistolCrosshair = "crosshair_pistol";
    public const string RevolverCrosshair = "crosshair_revolver";

    /// <summary>The thumb badge of a weapon lying in the world: its picture on the thumbs' dark disc.</summary>
    public const string BadgePrefix = "badge_";

    private static readonly object Gate = new();
    private static Dictionary<string, UiSprite>? made;

    public static UiSprite Get(string name)
    {
        lock (Gate)
        {
            made ??= MakeAll();
            return made[name];
        }
    }

    public static string PathOf(string name) => Folder + name;

    /// <summary>Registers every picture under its path (again after the registry was cleared).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            made ??= MakeAll();
            foreach (var (name, sprite) in made)
            {
                ContentRegistry.Register(Folder + name, sprite);
                ContentRegistry.Register(Folder + name + "#texture", sprite.Texture);
            }
        }
    }

    private static Dictionary<string, UiSprite> MakeAll()
    {
        var all = new Dictionary<string, UiSprite>
        {
            [Fist] = Paint(Fist, FistShape),
            [Pistol] = Paint(Pistol, PistolShape),
            [Revolver] = Paint(Revolver, RevolverShape),
            [Bat] = Paint(Bat, BatShape),
            [Wrench] = Paint(Wrench, WrenchShape),
            [Pistol + FireSuffix] = Paint(Pistol + FireSuffix, p => Union(PistolShape(p * 1.15f + new Vector2(0.12f, 0.1f)), Burst(p, new Vector2(0.72f, 0.36f)))),
            [Revolver + FireSuffix] = Paint(Revolver + FireSuffix, p => Union(RevolverShape(p * 1.15f + new Vector2(0.12f, 0.1f)), Burst(p, new Vector2(0.74f, 0.4f)))),
            [Bat + FireSuffix] = Paint(Bat + FireSuffix, p => Union(BatShape(p * 1.12f), Swoosh(p))),
            [Wrench + FireSuffix] = Paint(Wrench + FireSuffix, p => Union(WrenchShape(p * 1.12f), Swoosh(p))),
            [PistolCrosshair] = Paint(PistolCrosshair, p => Union(Ring(p, Vector2.Zero, 0.42f, 0.07f), Ticks(p, 0.55f, 0.9f, 0.08f), Circle(p, Vector2.Zero, 0.05f))),
            [RevolverCrosshair] = Paint(RevolverCrosshair, p => Union(Ticks(p, 0.22f, 0.8f, 0.09f), Circle(p, Vector2.Zero, 0.06f))),
        };
        foreach (var name in (string[])[Pistol, Revolver, Bat, Wrench])
        {
            var shape = name switch { Pistol => (Func<Vector2, float>)PistolShape, Revolver => RevolverShape, Bat => BatShape, _ => WrenchShape };
            all[BadgePrefix + name] = Paint(BadgePrefix + name, p => shape(p * 1.5f), badge: true);
        }
        return all;
    }

    // A side view, muzzle to the right: slide, grip raked back, trigger guard.
    private static float PistolShape(Vector2 p)
    {
        var slide = Box(p, new Vector2(0.05f, 0.28f), new Vector2(0.62f, 0.14f), 0.04f);
        var grip = TurnedBox(p, new Vector2(-0.36f, -0.22f), new Vector2(0.15f, 0.34f), -16f, 0.05f);
        var guard = Cut(Box(p, new Vector2(-0.06f, 0.02f), new Vector2(0.2f, 0.14f), 0.08f), Box(p, new Vector2(-0.06f, 0.04f), new Vector2(0.13f, 0.08f), 0.05f));
        return Union(slide, grip, guard);
    }

    // A long barrel, a round cylinder and a curved grip.
    private static float RevolverShape(Vector2 p)
    {
        var barrel = Box(p, new Vector2(0.32f, 0.34f), new Vector2(0.5f, 0.08f), 0.03f);
        var frame = Box(p, new Vector2(-0.2f, 0.26f), new Vector2(0.24f, 0.16f), 0.05f);
        var drum = Circle(p, new Vector2(-0.14f, 0.24f), 0.2f);
        var grip = TurnedBox(p, new Vector2(-0.46f, -0.16f), new Vector2(0.14f, 0.3f), -24f, 0.08f);
        var guard = Cut(Box(p, new Vector2(-0.12f, -0.02f), new Vector2(0.14f, 0.12f), 0.08f), Box(p, new Vector2(-0.12f, 0f), new Vector2(0.08f, 0.07f), 0.05f));
        return Union(Union(barrel, frame), Union(drum, grip), guard);
    }

    // Diagonal, knob low left, barrel high right.
    private static float BatShape(Vector2 p)
    {
        var shaft = Taper(p, new Vector2(-0.62f, -0.62f), new Vector2(0.58f, 0.58f), 0.09f, 0.3f);
        var knob = Circle(p, new Vector2(-0.68f, -0.68f), 0.09f);
        var tip = Circle(p, new Vector2(0.58f, 0.58f), 0.15f);
        return Union(shaft, knob, tip);
    }

    // A handle with an open jaw at the top right and a ring at the bottom left.
    private static float WrenchShape(Vector2 p)
    {
        var handle = Segment(p, new Vector2(-0.5f, -0.5f), new Vector2(0.4f, 0.4f), 0.18f);
        var jaw = Cut(Circle(p, new Vector2(0.5f, 0.5f), 0.28f), Union(Circle(p, new Vector2(0.58f, 0.58f), 0.13f), TurnedBox(p, new Vector2(0.72f, 0.72f), new Vector2(0.11f, 0.2f), -45f)));
        var ring = Cut(Circle(p, new Vector2(-0.6f, -0.6f), 0.22f), Circle(p, new Vector2(-0.6f, -0.6f), 0.11f));
        return Union(handle, jaw, ring);
    }

    // A closed fist seen from the front: four knuckles over a palm, the thumb across.
    private static float FistShape(Vector2 p)
    {
        var palm = Box(p, new Vector2(0f, -0.2f), new Vector2(0.44f, 0.36f), 0.16f);
        var knuckles = MathF.Min(MathF.Min(Circle(p, new Vector2(-0.33f, 0.22f), 0.15f), Circle(p, new Vector2(-0.11f, 0.27f), 0.16f)),
            MathF.Min(Circle(p, new Vector2(0.11f, 0.27f), 0.16f), Circle(p, new Vector2(0.33f, 0.22f), 0.15f)));
        var thumb = Segment(p, new Vector2(-0.4f, -0.08f), new Vector2(0.18f, -0.04f), 0.2f);
        var wrist = Box(p, new Vector2(0f, -0.7f), new Vector2(0.3f, 0.16f), 0.06f);
        var shape = Union(palm, knuckles, wrist);
        // The thumb and the finger gaps drawn as thin cuts, so the fist reads at button size.
        shape = Cut(shape, MathF.Abs(thumb) - 0.025f);
        for (var i = -1; i <= 1; i++) shape = Cut(shape, Segment(p, new Vector2(i * 0.22f, 0.05f), new Vector2(i * 0.22f, 0.38f), 0.04f));
        return shape;
    }

    // A muzzle burst: a star of short rays round a dot.
    private static float Burst(Vector2 p, Vector2 c)
    {
        var d = Circle(p, c, 0.07f);
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.55f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d = MathF.Min(d, Taper(p, c + dir * 0.1f, c + dir * 0.26f, 0.08f, 0.02f));
        }
        return d;
    }

    // A curved stroke over the weapon: the swing.
    private static float Swoosh(Vector2 p)
    {
        var q = p - new Vector2(-0.1f, -0.2f);
        var r = q.Length();
        var angle = MathF.Atan2(q.Y, q.X);
        var ring = MathF.Abs(r - 0.92f) - 0.035f - 0.03f * MathUtil.Saturate((angle - 0.4f) / 1.2f);
        return MathF.Max(ring, MathF.Max(0.35f - angle, angle - 1.75f) * 0.9f);
    }

    // Four ticks on the axes from r0 to r1.
    private static float Ticks(Vector2 p, float r0, float r1, float width)
    {
        var d = Segment(p, new Vector2(r0, 0f), new Vector2(r1, 0f), width);
        d = MathF.Min(d, Segment(p, new Vector2(-r0, 0f), new Vector2(-r1, 0f), width));
        d = MathF.Min(d, Segment(p, new Vector2(0f, r0), new Vector2(0f, r1), width));
        return MathF.Min(d, Segment(p, new Vector2(0f, -r0), new Vector2(0f, -r1), width));
    }

    // The thumbs' badge under a pictogram: a dark disc with a light rim.
    private static Color OnDisc(Color mark, float r, float px)
    {
        var disc = MathUtil.Saturate(0.5f - (r - 0.94f) / px) * 0.82f;
        var rim = MathUtil.Saturate(0.5f - (MathF.Abs(r - 0.9f) - 0.045f) / px) * 0.92f;
        var under = new Color(0.07f, 0.09f, 0.13f, disc);
        under = Color.Lerp(under, new Color(1f, 1f, 1f, MathF.Max(disc, rim)), rim);
        var a = mark.a + under.a * (1f - mark.a);
        if (a <= 0f) return Color.Clear;
        var k = under.a * (1f - mark.a);
        return new Color((mark.r * mark.a + under.r * k) / a, (mark.g * mark.a + under.g * k) / a, (mark.b * mark.a + under.b * k) / a, a);
    }

    // White with an antialiased edge and a soft dark outline, so the picture reads on the sky and on walls.
    private static UiSprite Paint(string name, Func<Vector2, float> shape, bool badge = false)
    {
        // Painted when first shown: a weapon nobody carries or finds in this scene never holds its pixels.
        var texture = ImageTexture.Painted(Size, Size, "weapon-" + name, t =>
        {
            var px = 2f / Size;
            for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = shape(new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px));
                var fill = MathUtil.Saturate(0.5f - d / px);
                var edge = MathUtil.Saturate(0.5f - (d - 3f * px) / (2f * px)) * 0.45f;
                var a = fill + edge * (1f - fill);
                var white = a > 0f ? fill / a : 0f;
                var c = new Color(white, white, white, a);
                if (badge) c = OnDisc(c, new Vector2((x + 0.5f) * px - 1f, 1f - (y + 0.5f) * px).Length(), px);
                t.SetPixel(x, y, c);
            }
        });
        return new UiSprite(texture, name);
    }
}
