using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

public partial class RaceCarController
{
    /// <summary>Torque factor over wheel speed (km/h), one curve per gear.</summary>
    [NotCloned] public Curve[] engineTorqueCurves = [];

    /// <summary>Upshift speed per gear, km/h.</summary>
    [NotCloned] public float[] targetSpeedForGear = [];

    /// <summary>Speed against the current gear's upshift speed (engine sound).</summary>
    public float speedDot;

    /// <summary>Time since a gear change began, s.</summary>
    public float changeGearTimer;

    /// <summary>A gear change is under way: no gas.</summary>
    public bool isChangingGear;

    /// <summary>
    /// The engine's torque (N·m, the kit's own figure) becomes wheel torque through the gearbox; the
    /// per-gear curves only shape it over speed. This factor stands for the gearing: the car's final
    /// drive and drivetrain efficiency times its mean gear ratio, so that on average over the gears the
    /// AI car pulls as hard as the same car in the player's hands and so reaches its top speed.
    /// </summary>
    public float wheelTorqueFactor = 1f;

    /// <summary>
    /// A car's own correction on <see cref="wheelTorqueFactor"/>, measured: the reckoning leaves out the
    /// wheelspin the traction cut lets through and the time the gearbox spends shifting, which differ
    /// from car to car.
    /// </summary>
    public float pullTrim = 1f;

    /// <summary>Rebuilds the per-gear torque curves and upshift speeds from <see cref="maxSpeed"/>.</summary>
    public void RefreshTorqueCurves()
    {
        var n = Math.Max(1, gearsCount);
        if (engineTorqueCurves.Length != n)
        {
            engineTorqueCurves = new Curve[n];
            for (var i = 0; i < n; i++) engineTorqueCurves[i] = new Curve();
        }
        if (targetSpeedForGear.Length != n) targetSpeedForGear = new float[n];
        var threshold = MathUtil.Saturate(carController?.gearShiftingTreshold ?? 1f);
        for (var i = 0; i < n; i++)
        {
            var a = (i + 1) / (float)n;
            var b = i / (float)n;
            var t = maxSpeed * threshold * a;
            targetSpeedForGear[i] = t;
            var curve = engineTorqueCurves[i];
            curve.ClearKeys();
            if (i == 0)
            {
                curve.AddKey(0f, 2f);
                curve.AddKey(t / 5f, 2.5f);
                curve.AddKey(t, 0f);
            }
            else
            {
                curve.AddKey(0f, MathUtil.Lerp(1f, 0.05f, a));
                curve.AddKey(0.75f * maxSpeed * b, MathUtil.Lerp(1f, 0.5f, b));
                curve.AddKey(1.25f * maxSpeed * a, 0.05f);
                curve.AddKey(2f * maxSpeed * a, -3f);
            }
        }
        CurrentGear = Math.Clamp(CurrentGear, 0, n - 1);
    }

    public float GetCurrentGearSpeed() =>
        targetSpeedForGear.Length > 0 ? targetSpeedForGear[Math.Clamp(CurrentGear, 0, targetSpeedForGear.Length - 1)] : maxSpeed;

    /// <summary>Up a gear past its upshift speed, down below 0.8 of the gear under it.</summary>
    public void GearChanging()
    {
        var n = targetSpeedForGear.Length;
        if (n == 0) return;
        var speed = CurrentSpeed;
        if (speed > targetSpeedForGear[CurrentGear] && CurrentGear < n - 1)
        {
            CurrentGear++;
            isChangingGear = true;
        }
        if (CurrentGear >= 1 && speed < 0.8f * targetSpeedForGear[CurrentGear - 1])
        {
            CurrentGear--;
            isChangingGear = true;
        }
    }

    /// <summary>Cuts the torque while a driven wheel spins (last frame's contacts), restores it otherwise.</summary>
    public void TractionControl()
    {
        switch (driveType)
        {
            case VehicleController.WheelType.FWD:
                AdjustTorque(SpinOf(0));
                AdjustTorque(SpinOf(1));
                break;
            case VehicleController.WheelType.RWD:
                AdjustTorque(SpinOf(2));
                AdjustTorque(SpinOf(3));
                break;
            case VehicleController.WheelType.AWD:
                for (var i = 0; i < 4; i++) AdjustTorque(SpinOf(i));
                break;
        }
    }

    /// <summary>One traction step for a wheel's wheelspin.</summary>
    public void AdjustTorque(float forwardSlip)
    {
        var step = tractionControl * 10f;
        if (forwardSlip >= slipLimit && currentTorque >= 0f) currentTorque -= step;
        else currentTorque = MathF.Min(currentTorque + step, engineTorque);
    }

    // The physics wheels report slip negative while the tread spins faster than the ground.
    private float SpinOf(int wheel) => -wheelHits[wheel].LongSlip;

    /// <summary>Grip, steering, pose, drive and brakes of the four wheels.</summary>
    public void ProcessWheelColliders()
    {
        var speed = CurrentSpeed;
        var reversing = !MovingForward || BackToTrack;
        var ground = defaultGrounMaterial ?? VehicleGroundMaterials.Instance.Default;
        var downForceGrip = speed * (carController?.downForce ?? downForce) * 0.001f;
        var scale = Transform.WorldScale.Y;
        var gas = reversing ? -GasInput : GasInput;
        var curve = engineTorqueCurves.Length > 0 ? engineTorqueCurves[Math.Clamp(CurrentGear, 0, engineTorqueCurves.Length - 1)] : null;
        var frontBrake = BrakeInput * 0.8f * brakeTorque;
        var rearBrake = MathUtil.Saturate(BrakeInput + HandbrakeInput) * 1.2f * handbrakeTorque;

        for (var k = 0; k < 4; k++)
        {
            var wheel = wheelColliders[k];
            var w = wheel?.PhysicsWheel;
            if (w == null) continue;
            if (!w.TryGetGround(out wheelHits[k])) wheelHits[k] = default;

            w.LongGrip.Stiffness = ground.forwardStiffness + downForceGrip;
            w.SideGrip.Stiffness = ground.sidewaysStiffness + downForceGrip;

            var front = k < 2;
            if (front) w.SteerAngle = reversing ? -SteerInput * maxSteerAngle : SteerInput * maxSteerAngle;
            wheel!.PoseModels();

            var torque = NeutralGear || curve == null
                ? 0f
                : curve.Evaluate(w.Rpm * w.Radius / 2.9f * scale) * currentTorque * wheelTorqueFactor;
            var drive = torque * gas;
            switch (driveType)
            {
                case VehicleController.WheelType.FWD:
                    if (front) w.MotorTorque = drive;
                    break;
                case VehicleController.WheelType.RWD:
                    if (!front) w.MotorTorque = drive;
                    break;
                case VehicleController.WheelType.AWD:
                    w.MotorTorque = drive * 0.5f;
                    break;
                case VehicleController.WheelType.BIASED:
                    w.MotorTorque = front ? drive * (100f - biasedWheelTorque) / 100f : drive * biasedWheelTorque / 100f;
                    break;
            }
            w.BrakeTorque = front ? frontBrake : rearBrake;
        }
    }

    /// <summary>Never faster than <see cref="maxSpeed"/>: the velocity keeps its direction.</summary>
    public void SpeedLimiter()
    {
        var body = m_Rigidbody;
        if (body == null) return;
        var velocity = body.Velocity;
        var speed = velocity.Length() * 3.6f;
        if (speed > maxSpeed && speed > 0f) body.Velocity = velocity * (maxSpeed / speed);
    }

    /// <summary>The running-engine sound follows the speed within the gear and the gas.</summary>
    public void ProcessSound()
    {
        var gearSpeed = GetCurrentGearSpeed();
        speedDot = gearSpeed > 0f ? CurrentSpeed / gearSpeed : 0f;
        var vc = carController;
        var source = engineSound;
        if (vc == null || source == null) return;
        source.Volume = MathUtil.Lerp(vc.minHighEngineSoundVolume, vc.maxHighEngineSoundVolume, speedDot)
                        + GasInput * vc.gasSoundVolume * speedDot * 0.6f;
        var pitch = MathUtil.Lerp(vc.minHighEngineSoundPitch, vc.maxEngineSoundPitch, speedDot);
        source.Pitch = MathUtil.Lerp(source.Pitch, pitch, Engine.Time.Delta * 30f);
    }

    /// <summary>The pull is matched from rest up to this speed (km/h).</summary>
    public const float MatchedPullSpeed = 100f;

    /// <summary>
    /// The factor from the engine's torque to the wheels' (see <see cref="wheelTorqueFactor"/>): the one
    /// that takes the AI from rest to <see cref="MatchedPullSpeed"/> in the time the same car's own
    /// gearbox would, each speed weighed by the time spent at it (the harmonic mean of the pull). The
    /// per-gear curves shape the AI's pull quite unlike a gearbox (twice the torque in first, none at an
    /// upshift), and each driven wheel takes the whole torque where the car's controller splits it, so a
    /// plain mean gear ratio left some cars far quicker and others slower than in the player's hands.
    /// </summary>
    private float WheelTorqueFactorOf(VehicleController vc, float radius)
    {
        var n = Math.Max(1, vc.totalGears);
        var sum = 0f;
        for (var i = 0; i < n; i++) sum += vc.GearRatio(i);
        var plain = sum / n * vc.finalDriveRatio * vc.drivetrainEfficiency;
        if (radius <= 0f || engineTorqueCurves.Length == 0 || engineTorque <= 0f) return plain;

        const int steps = 40;
        var top = MatchedPullSpeed / 3.6f;
        var ownTime = 0f;
        var aiTime = 0f;
        for (var k = 0; k < steps; k++)
        {
            var v = top * (k + 0.5f) / steps;
            var own = 0f;
            for (var g = 0; g < n; g++)
            {
                var ratio = vc.GearRatio(g) * vc.finalDriveRatio;
                var rpm = v / radius * ratio * 60f / (2f * MathF.PI);
                if (rpm > vc.maxEngineRpm) continue;
                own = MathF.Max(own, vc.TorqueAt(MathF.Max(rpm, vc.launchRpm)) * ratio * vc.drivetrainEfficiency);
            }
            if (own <= 0f) return plain;
            ownTime += 1f / own;
            // The drive curves read the wheel's rpm × radius / 2.9; two wheels' worth of it reaches the road.
            var kmh = v * 3.6f;
            var gear = 0;
            while (gear < targetSpeedForGear.Length - 1 && kmh > targetSpeedForGear[gear]) gear++;
            var shape = MathF.Max(0.05f, engineTorqueCurves[gear].Evaluate(v * 60f / (2f * MathF.PI * 2.9f)));
            aiTime += 1f / (2f * shape * engineTorque);
        }
        return aiTime / ownTime;
    }
}
