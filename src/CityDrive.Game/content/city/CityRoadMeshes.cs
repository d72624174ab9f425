using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// The street surfaces, cut into square tiles so that each tile draws (and later collides) as a few
/// combined meshes: asphalt, paint (lane lines, stop lines, zebras, parking bays), sidewalks, kerbs and
/// railings. Also the river surface, its quay walls and the countryside ground round the city.
/// </summary>
/// <remarks>
/// The tiles are written one at a time into one reused set of writers (<see cref="BuildTile"/>), so the
/// writers grow once for the largest tile instead of 216 writers each growing on their own. Which tile each
/// piece of the plan falls in is worked out once, in a first pass; each tile then writes only its own
/// pieces, in the order a single pass over the plan would.
/// </remarks>
public sealed class CityRoadMeshes
{
    // A tile with what overhangs its edge (a piece goes whole to the tile of its first point) stays within
    // the 256 m a mesh's 16-bit grid positions span: its positions take half the room of floats.
    public const float TileSize = 224f;
    public const int Tiles = 7;
    private const float PaintY = 0.012f;

    private static readonly Color Paving = new(0.66f, 0.65f, 0.62f);
    private static readonly Color PavingAlt = new(0.62f, 0.61f, 0.585f);
    private static readonly Color KerbTop = new(0.80f, 0.79f, 0.76f);
    private static readonly Color White = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.18f);
    private static readonly Color Asphalt = new(1f, 1f, 1f);
    private static readonly Color AsphaltJunction = new(0.94f, 0.94f, 0.95f);
    private static readonly Color Rail = new(0.35f, 0.37f, 0.40f);
    private static readonly Color Parapet = new(0.70f, 0.68f, 0.64f);
    private static readonly Color Grass = new(0.36f, 0.52f, 0.27f);

    private static readonly float[] Sides = [1f, -1f];

    private readonly CityPlan plan;

    public CityRoadMeshes(CityPlan plan) => this.plan = plan;

    private readonly Tile tile = new();
    private readonly List<float> stations = new();
    private readonly List<float> lineStations = new();

    // What each tile holds, by kind of piece, in plan order: filled by the first pass (see Sort).
    private List<int>[]? roadPolygons, sidewalkPieces, markings, zebras, junctionFloors, cornerFloors;
    private List<(int Item, int Segment)>[]? kerbSegments, collisionStretches;

    // Every road's collision stretches (the stations of its straight runs), taken once in the first pass.
    private float[][] roadStations = [];

    // The tile being written (row * Tiles + column), or −1 in the pass for the shared meshes.
    private int current = -1;

    /// <summary>One tile's writers.</summary>
    public sealed class Tile
    {
        internal void Clear()
        {
            Asphalt.Clear();
            Paint.Clear();
            Sidewalks.Clear();
            Kerbs.Clear();
            Rails.Clear();
            Collision.Clear();
        }

        internal void Release()
        {
            Asphalt.Release();
            Paint.Release();
            Sidewalks.Release();
            Kerbs.Release();
            Rails.Release();
            Collision.Release();
        }

        public MeshWriter Asphalt { get; } = new();
        public MeshWriter Paint { get; } = new();
        public MeshWriter Sidewalks { get; } = new();
        public MeshWriter Kerbs { get; } = new();
        public MeshWriter Rails { get; } = new();

        /// <summary>What cars and people stand on and bump into here: the surfaces and kerbs without the paint or the strip cuts.</summary>
        public MeshWriter Collision { get; } = new();
    }


    /// <summary>The river's surface: from <see cref="RiverMin"/> to <see cref="RiverMax"/> on the ground, at the water level.</summary>
    public Vector2 RiverMin { get; private set; }

    public Vector2 RiverMax { get; private set; }
    public MeshWriter Quays { get; } = new();
    public MeshWriter Countryside { get; } = new();

    /// <summary>The meshes no tile holds: the river bed and quay walls (<see cref="Quays"/>) and the countryside.</summary>
    public void BuildShared()
    {
        current = -1;
        RiverAndQuays();
        Ground();
    }

    /// <summary>Gives the tile writers' room to the writers filled next, once every tile's meshes were taken.</summary>
    public void ReleaseTiles() => tile.Release();

    /// <summary>The writers of one tile, filled anew (the same writers every call: take the meshes before the next).</summary>
    public Tile BuildTile(int column, int row)
    {
        if (roadPolygons == null) Sort();
        current = row * Tiles + column;
        tile.Clear();
        foreach (var i in roadPolygons![current])
        {
            var p = plan.NavPolygons[i];
            tile.Asphalt.Polygon(p.Outline, p.Outline.Length > 4 ? AsphaltJunction : Asphalt);
        }
        foreach (var i in sidewalkPieces![current]) tile.Sidewalks.Polygon(plan.SidewalkPieces[i], (i & 1) == 0 ? Paving : PavingAlt);
        foreach (var (k, i) in kerbSegments![current]) Kerb(plan.Kerbs[k], i);
        foreach (var r in markings![current]) Markings(plan.Roads[r]);
        foreach (var c in zebras![current]) Zebras(plan.Crossings[c]);
        RiverAndQuays();
        foreach (var (r, i) in collisionStretches![current]) CollisionOf(r, i);
        foreach (var j in junctionFloors![current]) tile.Collision.Polygon(CollectionsMarshal.AsSpan(plan.Junctions[j].Outline), Color.White);
        foreach (var i in cornerFloors![current]) tile.Collision.Polygon(plan.SidewalkCorners[i], Color.White);
        current = -1;
        return tile;
    }

    // The first pass: which tile each piece falls in, decided as the tile passes used to decide it.
    private void Sort()
    {
        static List<T>[] Lists<T>()
        {
            var lists = new List<T>[Tiles * Tiles];
            for (var i = 0; i < lists.Length; i++) lists[i] = new List<T>();
            return lists;
        }

        roadPolygons = Lists<int>();
        sidewalkPieces = Lists<int>();
        kerbSegments = Lists<(int, int)>();
        markings = Lists<int>();
        zebras = Lists<int>();
        collisionStretches = Lists<(int, int)>();
        junctionFloors = Lists<int>();
        cornerFloors = Lists<int>();
        for (var i = 0; i < plan.NavPolygons.Count; i++)
        {
            var p = plan.NavPolygons[i];
            if (p.Area == CityLayers.RoadArea) roadPolygons[TileOf(p.Outline[0])].Add(i);
        }
        for (var i = 0; i < plan.SidewalkPieces.Count; i++) sidewalkPieces[TileOf(plan.SidewalkPieces[i][0])].Add(i);
        for (var k = 0; k < plan.Kerbs.Count; k++)
        {
            var run = plan.Kerbs[k];
            for (var i = 0; i + 1 < run.Length; i++) kerbSegments[TileOf(run[i])].Add((k, i));
        }
        for (var r = 0; r < plan.Roads.Count; r++)
        {
            var road = plan.Roads[r];
            var from = road.CutStart + CityLanePlanner.StopLine;
            var to = road.Length - road.CutEnd - CityLanePlanner.StopLine;
            if (to > from) markings[TileOf(CityPolyline.To3(road.Line.PointAt((from + to) / 2f)))].Add(r);
        }
        // The zebras junction by junction, each junction's crossings in plan order.
        var byJunction = new Dictionary<int, List<int>>();
        for (var i = 0; i < plan.Crossings.Count; i++)
        {
            if (!byJunction.TryGetValue(plan.Crossings[i].Junction, out var list)) byJunction[plan.Crossings[i].Junction] = list = new List<int>();
            list.Add(i);
        }
        foreach (var junction in plan.Junctions)
        {
            if (!byJunction.TryGetValue(junction.Id, out var list)) continue;
            foreach (var i in list) zebras[TileOf(plan.Crossings[i].From)].Add(i);
        }
        roadStations = new float[plan.Roads.Count][];
        for (var r = 0; r < plan.Roads.Count; r++)
        {
            var road = plan.Roads[r];
            road.Line.Stations(road.CutStart, road.Length - road.CutEnd, 1e6f, stations);
            roadStations[r] = stations.ToArray();
            for (var i = 0; i + 1 < stations.Count; i++)
                collisionStretches[TileOf(CityPolyline.To3(road.Line.PointAt((stations[i] + stations[i + 1]) / 2f)))].Add((r, i));
        }
        for (var j = 0; j < plan.Junctions.Count; j++) junctionFloors[TileOf(plan.Junctions[j].Outline[0])].Add(j);
        for (var i = 0; i < plan.SidewalkCorners.Count; i++) cornerFloors[TileOf(plan.SidewalkCorners[i][0])].Add(i);
    }

    // A road's carriageway, sidewalks and kerbs in one piece per straight stretch: stretch i of the road.
    private void CollisionOf(int r, int i)
    {
        var road = plan.Roads[r];
        var stations = roadStations[r];
        var w = road.HalfWidth;
        var s = road.SidewalkWidth;
        var h = CityJunctionShaper.SidewalkHeight;
        var a = stations[i];
        var b = stations[i + 1];
        var c = tile.Collision;
        Vector3 P(float at, float lateral, float y) => CityPolyline.To3(road.Line.Offset(at, lateral), y);
        c.Quad(P(a, w, 0f), P(b, w, 0f), P(b, -w, 0f), P(a, -w, 0f), Vector3.UnitY, Color.White);
        var dir = CityPolyline.To3(road.Line.DirectionAt((a + b) / 2f));
        var right = new Vector3(dir.Z, 0f, -dir.X);
        c.Quad(P(a, w, 0f), P(b, w, 0f), P(b, w, h), P(a, w, h), -right, Color.White);
        c.Quad(P(a, -w, 0f), P(b, -w, 0f), P(b, -w, h), P(a, -w, h), right, Color.White);
        if (!road.HasSidewalks) return;
        c.Quad(P(a, w, h), P(b, w, h), P(b, w + s, h), P(a, w + s, h), Vector3.UnitY, Color.White);
        c.Quad(P(a, -w, h), P(b, -w, h), P(b, -w - s, h), P(a, -w - s, h), Vector3.UnitY, Color.White);
    }

    // The writers of the tile under p when that is the tile being written; none otherwise.
    private Tile? TileAt(Vector3 p) => TileOf(p) == current ? tile : null;

    private static int TileOf(Vector3 p)
    {
        var c = Math.Clamp((int)MathF.Floor((p.X + Tiles * TileSize / 2f) / TileSize), 0, Tiles - 1);
        var r = Math.Clamp((int)MathF.Floor((p.Z + Tiles * TileSize / 2f) / TileSize), 0, Tiles - 1);
        return r * Tiles + c;
    }

    // A kerb: the stone face down to the road and a lighter edge along its top; segment i of the run.
    private void Kerb(Vector3[] run, int i)
    {
        var a = run[i];
        var b = run[i + 1];
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector2.Normalize(d);
        var toRoad = CityPolyline.To3(CityPolyline.Right(d));
        var kerbs = tile.Kerbs;
        kerbs.Quad(a with { Y = -0.02f }, b with { Y = -0.02f }, b, a, toRoad, KerbTop);
        var inward = -toRoad * 0.22f;
        kerbs.Quad(a + new Vector3(0f, 0.002f, 0f), b + new Vector3(0f, 0.002f, 0f), b + inward + new Vector3(0f, 0.002f, 0f), a + inward + new Vector3(0f, 0.002f, 0f), Vector3.UnitY, KerbTop);
    }

    private void Markings(CityRoad road)
    {
        var from = road.CutStart + CityLanePlanner.StopLine;
        var to = road.Length - road.CutEnd - CityLanePlanner.StopLine;
        var paint = tile.Paint;
        var w = road.HalfWidth;
        switch (road.Kind)
        {
            case CityRoadKind.Street:
            case CityRoadKind.Embankment:
                Dashes(paint, road, from, to, 0f, 0.15f, 3f, 5f, White);
                break;
            case CityRoadKind.Highway:
                Solid(paint, road, road.CutStart, road.Length - road.CutEnd, CityGenerator.HighwayMedian / 2f, 0.15f, Yellow);
                Solid(paint, road, road.CutStart, road.Length - road.CutEnd, -CityGenerator.HighwayMedian / 2f, 0.15f, Yellow);
                foreach (var side in Sides)
                {
                    Solid(paint, road, road.CutStart, road.Length - road.CutEnd, side * (w - CityGenerator.HighwayShoulder), 0.2f, White);
                    Dashes(paint, road, road.CutStart, road.Length - road.CutEnd, side * (CityGenerator.HighwayMedian / 2f + CityGenerator.LaneWidth), 0.15f, 4f, 8f, White);
                }
                break;
            default:
                Solid(paint, road, from, to, 0.18f, 0.12f, Yellow);
                Solid(paint, road, from, to, -0.18f, 0.12f, Yellow);
                foreach (var side in Sides)
                {
                    if (road.ParkingLanes)
                    {
                        Solid(paint, road, from, to, side * CityGenerator.LaneWidth, 0.12f, White);
                        for (var s = road.CutStart + 12.25f; s < road.Length - road.CutEnd - 10f; s += 7.5f)
                            Strip(paint, road, s - 0.06f, s + 0.06f, side * CityGenerator.LaneWidth, side * w * 0.98f, White);
                    }
                    else
                    {
                        Dashes(paint, road, from, to, side * CityGenerator.LaneWidth, 0.13f, 3f, 6f, White);
                    }
                }
                break;
        }
        // Stop lines across the lanes driving in, at each end.
        if (road.Kind != CityRoadKind.Highway)
        {
            Strip(paint, road, road.CutStart + CityLanePlanner.StopLine - 0.4f, road.CutStart + CityLanePlanner.StopLine, -w + 0.3f, -0.3f, White);
            Strip(paint, road, road.Length - road.CutEnd - CityLanePlanner.StopLine, road.Length - road.CutEnd - CityLanePlanner.StopLine + 0.4f, 0.3f, w - 0.3f, White);
        }
    }

    private void Zebras(CityCrossing c)
    {
        var road = plan.Roads[c.Road];
        var paint = tile.Paint;
        var half = (CityLanePlanner.CrossingFar - CityLanePlanner.CrossingNear) / 2f;
        for (var l = -road.HalfWidth + 0.5f; l + 0.5f <= road.HalfWidth - 0.3f; l += 1.1f)
            Strip(paint, road, c.Station - half, c.Station + half, l, l + 0.55f, White);
    }

    private void Solid(MeshWriter paint, CityRoad road, float from, float to, float lateral, float width, Color color)
    {
        var stations = lineStations;
        road.Line.Stations(from, to, 6f, stations);
        for (var i = 0; i + 1 < stations.Count; i++) Strip(paint, road, stations[i], stations[i + 1], lateral - width / 2f, lateral + width / 2f, color);
    }

    private static void Dashes(MeshWriter paint, CityRoad road, float from, float to, float lateral, float width, float dash, float gap, Color color)
    {
        for (var s = from + gap / 2f; s + dash <= to; s += dash + gap) Strip(paint, road, s, s + dash, lateral - width / 2f, lateral + width / 2f, color);
    }

    private static void Strip(MeshWriter paint, CityRoad road, float s0, float s1, float l0, float l1, Color color)
    {
        var a = CityPolyline.To3(road.Line.Offset(s0, l0), PaintY);
        var b = CityPolyline.To3(road.Line.Offset(s1, l0), PaintY);
        var c = CityPolyline.To3(road.Line.Offset(s1, l1), PaintY);
        var d = CityPolyline.To3(road.Line.Offset(s0, l1), PaintY);
        paint.Quad(a, b, c, d, Vector3.UnitY, color);
    }

    private void RiverAndQuays()
    {
        if (plan.Water.Count == 0) return;
        var z0 = float.MaxValue;
        var z1 = float.MinValue;
        foreach (var w in plan.Water)
        {
            z0 = MathF.Min(z0, w.Min.Y);
            z1 = MathF.Max(z1, w.Max.Y);
        }
        const float far = CityGenerator.Countryside;
        RiverMin = new Vector2(-far, z0);
        RiverMax = new Vector2(far, z1);
        var bed = CityGenerator.RiverBed;
        // The quay walls belong to the shared pass, the railings along them to the tile passes.
        var shared = current < 0;
        if (shared) Quays.Quad(new Vector3(-far, bed, z0), new Vector3(far, bed, z0), new Vector3(far, bed, z1), new Vector3(-far, bed, z1), Vector3.UnitY, new Color(0.30f, 0.30f, 0.26f));

        foreach (var block in plan.Blocks)
        {
            if (block.Kind != CityBlockKind.Water) continue;
            foreach (var side in block.Sides)
            {
                var inward = CityPolyline.To3(side.Inward);
                var bridge = plan.Roads[side.Road].IsBridge;
                var tile = TileAt(CityPolyline.To3(side.A));
                if (bridge)
                {
                    // The bridge deck's edge and its parapet.
                    if (shared) Quays.Wall(side.A, side.B, -1.1f, CityJunctionShaper.SidewalkHeight, inward, new Color(0.62f, 0.60f, 0.56f));
                    var back = -side.Inward * 0.3f;
                    tile?.Rails.Box(CityPolyline.To3((side.A + side.B) / 2f + back / 2f, CityJunctionShaper.SidewalkHeight + 0.5f),
                        CityPolyline.To3((side.B - side.A) / 2f), new Vector3(0f, 0.5f, 0f), CityPolyline.To3(back / 2f), Parapet, bottom: false);
                }
                else
                {
                    if (shared) Quays.Wall(side.A, side.B, bed, CityJunctionShaper.SidewalkHeight, inward, Color.White);
                    if (tile != null) Railing(tile.Rails, side.A - side.Inward * 0.15f, side.B - side.Inward * 0.15f);
                }
            }
        }
        if (!shared) return;
        // On past the ring, between plain banks.
        var ring = CityLayout.Edge + CityGenerator.RingOuterOffset;
        foreach (var sign in new[] { -1f, 1f })
        {
            var a = sign * ring;
            var b = sign * far;
            Quays.Wall(new Vector2(a, z0), new Vector2(b, z0), bed, -0.05f, Vector3.UnitZ, Color.White);
            Quays.Wall(new Vector2(a, z1), new Vector2(b, z1), bed, -0.05f, -Vector3.UnitZ, Color.White);
        }
    }

    private static void Railing(MeshWriter rails, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.5f) return;
        var dir = d / length;
        var h = CityJunctionShaper.SidewalkHeight;
        rails.Box(CityPolyline.To3((a + b) / 2f, h + 1.0f), CityPolyline.To3(dir * (length / 2f)), new Vector3(0f, 0.03f, 0f), CityPolyline.To3(CityPolyline.Left(dir) * 0.03f), Rail);
        rails.Box(CityPolyline.To3((a + b) / 2f, h + 0.5f), CityPolyline.To3(dir * (length / 2f)), new Vector3(0f, 0.02f, 0f), CityPolyline.To3(CityPolyline.Left(dir) * 0.02f), Rail);
        for (var t = 0f; t <= length; t += 2.5f)
            rails.UprightBox(CityPolyline.To3(a + dir * t, h), 0f, new Vector3(0.06f, 1.0f, 0.06f), Rail);
    }

    private void Ground()
    {
        var z0 = float.MaxValue;
        var z1 = float.MinValue;
        foreach (var w in plan.Water)
        {
            z0 = MathF.Min(z0, w.Min.Y);
            z1 = MathF.Max(z1, w.Max.Y);
        }
        if (plan.Water.Count == 0) z0 = z1 = 0f;
        const float far = CityGenerator.Countryside;
        const float y = -0.05f;
        Countryside.Quad(new Vector3(-far, y, -far), new Vector3(far, y, -far), new Vector3(far, y, z0), new Vector3(-far, y, z0), Vector3.UnitY, Grass);
        Countryside.Quad(new Vector3(-far, y, z1), new Vector3(far, y, z1), new Vector3(far, y, far), new Vector3(-far, y, far), Vector3.UnitY, Grass);
    }
}
