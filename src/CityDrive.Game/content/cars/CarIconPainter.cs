using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Paints a car's icon from its model without a window: every mesh of the garage model is drawn by a
/// small software rasterizer (depth-tested, lit by a key light, a fill and a rim highlight) from a
/// three-quarter front view, twice the size, then filtered down with soft edges on a clear ground.
/// Headless runs get the same pixels as windowed ones.
/// </summary>
public static class CarIconPainter
{
    public const int Width = 256;
    public const int Height = 128;
    private const int Scale = 2;

    private static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.5f));
    private static readonly Vector3 FillLight = Vector3.Normalize(new Vector3(0.7f, 0.3f, -0.3f));

    public static UiSprite Paint(CarModelBuilder builder, SceneObject model) => Finish(builder, Rasterize(builder, model));

    /// <summary>
    /// The icon's pixels, rows from the top, drawn from the model without changing it or making
    /// anything: several models can be drawn at once on worker threads while nothing else touches them.
    /// </summary>
    public static Color[] Rasterize(CarModelBuilder builder, SceneObject model)
    {
        var d = builder.Design;
        var w = Width * Scale;
        var h = Height * Scale;
        var color = new Vector3[w * h];
        var alpha = new float[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);

        var centre = new Vector3(0f, d.roofHeight * 0.45f, 0f);
        var view = Vector3.Normalize(new Vector3(-1.05f, 0.42f, 1.2f));
        var eye = centre + view * (d.length * 2.6f);
        var forward = Vector3.Normalize(centre - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);

        var renderers = new List<MeshRenderer>();
        model.GetAllBelow(renderers, includeInactive: true);
        // First pass: the picture's extent, to fit the car to the icon with a margin.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var p in mesh.Positions)
            {
                var s = Project(Vector3.Transform(p, m), eye, forward, right, up);
                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxY = MathF.Max(maxY, s.Y);
            }
        }
        var fit = MathF.Min((w * 0.92f) / MathF.Max(maxX - minX, 1e-3f), (h * 0.9f) / MathF.Max(maxY - minY, 1e-3f));
        var offset = new Vector2(w * 0.5f - (minX + maxX) * 0.5f * fit, h * 0.5f - (minY + maxY) * 0.5f * fit);

        Span<Vector3> screen = stackalloc Vector3[3];
        Span<Vector3> corner = stackalloc Vector3[3];
        Span<Vector3> shade = stackalloc Vector3[3];
        // Opaque surfaces first, then the glass over them.
        for (var pass = 0; pass < 2; pass++)
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh) continue;
            var m = r.Transform.LocalToWorld;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.GetCommonMaterial(Math.Min(s, r.MaterialCount - 1));
                if (material == null || material.IsTransparent != (pass == 1)) continue;
                var (albedo, emission, smooth, see) = Surface(material);
                var run = mesh.GetSubMesh(s);
                for (var k = run.IndexStart; k + 2 < run.IndexStart + run.IndexCount; k += 3)
                {
                    for (var v = 0; v < 3; v++) corner[v] = Vector3.Transform(mesh.Positions[mesh.Indices[k + v]], m);
                    // Faces turned away are hidden behind the body's near side: skip them (half the work).
                    var facing = Vector3.Cross(corner[1] - corner[0], corner[2] - corner[0]);
                    if (m.GetDeterminant() < 0f) facing = -facing;
                    if (pass == 0 && Vector3.Dot(facing, eye - corner[0]) < 0f) continue;
                    for (var v = 0; v < 3; v++)
                    {
                        var index = mesh.Indices[k + v];
                        var world = corner[v];
                        var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[index], normalMatrix));
                        var p = Project(world, eye, forward, right, up);
                        screen[v] = new Vector3(p.X * fit + offset.X, h - (p.Y * fit + offset.Y), p.Z);
                        shade[v] = Light(n, eye - world, albedo, emission, smooth);
                    }
                    Fill(screen, shade, see, color, alpha, depth, w, h);
                }
            }
        }

        var pixels = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = Vector3.Zero;
            var a = 0f;
            for (var j = 0; j < Scale; j++)
            for (var i = 0; i < Scale; i++)
            {
                var at = (y * Scale + j) * w + x * Scale + i;
                c += color[at] * alpha[at];
                a += alpha[at];
            }
            var pixel = a > 0f ? c / a : Vector3.Zero;
            pixels[y * Width + x] = new Color(Gamma(pixel.X), Gamma(pixel.Y), Gamma(pixel.Z), a / (Scale * Scale));
        }
        return pixels;
    }

    /// <summary>The icon's picture from its pixels (on the main thread, which owns the pictures).</summary>
    public static UiSprite Finish(CarModelBuilder builder, Color[] pixels)
    {
        var name = builder.Design.id + " icon";
        var texture = new ImageTexture(Width, Height, name) { Wrap = TextureWrap.Clamp };
        texture.SetPixels(pixels);
        texture.Apply();
        return new UiSprite(texture, name);
    }

    private static float Gamma(float linear) => MathF.Pow(Math.Clamp(linear, 0f, 1f), 1f / 2.2f);

    private static Vector3 Project(Vector3 p, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        var q = p - eye;
        var z = MathF.Max(Vector3.Dot(q, forward), 0.01f);
        // A long lens: little perspective, as a product shot.
        const float focal = 3.2f;
        return new Vector3(Vector3.Dot(q, right) * focal / z, Vector3.Dot(q, up) * focal / z, z);
    }

    /// <summary>The colour a material shows, linear: its own colour (times the paint tint of masked paint), glow, gloss and opacity.</summary>
    private static (Vector3 Albedo, Vector3 Emission, float Smooth, float Opacity) Surface(Material m)
    {
        var c = m.Color;
        if (m.Shader.Family == ShaderFamily.Masked)
        {
            var tint = m.GetColor(Material.MaskColorName);
            c = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a);
        }
        var albedo = new Vector3(Linear(c.r), Linear(c.g), Linear(c.b));
        var e = m.Emission;
        var opacity = m.IsTransparent ? MathF.Max(c.a, 0.75f) : 1f;
        if (m.IsTransparent) albedo = Vector3.Lerp(new Vector3(0.06f, 0.09f, 0.13f), albedo, 0.3f);
        return (albedo, new Vector3(e.r, e.g, e.b) * 0.4f, m.Smoothness, opacity);
    }

    private static float Linear(float v) => MathF.Pow(Math.Clamp(v, 0f, 1f), 2.2f);

    private static Vector3 Light(Vector3 n, Vector3 toEye, Vector3 albedo, Vector3 emission, float smooth)
    {
        var v = Vector3.Normalize(toEye);
        if (Vector3.Dot(n, v) < 0f) n = -n;
        var key = MathF.Max(Vector3.Dot(n, KeyLight), 0f);
        var fill = MathF.Max(Vector3.Dot(n, FillLight), 0f);
        var sky = 0.5f + 0.5f * n.Y;
        var diffuse = albedo * (0.22f + 0.95f * key + 0.3f * fill + 0.25f * sky);
        var half = Vector3.Normalize(KeyLight + v);
        var spec = MathF.Pow(MathF.Max(Vector3.Dot(n, half), 0f), 8f + smooth * 60f) * smooth * 0.9f;
        // A bright band where the surface turns from the eye: the studio's rim light.
        var rim = MathF.Pow(1f - MathF.Max(Vector3.Dot(n, v), 0f), 3f) * 0.25f * smooth;
        return diffuse + new Vector3(spec + rim) + emission;
    }

    private static void Fill(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector3> c, float opacity, Vector3[] color, float[] alpha, float[] depth, int w, int h)
    {
        var area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
        if (MathF.Abs(area) < 1e-6f) return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        var inv = 1f / area;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            var b0 = ((p[1].X - px) * (p[2].Y - py) - (p[2].X - px) * (p[1].Y - py)) * inv;
            var b1 = ((p[2].X - px) * (p[0].Y - py) - (p[0].X - px) * (p[2].Y - py)) * inv;
            var b2 = 1f - b0 - b1;
            if (b0 < 0f || b1 < 0f || b2 < 0f) continue;
            var z = b0 * p[0].Z + b1 * p[1].Z + b2 * p[2].Z;
            var at = y * w + x;
            if (z >= depth[at]) continue;
            var shaded = c[0] * b0 + c[1] * b1 + c[2] * b2;
            if (opacity < 1f)
            {
                // Glass over what is behind it: blended, leaving the depth to what is behind.
                color[at] = alpha[at] > 0f ? Vector3.Lerp(color[at], shaded, opacity) : shaded;
                alpha[at] = MathF.Max(alpha[at], opacity);
                continue;
            }
            depth[at] = z;
            color[at] = shaded;
            alpha[at] = 1f;
        }
    }
}
