using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.content.city;

/// <summary>
/// The top-down picture of the city for the city map and the minimap: countryside, water, parks, blocks,
/// sidewalks, roads with their junctions and the buildings, north (+z) up. Its corners are the plan's
/// <see cref="CityPlan.Min"/> (bottom left) and <see cref="CityPlan.Max"/> (top right) at height 0: the
/// two calibration points. Made when the city is built and kept in the data folder by seed.
/// </summary>
public sealed class CityMapPicture
{
    public const int Size = 1024;
    public const int Version = 1;

    // The picture keeps a colour's number a pixel, two pixels a byte (the even one in the low half): there
    // are fewer than sixteen colours. The country is 0, as a new picture starts.
    private const byte Country = 0;
    private const byte Water = 1;
    private const byte Grass = 2;
    private const byte Paving = 3;
    private const byte Ground = 4;
    private const byte Sidewalk = 5;
    private const byte Road = 6;
    private const byte Highway = 7;
    private const byte BuildingColor = 8;
    private const byte OfficeColor = 9;
    private const byte LandmarkColor = 10;

    private static readonly byte[][] Palette = [[150, 176, 120], [92, 150, 196], [126, 178, 106], [214, 208, 196], [226, 221, 210], [236, 234, 228], [96, 98, 104], [232, 176, 88], [188, 178, 164], [158, 170, 186], [186, 122, 98]];

    private readonly byte[] shades = new byte[Size * Size / 2];
    private readonly CityPlan plan;
    private readonly List<int> triangles = new();
    private readonly List<Vector2> flat = new();
    private readonly List<float> stations = new();
    private Vector2[] pixels = new Vector2[64];

    private CityMapPicture(CityPlan plan) => this.plan = plan;

    /// <summary>The file name of the picture of a seed: a new picture version makes new files.</summary>
    public static string FileName(int seed) => string.Create(CultureInfo.InvariantCulture, $"city-map-{seed}-v{Version}.png");

    /// <summary>Where the picture of <paramref name="seed"/> is kept: the data folder's maps folder.</summary>
    public static string PathFor(int seed) => Path.Combine(DataFolder.Resolve(), "maps", FileName(seed));

    /// <summary>Makes the picture unless the data folder already holds it; returns its path, or none when it could not be written.</summary>
    public static string? Ensure(CityPlan plan)
    {
        var path = PathFor(plan.Seed);
        if (File.Exists(path)) return path;
        try
        {
            var p = new CityMapPicture(plan);
            p.Draw();
            CityPngWriter.Write(path, Size, Size, p.Row);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write the city map picture {0}: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>The picture's pixels: 3 bytes per pixel, rows from the top (north).</summary>
    public static byte[] Render(CityPlan plan)
    {
        var rgb = new byte[Size * Size * 3];
        Paint(plan, rgb, 3);
        return rgb;
    }

    /// <summary>
    /// Paints the picture into <paramref name="pixels"/> (<paramref name="channels"/> bytes per pixel: 3, or 4
    /// with an opaque alpha; rows from the top), such as a texture's own pixels: no whole copy in another form.
    /// </summary>
    public static void Paint(CityPlan plan, Span<byte> pixels, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "3 or 4 bytes a pixel");
        if (pixels.Length != Size * Size * channels) throw new ArgumentException("The pixels have the wrong size", nameof(pixels));
        var p = new CityMapPicture(plan);
        p.Draw();
        for (var y = 0; y < Size; y++) p.Row(pixels.Slice(y * Size * channels, Size * channels), y, channels);
    }

    // Row y of the picture as 3 bytes a pixel, for the file.
    private void Row(Span<byte> rgb, int y) => Row(rgb, y, 3);

    // Row y of the picture as 3 bytes a pixel (or 4, the last opaque).
    private void Row(Span<byte> rgb, int y, int channels)
    {
        var from = y * Size;
        for (var x = 0; x < Size; x++)
        {
            var color = Palette[Shade(from + x)];
            var at = x * channels;
            rgb[at] = color[0];
            rgb[at + 1] = color[1];
            rgb[at + 2] = color[2];
            if (channels == 4) rgb[at + 3] = 255;
        }
    }

    private int Shade(int pixel) => (shades[pixel >> 1] >> ((pixel & 1) << 2)) & 0xF;

    private void SetShade(int pixel, byte color)
    {
        var shift = (pixel & 1) << 2;
        ref var pair = ref shades[pixel >> 1];
        pair = (byte)((pair & ~(0xF << shift)) | (color << shift));
    }

    // Pixels first..end (end not included) of the picture in one colour.
    private void FillRun(int first, int end, byte color)
    {
        if (first < end && (first & 1) != 0) SetShade(first++, color);
        if (first < end && (end & 1) != 0) SetShade(--end, color);
        if (first < end) shades.AsSpan(first >> 1, (end - first) >> 1).Fill((byte)(color | (color << 4)));
    }

    /// <summary>The pixel (column, row from the top) a ground point falls on.</summary>
    public static Vector2 ToPixel(CityPlan plan, Vector2 ground)
    {
        var u = (ground.X - plan.Min.X) / (plan.Max.X - plan.Min.X);
        var v = (ground.Y - plan.Min.Y) / (plan.Max.Y - plan.Min.Y);
        return new Vector2(u * Size, (1f - v) * Size);
    }

    private void Draw()
    {
        foreach (var w in plan.Water) FillQuad(w.Min, new(w.Max.X, w.Min.Y), w.Max, new(w.Min.X, w.Max.Y), Water);
        foreach (var b in plan.Blocks)
        {
            var color = b.Kind switch
            {
                CityBlockKind.Water => Water,
                CityBlockKind.Park => Grass,
                CityBlockKind.Plaza => Paving,
                _ => Ground,
            };
            Fill(CollectionsMarshal.AsSpan(b.Outline), color);
        }
        foreach (var n in plan.NavPolygons)
        {
            flat.Clear();
            foreach (var v in n.Outline) flat.Add(new Vector2(v.X, v.Z));
            Fill(CollectionsMarshal.AsSpan(flat), n.Area == CityLayers.RoadArea ? Road : Sidewalk);
        }
        foreach (var r in plan.Roads)
        {
            if (r.Kind != CityRoadKind.Highway) continue;
            stations.Clear();
            r.Line.Stations(r.CutStart, r.Length - r.CutEnd, 10f, stations);
            for (var i = 0; i + 1 < stations.Count; i++)
            {
                FillQuad(r.Line.Offset(stations[i], r.HalfWidth), r.Line.Offset(stations[i + 1], r.HalfWidth),
                    r.Line.Offset(stations[i + 1], -r.HalfWidth), r.Line.Offset(stations[i], -r.HalfWidth), Highway);
            }
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var b in plan.Blocks)
        foreach (var building in b.Buildings)
        {
            building.Corners(corners);
            var color = building.Style switch
            {
                CityBuildingStyle.Office or CityBuildingStyle.Showroom => OfficeColor,
                CityBuildingStyle.Landmark => LandmarkColor,
                _ => BuildingColor,
            };
            FillQuad(corners[0], corners[1], corners[2], corners[3], color);
        }
    }

    // Every polygon goes through one buffer of pixel corners: the picture's thousands of buildings and
    // pieces of sidewalk made an array (and a quad a list) each.
    private void Fill(ReadOnlySpan<Vector2> polygon, byte color)
    {
        if (polygon.Length < 3) return;
        if (pixels.Length < polygon.Length) pixels = new Vector2[Math.Max(polygon.Length, pixels.Length * 2)];
        var corners = pixels.AsSpan(0, polygon.Length);
        for (var i = 0; i < corners.Length; i++) corners[i] = ToPixel(plan, polygon[i]);
        triangles.Clear();
        Polygon2D.Triangulate(corners, triangles);
        for (var t = 0; t + 2 < triangles.Count; t += 3) Triangle(corners[triangles[t]], corners[triangles[t + 1]], corners[triangles[t + 2]], color);
    }

    private void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, byte color)
    {
        Span<Vector2> quad = [a, b, c, d];
        Fill(quad, color);
    }

    // Fills the pixels whose centres lie in the triangle, a row at a time.
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, byte color)
    {
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        Span<float> xs = stackalloc float[3];
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            var n = 0;
            Cross(a, b, py, xs, ref n);
            Cross(b, c, py, xs, ref n);
            Cross(c, a, py, xs, ref n);
            if (n < 2) continue;
            var lo = MathF.Min(xs[0], xs[1]);
            var hi = MathF.Max(xs[0], xs[1]);
            if (n == 3)
            {
                lo = MathF.Min(lo, xs[2]);
                hi = MathF.Max(hi, xs[2]);
            }
            var x0 = Math.Max(0, (int)MathF.Round(lo));
            var x1 = Math.Min(Size - 1, (int)MathF.Round(hi) - 1);
            if (x1 >= x0) FillRun(y * Size + x0, y * Size + x1 + 1, color);
        }
    }

    private static void Cross(Vector2 p, Vector2 q, float y, Span<float> xs, ref int n)
    {
        if ((p.Y <= y) == (q.Y <= y) || n >= 3) return;
        xs[n++] = p.X + (q.X - p.X) * (y - p.Y) / (q.Y - p.Y);
    }
}
