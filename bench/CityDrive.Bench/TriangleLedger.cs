using System.Globalization;
using CityDrive.Game.content.city;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// What the frames of a drive spent their triangles on: the triangles each frame drew (its largest and
/// mean) and, when asked for a breakdown, those of every view's draw lists summed by kind of thing (the
/// city's blocks by part, streets, props by group, traffic, pedestrians and the player's car by part),
/// read from culling's lists as the backend draws them. Shadow draws are not counted.
/// </summary>
internal sealed class TriangleLedger
{
    private readonly bool breakdown;
    private readonly Dictionary<Renderer, int> kindOf = new();
    private readonly List<string> kinds = new();
    private readonly Dictionary<string, int> kindIndex = new();
    private long[] sum = new long[64];
    private int[] most = new int[64];
    private long[] draws = new long[64];
    private int[] frameTriangles = new int[64];
    private static readonly float[] Bands = [50f, 100f, 200f, 400f, float.PositiveInfinity];
    private long[] byBand = new long[64 * 5];
    private readonly List<int> totals = new(4096);
    private readonly List<int> listed = new(4096);
    private readonly List<int> listedDraws = new(4096);
    private int frameListed;
    private int frameDraws;

    internal TriangleLedger(bool breakdown) => this.breakdown = breakdown;

    internal int Frames => totals.Count;

    /// <summary>The triangles drawn a frame as the backend counted them, or, headless, as culling listed them.</summary>
    private List<int> Totals => totals.Any(t => t > 0) ? totals : listed;

    internal int Largest => Totals.Count == 0 ? 0 : Totals.Max();

    internal double Mean => Totals.Count == 0 ? 0 : Totals.Average();

    /// <summary>The frame with the counting after it.</summary>
    internal Action Around(Action frame) => () =>
    {
        frame();
        Count();
    };

    private void Count()
    {
        totals.Add(Engine.Rendering.Stats.Triangles);
        frameListed = 0;
        frameDraws = 0;
        Array.Clear(frameTriangles);
        var views = Engine.Rendering.Views;
        for (var v = 0; v < views.Count; v++)
        {
            // A view into a picture (the map, a preview) counts as one kind.
            var into = views[v].Camera.OutputTexture == null ? -1 : KindIndex(breakdown ? "picture: " + views[v].Camera.SceneObject.Name : "");
            Add(views[v].Opaque, into);
            Add(views[v].Transparent, into);
        }
        listed.Add(frameListed);
        listedDraws.Add(frameDraws);
        if (!breakdown) return;
        for (var k = 0; k < kinds.Count; k++)
        {
            sum[k] += frameTriangles[k];
            most[k] = Math.Max(most[k], frameTriangles[k]);
        }
    }

    private void Add(DrawList list, int into)
    {
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Equal neighbours go in one instanced call, as the backend draws them.
            if (i == 0 || !SameDraw(items[i - 1], item)) frameDraws++;
            var mesh = item.Mesh;
            var triangles = mesh.SubMeshCount <= 1 ? mesh.TriangleCount : mesh.GetSubMesh(item.SubMesh).TriangleCount;
            frameListed += triangles;
            if (!breakdown) continue;
            var k = into;
            if (k < 0 && !kindOf.TryGetValue(item.Renderer, out k)) kindOf[item.Renderer] = k = KindIndex(KindOf(item.Renderer));
            frameTriangles[k] += triangles;
            draws[k]++;
            var band = 0;
            while (item.Distance > Bands[band]) band++;
            byBand[k * Bands.Length + band] += triangles;
        }
    }

    private static bool SameDraw(in DrawItem a, in DrawItem b) =>
        a.Mesh == b.Mesh && a.SubMesh == b.SubMesh && a.Material == b.Material && a.Renderer.ReceiveShadows == b.Renderer.ReceiveShadows;

    private int KindIndex(string kind)
    {
        if (kindIndex.TryGetValue(kind, out var k)) return k;
        k = kinds.Count;
        kinds.Add(kind);
        kindIndex[kind] = k;
        if (k >= sum.Length)
        {
            Array.Resize(ref sum, k * 2);
            Array.Resize(ref most, k * 2);
            Array.Resize(ref draws, k * 2);
            Array.Resize(ref frameTriangles, k * 2);
            Array.Resize(ref byBand, k * 2 * Bands.Length);
        }
        return k;
    }

    // The kind of thing a renderer draws: its layer's name, then the group of the city it sits in or the part of the car or person it is.
    private static string KindOf(Renderer r)
    {
        var o = r.SceneObject;
        var layer = o.Layer;
        var name = Trimmed(o.Name);
        // The path from the scene's root down: the city's groups are its first two names.
        var path = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) path.Insert(0, Trimmed(t.SceneObject.Name));
        var top = path.Count > 1 ? path[1] : path[0];
        return layer switch
        {
            CityLayers.StaticWorld when top == "Blocks" => "blocks: " + name,
            CityLayers.StaticWorld when top == "Streets" => "streets: " + name,
            CityLayers.StaticWorld => "static: " + top + (path.Count > 2 ? "/" + path[2] : ""),
            CityLayers.Props => "props: " + (path.Count > 2 ? path[1] + "/" + path[2] : top),
            CityLayers.TrafficCars => "traffic: " + (path.Count > 2 ? path[^2] + "/" : "") + name,
            CityLayers.Pedestrians or CityLayers.PedestrianHit => "pedestrians: " + name,
            CityLayers.PlayerCars => "player cars: " + path[0] + " … " + name,
            _ => "layer " + layer.ToString(CultureInfo.InvariantCulture) + ": " + path[0] + (path.Count > 1 ? "/" + path[1] : "") + " … " + name,
        };
    }

    // Numbered copies (block_12, street_tile_3_4, "(clone)") count as one kind.
    private static string Trimmed(string name)
    {
        var s = name.Replace("(clone)", "", StringComparison.OrdinalIgnoreCase).Trim();
        var end = s.Length;
        while (end > 0 && (char.IsDigit(s[end - 1]) || s[end - 1] == '_' || s[end - 1] == ' ')) end--;
        return end == 0 ? s : s[..end];
    }

    internal void Print()
    {
        Console.WriteLine(F($"| triangles over the drive's {Frames} frames: largest / mean | {Largest:N0} / {Mean:N0} |"));
        if (listed.Count > 0) Console.WriteLine(F($"| of which culling listed (no sky, particles), largest / mean | {listed.Max():N0} / {listed.Average():N0} |"));
        if (listedDraws.Count > 0) Console.WriteLine(F($"| mesh draw calls culling listed (instanced runs as one; no sky, particles), largest / mean | {listedDraws.Max():N0} / {listedDraws.Average():F0} |"));
    }

    /// <summary>The breakdown, when it was asked for: a table of its own.</summary>
    internal void PrintBreakdown()
    {
        if (!breakdown || Frames == 0) return;
        Console.WriteLine();
        Console.WriteLine("| drawn triangles by kind (shadows excluded) | mean a frame | largest | draws a frame | share within 50 / 100 / 200 / 400 m / beyond (from the camera to the box's centre) |");
        Console.WriteLine("|---|---:|---:|---:|---|");
        var order = Enumerable.Range(0, kinds.Count).OrderByDescending(k => sum[k]).ToArray();
        long all = 0;
        foreach (var k in order)
        {
            all += sum[k];
            var bands = string.Join(" / ", Enumerable.Range(0, Bands.Length).Select(b => F($"{100.0 * byBand[k * Bands.Length + b] / Math.Max(sum[k], 1):F0}")));
            Console.WriteLine(F($"| {kinds[k]} | {(double)sum[k] / Frames:N0} | {most[k]:N0} | {(double)draws[k] / Frames:F1} | {bands} |"));
        }
        Console.WriteLine(F($"| all listed (the sky and particles are not) | {(double)all / Frames:N0} | | |"));
        var byGroup = order.GroupBy(k => kinds[k].Split(':')[0]).Select(g => (g.Key, g.Sum(k => sum[k]))).OrderByDescending(g => g.Item2);
        Console.WriteLine();
        Console.WriteLine("| group | mean triangles a frame | share |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (key, s) in byGroup) Console.WriteLine(F($"| {key} | {(double)s / Frames:N0} | {100.0 * s / Math.Max(all, 1):F1} % |"));
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
