/*
 * Checks the AI car's drivetrain mostly by setting fields on a fresh AiCarRig and calling a single
 * step of its controller, so that each expected value can be worked out by hand. The shifting
 * delay and the comparison with the player's car need simulated time and run frame by frame
 * instead. Where a test depends on gear speeds, it calls RefreshTorqueCurves after changing the
 * top speed, gear count or shifting threshold. The theories take their rows from the static
 * methods placed above them. PlayerRun drives the player's version of a car in a world of its own
 * and gives the yardstick for the AI run.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using WheelType = CityDrive.Platform.Vehicles.VehicleController.WheelType;

namespace CityDrive.Game.Tests.missions;

/// <summary>How the AI driver's pedals reach the wheels: curves, gears, traction control, torque, brakes, grip, limits, sound.</summary>
public class RaceCarControllerDrivetrainTests
{
    /// <summary>
    /// Put into the motor torque before a step, so that a wheel the step leaves alone can be told
    /// from one it sets to 0.
    /// </summary>
    private const float Unwritten = 12345f;

    /// <summary>
    /// A gear's upshift speed is its even share of the top speed times the threshold: 200 / 5 = 40
    /// km/h per gear at threshold 1, and 200 / 3 × 0.5 = 33.3 km/h for the first of three gears at
    /// 0.5.
    /// </summary>
    [Fact]
    public void Curves_and_upshift_speeds_follow_the_top_speed()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        rig.Controller.gearShiftingTreshold = 1f;
        ai.gearsCount = 5;
        ai.maxSpeed = 200f;
        ai.RefreshTorqueCurves();
        Assert.Equal([40f, 80f, 120f, 160f, 200f], ai.targetSpeedForGear.Select(v => MathF.Round(v, 3)));
        var first = ai.engineTorqueCurves[0];
        var second = ai.engineTorqueCurves[1];
        // First gear pulls hardest just after the start and gives nothing from its upshift speed
        // of 40 on. These values are compared exactly, those of second gear with a tolerance.
        Assert.Equal((2f, 2.5f, 0f, 0f), (first.Evaluate(0f), first.Evaluate(8f), first.Evaluate(40f), first.Evaluate(90f)));
        // Second gear's upshift speed is 80. The curve keeps its last value of -3 beyond 160, so a
        // car far too fast for the gear gets torque against its motion.
        Assert.Equal((0.62f, 0.9f, 0.05f, -3f, -3f), (second.Evaluate(0f), second.Evaluate(30f), second.Evaluate(100f), second.Evaluate(160f), second.Evaluate(400f)), Tolerance(1e-4f));
        // 24 km/h lies halfway between 8 and 40. The range rules out a jump from one value to the
        // other but leaves the shape of the slope open.
        var between = first.Evaluate(24f);
        Assert.InRange(between, 0.05f, 2.45f);

        rig.Controller.gearShiftingTreshold = 0.5f;
        ai.gearsCount = 3;
        ai.RefreshTorqueCurves();
        Assert.Equal(3, ai.engineTorqueCurves.Length);
        Assert.Equal(100f / 3f, ai.targetSpeedForGear[0], 3);
    }

    /// <summary>
    /// Gears count from 0, so gear 4 is the last of five and holds at 250 km/h. The downshift point
    /// of gear 1 is 0.8 × 40 = 32: 31 shifts down and 33 holds. Because 32 lies below the upshift
    /// at 40, a car hovering around 40 does not flip between two gears.
    /// </summary>
    public static TheoryData<int, float, int, bool> Gears() => new()
    {
        // gear before, speed km/h -> gear after, changing (upshift speeds 40 .. 200)
        { 0, 41f, 1, true },
        { 0, 39f, 0, false },
        { 4, 250f, 4, false },
        { 1, 31f, 0, true },
        { 1, 33f, 1, false },
        { 2, 120.5f, 3, true },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void Gears_shift_up_past_their_speed_and_down_below_08_of_the_one_under(int gear, float kmh, int after, bool changing)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        rig.Controller.gearShiftingTreshold = 1f;
        ai.maxSpeed = 200f;
        ai.gearsCount = 5;
        ai.RefreshTorqueCurves();
        ai.CurrentGear = gear;
        // Cleared first, so that the flag read at the end can come only from this one call.
        ai.isChangingGear = false;
        rig.SetSpeed(kmh);
        ai.GearChanging();
        // No frame has run since the call: the gear number changes at once, and the flag alone
        // waits for the delay to pass.
        Assert.Equal((after, changing), (ai.CurrentGear, ai.isChangingGear));
    }

    /// <summary>
    /// Measures how long the changing flag stays set on a straight run: the first drive stops when
    /// a shift begins, the second counts frames until it ends. That the flag holds the gas at 0 is
    /// checked in RaceCarControllerTests.
    /// </summary>
    [Fact]
    public void A_gear_change_gives_no_gas_for_the_shifting_delay()
    {
        var rig = new AiCarRig(route: [new Vector3(0f, 0f, 500f)], closed: false);
        var ai = rig.Ai;
        rig.Drive(60 * 10, () => ai.isChangingGear);
        Assert.True(ai.isChangingGear);
        var frames = rig.Drive(60 * 2, () => !ai.isChangingGear);
        // A frame lasts about 0.017 s, so the window lets the change end one frame early or two
        // frames late.
        Assert.InRange(frames / 60f, rig.Controller.gearShiftingDelay - 0.02f, rig.Controller.gearShiftingDelay + 0.04f);
    }

    /// <summary>
    /// Wheels 0 and 1 are the front pair, 2 and 3 the rear pair. For BIASED no wheel is examined,
    /// so the torque has to stay as it was.
    /// </summary>
    public static TheoryData<WheelType, int[]> Examined() => new()
    {
        { WheelType.FWD, [0, 1] },
        { WheelType.RWD, [2, 3] },
        { WheelType.AWD, [0, 1, 2, 3] },
        { WheelType.BIASED, [] },
    };

    [Theory]
    [MemberData(nameof(Examined))]
    public void Traction_control_cuts_for_wheelspin_on_the_driven_wheels_only(WheelType type, int[] examined)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.driveType = type;
        ai.tractionControl = 0.5f;
        ai.slipLimit = 0.3f;
        ai.engineTorque = 200f;
        for (var spinning = 0; spinning < 4; spinning++)
        {
            // The step changes the torque it finds, so each round has to start from 100 again.
            ai.currentTorque = 100f;
            // Wheelspin is negative slip here; -0.5 lies beyond the limit of 0.3.
            for (var k = 0; k < 4; k++) ai.wheelHits[k].LongSlip = k == spinning ? -0.5f : 0f;
            ai.TractionControl();
            // Each examined wheel moves the torque by 10 × 0.5 = 5, down if it spins and up if it
            // grips. With AWD and one wheel spinning that is three up and one down, two steps in
            // all, giving 110. With FWD a spinning front wheel cancels the other and leaves 100,
            // while a spinning rear wheel goes unnoticed and gives 110.
            var steps = examined.Length == 0 ? 0 : examined.Contains(spinning) ? examined.Length - 2 : examined.Length;
            Assert.Equal(100f + 5f * steps, ai.currentTorque);
        }

        // Braking slip is not wheelspin, and the torque never climbs past the engine's.
        ai.currentTorque = 198f;
        for (var k = 0; k < 4; k++) ai.wheelHits[k].LongSlip = 0.9f;
        ai.TractionControl();
        // The examined wheels would lift 198 to 203 or more, so 200 shows the cap at the engine's
        // torque.
        Assert.Equal(examined.Length == 0 ? 198f : 200f, ai.currentTorque);
    }

    /// <summary>
    /// AdjustTorque takes wheelspin as a positive number, unlike LongSlip. The first call cuts 4 by
    /// a step of 10 to -6; the second gets the same slip but finds the torque negative and adds the
    /// step back. Without that, lasting wheelspin would drive the torque ever further below zero.
    /// </summary>
    [Fact]
    public void Traction_steps_dip_one_step_below_zero_and_recover_at_once()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.tractionControl = 1f;
        ai.slipLimit = 0.3f;
        ai.currentTorque = 4f;
        ai.AdjustTorque(0.5f);
        Assert.Equal(-6f, ai.currentTorque);
        ai.AdjustTorque(0.5f);
        Assert.Equal(4f, ai.currentTorque);
    }

    /// <summary>
    /// Shares are per wheel, not per axle. Each row adds up to twice the full torque over the four
    /// wheels: 2 × 1 for FWD, 4 × 0.5 for AWD, 2 × 0.3 + 2 × 0.7 for BIASED at 70.
    /// </summary>
    public static TheoryData<WheelType, float, float, float> Splits() => new()
    {
        // drive type, biased rear share -> front share, rear share (of the wheel torque; NaN: not written)
        { WheelType.FWD, 70f, 1f, float.NaN },
        { WheelType.RWD, 70f, float.NaN, 1f },
        { WheelType.AWD, 70f, 0.5f, 0.5f },
        { WheelType.BIASED, 70f, 0.3f, 0.7f },
        { WheelType.BIASED, 100f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Drive_torque_splits_by_drive_type_and_reverses_with_the_direction(WheelType type, float biased, float front, float rear)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.driveType = type;
        ai.biasedWheelTorque = biased;
        ai.GasInput = 1f;
        ai.CurrentGear = 0;
        // The torque of a wheel with share 1. The curve is read at 0 km/h because the car has not
        // been set moving.
        var full = ai.currentTorque * ai.wheelTorqueFactor * ai.engineTorqueCurves[0].Evaluate(0f);
        ai.SteerInput = 0.5f;
        // The last case shows that BackToTrack reverses the car even while MovingForward is still
        // true.
        foreach (var (forward, back, sign) in new[] { (true, false, 1f), (false, false, -1f), (true, true, -1f) })
        {
            ai.MovingForward = forward;
            ai.BackToTrack = back;
            for (var k = 0; k < 4; k++) rig.Wheel(k).MotorTorque = Unwritten;
            ai.ProcessWheelColliders();
            for (var k = 0; k < 4; k++)
            {
                var share = k < 2 ? front : rear;
                var wanted = float.IsNaN(share) ? Unwritten : sign * share * full;
                Assert.Equal(wanted, rig.Wheel(k).MotorTorque, 0.01f);
            }
            // Steering changes sign together with the torque, so a reversing car still swings its
            // nose to the side the steer input asks for.
            Assert.Equal(sign * 0.5f * ai.maxSteerAngle, rig.Wheel(0).SteerAngle, 3);
            Assert.Equal(sign * 0.5f * ai.maxSteerAngle, rig.Wheel(1).SteerAngle, 3);
            Assert.Equal(0f, rig.Wheel(2).SteerAngle);
        }
    }

    /// <summary>
    /// Neutral takes away the motor torque alone. The rear brakes work at full strength from the
    /// pedal, as HandbrakeInput is not set here.
    /// </summary>
    [Fact]
    public void Neutral_gear_drives_nothing_while_brakes_and_steering_work()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        ai.NeutralGear = true;
        ai.MovingForward = true;
        ai.GasInput = 1f;
        ai.BrakeInput = 1f;
        ai.SteerInput = -1f;
        ai.ProcessWheelColliders();
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal(0f, rig.Wheel(k).MotorTorque));
        Assert.Equal(0.8f * ai.brakeTorque, rig.Wheel(0).BrakeTorque);
        Assert.Equal(1.2f * ai.handbrakeTorque, rig.Wheel(3).BrakeTorque);
        Assert.Equal(-ai.maxSteerAngle, rig.Wheel(0).SteerAngle);
    }

    /// <summary>
    /// The rear share is the sum of both inputs, capped at 1. The fourth row tells this from taking
    /// the larger one: 0.5 + 0.8 = 1.3 gives 1, not 0.8.
    /// </summary>
    public static TheoryData<float, float, float, float> Brakes() => new()
    {
        // brake, handbrake -> front share of 0.8 × brake torque, rear share of 1.2 × handbrake torque
        { 0f, 1f, 0f, 1f },
        { 1f, 0f, 1f, 1f },
        { 0.5f, 0f, 0.5f, 0.5f },
        { 0.5f, 0.8f, 0.5f, 1f },
        { 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Brakes))]
    public void Brakes_front_from_the_pedal_rear_from_pedal_and_handbrake(float brake, float handbrake, float front, float rear)
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        // The two torques differ, so mixing up front and rear would show: full front is 0.8 × 1000
        // = 800, full rear 1.2 × 2000 = 2400.
        ai.brakeTorque = 1000f;
        ai.handbrakeTorque = 2000f;
        ai.BrakeInput = brake;
        ai.HandbrakeInput = handbrake;
        ai.ProcessWheelColliders();
        Assert.Equal(front * 800f, rig.Wheel(0).BrakeTorque, 0.01f);
        Assert.Equal(front * 800f, rig.Wheel(1).BrakeTorque, 0.01f);
        Assert.Equal(rear * 2400f, rig.Wheel(2).BrakeTorque, 0.01f);
        Assert.Equal(rear * 2400f, rig.Wheel(3).BrakeTorque, 0.01f);
    }

    [Fact]
    public void Grip_grows_with_speed_by_the_down_force_and_the_limiter_cuts_to_top_speed_in_the_same_frame()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        var road = RaceCarController.defaultGrounMaterial!;
        rig.SetSpeed(100f);
        ai.ProcessWheelColliders();
        // At 100 km/h this is a tenth of the down force, added equally to forward and sideways
        // stiffness on all four wheels.
        var extra = 100f * rig.Controller.downForce * 0.001f;
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(road.forwardStiffness + extra, rig.Wheel(k).LongGrip.Stiffness, 3);
            Assert.Equal(road.sidewaysStiffness + extra, rig.Wheel(k).SideGrip.Stiffness, 3);
        }

        ai.maxSpeed = 200f;
        // A slanted heading shows whether the limiter scales the whole velocity; cutting one axis
        // would turn the car.
        var heading = Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        rig.Body.Velocity = heading * (250f / 3.6f);
        ai.SpeedLimiter();
        Assert.Equal(200f, ai.CurrentSpeed, 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(rig.Body.Velocity), heading) > 0.9999f);
        // A speed below the limit has to pass through unchanged.
        rig.Body.Velocity = heading * (150f / 3.6f);
        ai.SpeedLimiter();
        Assert.Equal(150f, ai.CurrentSpeed, 1);
    }

    [Fact]
    public void The_engine_sound_follows_the_speed_in_the_gear_and_the_gas()
    {
        var rig = new AiCarRig();
        var ai = rig.Ai;
        var c = rig.Controller;
        var source = ai.engineSound!;
        Assert.NotNull(source);
        rig.Controller.gearShiftingTreshold = 1f;
        ai.maxSpeed = 200f;
        ai.RefreshTorqueCurves();
        ai.CurrentGear = 1;
        ai.GasInput = 1f;
        // Half the upshift speed of the current gear, so speedDot has to come out as 0.5 whatever
        // the gear count.
        var half = ai.targetSpeedForGear[1] * 0.5f;
        rig.SetSpeed(half);
        source.Pitch = 1f;
        // At a frame time of 1/600 s the blend of Delta × 30 is 0.05, so the pitch covers only a
        // small part of the way. The frame may alter speed and pitch, which is why the speed is
        // set again and the pitch read afterwards.
        Engine.Loop.RunFrame(1.0 / 600);
        rig.SetSpeed(half);
        var before = source.Pitch;
        ai.ProcessSound();
        Assert.Equal(0.5f, ai.speedDot, 3);
        // At full gas and half the gear's speed, the gas adds 0.3 × gasSoundVolume to the middle
        // of the volume range. The sum is then limited to 0..1.
        var volume = MathUtil.Lerp(c.minHighEngineSoundVolume, c.maxHighEngineSoundVolume, 0.5f) + c.gasSoundVolume * 0.5f * 0.6f;
        Assert.Equal(MathUtil.Saturate(volume), source.Volume, 3);
        var target = MathUtil.Lerp(c.minHighEngineSoundPitch, c.maxEngineSoundPitch, 0.5f);
        // Guards the next check: if the pitch were already at its target, the blend would pass
        // without having moved anything.
        Assert.True(MathF.Abs(before - target) > 0.05f);
        Assert.Equal(MathUtil.Lerp(before, target, Engine.Time.Delta * 30f), source.Pitch, 4);
    }

    /// <summary>
    /// Takes the first design of each drive type, so the rows follow the catalogue. First throws if
    /// a type has no car, so a missing type is not silently skipped.
    /// </summary>
    public static TheoryData<string> ThreeDrives()
    {
        var data = new TheoryData<string>();
        foreach (var type in new[] { WheelType.FWD, WheelType.RWD, WheelType.AWD })
            data.Add(CarDesigns.All.First(d => d.driveType == type).id);
        return data;
    }

    /// <summary>
    /// The wheel-torque factor: on a long straight the AI car reaches the player's top speed (its
    /// <c>maxSpeed</c>) and gets to 100 km/h about as fast as the same car with the player at the wheel.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThreeDrives))]
    public void The_AI_car_reaches_its_top_speed_and_accelerates_like_the_players(string id)
    {
        // Has to come before the rig is built, because PlayerRun resets the engine.
        var (player100, top) = PlayerRun(id);
        // The measured top speed becomes the AI's limit. The route's 7000 m would take 630 km/h to
        // cover in the 40 s below, so slower cars do not run out of road.
        var rig = new AiCarRig(id, [new Vector3(0f, 0f, 7000f)], false, ai => ai.maxSpeed = top, 16000f);
        var ai100 = float.NaN;
        var best = 0f;
        for (var i = 1; i <= 60 * 40; i++)
        {
            AiCarRig.Run(1);
            if (float.IsNaN(ai100) && rig.Ai.CurrentSpeed >= 100f) ai100 = i / 60f;
            best = MathF.Max(best, rig.Ai.CurrentSpeed);
        }
        Assert.True(best >= top * 0.99f, $"{id}: AI top {best:0} of {top:0} km/h");
        // If either car never reaches 100 km/h its time stays NaN, and so does the ratio, which
        // fails the range check.
        Assert.InRange(ai100 / player100, 0.6f, 1.5f);
    }

    /// <summary>
    /// Holds full gas for 60 s on flat ground and returns the time to 100 km/h, NaN if not reached,
    /// with the speed at the end of the run as the top speed.
    /// </summary>
    private static (float to100, float top) PlayerRun(string id)
    {
        TestEngine.Reset();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        ground.Attach<CityDrive.Platform.Physics.ColliderBox>().Size = new Vector3(16000f, 1f, 16000f);
        // The box is 1 m thick, so its centre at -0.5 puts the surface at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var car = SceneObject.Clone(CarTemplates.GameModel(id), new Vector3(0f, 0.05f, -7000f), Quaternion.Identity);
        var vc = car.Get<VehicleController>()!;
        // One second to settle, as the car starts 5 cm above the ground; it is not counted in the
        // time to 100.
        AiCarRig.Run(60);
        vc.canControl = true;
        vc.gas = 1f;
        var to100 = float.NaN;
        for (var i = 1; i <= 60 * 60; i++)
        {
            AiCarRig.Run(1);
            if (float.IsNaN(to100) && vc.speed >= 100f) to100 = i / 60f;
        }
        return (to100, vc.speed);
    }

    private static IEqualityComparer<(float, float, float, float, float)> Tolerance(float eps) => new Near5(eps);

    /// <summary>
    /// Compares five floats pairwise with a strict limit; a NaN on either side makes the tuples
    /// unequal.
    /// </summary>
    private sealed class Near5(float eps) : IEqualityComparer<(float, float, float, float, float)>
    {
        public bool Equals((float, float, float, float, float) a, (float, float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps && MathF.Abs(a.Item3 - b.Item3) < eps
            && MathF.Abs(a.Item4 - b.Item4) < eps && MathF.Abs(a.Item5 - b.Item5) < eps;

        /// <summary>
        /// One hash for all values, because two tuples within the tolerance count as equal and must
        /// not hash differently.
        /// </summary>
        public int GetHashCode((float, float, float, float, float) obj) => 0;
    }
}
