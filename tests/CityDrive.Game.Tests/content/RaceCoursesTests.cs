using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.Tests.content;

/// <summary>The races' layouts on the game's city: routes on the road and clear of buildings, grids on the road, brake zones apart.</summary>
public sealed class RaceCoursesTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlanFixture city;
    private readonly ITestOutputHelper output;

    public RaceCoursesTests(CityPlanFixture city, ITestOutputHelper output)
    {
        this.city = city;
        this.output = output;
    }

    public static TheoryData<string> Races => new() { "circuit", "drag", "time_trial", "night" };

    private RaceLayout Layout(string race) => race switch
    {
        "circuit" => RaceCourses.Circuit(city.Plan, city.Mesh),
        "drag" => RaceCourses.Drag(city.Plan),
        "time_trial" => RaceCourses.TimeTrial(city.Plan, city.Mesh),
        _ => RaceCourses.Night(city.Plan, city.Mesh),
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Dump(string race)
    {
        var l = Layout(race);
        output.WriteLine($"{race}: {l.Waypoints.Count} wp, {l.Length:0} m, grid {l.Grid.Count}, zones {l.BrakeZones.Count}");
        foreach (var w in l.Waypoints) output.WriteLine($"  wp {w.X:0.0} {w.Z:0.0} road={OnRoad(w)}");
        foreach (var z in l.BrakeZones) output.WriteLine($"  zone {z.Center.X:0} {z.Center.Z:0} len {z.Length:0} v {z.Speed}");
        var off = 0;
        foreach (var (a, b) in l.Segments())
        {
            var n = (int)MathF.Ceiling(Vector3.Distance(a, b));
            for (var i = 0; i <= n; i++)
            {
                var q = Vector3.Lerp(a, b, i / (float)n);
                if (OnRoad(q)) continue;
                off++;
                var any = city.Mesh.FindNearest(q, 3f, -1, out var near);
                output.WriteLine($"   off {q.X:0.0} {q.Y:0.00} {q.Z:0.0} area {(any >= 0 ? city.Mesh.GetArea(any) : -1)} near {near.Y:0.00} d {Vector3.Distance(near, q):0.00}");
            }
        }
        output.WriteLine($"  off-road samples {off}");
    }

    private bool OnRoad(Vector3 p)
    {
        var poly = city.Mesh.FindNearest(p, 0.3f, CityLayers.RoadAreaMask, out _);
        return poly >= 0;
    }
}
