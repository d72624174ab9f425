using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// The whole city as plain data, made by <see cref="CityGenerator"/> from a seed: the road network
/// with its lanes, road points, junctions, phases and crossings; the blocks with their buildings; the
/// props; the water; the walkable polygons; the pedestrian points; the sites of the site table and the
/// spawn points. The scene is built from it by <see cref="CityBuilder"/>.
/// </summary>
public sealed class CityPlan
{
    public CityPlan(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>The city's extent on the ground: the map picture covers exactly this square.</summary>
    public Vector2 Min { get; internal set; }

    public Vector2 Max { get; internal set; }

    /// <summary>Height of the water surface: below it the camera is under water.</summary>
    public float WaterLevel { get; internal set; }

    public List<CityNode> Nodes { get; } = new();
    public List<CityRoad> Roads { get; } = new();
    public List<CityJunction> Junctions { get; } = new();
    public List<CityLane> Lanes { get; } = new();
    public List<CityLanePoint> LanePoints { get; } = new();
    public List<CityCrossing> Crossings { get; } = new();
    public List<CitySignalHead> SignalHeads { get; } = new();
    public List<CityBlock> Blocks { get; } = new();
    public List<CityProp> Props { get; } = new();
    public List<CityWaterBody> Water { get; } = new();
    public List<CityNavPolygon> NavPolygons { get; } = new();
    public List<Vector3> PedestrianPoints { get; } = new();
    public List<CitySite> Sites { get; } = new();
    public List<CitySpawnPoint> CarSpawns { get; } = new();

    /// <summary>Where the walking player starts.</summary>
    public CitySpawnPoint PlayerSpawn { get; internal set; }

    /// <summary>Sidewalk corner pieces by node and gap, kept for the meshes (the same polygons as in <see cref="NavPolygons"/>).</summary>
    public List<Vector3[]> SidewalkPieces { get; } = new();

    /// <summary>The sidewalk pieces that fill junction corners (also in <see cref="SidewalkPieces"/>).</summary>
    public List<Vector3[]> SidewalkCorners { get; } = new();

    /// <summary>Kerb lines: the top edge of each kerb, as a run of points with the road on its right.</summary>
    public List<Vector3[]> Kerbs { get; } = new();

    /// <summary>The street-level spot the city scene's camera looks from, and the point it looks at.</summary>
    public Vector3 ViewPoint { get; internal set; }

    public Vector3 ViewTarget { get; internal set; }

    public CitySite? Site(string id)
    {
        foreach (var s in Sites)
            if (s.Id == id) return s;
        return null;
    }

    public int CountSites(string kind)
    {
        var n = 0;
        foreach (var s in Sites)
            if (s.Kind == kind) n++;
        return n;
    }
}
