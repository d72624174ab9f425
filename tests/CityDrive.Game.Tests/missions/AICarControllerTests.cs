/*
 * Runs the AI driver on a simulated car and checks laps, chasing, setup errors, pedals and
 * steering, brake zones, reversing and the side rays. Each test first resets the shared static
 * Engine, through AIDriveRig.Track, Yard or TestEngine.Reset, and then builds its obstacles and
 * driver. The long tests step the engine and watch the car; the narrow ones set the driver's
 * inputs by hand and call one step or one trigger callback. Yard has no navigation mesh, so tests
 * there depend on the driver's own logic rather than on a planned path.
 */
using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;
using static CityDrive.Game.missions.ZRT_AICarControllerV2;

namespace CityDrive.Game.Tests.missions;

public sealed class AICarControllerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Frame length and physics step are the same, so a frame count times Step is the simulated
    /// time: 50 frames make one second.
    /// </summary>
    private const float Step = AIDriveRig.FixedStep;

    /// <summary>A fresh engine with a flat floor and an open two-point route far ahead; no navigation mesh.</summary>
    private static ZRT_AIWaypointsContainer Yard()
    {
        TestEngine.Reset();
        Engine.Time.FixedDelta = Step;
        Block(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        return RaceProgressRig.Route(false, new Vector3(0f, 0f, 150f), new Vector3(0f, 0f, 180f));
    }

    /// <summary>
    /// An obstacle or floor made of a collider alone, with no body attached. The position is the
    /// box's centre, so the yard's floor, 1 m thick and centred at -0.5, has its top at height 0.
    /// </summary>
    private static SceneObject Block(Vector3 centre, Vector3 size)
    {
        var block = new SceneObject("Block");
        block.Transform.Position = centre;
        block.Attach<ColliderBox>().Size = size;
        return block;
    }

    /// <summary>Steps until the car's direction has changed <paramref name="changes"/> times; the times of the changes.</summary>
    private static List<float> DirectionChanges(VehicleController car, int changes, float seconds)
    {
        // Times count from the call, not from the engine's start. The list comes back shorter than
        // asked for when the seconds run out, so callers must check its length before they index
        // it.
        var times = new List<float>();
        var last = car.direction;
        for (int frame = 1; frame <= seconds / Step && times.Count < changes; frame++)
        {
            Engine.Loop.RunFrame(Step);
            if (car.direction == last) continue;
            last = car.direction;
            times.Add(frame * Step);
        }
        return times;
    }

    [Fact]
    public void The_driver_laps_the_test_track_on_its_own()
    {
        var route = AIDriveRig.Track();
        var driver = AIDriveRig.Driver(route);
        var car = driver.carController!;
        var braked = false;
        var top = 0f;
        var wide = 0f;

        // A lap of 777 m in at most 90 s of simulated time.
        var frames = FrameRunner.RunUntil(() =>
        {
            // The predicate runs again and again during the drive, so it gathers the evidence on
            // the way: braking at any moment counts, and the speed and distance keep their highest
            // values.
            braked |= driver.inBrakeZone && car.brake > 0f;
            top = MathF.Max(top, car.speed);
            wide = MathF.Max(wide, AIDriveRig.OffCentre(car.Transform.Position));
            return driver.lap >= 1;
        }, 90 * 50, Step);

        output.WriteLine($"lap in {frames * Step:0.0} s, top {top:0} km/h, widest {wide:0.0} m off the centre line");
        Assert.Equal(1, driver.lap);
        // One closed lap passes each waypoint once, so the total equals the route's length, 40
        // with the rig's default.
        Assert.Equal(route.Count, driver.totalWaypointPassed);
        Assert.True(braked, "never braked in a brake zone");
        // Staying within half the track's width of the centre line means that the car's position
        // did not leave the asphalt.
        Assert.InRange(wide, 0f, DriveTrack.Width / 2f);
    }

    /// <summary>
    /// The driver gets no route, which chase mode must accept. The target is a bare transform 150 m
    /// along the lap and stands still, so the agent's destination can be compared with it exactly.
    /// </summary>
    [Fact]
    public void A_chase_heads_the_agent_for_the_target_and_closes_in()
    {
        AIDriveRig.Track();
        var driver = AIDriveRig.Driver(null);
        driver._AIType = AIType.ChasePlayer;
        var target = new SceneObject("Suspect").Transform;
        target.Position = DriveTrack.PointAt(150f).Position;
        driver.targetChase = target;
        var start = Vector3.Distance(driver.Transform.Position, target.Position);

        FrameRunner.RunSeconds(8, Step);

        Assert.Equal(target.Position, driver.navigator!.destination);
        Assert.True(Vector3.Distance(driver.Transform.Position, target.Position) < start / 2f);
        // Chasing must leave the route's progress counters alone.
        Assert.Equal((0, 0), (driver.totalWaypointPassed, driver.lap));
    }

    /// <summary>
    /// The bool tells whether an empty route is supplied; false means none at all. The chase row
    /// supplies the empty route and still expects only the message about the target, so chase mode
    /// must not complain about waypoints.
    /// </summary>
    public static TheoryData<string, AIType, bool, string> BadSetups => new()
    {
        { "no route", AIType.FollowWaypoints, false, "Waypoints Container Couldn't Found!" },
        { "empty route", AIType.FollowWaypoints, true, "Waypoints Container Doesn't Have Any Waypoints!" },
        { "no target", AIType.ChasePlayer, true, "Target Chase Couldn't Found!" },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void A_setup_error_is_logged_and_switches_the_driver_off(string kind, AIType type, bool emptyRoute, string message)
    {
        TestEngine.Reset();
        var route = emptyRoute ? RaceProgressRig.Route(true) : null;
        // Capture starts before the driver is built, so an error logged while it wakes is caught
        // as well.
        using var log = new LogCapture();
        var driver = AIDriveRig.Driver(route, Vector3.UnitY);
        // The type is set once the driver is already live, so the setup check must read it no
        // earlier than the frames below.
        driver._AIType = type;

        FrameRunner.RunSeconds(0.2, Step);

        Assert.False(driver.Enabled, kind);
        // Exactly one error in ten frames: a driver that stayed enabled and repeated its message
        // would fail here.
        Assert.Equal([message], log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(0f, driver.carController!.gas);
    }

    /// <summary>
    /// The missing route would be a setup error for a driver in control. With canControl off the
    /// driver must neither log it nor switch itself off, and the pedal values set below must come
    /// through 150 frames unchanged.
    /// </summary>
    [Fact]
    public void With_the_control_switch_off_only_the_AI_flag_is_written()
    {
        Yard();
        using var log = new LogCapture();
        var driver = AIDriveRig.Driver(null, Vector3.UnitY);
        var car = driver.carController!;
        car.canControl = false;
        (car.gas, car.brake, car.steer, car.direction) = (0.3f, 0.2f, -0.4f, -1);

        FrameRunner.RunSeconds(3, Step);

        Assert.True(car.aiDriven);
        Assert.Equal((0.3f, 0.2f, -0.4f, -1), (car.gas, car.brake, car.steer, car.direction));
        Assert.True(driver.Enabled);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Error);

        // The flag follows ControlCar in both directions: dropping it must hand the car back even
        // though canControl is still off.
        driver.ControlCar = false;
        FrameRunner.RunSeconds(0.1, Step);
        Assert.False(car.aiDriven);
    }

    /// <summary>
    /// The rows fit a steer of 1.5 times the sideways velocity, clamped to -1..1 and negated in
    /// reverse: 0.4 gives 0.6, -2 gives -1. Fast turns brake by 0.85 of the steer, 0.6 giving 0.51,
    /// while at 20 km/h there is no such braking. Under a zone's speed the gas is what is left of
    /// it: 1 - 30/40 = 0.25. In reverse the brake pedal drives the car, so it gets the 1 and the
    /// gas gets 0.
    /// </summary>
    public static TheoryData<string, float, float, float, int, bool, (float steer, float gas, float brake)> Pedals => new()
    {
        // case, brake zone speed (0: none), speed km/h, agent's sideways velocity, direction, speed limit, what reaches the car
        { "crawling off", 0f, 5f, 0f, 1, false, (0f, 1f, 0f) },
        { "turning fast", 0f, 30f, 0.4f, 1, false, (0.6f, 0.9f, 0.51f) },
        { "turning slowly", 0f, 20f, 0.4f, 1, false, (0.6f, 0.9f, 0f) },
        { "hard left", 0f, 30f, -2f, 1, false, (-1f, 0.9f, 0.85f) },
        { "over the zone's speed", 40f, 80f, 0f, 1, false, (0f, 0f, 1f) },
        { "under the zone's speed", 40f, 30f, 0f, 1, false, (0f, 0.25f, 0f) },
        { "reversing", 0f, 3f, 0.4f, -1, false, (-0.6f, 0f, 1f) },
        { "near the speed limit", 0f, 95f, 0f, 1, true, (0f, 0.5f, 0f) },
        { "at the speed limit", 0f, 100f, 0f, 1, true, (0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Pedals))]
    public void One_step_turns_the_agent_and_the_zone_into_pedals_and_steering(
        string kind, float zoneSpeed, float speed, float sideways, int direction, bool limit, (float steer, float gas, float brake) expected)
    {
        Yard();
        var driver = AIDriveRig.Driver(RaceProgressRig.Route(false, new Vector3(0f, 0f, 150f)), Vector3.UnitY);
        var car = driver.carController!;
        // Smoothing is off so that a single step can be held against the row's full steering
        // value.
        driver.smoothedSteer = false;
        driver.limitSpeed = limit;
        (driver.inBrakeZone, driver.maximumSpeedInBrakeZone) = (zoneSpeed > 0f, zoneSpeed);
        car.direction = direction;
        // Rows give km/h and the body takes m/s, hence 3.6. The direction's sign makes a reversing
        // car really move backwards: 3 km/h becomes about 0.83 m/s against its heading.
        car.Body!.Velocity = car.Transform.Forward * (direction * speed / 3.6f);
        driver.navigator!.velocity = car.Transform.Right * sideways;

        // Only the driver's fixed step runs, not an engine frame, so neither the physics nor the
        // navigation changes the velocities set above before they are read.
        driver.RunStep(BehaviourStep.FixedStep);

        Assert.True(MathF.Abs(expected.steer - car.steer) < 0.01f, $"{kind}: steer {car.steer}");
        Assert.True(MathF.Abs(expected.gas - car.gas) < 0.01f, $"{kind}: gas {car.gas}");
        Assert.True(MathF.Abs(expected.brake - car.brake) < 0.01f, $"{kind}: brake {car.brake}");
    }

    /// <summary>
    /// Zones are not stacked: entering one overwrites the speed, and leaving one clears it
    /// whichever zone was entered last. The callbacks are invoked directly, so where the zones lie
    /// does not matter.
    /// </summary>
    [Fact]
    public void Leaving_any_brake_zone_clears_the_zone_even_inside_another()
    {
        Yard();
        var driver = AIDriveRig.Driver(null, Vector3.UnitY);
        var wide = AIDriveRig.BrakeZone(0f, 60f).SceneObject.Get<Collider>()!;
        var tight = AIDriveRig.BrakeZone(0f, 35f).SceneObject.Get<Collider>()!;
        var plain = Block(new Vector3(0f, 50f, 0f), Vector3.One).Get<Collider>()!;

        driver.InvokeTrigger(PhysicsCallbacks.TriggerEntered, wide);
        driver.InvokeTrigger(PhysicsCallbacks.TriggerEntered, tight);
        Assert.Equal((true, 35f), (driver.inBrakeZone, driver.maximumSpeedInBrakeZone));

        // A collider without a brake zone must not clear the state when it is left.
        driver.InvokeTrigger(PhysicsCallbacks.TriggerExited, plain);
        Assert.True(driver.inBrakeZone);
        driver.InvokeTrigger(PhysicsCallbacks.TriggerExited, wide);
        Assert.Equal((false, 0f), (driver.inBrakeZone, driver.maximumSpeedInBrakeZone));
    }

    [Fact]
    public void A_car_against_a_wall_backs_up_after_2_s_and_drives_on_2_s_later()
    {
        var route = Yard();
        // The wall is 1 m deep and centred at 3.2, so its near face is 2.7 m ahead of the car's
        // starting point.
        Block(new Vector3(0f, 1.5f, 3.2f), new Vector3(10f, 3f, 1f));
        var driver = AIDriveRig.Driver(route, new Vector3(0f, 0.5f, 0f));
        var car = driver.carController!;
        // Driven up to the wall and pressed against it; the standing starts now.
        FrameRunner.RunSeconds(1.5, Step);
        Assert.True(car.speed < 1f && car.direction == 1);
        // The run-up may already have counted some standing time. Zeroing it makes the first
        // change measurable from here.
        driver.resetTime = 0f;

        var changes = DirectionChanges(car, 2, 10f);

        output.WriteLine($"reverse at {changes.ElementAtOrDefault(0):0.00} s, forward at {changes.ElementAtOrDefault(1):0.00} s");
        Assert.Equal(2, changes.Count);
        // The window runs from one frame before 2 s to two frames after it.
        Assert.InRange(changes[0], 1.98f, 2.04f);
        Assert.InRange(changes[1] - changes[0], 0.1f, 2.1f);
        Assert.Equal(1, car.direction);
        // The car started at Z = 0 and was then pressed forwards, so a negative Z proves real
        // travel and not just a change of gear.
        Assert.True(car.Transform.Position.Z < 0f, "the car never backed away from the wall");
    }

    /// <summary>
    /// The wall stands 4 m to one side and reaches from Z = -9 to 21, so it flanks the car along
    /// its whole length. With canControl off the driver leaves the pedals alone, and only the
    /// offset from the rays is watched.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_side_rays_steer_away_from_a_wall_beside_the_car(int side)
    {
        Yard();
        Block(new Vector3(side * 4f, 1f, 6f), new Vector3(0.5f, 2f, 30f));
        var driver = AIDriveRig.Driver(null, new Vector3(0f, 0.5f, 0f));
        driver.carController!.canControl = false;
        var away = 0f;

        for (int i = 0; i < 120; i++)
        {
            Engine.Loop.RunFrame(Step);
            // A wall on the right (side 1) must give a negative offset and one on the left a
            // positive one; the factor -side makes both count as positive. The largest value of
            // the 120 frames is kept.
            away = MathF.Max(away, -side * driver.steerInputOffset);
        }

        Assert.True(away > 0.2f, $"steered {away} away from the wall");
    }
}
