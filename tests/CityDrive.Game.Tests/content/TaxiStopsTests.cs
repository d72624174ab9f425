/*
 * Checks the taxi's stops against the generated city plan and its navigation mesh, with no scene
 * loaded. One test measures straight-line distances between stops, the other walks clients from
 * pavement to car. The plan and mesh come from a fixture shared by the class, while the navigation
 * world is filled anew for each test.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.missions;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.Tests.content;

/// <summary>The taxi's stops on the game's city: how far apart they lie, and whether clients can walk to a car at each.</summary>
public class TaxiStopsTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;
    private readonly NavigationWorld world = new();

    public TaxiStopsTests(CityPlanFixture fixture)
    {
        plan = fixture.Plan;
        // The mesh goes in first, then the crossing links are added to the same world.
        CityNavigation.Install(world, fixture.Mesh);
        CityNavigation.AddCrossingLinks(world, plan);
    }

    private List<CitySite> Stops => plan.Sites.Where(s => s.Kind == CitySiteTable.TaxiStop).ToList();

    private static Vector3 ZonePoint(CitySite stop) => stop.Point("stop")!.Value.Position;

    [Fact]
    public void Every_stop_has_a_drop_off_within_a_trip_and_the_start_zone_stands_by_the_taxi_stand()
    {
        var stops = Stops;
        Assert.Equal(8, stops.Count);
        foreach (var a in stops)
        {
            // Both limits are exclusive and the distance is a straight line, not the road's
            // length. One stop in range is enough for a trip to be possible.
            var trips = stops.Where(b => b != a).Select(b => Vector3.Distance(ZonePoint(a), ZonePoint(b)))
                .Count(d => d > TaxiMission.MIN_DISTANCE_TO_FIND_CLIENT && d < TaxiMission.MAX_DISTANCE_TO_FIND_CLIENT);
            Assert.True(trips > 0, $"{a.Id} has no stop 200-500 m away");
        }
        var stand = plan.Sites.Single(s => s.Kind == CitySiteTable.TaxiStand);
        var start = plan.Sites.Single(s => s.Id == TaxiMissionBuilder.StartSite);
        Assert.True(Vector3.Distance(start.Position, stand.Position) < 150f);
        // The player starts there: some stop must be a pick-up within reach of it.
        Assert.Contains(stops, s => Vector3.Distance(ZonePoint(s), start.Position) < TaxiMission.MAX_DISTANCE_TO_FIND_CLIENT);
    }

    [Fact]
    public void From_every_client_point_a_client_walks_to_both_doors_of_a_car_in_the_zone()
    {
        var path = new NavPath();
        // Both areas are needed: the client starts on the pavement and the door points lie by the
        // zone on the road.
        const int mask = CityLayers.PedestrianAreaMask | CityLayers.RoadAreaMask;
        foreach (var stop in Stops)
        {
            var zone = stop.Point("stop")!.Value;
            var r = zone.Yaw * MathF.PI / 180f;
            // The zone's right-hand direction from its yaw in degrees: yaw 0 gives (1, 0, 0) and
            // yaw 90 gives (0, 0, -1).
            var right = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
            var points = TaxiMissionBuilder.ClientPoints(stop);
            Assert.InRange(points.Length, 3, 4);
            foreach (var from in points)
            {
                // A negative result means that no pavement lies within 0.3 m of the point.
                Assert.True(world.Mesh!.FindNearest(from, 0.3f, CityLayers.SidewalkAreaMask, out _) >= 0, $"{stop.Id}: client point {from} is off the pavement");
                // Doors are taken 1.6 m to either side of the zone's centre.
                foreach (var side in (ReadOnlySpan<float>)[-1.6f, 1.6f])
                {
                    var door = zone.Position + right * side;
                    Assert.True(world.FindPath(from, door, mask, path), $"{stop.Id}: no path from {from} to {door}");
                    // The path object is reused, so it is read before the next query. Status and
                    // last corner are checked too, as a path ending short of the door would strand
                    // the client.
                    Assert.Equal(NavPathStatus.Complete, path.Status);
                    Assert.True(Vector3.Distance(path.GetCorner(path.CornerCount - 1), door) < 0.5f);
                }
            }
        }
    }
}
