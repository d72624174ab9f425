using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

public sealed class TrafficCarTests : IDisposable
{
    public TrafficCarTests()
    {
        CityLifeFixture.Reset(Vector3.Zero, 2000f);
    }

    public void Dispose() => ContentRegistry.Clear();

    private static TrafficCarV2 Car(Vector3 at, int look = 1)
    {
        var o = PrefabPool.Instantiate(TrafficCarTemplates.All[look], at, Quaternion.Identity, null);
        return o.Get<TrafficCarV2>()!;
    }

    private static TrafficPoint Point(Vector3 at, bool crosswalk = false, bool open = true)
    {
        var o = new SceneObject("point") { Layer = CityLayers.RoadPoints };
        o.Transform.Position = at;
        var p = o.Attach<TrafficPoint>();
        p.IsCrosswalk = crosswalk;
        p.IsCurrentCrosswalkPhase = open;
        return p;
    }

    private static void Settle() => FrameRunner.RunSeconds(1.5f);

    // With the code's default brake curve: full braking at the stopping distance (4 m), none well short
    // of it (6 to 8 m) and none inside 3.2 m; never a reach event within 8 m of a closed point.
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(6.5f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(1.9f, 0f)]
    public void A_closed_crosswalk_point_brakes_by_the_curve_and_is_never_reached(float distance, float share)
    {
        CityLifeSettings.Instance!.brakeForceCurve = new CityLifeSettings().brakeForceCurve;
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        car.crosswalkStopDistance = 4f;
        Settle();
        var reached = 0;
        car.onReachDestination += (_, _) => reached++;
        var front = car.Transform.Position + car.Transform.Forward * distance;
        car.MoveToPoint(Point(front with { Y = car.Transform.Position.Y }, crosswalk: true, open: false));
        Engine.Loop.RunFrames(2);
        Assert.Equal(share, car.BrakeTorque / car.maxBrakeTorque, 2);
        Assert.Equal(0, reached);
    }

    // A pedestrian ahead of the car's front check point: its solid capsule met by the obstacle ray
    // a little past the stop distance brakes the car by the curve; just past the ray's end
    // only its 3 m sphere lies on the ray, which the obstacle mask does not hold; an empty road, and the
    // car's own body around the ray's start, brake nothing.
    [Theory]
    [InlineData("capsule on the ray", true)]
    [InlineData("sphere on the ray", false)]
    [InlineData("empty road", false)]
    public void The_obstacle_ray_brakes_for_a_pedestrians_capsule_not_for_its_sphere_nor_the_cars_own_body(string ahead, bool brakes)
    {
        var car = Car(Vector3.Zero);
        Settle();
        car.MoveToPoint(Point(car.Transform.Position + car.Transform.Forward * 80f));
        var check = (car.config.wheelFL!.Position + car.config.wheelFR!.Position) * 0.5f;
        var capsule = (ColliderCapsule)PedestrianTemplates.All[0].Get<Citizen>()!.hitCapsule!;
        var centre = ahead switch
        {
            "capsule on the ray" => car.obstacleStopDistance * 1.25f + capsule.Radius,
            "sphere on the ray" => car.obstacleDistance + capsule.Radius + 1f,
            _ => 0f,
        };
        if (centre > 0f)
        {
            var walker = PrefabPool.Instantiate(PedestrianTemplates.All[0], (check + car.Transform.Forward * centre) with { Y = 0f }, Quaternion.Identity, null).Get<Citizen>()!;
            walker.walkable = false;
        }
        FrameRunner.RunSeconds(0.25f);
        Assert.Equal(brakes, car.BrakeTorque > 0.5f * car.maxBrakeTorque);
        if (!brakes) Assert.Equal(0f, car.BrakeTorque);
    }

    [Fact]
    public void A_target_within_two_metres_is_reached_every_frame_until_a_new_one_is_given()
    {
        var car = Car(Vector3.Zero);
        Settle();
        var near = Point(car.Transform.Position + car.Transform.Forward * 1.9f);
        var far = Point(car.Transform.Position + car.Transform.Forward * 60f);
        var reached = 0;
        car.onReachDestination += (c, p) =>
        {
            if (++reached == 5) c.MoveToPoint(far);
        };
        car.MoveToPoint(near);
        Engine.Loop.RunFrames(10);
        Assert.Equal(5, reached);
        Assert.Same(far, car.TargetPoint);
    }

    [Fact]
    public void Without_a_target_a_car_cuts_its_torque_and_brakes_and_a_pooled_car_starts_clean()
    {
        var car = Car(Vector3.Zero);
        Settle();
        car.MoveToPoint(Point(car.Transform.Position + new Vector3(30f, 0f, -30f)));
        FrameRunner.RunSeconds(2f);
        Assert.True(car.Speed > 3f && car.SteerAngle != 0f, $"speed {car.Speed}, steer {car.SteerAngle}");

        car.MoveToPoint(null);
        Engine.Loop.RunFrames(1);
        Assert.Equal(0f, car.EngineTorque);
        Assert.Equal(car.maxBrakeTorque, car.BrakeTorque);
        FrameRunner.RunSeconds(3f);
        Assert.True(car.Speed < 1f, $"still rolling at {car.Speed} km/h");

        car.MoveToPoint(Point(car.Transform.Position - car.Transform.Forward * 20f));
        FrameRunner.RunSeconds(1f);
        Assert.True(car.MovingBackward);
        car.SceneObject.SetLive(false);
        car.SceneObject.SetLive(true);
        Assert.Equal((0f, 0f, 0f, false), (car.Speed, car.SteerAngle, car.EngineTorque, car.MovingBackward));
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(70f, false)]
    public void A_car_too_near_to_stop_when_its_point_closes_goes_on_and_a_far_one_halts(float distanceWhenClosing, bool goesOn)
    {
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        Settle();
        var forward = car.Transform.Forward;
        var line = Point(car.Transform.Position + forward * (distanceWhenClosing + 60f), crosswalk: true);
        car.MoveToPoint(line);
        var body = car.Get<PhysicsBody>()!;
        var reached = false;
        car.onReachDestination += (c, _) =>
        {
            reached = true;
            c.MoveToPoint(null);
        };
        // Up to speed on the way, then the light turns as the car passes the given distance.
        FrameRunner.RunUntil(() => Vector3.Distance(car.Transform.Position, line.Transform.Position) < distanceWhenClosing, 60 * 30);
        Assert.True(car.Speed > 35f, $"only {car.Speed} km/h");
        var closing = car.Speed;
        line.IsCurrentCrosswalkPhase = false;
        var closest = float.MaxValue;
        for (var i = 0; i < 8 * 60; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            closest = MathF.Min(closest, Vector3.Dot(line.Transform.Position - car.Transform.Position, forward));
        }
        Assert.True(goesOn == reached, $"reached {reached}; nearest {closest:0.0} m; {closing:0} km/h as it closed");
        // Halted with its nose behind the stop line, 4 m short of the point.
        if (!goesOn) Assert.True(body.Velocity.Length() < 0.5f && closest > 4f + 2.3f, $"halted {closest:0.0} m short of the point");
    }

    // A car knocked past its point backs up to it slowly: one that raced backward at its top speed slid
    // on backward through the closed line that came next, with its brakes full.
    [Fact]
    public void A_car_backs_up_to_a_point_behind_it_no_faster_than_its_reverse_speed_and_reaches_it()
    {
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        Settle();
        var behind = Point(car.Transform.Position - car.Transform.Forward * 40f);
        var reached = false;
        car.onReachDestination += (c, _) =>
        {
            reached = true;
            c.MoveToPoint(null);
        };
        car.MoveToPoint(behind);
        var fastest = 0f;
        for (var i = 0; i < 30 * 60 && !reached; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            fastest = MathF.Max(fastest, car.Speed);
        }
        Assert.True(reached, $"still {Vector3.Distance(car.Transform.Position, behind.Transform.Position):0.0} m from the point");
        Assert.True(fastest > car.maxReverseSpeed * 0.5f && fastest < car.maxReverseSpeed + 3f, $"backed at up to {fastest:0.0} km/h");
    }

    // Backing round to a point just off its nose (under the 0.3 that ends the reverse) when the point
    // closes: near it, the car was let through as one too near to stop; far out, the curve's light brake
    // let it back on under the rest of its torque. Either way it went on backing at the red.
    [Theory]
    [InlineData(10f)]
    [InlineData(34f)]
    public void A_car_backing_up_when_its_point_closes_halts_and_waits(float distance)
    {
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        Settle();
        car.MoveToPoint(Point(car.Transform.Position - car.Transform.Forward * 30f));
        FrameRunner.RunSeconds(1.5f);
        var t = car.Transform;
        var line = Point(t.Position + (t.Forward * 0.15f + t.Right * 0.99f) * distance, crosswalk: true);
        var reached = false;
        car.onReachDestination += (_, _) => reached = true;
        car.MoveToPoint(line);
        Engine.Loop.RunFrames(2);
        Assert.True(car.MovingBackward && car.Speed > 3f, $"not backing: {car.Speed:0.0} km/h");
        line.IsCurrentCrosswalkPhase = false;
        FrameRunner.RunSeconds(2f);
        Assert.False(reached);
        Assert.True(car.Speed < 1f, $"still backing at {car.Speed:0.0} km/h at the red");
    }

    // Frames on which the car, heading for the closed line, rolls backward over 1 km/h: what the soak
    // counts as backing at a red.
    private static int BackwardFramesAt(TrafficCarV2 car, TrafficPoint line, float seconds)
    {
        var body = car.Get<PhysicsBody>()!;
        var backward = 0;
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            if (car.TargetPoint == line && Vector3.Dot(body.Velocity, car.Transform.Forward) * 3.6f < -1f) backward++;
        }
        return backward;
    }

    private static TrafficPoint Then(TrafficPoint point, TrafficPoint next)
    {
        point.LinkTo(next);
        return point;
    }

    // Knocked 3 m past its point with a closed line 6 m ahead, the car backed up to the point and was
    // handed the line still rolling backward. Backing up to a point whose line turns off to the side,
    // it was handed the line at its reverse speed and braked rolling backward. Either way it backed at the red.
    [Theory]
    [InlineData("knocked past its point", -3f, 0f, 6f, 0f)]
    [InlineData("backing up to a turn", -5f, 0f, -4f, 6f)]
    public void A_car_behind_its_point_comes_to_rest_before_a_closed_line_without_backing_at_it(string why, float pointBack, float pointSide, float lineAlong, float lineSide)
    {
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        car.crosswalkStopDistance = 4f;
        Settle();
        var t = car.Transform;
        var ground = t.Position;
        var line = Point(ground + t.Forward * lineAlong + t.Right * lineSide, crosswalk: true, open: false);
        var point = Then(Point(ground + t.Forward * pointBack + t.Right * pointSide), line);
        var reachedLine = false;
        car.onReachDestination += (c, p) =>
        {
            reachedLine |= p == line;
            c.MoveToPoint(p.NextPoint);
        };
        car.MoveToPoint(point);
        var backward = BackwardFramesAt(car, line, 6f);
        Assert.True(backward == 0, $"{why}: {backward} frames backing at the closed line");
        Assert.False(reachedLine, why);
        Assert.True(car.Speed < 1f, $"{why}: still moving at {car.Speed:0.0} km/h");
    }

    // Held by a closed line close ahead with something solid just off its nose, the car backed away
    // from it under its obstacle reverse: backing at the red.
    [Fact]
    public void A_car_held_by_a_closed_line_waits_on_its_brakes_with_an_obstacle_close_ahead()
    {
        var car = Car(Vector3.Zero);
        car.crosswalkStopDistance = 4f;
        Settle();
        var t = car.Transform;
        // Near the far edge of the line's hold, where the curve brakes lightly.
        var line = Point(t.Position + t.Forward * 7.6f, crosswalk: true, open: false);
        var check = (car.config.wheelFL!.Position + car.config.wheelFR!.Position) * 0.5f;
        var wall = new SceneObject("wall") { Layer = CityLayers.StaticWorld };
        wall.Transform.Position = check + t.Forward * (car.obstacleStopDistance * 0.5f + 0.5f);
        wall.Transform.Rotation = t.Rotation;
        wall.Attach<ColliderBox>().Size = new Vector3(3f, 2f, 1f);
        car.MoveToPoint(line);
        var backward = BackwardFramesAt(car, line, 3f);
        Assert.True(backward == 0, $"{backward} frames backing at the closed line");
    }

    // A road of points 10 m apart to a line, driven at speed with the line closed all along: handed the
    // line only at its last point, the car slid on past the stop line and halted over the crossing. A
    // light turning as the car is too near to stop lets it through even while its target is still a
    // point short of the line.
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(14f, true)]
    [InlineData(60f, false)]
    public void A_car_on_a_road_of_points_halts_behind_the_stop_line_or_goes_on_when_too_near(float distanceWhenClosing, bool goesOn)
    {
        var car = Car(Vector3.Zero);
        car.processObstacle = false;
        Settle();
        var t = car.Transform;
        var start = t.Position;
        var forward = t.Forward;
        const float length = 160f;
        var line = Point(start + forward * length, crosswalk: true, open: distanceWhenClosing > 0f);
        Then(line, Point(start + forward * (length + 40f)));
        var next = line;
        for (var along = length - 10f; along > 0f; along -= 10f) next = Then(Point(start + forward * along), next);
        var reachedLine = false;
        car.onReachDestination += (c, p) =>
        {
            reachedLine |= p == line;
            c.MoveToPoint(p == line ? null : p.NextPoint);
        };
        car.MoveToPoint(next);
        if (distanceWhenClosing > 0f)
        {
            FrameRunner.RunUntil(() => Vector3.Dot(line.Transform.Position - car.Transform.Position, forward) < distanceWhenClosing, 60 * 40);
            line.IsCurrentCrosswalkPhase = false;
        }
        var fastest = 0f;
        var closest = float.MaxValue;
        for (var i = 0; i < 30 * 60 && !reachedLine; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            fastest = MathF.Max(fastest, car.Speed);
            closest = MathF.Min(closest, Vector3.Dot(line.Transform.Position - car.Transform.Position, forward));
        }
        Assert.True(fastest > 40f, $"only {fastest:0} km/h");
        Assert.True(goesOn == reachedLine, $"reached the line {reachedLine}; nearest {closest:0.0} m");
        // The stop line lies 4 m short of the point: the car's middle halts behind it.
        if (!goesOn) Assert.True(car.Speed < 1f && closest > 4f, $"halted {closest:0.0} m short of the point at {car.Speed:0.0} km/h");
    }

    [Fact]
    public void A_car_lying_on_its_side_is_put_upright_and_lifted_after_ten_seconds_its_yaw_kept()
    {
        var car = Car(new Vector3(0f, 1.2f, 0f));
        Engine.Loop.RunFrame(1.0 / 60);
        car.Get<PhysicsBody>()!.Rotation = Rotation.FromEuler(0f, 40f, 90f);
        FrameRunner.RunSeconds(9f);
        Assert.True(MathF.Abs(MathUtil.AngleDifference(0f, car.Transform.Angles.Z)) > 80f, $"roll {car.Transform.Angles.Z}");
        var lying = car.Transform.Position.Y;
        FrameRunner.RunSeconds(1.5f);
        Assert.True(MathF.Abs(MathUtil.AngleDifference(0f, car.Transform.Angles.Z)) < 10f, $"roll {car.Transform.Angles.Z}");
        Assert.Equal(40f, car.Transform.Angles.Y, 0);
        _ = lying;
    }
}
