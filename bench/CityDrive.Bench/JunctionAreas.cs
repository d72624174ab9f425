using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Navigation;

namespace CityDrive.Bench;

/// <summary>
/// Where a car stands inside a junction, for the soak: on the junction's asphalt or with its middle over
/// one of the arms' crossings, between the cut and the crossing's far edge. A car held at its stop line
/// stands with its middle at the line, behind the crossing, so it is outside; one on the far side's
/// crossing has not yet got out.
/// </summary>
internal sealed class JunctionAreas
{
    private readonly List<Area> areas = new();

    public JunctionAreas(CityPlan plan)
    {
        foreach (var j in plan.Junctions)
        {
            var shapes = new List<Vector2[]>();
            var outline = new Vector2[j.Outline.Count];
            for (var i = 0; i < outline.Length; i++) outline[i] = Polygon2D.Flat(j.Outline[i]);
            shapes.Add(outline);
            var reach = 0f;
            foreach (var arm in j.Arms)
            {
                var road = plan.Roads[arm.Road];
                var cut = arm.AtStart ? road.CutStart : road.CutEnd;
                Vector2 At(float along, float right) =>
                    arm.AtStart ? road.Line.Offset(along, right) : road.Line.Offset(road.Length - along, -right);
                var far = cut + CityLanePlanner.CrossingFar;
                var quad = new[] { At(cut, -road.HalfWidth), At(far, -road.HalfWidth), At(far, road.HalfWidth), At(cut, road.HalfWidth) };
                // Whichever way round the road's line runs, the containment test takes the quad as it comes.
                shapes.Add(quad);
                foreach (var p in quad) reach = MathF.Max(reach, Vector2.Distance(p, j.Position));
            }
            foreach (var p in outline) reach = MathF.Max(reach, Vector2.Distance(p, j.Position));
            areas.Add(new Area(j, shapes.ToArray(), reach));
        }
    }

    public int Count => areas.Count;

    /// <summary>The junction whose area holds the ground point under <paramref name="p"/>, if any.</summary>
    public CityJunction? At(Vector3 p)
    {
        var flat = Polygon2D.Flat(p);
        foreach (var a in areas)
        {
            if (Vector2.DistanceSquared(flat, a.Junction.Position) > a.Reach * a.Reach) continue;
            foreach (var shape in a.Shapes)
                if (Polygon2D.Contains(shape, flat)) return a.Junction;
        }
        return null;
    }

    private sealed record Area(CityJunction Junction, Vector2[][] Shapes, float Reach);
}
