/*
 * Turns a rim, body kit, material, door style or upgrade into a square UI sprite and keeps it
 * under a string key. The public members build a key and a factory and go through Cached, which
 * runs the factory only when the key is new. Meshes are turned by a view matrix, projected without
 * perspective, filled triangle by triangle into depth, colour and cover buffers, then averaged
 * down to pixels. Swatches are shaded per pixel as a sphere. Pictograms are distance functions
 * handed to DrivingIcons, where the smaller of two values joins shapes and the larger with a
 * negated one cuts a hole.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The workshop's option pictures, made in code: rims and body kits painted from their own meshes by a
/// small depth-tested rasterizer, swatches for the body materials, and drawn pictograms for the door
/// styles and the ten upgrades. Made once per run; every car shares the rim, material, door and upgrade
/// pictures, and each car's kits get their own. Each is painted the first time it is shown (see
/// <see cref="ImageTexture.Painted"/>), so a scene without the workshop holds none of their pixels.
/// </summary>
public static class TuningIcons
{
    /// <summary>
    /// Width and height in pixels of each picture; the mesh painter works on a grid twice as fine,
    /// 256 by 256 samples.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Guards Made, and stays held while a sprite is being made, so two threads asking for the same
    /// key can't both build it.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Keyed by kind and name, such as "rim/" plus the name. The mesh or colour is not part of the
    /// key, so two different ones passed under the same name share whichever sprite was made first.
    /// </summary>
    private static readonly Dictionary<string, UiSprite> Made = new();
    /// <summary>
    /// Unit direction towards the light for painted meshes, used after the view turn, so it stays
    /// fixed to the picture (right, up, towards the viewer) however the mesh is rotated. Swatches
    /// use a light of their own.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.45f, 0.7f, 0.55f));

    /// <summary>The pictogram of an upgrade category ("pistons", "turbo", ...).</summary>
    public static UiSprite Upgrade(string category) => Cached("upgrade/" + category, () => DrivingIcons.Make("ui/tuning/" + category, Size, UpgradeShape(category)));

    /// <summary>Door style <paramref name="index"/>: hinge, scissor, gull-wing, sliding.</summary>
    public static UiSprite Door(int index) => Cached("door/" + index, () => DrivingIcons.Make("ui/tuning/door" + index, Size, DoorShape(index)));

    /// <summary>A ball of the material, lit from the upper left: gloss shows a tight highlight, matte none.</summary>
    public static UiSprite Swatch(string name, Color colour, float smoothness, float metallic) => Cached("swatch/" + name, () => PaintSwatch(name, colour, smoothness, metallic));

    /// <summary>A rim seen face on, as it stands on the car's right side.</summary>
    public static UiSprite Rim(string name, Mesh mesh) => Cached("rim/" + name, () => PaintMesh("ui/tuning/rim " + name, mesh, Matrix4x4.CreateRotationY(-MathF.PI * 0.5f), new Color(0.82f, 0.84f, 0.87f)));

    /// <summary>A body kit from the rear three-quarter view, as the kit's own parts alone.</summary>
    public static UiSprite Kit(string name, Mesh mesh) => Cached("kit/" + name, () => PaintMesh("ui/tuning/kit " + name, mesh, Matrix4x4.CreateRotationY(MathF.PI * 0.8f) * Matrix4x4.CreateRotationX(0.45f), new Color(0.72f, 0.74f, 0.78f)));

    /// <summary>The "no kit" option: the kit frame crossed out.</summary>
    public static UiSprite NoKit => Cached("kit/none", () => DrivingIcons.Make("ui/tuning/kit none", Size, p => MathF.Min(
        DrivingIcons.Stroke(DrivingIcons.Circle(p, 0.62f), 0.1f),
        DrivingIcons.Segment(p, new Vector2(-0.44f, -0.44f), new Vector2(0.44f, 0.44f), 0.1f))));

    /// <summary>
    /// Returns the stored sprite or makes and stores it. The entry is written only after the
    /// factory returns, so one that throws leaves nothing behind and the next call tries again.
    /// </summary>
    private static UiSprite Cached(string key, Func<UiSprite> make)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(key, out var sprite)) Made[key] = sprite = make();
            return sprite;
        }
    }

    // ---- painted from meshes ------------------------------------------------------------------------

    // Painted when first shown, in the workshop: the cars' other scenes never hold its pixels. The mesh is
    // the template's own, kept by it anyway.
    private static UiSprite PaintMesh(string name, Mesh mesh, Matrix4x4 view, Color tint) =>
        new(ImageTexture.Painted(Size, Size, name, t => PaintMesh(t, mesh, view, tint)), name);

    /// <summary>
    /// Runs as the texture's paint callback. It works in view space with x right, y up and z
    /// towards the viewer, and writes only pixels the mesh covers.
    /// </summary>
    private static void PaintMesh(ImageTexture texture, Mesh mesh, Matrix4x4 view, Color tint)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        if (positions.Length == 0 || indices.Length < 3) return;
        var turned = new Vector3[positions.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < positions.Length; i++)
        {
            turned[i] = Vector3.Transform(positions[i], view);
            min = Vector2.Min(min, new Vector2(turned[i].X, turned[i].Y));
            max = Vector2.Max(max, new Vector2(turned[i].X, turned[i].Y));
        }
        // Two samples a pixel each way, then averaged, for smooth edges.
        const int s = 2;
        var w = Size * s;
        // Samples per mesh unit, chosen so the larger extent fills 86% of the picture: a mesh 0.6
        // wide gives 256 * 0.86 / 0.6, about 367. One scale for both axes keeps the proportions,
        // and the 1e-4 floor avoids dividing by zero when the points all project to one spot.
        var fit = w * 0.86f / MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-4f);
        var centre = (min + max) * 0.5f;
        var depth = new float[w * w];
        var colour = new float[w * w];
        var cover = new bool[w * w];
        // Starts each sample at the farthest depth so that the first triangle to reach it passes
        // the test in Fill.
        Array.Fill(depth, float.MaxValue);
        Span<Vector3> p = stackalloc Vector3[3];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = turned[indices[t + k]];
                // Y is negated because picture rows run downwards, and z because Fill keeps the
                // smallest depth while the nearest point has the largest view z.
                p[k] = new Vector3(w * 0.5f + (v.X - centre.X) * fit, w * 0.5f - (v.Y - centre.Y) * fit, -v.Z);
            }
            // Taken from the turned points rather than the projected ones, whose mirrored y and
            // scaling would bend the normal away from Light's space.
            var n = Vector3.Cross(turned[indices[t + 1]] - turned[indices[t]], turned[indices[t + 2]] - turned[indices[t]]);
            // A triangle with next to no area has no usable normal, and normalizing a zero vector
            // would give NaN shades.
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // Facing normals to the viewer makes winding irrelevant: back faces are lit too and
            // only depth decides what shows.
            if (n.Z < 0f) n = -n;
            // One flat shade per triangle: 0.28 ambient, up to 0.72 from the light and up to 0.25
            // more for faces square to the viewer. A face seen straight on gets about 0.28 + 0.40
            // + 0.25 = 0.93.
            var shade = 0.28f + 0.72f * MathF.Max(0f, Vector3.Dot(n, Light)) + 0.25f * MathF.Pow(MathF.Max(0f, n.Z), 12f);
            Fill(p, w, depth, colour, cover, shade);
        }
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            float sum = 0f, count = 0f;
            for (var dy = 0; dy < s; dy++)
            for (var dx = 0; dx < s; dx++)
            {
                var i = (y * s + dy) * w + x * s + dx;
                if (!cover[i]) continue;
                sum += colour[i];
                count++;
            }
            // Brightness is averaged over covered samples alone and coverage goes into alpha. With
            // three of four samples covered the pixel has alpha 0.75 and the mean of those three,
            // so outlines fade out without a dark fringe.
            if (count == 0f) continue;
            var c = MathUtil.Saturate(sum / count);
            texture.SetPixel(x, y, new Color(tint.r * c, tint.g * c, tint.b * c, count / (s * s)));
        }
    }

    /// <summary>
    /// Rasterizes one triangle given in sample coordinates, with depth in z. The bounding box is
    /// clamped to the w by w grid, which keeps every buffer index in range.
    /// </summary>
    private static void Fill(ReadOnlySpan<Vector3> p, int w, float[] depth, float[] colour, bool[] cover, float shade)
    {
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        var maxY = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        var area = Edge(p[0], p[1], p[2].X, p[2].Y);
        // A triangle seen edge-on projects to a line; its zero area would break the divisions
        // below.
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            // Weights of the corners at the sample's centre. Dividing by the signed area makes
            // them positive inside for either winding, and a negative one means the sample lies
            // outside.
            var w0 = Edge(p[1], p[2], px, py) / area;
            var w1 = Edge(p[2], p[0], px, py) / area;
            var w2 = 1f - w0 - w1;
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            var z = w0 * p[0].Z + w1 * p[1].Z + w2 * p[2].Z;
            var i = y * w + x;
            // On equal depth the earlier triangle stays, so index order settles ties.
            if (z >= depth[i]) continue;
            depth[i] = z;
            colour[i] = shade;
            cover[i] = true;
        }
    }

    /// <summary>
    /// Twice the signed area of a, b and the point, zero when the point is on the line. For a = (0,
    /// 0), b = (4, 0) and the point (1, 2) it gives 4 * 2 - 0 * 1 = 8.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static UiSprite PaintSwatch(string name, Color colour, float smoothness, float metallic)
    {
        var path = "ui/tuning/swatch " + name;
        var texture = ImageTexture.Painted(Size, Size, path, t => PaintSwatch(t, colour, smoothness, metallic));
        return new UiSprite(texture, path);
    }

    private static void PaintSwatch(ImageTexture texture, Color colour, float smoothness, float metallic)
    {
        var radius = Size * 0.42f;
        // Highlight exponent, growing with the square of smoothness: 4 at 0, 34 at 0.5 and 124 at
        // 1, so the spot tightens as gloss rises.
        var shininess = 4f + smoothness * smoothness * 120f;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x + 0.5f - Size * 0.5f) / radius;
            var dy = (Size * 0.5f - y - 0.5f) / radius;
            var r2 = dx * dx + dy * dy;
            // Distance inside the rim in pixels, clamped to 0..1 and used as alpha: 0.4 of a pixel
            // inside gives 0.4, which smooths the outline.
            var edge = MathUtil.Saturate((1f - MathF.Sqrt(r2)) * radius);
            if (edge <= 0f) continue;
            // The unit sphere's normal at this pixel, z being whatever x and y leave of length 1.
            var n = new Vector3(dx, dy, MathF.Sqrt(MathF.Max(0f, 1f - r2)));
            var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.62f));
            var diffuse = MathF.Max(0f, Vector3.Dot(n, light));
            // Halfway between the light and a viewer straight ahead; the highlight peaks where the
            // normal meets it.
            var half = Vector3.Normalize(light + Vector3.UnitZ);
            var spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), shininess) * (0.25f + smoothness);
            var body = (0.22f + 0.78f * diffuse) * (1f - metallic * 0.35f);
            // Highlight colour: halfway between white and the paint at metallic 0, the paint's own
            // colour at 1, as metals tint their reflections.
            var tint = Color.Lerp(Color.White, colour, 0.5f + metallic * 0.5f);
            texture.SetPixel(x, y, new Color(
                MathUtil.Saturate(colour.r * body + spec * tint.r),
                MathUtil.Saturate(colour.g * body + spec * tint.g),
                MathUtil.Saturate(colour.b * body + spec * tint.b),
                edge));
        }
    }

    // ---- drawn pictograms (a square from -1 to 1, y up) --------------------------------------------

    private static Func<Vector2, float> UpgradeShape(string category) => category switch
    {
        "pistons" => p => MathF.Min(MathF.Min(
            DrivingIcons.RoundBox(p - new Vector2(0f, 0.38f), new Vector2(0.46f, 0.3f), 0.08f),
            DrivingIcons.Segment(p, new Vector2(0f, 0.2f), new Vector2(0f, -0.55f), 0.16f)),
            DrivingIcons.Stroke(DrivingIcons.Circle(p - new Vector2(0f, -0.62f), 0.2f), 0.1f)),
        "cylinders" => p => MathF.Min(MathF.Min(
            DrivingIcons.Stroke(DrivingIcons.RoundBox(p - new Vector2(-0.45f, 0f), new Vector2(0.22f, 0.62f), 0.12f), 0.1f),
            DrivingIcons.Stroke(DrivingIcons.RoundBox(p, new Vector2(0.22f, 0.62f), 0.12f), 0.1f)),
            DrivingIcons.Stroke(DrivingIcons.RoundBox(p - new Vector2(0.45f, 0f), new Vector2(0.22f, 0.62f), 0.12f), 0.1f)),
        "clutch" => p => MathF.Min(
            DrivingIcons.Stroke(DrivingIcons.Circle(p, 0.7f), 0.14f),
            MathF.Min(DrivingIcons.Circle(p, 0.2f), Spokes(p, 6, 0.62f, 0.08f))),
        "gear_box" => p => MathF.Max(
            MathF.Min(DrivingIcons.Circle(p, 0.52f), Spokes(p, 10, 0.8f, 0.2f)),
            -DrivingIcons.Circle(p, 0.2f)),
        "exhaust" => p => MathF.Min(MathF.Min(
            DrivingIcons.RoundBox(p - new Vector2(-0.25f, -0.35f), new Vector2(0.55f, 0.16f), 0.12f),
            DrivingIcons.Stroke(DrivingIcons.Circle(p - new Vector2(0.55f, -0.35f), 0.2f), 0.08f)),
            MathF.Min(DrivingIcons.Circle(p - new Vector2(0.2f, 0.25f), 0.14f), DrivingIcons.Circle(p - new Vector2(0.5f, 0.48f), 0.1f))),
        "fuel_system" => p => MathF.Min(MathF.Max(
            DrivingIcons.RoundBox(p - new Vector2(-0.15f, -0.05f), new Vector2(0.42f, 0.68f), 0.1f),
            -DrivingIcons.Box(p - new Vector2(-0.15f, 0.3f), new Vector2(0.26f, 0.17f))),
            DrivingIcons.Segment(p, new Vector2(0.28f, 0.35f), new Vector2(0.6f, 0.05f), 0.1f)),
        "air_system" => p => MathF.Min(MathF.Min(
            DrivingIcons.Segment(p, new Vector2(-0.75f, 0.35f), new Vector2(0.45f, 0.35f), 0.12f),
            DrivingIcons.Segment(p, new Vector2(-0.75f, 0f), new Vector2(0.65f, 0f), 0.12f)),
            DrivingIcons.Segment(p, new Vector2(-0.75f, -0.35f), new Vector2(0.35f, -0.35f), 0.12f)),
        "turbo" => p => MathF.Min(
            DrivingIcons.Stroke(DrivingIcons.Circle(p, 0.66f), 0.12f),
            MathF.Min(DrivingIcons.Circle(p, 0.14f), Blades(p))),
        "brakes" => p => MathF.Min(
            DrivingIcons.Stroke(DrivingIcons.Circle(p, 0.58f), 0.2f),
            DrivingIcons.RoundBox(p - new Vector2(0.55f, 0.2f), new Vector2(0.16f, 0.38f), 0.08f)),
        _ => p => MathF.Max(
            DrivingIcons.Polygon(p, new(-0.7f, -0.65f), new(0.7f, -0.65f), new(0.45f, 0.35f), new(-0.45f, 0.35f)) - 0.02f,
            -DrivingIcons.Circle(p - new Vector2(0f, 0.5f), 0.18f)),
    };

    /// <summary>
    /// Joins count strokes from the centre at even angles, the first pointing right; six of them
    /// stand 60 degrees apart.
    /// </summary>
    private static float Spokes(Vector2 p, int count, float length, float width)
    {
        var d = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            d = MathF.Min(d, DrivingIcons.Segment(p, Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * length, width));
        }
        return d;
    }

    /// <summary>
    /// Seven strokes that start off the centre and lean counter-clockwise as they go out, which
    /// gives the swirl. The first runs from (0.16, 0) to (0.42, 0.18).
    /// </summary>
    private static float Blades(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            d = MathF.Min(d, DrivingIcons.Segment(p, dir * 0.16f, dir * 0.42f + side * 0.18f, 0.1f));
        }
        return d;
    }

    // A car seen from its left side with its front door shown open in the style.
    private static Func<Vector2, float> DoorShape(int index) => p =>
    {
        // The lower body and cabin are joined before the outline is taken, so no line is drawn
        // where they overlap.
        var body = DrivingIcons.Stroke(MathF.Min(
            DrivingIcons.RoundBox(p - new Vector2(0f, -0.3f), new Vector2(0.85f, 0.2f), 0.1f),
            DrivingIcons.Polygon(p, new(-0.45f, -0.12f), new(0.35f, -0.12f), new(0.15f, 0.22f), new(-0.3f, 0.22f))), 0.07f);
        var wheels = MathF.Min(DrivingIcons.Circle(p - new Vector2(-0.5f, -0.55f), 0.15f), DrivingIcons.Circle(p - new Vector2(0.5f, -0.55f), 0.15f));
        // An index other than 0, 1 or 2 gets the sliding door, a bar with an arrowhead pointing
        // left.
        var door = index switch
        {
            0 => DrivingIcons.Segment(p, new Vector2(0.25f, -0.05f), new Vector2(0.75f, 0.35f), 0.12f),
            1 => DrivingIcons.Segment(p, new Vector2(0.3f, -0.15f), new Vector2(0.05f, 0.8f), 0.12f),
            2 => DrivingIcons.Segment(p, new Vector2(0.05f, 0.25f), new Vector2(0.55f, 0.8f), 0.12f),
            _ => MathF.Min(DrivingIcons.Segment(p, new Vector2(-0.55f, 0.05f), new Vector2(-0.05f, 0.05f), 0.12f),
                DrivingIcons.Polygon(p, new(-0.85f, 0.05f), new(-0.62f, 0.22f), new(-0.62f, -0.12f))),
        };
        return MathF.Min(MathF.Min(body, wheels), door);
    };
}
