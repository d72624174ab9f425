using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The far version of each city block: one vertex-coloured mesh of plain boxes, one draw, where the near
/// block takes a dozen draws and thousands of triangles. Each block hands over at the distance where it
/// fills <see cref="SwitchFraction"/> of the view's height, rounded to a few distance classes so that the
/// near materials need one faded copy per class; the two versions dither into each other over the last
/// <see cref="FadeShare"/> of that distance, so nothing pops.
/// </summary>
public sealed class CityBlockDetail
{
    /// <summary>The layer of the far versions: no cull distance, so the skyline stands to the far plane.</summary>
    public const int FarLayer = 21;

    /// <summary>Share of the view's height at which a block hands over to its far version.</summary>
    public const float SwitchFraction = 0.55f;

    /// <summary>The field of view the hand-over is worked out for: the city's and the car's cameras.</summary>
    public const float ReferenceFieldOfView = 62f;

    public const float FadeShare = 0.15f;

    /// <summary>Hand-over distances: the nearest class, the step between classes, and the farthest (within the static world's cull distance).</summary>
    public const float NearestSwitch = 120f;

    public const float SwitchStep = 1.2f;

    public const float FarthestSwitch = CityViewDistances.StaticWorld;

    private readonly Dictionary<(Material, int), Material> nearCopies = new();
    private readonly Dictionary<int, Material> farMaterials = new();
    private readonly Material farSource;

    public CityBlockDetail(Material walls) => farSource = walls;

    /// <summary>The hand-over distance of something <paramref name="size"/> metres across, rounded up to its class.</summary>
    public static float SwitchDistance(float size, out int cls)
    {
        var exact = size / (2f * MathF.Tan(ReferenceFieldOfView * MathF.PI / 360f) * SwitchFraction);
        var d = NearestSwitch;
        cls = 0;
        while (d < exact && d * SwitchStep <= FarthestSwitch)
        {
            d *= SwitchStep;
            cls++;
        }
        return d;
    }

    /// <summary>Gives the built block <paramref name="o"/> its far version and fades its buildings out towards it.</summary>
    public void Add(SceneObject o, CityBlock block)
    {
        if (block.Buildings.Count == 0) return;
        var near = new List<MeshRenderer>();
        var bounds = AxisBox.Empty;
        MeshRenderer? walls = null, roofs = null;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            // The ground is flat and cheap: it stays as it is at every distance.
            if (child.Name == "Ground" || child.Get<MeshRenderer>() is not { } r) continue;
            near.Add(r);
            bounds = bounds.Include(r.WorldBounds);
            if (child.Name == "Walls") walls = r;
            else if (child.Name == "Roofs") roofs = r;
        }
        if (near.Count == 0 || bounds.IsEmpty) return;

        var end = SwitchDistance(bounds.Size.Length(), out var cls);
        var start = end * (1f - FadeShare);
        foreach (var r in near)
        {
            r.CommonMaterial = NearCopy(r.CommonMaterial!, cls, start, end);
            r.DrawnUpTo = end;
        }

        var far = new MeshWriter();
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector3> top = stackalloc Vector3[4];
        var y = CityJunctionShaper.SidewalkHeight;
        foreach (var b in block.Buildings)
        {
            var reach = MathF.Max(b.Width, b.Depth) * 0.5f + 0.5f;
            var wall = AverageColor(walls?.Mesh, b.Center, reach, new Color(0.7f, 0.68f, 0.64f));
            var roof = AverageColor(roofs?.Mesh, b.Center, reach, new Color(0.4f, 0.4f, 0.42f));
            var glass = WindowShare(b.Style);
            // Seen from afar the windows darken a wall: their share of it in the glass colour.
            var face = new Color(
                wall.r + (0.22f - wall.r) * glass, wall.g + (0.27f - wall.g) * glass, wall.b + (0.33f - wall.b) * glass, 1f);
            var side = CityPolyline.Right(b.Front);
            var foot = CityPolyline.To3(b.Center, y);
            var height = b.Height;
            var halfX = CityPolyline.To3(side, 0f) * (b.Width / 2f);
            var halfY = Vector3.UnitY * (height / 2f);
            var halfZ = CityPolyline.To3(b.Front, 0f) * (b.Depth / 2f);
            // The box's faces face out only for axes turned like x, y and z.
            if (Vector3.Dot(Vector3.Cross(halfX, halfY), halfZ) < 0f) halfX = -halfX;
            far.Box(foot + halfY, halfX, halfY, halfZ, face, bottom: false);
            b.Corners(corners);
            for (var k = 0; k < 4; k++) top[k] = CityPolyline.To3(corners[k], y + height + 0.05f);
            far.Polygon(top, roof);
        }
        var farObject = new SceneObject("Far") { Layer = FarLayer };
        farObject.Transform.SetParent(o.Transform, keepWorldPose: false);
        var renderer = farObject.Attach<MeshRenderer>();
        renderer.Mesh = far.ToMesh(block.Name + " Far");
        renderer.CommonMaterial = FarMaterial(cls, start, end);
        renderer.DrawnFrom = start;
        // Beyond the shadows' reach anyway.
        renderer.CastShadows = false;
    }

    private Material NearCopy(Material shared, int cls, float start, float end)
    {
        if (nearCopies.TryGetValue((shared, cls), out var copy)) return copy;
        copy = new Material(shared) { Name = shared.Name + " (near " + cls.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" };
        Fade(copy, start, end, 1f);
        nearCopies.Add((shared, cls), copy);
        return copy;
    }

    private Material FarMaterial(int cls, float start, float end)
    {
        if (farMaterials.TryGetValue(cls, out var m)) return m;
        m = new Material(farSource) { Name = "Far Blocks " + cls.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Fade(m, start, end, 2f);
        farMaterials.Add(cls, m);
        return m;
    }

    private static void Fade(Material m, float start, float end, float mode)
    {
        m.SetFloat(Material.DetailFadeStartName, start);
        m.SetFloat(Material.DetailFadeEndName, end);
        m.SetFloat(Material.DetailFadeModeName, mode);
    }

    private static float WindowShare(CityBuildingStyle style) => style == CityBuildingStyle.Office ? 0.45f : 0.2f;

    /// <summary>The mean vertex colour of <paramref name="mesh"/> within <paramref name="reach"/> of a point on the ground.</summary>
    private static Color AverageColor(Mesh? mesh, Vector2 at, float reach, Color fallback)
    {
        if (mesh?.Colors is not { } colors) return fallback;
        var positions = mesh.Positions;
        float r = 0f, g = 0f, b = 0f;
        var n = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (MathF.Abs(p.X - at.X) > reach || MathF.Abs(p.Z - at.Y) > reach) continue;
            r += colors[i].r;
            g += colors[i].g;
            b += colors[i].b;
            n++;
        }
        return n == 0 ? fallback : new Color(r / n, g / n, b / n, 1f);
    }
}
