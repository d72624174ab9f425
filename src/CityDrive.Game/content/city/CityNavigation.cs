using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.city;

/// <summary>The city's navigation: its walkable mesh from the plan's polygons, and the area costs.</summary>
public static class CityNavigation
{
    /// <summary>The mesh of every sidewalk, plaza and road polygon of the plan.</summary>
    public static NavigationMesh BuildMesh(CityPlan plan)
    {
        // Every outline counted first: the builder's room is then the mesh's own, with no copy to its size.
        var builder = new NavigationMeshBuilder();
        foreach (var p in plan.NavPolygons) builder.Expect(p.Outline);
        foreach (var p in plan.NavPolygons) builder.AddPolygon(p.Outline, p.Area);
        return builder.Build(8f);
    }

    /// <summary>Makes <paramref name="mesh"/> the world's mesh with the city's area costs.</summary>
    public static void Install(NavigationWorld world, NavigationMesh mesh)
    {
        world.SetCostOfArea(CityLayers.SidewalkArea, 1f);
        world.SetCostOfArea(CityLayers.CrosswalkArea, 1f);
        world.SetCostOfArea(CityLayers.RoadArea, CityLayers.RoadAreaCost);
        world.SetMesh(mesh);
    }

    /// <summary>Adds every crossing as a two-way link in the crosswalk area (for worlds without the crossing objects).</summary>
    public static void AddCrossingLinks(NavigationWorld world, CityPlan plan)
    {
        foreach (var c in plan.Crossings) world.AddLink(c.From, c.To, CityLayers.CrosswalkArea, bidirectional: true);
    }
}
