/*
 * Builds a bare dashboard from two needles and a gauge, then checks that it rests at zero with no
 * car, follows a car passed to Bind, and sinks back to zero after Bind(null). The displays are
 * read after simulated time has run, as they need steps to catch up.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

public class DashboardTests
{
    [Fact]
    public void The_dials_follow_the_bound_car_and_rest_at_zero_unbound()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -300f));
        var panel = new SceneObject("Dashboard");
        var rpmNeedle = new SceneObject("Rpm needle");
        rpmNeedle.Transform.SetParent(panel.Transform, false);
        var speedNeedle = new SceneObject("Speed needle");
        speedNeedle.Transform.SetParent(panel.Transform, false);
        var gauge = new SceneObject("Rpm gauge").Attach<UiImage>();
        var dash = panel.Attach<VehicleDashboard>();
        dash.rpmNeedle = rpmNeedle.Transform;
        dash.speedNeedle = speedNeedle.Transform;
        dash.rpmGauge = gauge;
        Run(0.5f);
        // Degrees clockwise from straight up.
        static float Degrees(Transform needle)
        {
            // Atan2 takes X before Y so that the angle is measured from straight up: a needle
            // pointing right has up = (1, 0) and gives 90, one pointing left gives -90.
            var up = Vector3.Transform(Vector3.UnitY, needle.LocalRotation);
            return MathF.Atan2(up.X, up.Y) * MathUtil.RadToDeg;
        }

        Assert.Equal(dash.zeroAngle, Degrees(speedNeedle.Transform), 1);
        dash.Bind(car);
        Launch(car, 120f);
        car.gas = 1f;
        Run(1f);
        // Compared to one decimal place, which leaves room for a needle that trails the car
        // slightly.
        Assert.Equal(car.speed / dash.fullScaleSpeed, dash.SpeedShare, 1);
        Assert.Equal(car.engineRpm / car.maxEngineRpm, dash.RpmShare, 1);
        Assert.Equal(dash.RpmShare, gauge.FillFraction, 3);
        Assert.True(Degrees(speedNeedle.Transform) > dash.zeroAngle + 40f);

        dash.Bind(null);
        Run(2f);
        Assert.True(dash.SpeedShare < 0.01f && dash.RpmShare < 0.01f);
    }
}
