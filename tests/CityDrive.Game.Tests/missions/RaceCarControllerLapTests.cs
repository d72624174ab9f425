/*
 * Sends the AI car round a 13-point loop twice, once with simple navigation and once with its
 * agent on a navigation mesh. The callback given to rig.Drive measures how far the car strays from
 * the route and stops the run once the number of points passed reaches the route's length. The
 * checks after it bound time, distance from the route and tilt.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>The AI drives a lap of a small closed route on its own, headless at the fixed step.</summary>
public class RaceCarControllerLapTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_AI_car_laps_a_small_closed_route_in_bounded_time(bool simple)
    {
        // A 120 × 70 m loop, driven clockwise from the middle of its first straight.
        Vector3[] route =
        [
            new(0f, 0f, 40f), new(0f, 0f, 70f), new(20f, 0f, 85f), new(60f, 0f, 90f), new(100f, 0f, 85f), new(120f, 0f, 70f),
            new(120f, 0f, 0f), new(120f, 0f, -30f), new(100f, 0f, -45f), new(60f, 0f, -50f), new(20f, 0f, -45f), new(0f, 0f, -30f),
            new(0f, 0f, 0f),
        ];
        var rig = new AiCarRig(route: route, closed: true);
        if (!simple)
        {
            var b = new CityDrive.Platform.Navigation.NavigationMeshBuilder();
            // The mesh reaches at least 50 m past the loop on each side, so its edge does not
            // shape the path.
            b.AddPolygon([new Vector3(-60f, 0f, -100f), new Vector3(-60f, 0f, 140f), new Vector3(180f, 0f, 140f), new Vector3(180f, 0f, -100f)], 0);
            CityDrive.Platform.Navigation.NavigationWorld.Current.SetMesh(b.Build(8f));
            rig.Ai.UseSimpleNavigation = false;
        }
        rig.Route.passDistance = 10f;
        var off = 0f;
        var frames = rig.Drive(60 * 90, () =>
        {
            var at = rig.Car.Transform.Position with { Y = 0f };
            var nearest = float.MaxValue;
            for (var i = 0; i < route.Length; i++)
            {
                Vector3 a = route[i], b = route[(i + 1) % route.Length];
                // Nearest point on the segment, clamped to its ends: a car at (3, 0, 55) beside
                // the first segment gets t = 0.5 and a distance of 3 m. The modulo above closes
                // the loop.
                var t = Math.Clamp(Vector3.Dot(at - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
                nearest = MathF.Min(nearest, Vector3.Distance(at, a + (b - a) * t));
            }
            off = MathF.Max(off, nearest);
            return rig.Passed >= route.Length;
        });
        Assert.True(rig.Passed >= route.Length, $"passed {rig.Passed} of {route.Length} in {frames / 60f:0.0} s, at {rig.Car.Transform.Position}");
        // The loop is about 460 m long, so less than 10 s would need an average above 165 km/h.
        Assert.InRange(frames / 60f, 10f, 60f);
        Assert.True(off < 12f, $"{off:0.0} m off the route");
        Assert.True(Vector3.Dot(rig.Car.Transform.Up, Vector3.UnitY) > 0.9f);
    }
}
