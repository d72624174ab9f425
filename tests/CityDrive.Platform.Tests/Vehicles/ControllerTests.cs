/*
 * Tests VehicleController at two levels. Rules that need no motion are read from a controller on a
 * bare scene object without running a step, while driving rules use a whole car from Build or
 * Parked and advance simulated time with Run, Steps or RunUntil. Pedals and switches set by a test
 * reach the wheels during a step, so time has to pass before torque, steering or speed is read.
 * The collision event and the ground table are static and shared between tests, so the tests that
 * touch them unsubscribe or reload.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using static CityDrive.Platform.Tests.Vehicles.StockCar;

namespace CityDrive.Platform.Tests.Vehicles;

/// <summary>The controller's rules: pedals and reverse, control switch, gears, drive split, flags and events.</summary>
public class ControllerTests
{
    /// <summary>
    /// Resets the engine, so a second call in the same test starts a new world and cars from the
    /// first must not be used afterwards. The one second run lets the car settle on its wheels, and
    /// the start at Z -300 leaves a long run ahead.
    /// </summary>
    private static VehicleController Parked()
    {
        Engine.Reset();
        FlatGround(1000f);
        var car = Build(new Vector3(0f, 0f, -300f));
        Run(1f);
        return car;
    }

    [Fact]
    public void Reverse_engages_on_a_fresh_press_at_rest_while_a_brake_held_through_the_stop_keeps_braking()
    {
        var car = Parked();
        car.gas = 1f;
        Run(3f);
        car.gas = 0f;
        car.brake = 1f;
        // The pedal stays down through the stop and for 3 s more, which gives reverse ample time
        // to engage wrongly if holding the brake were enough.
        RunUntil(() => ForwardKmh(car) < 0.1f, 10f);
        Run(3f);
        Assert.Equal(1, car.direction);
        Assert.True(MathF.Abs(ForwardKmh(car)) < 0.1f, "held on the brake");
        Assert.Equal(1f, car.EffectiveBrake);

        // A step has to pass with the pedal up, otherwise the controller would not see the release
        // and the next press would not count as fresh. Releasing alone leaves direction at 1, and
        // one step after the press it is -1.
        car.brake = 0f;
        Steps(1);
        Assert.Equal(1, car.direction);
        car.brake = 1f;
        Steps(1);
        Assert.Equal(-1, car.direction);
        // The pedal is still fully down but now works as the throttle for backing up, so the
        // effective brake drops to 0.
        Assert.Equal(0f, car.EffectiveBrake);
        Run(2f);
        Assert.True(ForwardKmh(car) < -3f, "the brake pedal drives backwards in reverse");

        // The gas brakes in reverse, and at rest takes the car forward again.
        car.brake = 0f;
        car.gas = 1f;
        // RunUntil also ends when its 5 s run out, so direction is asserted again afterwards.
        RunUntil(() => car.direction == 1, 5f);
        Assert.Equal(1, car.direction);
        Run(2f);
        Assert.True(ForwardKmh(car) > 3f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Reverse_never_engages_by_itself_without_a_driver_or_under_an_AI(bool canControl, bool aiDriven)
    {
        var car = Parked();
        car.canControl = canControl;
        car.aiDriven = aiDriven;
        // The brake is released for two steps and pressed again at rest, the same sequence that
        // engages reverse for a player. Whatever keeps direction at 1 must therefore be the
        // missing control or the AI flag.
        car.brake = 0f;
        Steps(2);
        car.brake = 1f;
        Run(2f);
        Assert.Equal(1, car.direction);
        Assert.True(MathF.Abs(ForwardKmh(car)) < 0.1f);
    }

    [Fact]
    public void Without_a_driver_the_pedals_are_ignored_and_the_car_holds_on_its_brakes()
    {
        var car = Parked();
        car.canControl = false;
        car.gas = 1f;
        car.steer = 1f;
        Run(2f);
        Assert.True(car.speed < 0.1f);
        Assert.Equal(0f, car.FrontLeftWheel!.PhysicsWheel!.SteerAngle);
        // One front and one rear wheel are read, to show that the holding brake works on both
        // axles at full brakeTorque or more.
        Assert.All(new[] { car.FrontLeftWheel, car.RearRightWheel }, w => Assert.True(w!.PhysicsWheel!.BrakeTorque >= car.brakeTorque));

        // Pushed along at 40 km/h with nobody in, it comes to a stop by itself.
        Launch(car, 40f);
        // Losing 40 km/h in 4 s takes an average deceleration of about 2.7 m/s², more than gentle
        // coasting down would give.
        Run(4f);
        Assert.True(car.speed < 0.5f);
    }

    /// <summary>
    /// No step runs here, so the value has to follow from direction and brake at the moment it is
    /// read. With direction -1 it is 0 whatever the pedal says, and switching the controller off
    /// makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1, 0.6f, true, 0.6f)]
    [InlineData(-1, 0.6f, true, 0f)]
    [InlineData(1, 0.6f, false, 0.6f)]
    [InlineData(-1, 1f, false, 0f)]
    public void The_effective_brake_is_the_pedal_except_in_reverse_on_an_enabled_or_disabled_controller(int direction, float brake, bool enabled, float expected)
    {
        Engine.Reset();
        var car = new SceneObject("Car").Attach<VehicleController>();
        car.Enabled = enabled;
        car.direction = direction;
        car.brake = brake;
        Assert.Equal(expected, car.EffectiveBrake);
    }

    [Fact]
    public void Inputs_are_clamped_to_their_ranges()
    {
        Engine.Reset();
        var car = new SceneObject("Car").Attach<VehicleController>();
        // The sum is 2.1, as when several steering inputs add up, and is stored as 1.
        car.steer = 1f + 0.7f + 0.4f;
        Assert.Equal(1f, car.steer);
        car.steer = -3f;
        Assert.Equal(-1f, car.steer);
        car.gas = 2f;
        car.brake = -1f;
        // NaN needs its own handling in the setter, because comparisons with it are false and
        // Math.Clamp would hand it back unchanged. It has to read as 0, or it would spread into
        // the physics.
        car.handbrake = float.NaN;
        // The lower end of boost is 1, which means no extra pull, so 0 is raised to 1 while 9 is
        // cut to 2.5.
        car.boost = 0f;
        Assert.Equal((1f, 0f, 0f, 1f), (car.gas, car.brake, car.handbrake, car.boost));
        car.boost = 9f;
        Assert.Equal(2.5f, car.boost);
        car.direction = -7;
        Assert.Equal(-1, car.direction);
    }

    [Fact]
    public void Gear_requests_are_clamped_and_leave_the_rpm_reading_until_the_next_fixed_step()
    {
        var car = Parked();
        // With the automatic on, the car would shift up by itself before the engine came this
        // close to its limit in first gear.
        car.automaticGear = false;
        car.gas = 1f;
        RunUntil(() => car.engineRpm >= 0.97f * car.maxEngineRpm, 6f);
        Assert.Equal(0, car.currentGear);
        var rpm = car.engineRpm;
        Assert.InRange(rpm / car.maxEngineRpm, 0.95f, 1.02f);

        // The gear number and the changing flag switch at once, but engineRpm keeps its old
        // reading until a step has run. Code that reads the rpm right after a request still sees
        // the speed at which the shift was made.
        car.ChangeGear(1);
        Assert.Equal(rpm, car.engineRpm);
        Assert.Equal(1, car.currentGear);
        Assert.True(car.isChangingGear);
        Steps(1);
        Assert.True(car.engineRpm < rpm, "the engine falls to meet the next gear");
        Run(car.gearShiftingDelay + 0.1f);
        Assert.False(car.isChangingGear);

        // Out of range requests go to the nearest end of the table, 99 to the last gear and -4 to
        // gear 0. The second comes straight after the first, so a request is also taken without
        // waiting for the shift delay.
        car.ChangeGear(99);
        Assert.Equal(car.totalGears - 1, car.currentGear);
        car.ChangeGear(-4);
        Assert.Equal(0, car.currentGear);

        // With the automatic off, full gas holds the gear on the rev limiter.
        Run(4f);
        Assert.Equal(0, car.currentGear);
        Assert.True(car.engineRpm <= car.maxEngineRpm * 1.02f);
    }

    [Fact]
    public void Tuning_rebuilds_the_torque_curve_and_the_gear_table()
    {
        Engine.Reset();
        var car = new SceneObject("Car").Attach<VehicleController>();
        // The curve peaks at 190 at 4500 rpm and falls off on both sides. At 6500 it is down to
        // limitTorqueShare of the peak, and at 8000 nothing is left.
        Assert.Equal(190f, car.TorqueAt(4500f), 0.01f);
        Assert.True(car.TorqueAt(3000f) < 190f && car.TorqueAt(6000f) < 190f);
        Assert.Equal(190f * car.limitTorqueShare, car.TorqueAt(6500f), 0.01f);
        Assert.Equal(0f, car.TorqueAt(8000f));
        Assert.Equal(car.firstGearRatio, car.GearRatio(0));
        Assert.Equal(car.topGearRatio, car.GearRatio(4), 1e-4f);

        // The car is put in gear 4 first, so that cutting the table to three gears leaves it
        // outside the range. It has to come back to gear 2, the new last one.
        car.ChangeGear(4);
        car.engineTorque += 50f;
        car.totalGears = 3;
        car.limitTorqueShare = 0.5f;
        // Called once the tuning fields are set, so that the curve reflects them together: the
        // peak is 190 + 50 = 240, and at 6500 rpm 240 * 0.5 = 120.
        car.RebuildTorqueCurve();
        Assert.Equal(240f, car.TorqueAt(4500f), 0.01f);
        Assert.Equal(120f, car.TorqueAt(6500f), 0.01f);
        Assert.True(car.TorqueAt(5500f) < 240f && car.TorqueAt(5500f) > 120f);
        Assert.Equal(2, car.currentGear);
        Assert.Equal(car.topGearRatio, car.GearRatio(2), 1e-4f);
        Assert.True(car.GearTopSpeed(0) < car.GearTopSpeed(1) && car.GearTopSpeed(1) < car.GearTopSpeed(2));
    }

    /// <summary>
    /// The shares are per wheel, so front and rear add up to 0.5. For BIASED the number is the rear
    /// axle's percentage: 70 gives 0.7 / 2 = 0.35 to each rear wheel and 0.3 / 2 = 0.15 to each
    /// front one. The other types ignore it.
    /// </summary>
    [Theory]
    [InlineData(VehicleController.WheelType.FWD, 70f, 0.5f, 0f)]
    [InlineData(VehicleController.WheelType.RWD, 70f, 0f, 0.5f)]
    [InlineData(VehicleController.WheelType.AWD, 70f, 0.25f, 0.25f)]
    [InlineData(VehicleController.WheelType.BIASED, 70f, 0.15f, 0.35f)]
    [InlineData(VehicleController.WheelType.BIASED, 100f, 0f, 0.5f)]
    public void The_drive_type_splits_the_torque_between_the_axles(VehicleController.WheelType type, float bias, float front, float rear)
    {
        var car = Parked();
        car.driveType = type;
        car.biasedWheelTorque = bias;
        // Traction assist is off so that the torques show the split without its influence.
        car.tractionAssist = false;
        car.gas = 1f;
        Steps(3);
        var total = 0f;
        var wheels = new[] { car.FrontLeftWheel!, car.FrontRightWheel!, car.RearLeftWheel!, car.RearRightWheel! };
        foreach (var w in wheels) total += w.PhysicsWheel!.MotorTorque;
        // Makes sure there is real drive, since the shares below divide by this total.
        Assert.True(total > 500f);
        for (var i = 0; i < 4; i++) Assert.Equal(i < 2 ? front : rear, wheels[i].PhysicsWheel!.MotorTorque / total, 3);
    }

    [Fact]
    public void The_limiter_holds_the_car_at_max_speed_and_boost_pulls_harder()
    {
        // Parked builds a new world on each call, so the runs share nothing and differ only in
        // time, boost and limit.
        float SpeedAfter(float seconds, float boost, float limit)
        {
            var car = Parked();
            Launch(car, 20f);
            car.maxSpeed = limit;
            car.gas = 1f;
            car.boost = boost;
            Run(seconds);
            return ForwardKmh(car);
        }

        Assert.InRange(SpeedAfter(15f, 1f, 60f), 57f, 61f);
        Assert.True(SpeedAfter(8f, 2.5f, 300f) > SpeedAfter(8f, 1f, 300f) + 10f);
    }

    [Fact]
    public void A_stopped_engine_gives_no_drive_and_only_StartEngine_brings_it_back()
    {
        var car = Parked();
        // Gas is held for 2 s after the engine stops, so a restart triggered by the pedal would
        // show as speed or rpm.
        car.KillEngine();
        car.gas = 1f;
        Run(2f);
        Assert.True(car.speed < 0.5f);
        Assert.Equal(0f, car.engineRpm, 1f);
        Assert.False(car.engineRunning);
        car.StartEngine();
        Run(2f);
        Assert.True(car.speed > 5f);
    }

    [Fact]
    public void The_indicator_event_comes_before_the_new_mode_is_stored_and_only_on_a_change()
    {
        Engine.Reset();
        var car = new SceneObject("Car").Attach<VehicleController>();
        var seen = new List<(VehicleController.IndicatorsOn Before, VehicleController.IndicatorsOn New)>();
        // The handler reads the property while the event is being raised, so Before holds the old
        // mode only if the event comes ahead of the store. Four assignments give three entries,
        // because the second Left changes nothing.
        car.onIndicatorsChanged += mode => seen.Add((car.Indicators, mode));
        car.Indicators = VehicleController.IndicatorsOn.Left;
        car.Indicators = VehicleController.IndicatorsOn.Left;
        car.Indicators = VehicleController.IndicatorsOn.All;
        car.Indicators = VehicleController.IndicatorsOn.Off;
        Assert.Equal(
            [
                (VehicleController.IndicatorsOn.Off, VehicleController.IndicatorsOn.Left),
                (VehicleController.IndicatorsOn.Left, VehicleController.IndicatorsOn.All),
                (VehicleController.IndicatorsOn.All, VehicleController.IndicatorsOn.Off),
            ],
            seen);
    }

    [Fact]
    public void Every_car_raises_the_shared_collision_event_even_with_its_controller_disabled()
    {
        Engine.Reset();
        FlatGround();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 12f);
        wall.Attach<ColliderBox>().Size = new Vector3(20f, 2f, 1f);
        var driven = Build(new Vector3(-4f, 0f, 0f), name: "Driven");
        var coasting = Build(new Vector3(4f, 0f, 0f), name: "Coasting");
        // Disabled before the first step, so its controller does no updates during the run, yet
        // its hit must still be reported.
        coasting.Enabled = false;
        var hits = new List<(string Car, string Other)>();
        void OnHit(VehicleController c, Collision collision) => hits.Add((c.Name, collision.Collider.Name));
        // The event is static and reports both cars, which is why the handler records the car's
        // name. It comes off in finally so that it does not listen in on later tests.
        VehicleController.onCollision += OnHit;
        try
        {
            Run(0.5f);
            Launch(driven, 30f);
            Launch(coasting, 30f);
            Run(3f);
        }
        finally
        {
            VehicleController.onCollision -= OnHit;
        }
        Assert.Contains(("Driven", "Wall"), hits);
        Assert.Contains(("Coasting", "Wall"), hits);
    }

    [Fact]
    public void Tyres_take_their_grip_from_the_ground_table_with_the_first_entry_for_unnamed_ground()
    {
        // The table is a shared static, so it is reloaded to keep changes made elsewhere out of
        // the figures.
        VehicleGroundMaterials.Reload();
        Engine.Reset();
        var grass = new SceneObject("Grass");
        // The two slabs meet at Z 0 with their tops at height 0. A car at the origin has its front
        // wheels on the grass and its rear wheels on the road, which has no material set.
        grass.Transform.Position = new Vector3(0f, -0.5f, 5f);
        var c = grass.Attach<ColliderBox>();
        c.Size = new Vector3(10f, 1f, 10f);
        c.Material = new SurfaceMaterial("Grass");
        var road = new SceneObject("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, -5f);
        road.Attach<ColliderBox>().Size = new Vector3(10f, 1f, 10f);
        var car = Build(new Vector3(0f, 0f, 0f));
        Run(1f);
        var table = VehicleGroundMaterials.Instance;
        var onGrass = table.Find("Grass");
        // Without this check a failed lookup that fell back to the default entry would go
        // unnoticed in the comparisons below.
        Assert.NotSame(table.Default, onGrass);
        Assert.Equal(onGrass.forwardStiffness, car.FrontLeftWheel!.PhysicsWheel!.LongGrip.Stiffness);
        Assert.Equal(onGrass.sidewaysStiffness, car.FrontLeftWheel.PhysicsWheel.SideGrip.Stiffness);
        Assert.Equal(table.Default.forwardStiffness, car.RearLeftWheel!.PhysicsWheel!.LongGrip.Stiffness);
        Assert.Equal(1f, table.Default.forwardStiffness);
    }

    [Fact]
    public void A_clone_of_a_car_drives_on_its_own_wheels_and_keeps_its_tuning()
    {
        var original = Parked();
        original.engineTorque = 240f;
        original.driveType = VehicleController.WheelType.AWD;
        // Has to run before the clone is made, so that the copy is taken from a car whose curve
        // already has the new peak.
        original.RebuildTorqueCurve();
        var copy = SceneObject.Clone(original.SceneObject, new Vector3(10f, 0f, -300f), Quaternion.Identity).Get<VehicleController>()!;
        // The wheel references must point to the copy's own children. If they still led to the
        // first car, gas on the copy would turn the wrong wheels.
        Assert.NotSame(original.FrontLeftWheel, copy.FrontLeftWheel);
        Assert.True(copy.FrontLeftWheel!.Transform.IsChildOf(copy.Transform));
        Assert.Equal(240f, copy.TorqueAt(copy.peakTorqueRpm), 0.01f);
        Run(1f);
        copy.gas = 1f;
        Run(2f);
        Assert.True(ForwardKmh(copy) > 20f);
        Assert.True(original.speed < 0.5f, "the original stays put");
        Assert.True(copy.FrontLeftWheel.PhysicsWheel!.MotorTorque > 0f, "all four driven, as the original was set");
    }
}
