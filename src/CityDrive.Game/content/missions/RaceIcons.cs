using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;
using static CityDrive.Game.content.ui.DrivingIcons;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The race displays' pictograms, drawn in code like the driving display's and registered under
/// "ui/race/…": one driver for a race against the computer, a pack of three for an online race, the
/// turning arrow of the restart button and the chequered flag of the finish. Made once per run.
/// </summary>
public static class RaceIcons
{
    private const int Size = 96;

    private static Dictionary<string, UiSprite>? made;

    public static UiSprite SinglePlayer => Get("ui/race/single");
    public static UiSprite Multiplayer => Get("ui/race/multi");
    public static UiSprite Restart => Get("ui/race/restart");
    public static UiSprite Flag => Get("ui/race/flag");

    private static UiSprite Get(string path)
    {
        made ??= MakeAll();
        return made[path];
    }

    private static Dictionary<string, UiSprite> MakeAll()
    {
        var all = new Dictionary<string, UiSprite>
        {
            ["ui/race/single"] = Make("ui/race/single", Size, p => Driver(p, Vector2.Zero, 1f)),
            // The front driver stands clear of the two behind by a thin gap, so the three read apart.
            ["ui/race/multi"] = Make("ui/race/multi", Size, p => MathF.Min(
                MathF.Max(MathF.Min(Driver(p, new Vector2(-0.48f, 0.12f), 0.7f), Driver(p, new Vector2(0.48f, 0.12f), 0.7f)), -(Driver(p, new Vector2(0f, -0.08f), 0.86f) - 0.09f)),
                Driver(p, new Vector2(0f, -0.08f), 0.86f))),
            ["ui/race/restart"] = Make("ui/race/restart", Size, RestartShape),
            ["ui/race/flag"] = Make("ui/race/flag", Size, FlagShape),
        };
        foreach (var (path, sprite) in all)
        {
            ContentRegistry.Register(path, sprite);
            ContentRegistry.Register(path + "#texture", sprite.Texture);
        }
        return all;
    }

    /// <summary>A driver in a helmet: a round head over rounded shoulders, <paramref name="scale"/> of the full icon.</summary>
    private static float Driver(Vector2 p, Vector2 at, float scale)
    {
        var q = (p - at) / scale;
        var head = Circle(q - new Vector2(0f, 0.34f), 0.34f);
        var shoulders = MathF.Max(RoundBox(q - new Vector2(0f, -0.62f), new Vector2(0.62f, 0.42f), 0.36f), q.Y - -0.08f);
        return MathF.Min(head, shoulders) * scale;
    }

    private static float RestartShape(Vector2 p)
    {
        // Three quarters of a ring, open at the top right, with the arrow head at its upper end.
        var ring = Stroke(Circle(p, 0.56f), 0.17f);
        var gap = MathF.Min(p.X, p.Y) > 0f && p.X > p.Y * 0.2f ? 1f : -1f;
        var arc = gap > 0f ? MathF.Max(ring, 0.01f) : ring;
        var head = Polygon(p, new Vector2(-0.05f, 0.86f), new Vector2(0.42f, 0.56f), new Vector2(-0.05f, 0.26f));
        return MathF.Min(arc, head);
    }

    private static float FlagShape(Vector2 p)
    {
        var pole = Box(p - new Vector2(-0.7f, -0.05f), new Vector2(0.06f, 0.85f));
        var cloth = Box(p - new Vector2(0.05f, 0.4f), new Vector2(0.7f, 0.42f));
        // Chequers: every other square of the cloth is cut out.
        var u = (int)MathF.Floor((p.X + 0.65f) / 0.35f);
        var v = (int)MathF.Floor((p.Y - -0.02f) / 0.28f);
        var cut = ((u + v) & 1) == 1 ? 1f : -1f;
        return MathF.Min(pole, cut > 0f ? MathF.Max(cloth, 0.02f) : cloth);
    }
}
