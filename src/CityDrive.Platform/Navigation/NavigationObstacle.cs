using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Navigation;

/// <summary>
/// Something agents keep clear of: an upright capsule or a box at its object. Agents steer round it
/// locally; with <see cref="cutsMesh"/> it also blocks the polygons under it for path finding (again
/// whenever it moves more than <see cref="cutMoveThreshold"/> or turns).
/// </summary>
public sealed class NavigationObstacle : Behaviour
{
    public NavObstacleShape shape = NavObstacleShape.Capsule;

    /// <summary>Centre of the volume in the object's space.</summary>
    public Vector3 center;

    /// <summary>Size of the box (box shape), in the object's space.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Radius of the capsule (capsule shape).</summary>
    public float radius = 0.5f;

    /// <summary>Height of the capsule (capsule shape).</summary>
    public float height = 2f;

    public float cutMoveThreshold = 0.1f;

    private bool carve;

    // Room for more polygons than a car's footprint covers: a stop at a spot finer in polygons than any
    // before would otherwise grow the list mid-drive (traffic stops and goes all the time).
    private const int CarvedRoom = 64;

    [NotCloned] private NavigationWorld? world;
    [NotCloned] private readonly List<int> carved = new(CarvedRoom);
    [NotCloned] private Vector3 carvedAt = new(float.NaN);
    [NotCloned] private Quaternion carvedRotation;
    [NotCloned] private NavigationMesh? carvedMesh;

    /// <summary>Whether the obstacle blocks the polygons under it for path finding.</summary>
    public bool cutsMesh
    {
        get => carve;
        set
        {
            if (carve == value) return;
            carve = value;
            if (world == null) return;
            if (value)
            {
                world.AddCarver(this);
                Recarve();
            }
            else
            {
                Uncarve();
                world.RemoveCarver(this);
            }
        }
    }

    /// <summary>The polygons this obstacle blocks now.</summary>
    public IReadOnlyList<int> CarvedPolygons => carved;

    protected override void OnEnabled()
    {
        world = NavigationWorld.Current;
        world.AddAvoided(this);
        if (carve)
        {
            world.AddCarver(this);
            Recarve();
        }
    }

    protected override void OnDisabled()
    {
        if (world != null)
        {
            Uncarve();
            world.RemoveCarver(this);
            world.RemoveAvoided(this);
        }
        world = null;
    }

    protected override void OnLateStep()
    {
        if (!carve || world == null) return;
        var t = Transform;
        if (carvedMesh != world.Mesh || Vector3.DistanceSquared(t.Position, carvedAt) > cutMoveThreshold * cutMoveThreshold ||
            MathF.Abs(Quaternion.Dot(t.Rotation, carvedRotation)) < 0.9999f)
            Recarve();
    }

    /// <summary>Blocks the polygons under the obstacle where it stands now.</summary>
    internal void Recarve()
    {
        if (world == null) return;
        Uncarve();
        var mesh = world.Mesh;
        carvedMesh = mesh;
        carvedAt = Transform.Position;
        carvedRotation = Transform.Rotation;
        if (mesh == null || !carve) return;
        GetFootprint(out var c, out var ax, out var az, out var r, out var bottom, out var top);
        var reach = shape == NavObstacleShape.Box ? MathF.Abs(ax.X) + MathF.Abs(az.X) : r;
        var reachZ = shape == NavObstacleShape.Box ? MathF.Abs(ax.Y) + MathF.Abs(az.Y) : r;
        mesh.CellRange(new Vector4(c.X - reach, c.Y - reachZ, c.X + reach, c.Y + reachZ), out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * mesh.GridWidth + x;
            for (var i = mesh.CellFirst[cell]; i < mesh.CellFirst[cell + 1]; i++)
            {
                var p = mesh.CellPolys[i];
                var h = mesh.HeightRange[p];
                if (h.Y < bottom - 0.5f || h.X > top + 0.5f) continue;
                if (carved.Contains(p)) continue;
                if (shape == NavObstacleShape.Box ? OverlapsBox(mesh, p, c, ax, az) : OverlapsCircle(mesh, p, c, r)) carved.Add(p);
            }
        }
        world.Block(carved, 1);
    }

    private void Uncarve()
    {
        if (world == null || carved.Count == 0) return;
        if (carvedMesh == world.Mesh) world.Block(carved, -1);
        carved.Clear();
    }

    /// <summary>The point of the obstacle's ground outline nearest to <paramref name="point"/> (y of the point).</summary>
    internal Vector3 ClosestFlatPoint(Vector3 point)
    {
        GetFootprint(out var c, out var ax, out var az, out var r, out _, out _);
        var p = new Vector2(point.X, point.Z);
        Vector2 q;
        if (shape == NavObstacleShape.Box)
        {
            var d = p - c;
            var ex = ax.Length();
            var ez = az.Length();
            var ux = ex > 1e-5f ? ax / ex : Vector2.UnitX;
            var uz = ez > 1e-5f ? az / ez : Vector2.UnitY;
            var sx = Math.Clamp(Vector2.Dot(d, ux), -ex, ex);
            var sz = Math.Clamp(Vector2.Dot(d, uz), -ez, ez);
            q = c + ux * sx + uz * sz;
        }
        else
        {
            var d = p - c;
            var len = d.Length();
            q = len <= r ? p : c + d / len * r;
        }
        return new Vector3(q.X, point.Y, q.Y);
    }

    // Centre and half axes on the ground (box) or radius (capsule), and the height range, in world space.
    private void GetFootprint(out Vector2 c, out Vector2 ax, out Vector2 az, out float r, out float bottom, out float top)
    {
        var t = Transform;
        var scale = t.WorldScale;
        var centre = t.PointToWorld(center);
        c = new Vector2(centre.X, centre.Z);
        if (shape == NavObstacleShape.Box)
        {
            var right = t.Right * (size.X * 0.5f * MathF.Abs(scale.X));
            var forward = t.Forward * (size.Z * 0.5f * MathF.Abs(scale.Z));
            ax = new Vector2(right.X, right.Z);
            az = new Vector2(forward.X, forward.Z);
            r = 0f;
            var half = size.Y * 0.5f * MathF.Abs(scale.Y);
            bottom = centre.Y - half;
            top = centre.Y + half;
        }
        else
        {
            ax = az = Vector2.Zero;
            r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var half = MathF.Max(height * 0.5f * MathF.Abs(scale.Y), r);
            bottom = centre.Y - half;
            top = centre.Y + half;
        }
    }

    private static bool OverlapsCircle(NavigationMesh mesh, int p, Vector2 c, float r)
    {
        if (mesh.Contains(p, c)) return true;
        var first = mesh.PolyFirst[p];
        var last = mesh.PolyFirst[p + 1];
        var prev = mesh.Vertices[mesh.PolyVerts[last - 1]];
        for (var i = first; i < last; i++)
        {
            var v = mesh.Vertices[mesh.PolyVerts[i]];
            var q = Polygon2D.ClosestOnSegment(new Vector2(prev.X, prev.Z), new Vector2(v.X, v.Z), c, out _);
            if (Vector2.DistanceSquared(q, c) < r * r) return true;
            prev = v;
        }
        return false;
    }

    // Separating axes: the box's two axes and every edge normal of the polygon.
    private static bool OverlapsBox(NavigationMesh mesh, int p, Vector2 c, Vector2 ax, Vector2 az)
    {
        var first = mesh.PolyFirst[p];
        var last = mesh.PolyFirst[p + 1];
        if (ax.LengthSquared() > 1e-10f && Separated(mesh, first, last, c, ax, az, ax)) return false;
        if (az.LengthSquared() > 1e-10f && Separated(mesh, first, last, c, ax, az, az)) return false;
        var prev = mesh.Vertices[mesh.PolyVerts[last - 1]];
        for (var i = first; i < last; i++)
        {
            var v = mesh.Vertices[mesh.PolyVerts[i]];
            var edge = new Vector2(v.X - prev.X, v.Z - prev.Z);
            var normal = new Vector2(edge.Y, -edge.X);
            if (normal.LengthSquared() > 1e-10f && Separated(mesh, first, last, c, ax, az, normal)) return false;
            prev = v;
        }
        return true;
    }

    private static bool Separated(NavigationMesh mesh, int first, int last, Vector2 c, Vector2 ax, Vector2 az, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = first; i < last; i++)
        {
            var v = mesh.Vertices[mesh.PolyVerts[i]];
            var d = Vector2.Dot(new Vector2(v.X, v.Z), axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        var centre = Vector2.Dot(c, axis);
        var extent = MathF.Abs(Vector2.Dot(ax, axis)) + MathF.Abs(Vector2.Dot(az, axis));
        // Touching is not overlapping: a box that only meets an edge leaves the polygon free.
        return max <= centre - extent + 1e-4f || min >= centre + extent - 1e-4f;
    }
}
