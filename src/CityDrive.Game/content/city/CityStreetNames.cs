using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// The city's street names. A street is every road along one straight line, so a name holds from one
/// junction to the next and on; the name comes from that line alone (its direction and where it runs),
/// the same for the same city every time, with the kind of road as its last word.
/// </summary>
public sealed class CityStreetNames
{
    private static readonly string[] Stems =
    {
        "Harbour", "Elm", "Station", "Market", "Mill", "Bridge", "Park", "Chapel", "Orchard", "Cedar",
        "Maple", "Union", "Canal", "Garden", "Willow", "Beacon", "Granite", "Meadow", "Foundry", "Lantern",
        "Copper", "Juniper", "Quarry", "Ferry", "Pier", "Linden", "Hazel", "Rowan", "Tannery", "Weaver",
    };

    /// <summary>How far from a sign a street may run and still be the one the sign names, in metres.</summary>
    private const float Reach = 45f;

    private readonly CityPlan plan;

    public CityStreetNames(CityPlan plan) => this.plan = plan;

    /// <summary>The name of the street that runs along <paramref name="along"/> nearest to <paramref name="at"/> (plan coordinates), or none.</summary>
    public string? NameAlong(Vector2 at, Vector2 along)
    {
        along = Vector2.Normalize(along);
        CityRoad? best = null;
        var bestDistance = Reach;
        var bestDirection = Vector2.Zero;
        foreach (var road in plan.Roads)
        {
            var line = road.Line;
            for (var i = 0; i + 1 < line.PointCount; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                var ab = b - a;
                var length = ab.Length();
                if (length < 1e-3f) continue;
                var direction = ab / length;
                if (MathF.Abs(Vector2.Dot(direction, along)) < 0.9f) continue;
                var t = Math.Clamp(Vector2.Dot(at - a, direction), 0f, length);
                var distance = Vector2.Distance(at, a + direction * t);
                if (distance >= bestDistance) continue;
                best = road;
                bestDistance = distance;
                bestDirection = direction;
            }
        }
        return best == null ? null : NameOf(best, bestDirection);
    }

    private static string NameOf(CityRoad road, Vector2 direction)
    {
        // The line, not the road: its direction to ten degrees and its place across itself to 20 m.
        if (direction.X < 0f || (direction.X == 0f && direction.Y < 0f)) direction = -direction;
        var angle = (int)MathF.Round(MathF.Atan2(direction.Y, direction.X) * 18f / MathF.PI);
        var across = new Vector2(-direction.Y, direction.X);
        var offset = (int)MathF.Round(Vector2.Dot(road.Line.Start, across) / 20f);
        var key = unchecked((uint)(angle * 73856093) ^ (uint)(offset * 19349663));
        key ^= key >> 13;
        key *= 0x5bd1e995;
        key ^= key >> 15;
        var stem = Stems[key % (uint)Stems.Length];
        var kind = road.Kind switch
        {
            CityRoadKind.Boulevard => "Blvd",
            CityRoadKind.Avenue => "Ave",
            CityRoadKind.Ring => "Ring",
            CityRoadKind.Highway => "Hwy",
            CityRoadKind.Embankment => "Quay",
            _ => "St",
        };
        return stem + " " + kind;
    }
}
