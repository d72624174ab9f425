using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Drives a car along a <see cref="RaceLine"/> through the car's own controller, as a tidy player
/// would: steers at a point ahead on the line and holds the line's planned speed (looking a little
/// ahead, so the brakes come on where the plan starts braking). It keeps count of how closely it held
/// the plan: the distance-weighted mean of |speed − plan| / plan.
/// </summary>
public sealed class ReferenceDriver : Behaviour
{
    public RaceLine? line;

    /// <summary>Seconds of travel the speed target is read ahead by (pedal and tyre lag).</summary>
    public float speedLead = 0.08f;

    /// <summary>Seconds of travel the line's bend is read ahead by (the steering turns at a finite rate).</summary>
    public float steerLead = 0.12f;

    /// <summary>How hard (rad per m/s) the driver steers back onto the line when off it.</summary>
    public float lineGain = 2.5f;

    /// <summary>The car's braking (m/s²) at a full pedal, so a plan's braking is met with the pedal it takes.</summary>
    public float brakingPower = 8f;

    /// <summary>Off: the driver holds the brakes and follows nothing.</summary>
    public bool hold;

    [NotCloned] private VehicleController? car;

    public float Travelled { get; private set; } = -1f;

    public float MeasuredDistance { get; private set; }

    /// <summary>How far (m) the car stands right of the line (left negative).</summary>
    public float Across { get; private set; }

    public float ErrorSum { get; private set; }

    /// <summary>Largest |speed − plan| / plan met while measuring above 5 m/s.</summary>
    public float WorstError { get; private set; }

    public float MeanError => MeasuredDistance > 0f ? ErrorSum / MeasuredDistance : 0f;

    /// <summary>Starts the plan-tracking count afresh (after the lap from the grid).</summary>
    public void ResetTracking()
    {
        ErrorSum = 0f;
        MeasuredDistance = 0f;
        WorstError = 0f;
    }

    [NotCloned] private float wheelBase = 2.6f;

    protected override void OnWake()
    {
        car = Get<VehicleController>();
        if (car?.FrontLeftWheel is { } fl && car.RearLeftWheel is { } rl)
            wheelBase = MathF.Max(1f, Vector3.Distance(fl.Transform.Position, rl.Transform.Position));
    }

    // The front wheels' angle (degrees) at full steering input: the lock shrinks with speed.
    private static float MaxWheelAngle(VehicleController c, float speedMs)
    {
        var lockFactor = MathUtil.Lerp(1f, c.highSpeedSteerFactor, speedMs * 3.6f / MathF.Max(1f, c.highSpeedSteerSpeed));
        return MathF.Max(1f, MathF.Min(c.steerAngle * lockFactor, c.SteerLockAt(speedMs)));
    }

    protected override void OnFixedStep()
    {
        var c = car;
        var l = line;
        if (c == null || l == null) return;
        // Held like a car on the grid: the controller takes no input (a held brake at rest selects reverse).
        c.canControl = !hold;
        if (hold) return;
        var position = Transform.Position;
        var last = Travelled;
        Travelled = l.Nearest(position, Travelled);
        var speed = c.speed / 3.6f;

        // Steering: the wheel angle the line's own bend asks for (read a moment ahead, for the steering's
        // lag), corrected by the heading off the line and the distance off it. A pure chase of a point
        // ahead cuts every corner inside by the chase distance, and at the city's tight junction
        // corners that put the inner wheels over the kerb.
        var ahead = Travelled + speed * steerLead;
        var wheelAngle = MathF.Atan(wheelBase * l.CurvatureAt(ahead));
        var forward = Transform.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        // The heading off the line where the car is: the bend ahead is already in the curvature, and
        // counting it twice turns in early and leaves the car inside the line, out of lock at the apex.
        var onLine = l.PointAt(Travelled);
        var lineHeading = l.HeadingAt(Travelled);
        var headingError = MathUtil.AngleDifference(heading * MathUtil.RadToDeg, lineHeading * MathUtil.RadToDeg) * MathUtil.DegToRad;
        var across = (position.X - onLine.X) * MathF.Cos(lineHeading) - (position.Z - onLine.Z) * MathF.Sin(lineHeading);
        Across = across;
        wheelAngle += headingError + MathF.Atan(lineGain * -across / (speed + 2f));
        c.steer = wheelAngle * MathUtil.RadToDeg / MaxWheelAngle(c, speed);

        // Pedals: what the plan asks of the car over the next few metres, plus a correction on the speed
        // it is off the plan by. Holding back when the plan pulls at full power leaves the car short
        // of it on every straight.
        var lead = MathF.Max(RaceLine.Step, speed * speedLead);
        var wanted = l.SpeedAt(Travelled + lead);
        var span = MathF.Max(4f, speed * 0.3f);
        var from = l.SpeedAt(Travelled + lead);
        var to = l.SpeedAt(Travelled + lead + span);
        var asked = (to * to - from * from) / (2f * span);
        var e = wanted - speed;
        if (asked > 0.2f || e > 0.5f)
        {
            c.gas = MathUtil.Saturate(asked > 0.2f ? 1f + e : 0.35f + e * 0.8f);
            c.brake = 0f;
        }
        else if (asked < -0.2f || e < -0.5f)
        {
            c.gas = 0f;
            // The brakes bite harder than their share of the pedal (the anti-lock caps a full press),
            // so once under the plan where the car is, they let go rather than stop it short of it.
            c.brake = speed < l.SpeedAt(Travelled) ? 0f : MathUtil.Saturate((asked < -0.2f ? -asked / brakingPower : 0f) - e * 0.5f);
        }
        else
        {
            c.gas = MathUtil.Saturate(0.35f + e * 0.8f);
            c.brake = 0f;
        }

        if (last >= 0f)
        {
            var ds = MathF.Max(0f, Travelled - last);
            var plan = l.SpeedAt(Travelled);
            if (plan > 5f)
            {
                var err = MathF.Abs(speed - plan) / plan;
                ErrorSum += err * ds;
                MeasuredDistance += ds;
                WorstError = MathF.Max(WorstError, err);
            }
        }
    }
}
