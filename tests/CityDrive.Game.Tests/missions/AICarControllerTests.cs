using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.missions;

public sealed class AICarControllerTests(ITestOutputHelper output)
{
    [Fact]
    public void The_driver_laps_the_test_track_on_its_own()
    {
        var route = AIDriveRig.Track();
        var driver = AIDriveRig.Driver(route);
        var car = driver.carController!;
        var braked = false;
        var top = 0f;

        // A lap of 777 m in at most 90 s of simulated time.
        var frames = FrameRunner.RunUntil(() =>
        {
            braked |= driver.inBrakeZone && car.brake > 0f;
            top = MathF.Max(top, car.speed);
            return driver.lap >= 1;
        }, 90 * 50, AIDriveRig.FixedStep);

        output.WriteLine($"lap in {frames * AIDriveRig.FixedStep:0.0} s, top {top:0} km/h, waypoints {driver.totalWaypointPassed}");
        Assert.Equal(1, driver.lap);
        Assert.Equal(route.Count, driver.totalWaypointPassed);
        Assert.True(braked, "never braked in a brake zone");
        Assert.InRange(car.Transform.Position.Y, -1f, 4f);
    }
}
