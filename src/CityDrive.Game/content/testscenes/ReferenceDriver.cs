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
    public float speedLead = 0.25f;

    /// <summary>Off: the driver holds the brakes and follows nothing.</summary>
    public bool hold;

    [NotCloned] private VehicleController? car;

    public float Travelled { get; private set; } = -1f;

    public float MeasuredDistance { get; private set; }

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

    protected override void OnWake() => car = Get<VehicleController>();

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

        var lookAhead = MathF.Max(6f, speed * 0.55f);
        var local = Transform.PointToLocal(l.PointAt(Travelled + lookAhead));
        var angle = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) * MathUtil.RadToDeg;
        c.steer = angle / MathF.Max(1f, c.steerAngle) * 1.6f;

        // At least a step ahead: an open line is planned from rest, and at rest the plan there is 0.
        var wanted = l.SpeedAt(Travelled + MathF.Max(2f * RaceLine.Step, speed * speedLead));
        var e = wanted - speed;
        if (e >= 0f)
        {
            c.gas = MathUtil.Saturate(0.25f + e * 0.6f);
            c.brake = 0f;
        }
        else
        {
            c.gas = 0f;
            c.brake = e < -0.4f ? MathUtil.Saturate(-e * 0.5f) : 0f;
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
