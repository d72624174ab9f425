/*
 * Turns keys or a simple autopilot into steering, motor and brake values for a car's suspension
 * wheels. Each fixed step picks one source for throttle, brake and turn, smooths the steering and
 * writes the result to the wheels; the late step then moves the wheel meshes to the resulting
 * poses. The wheel array must list the two front wheels first.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Drives the test body on its wheels: W/S or the arrows for throttle and brake (reverse when
/// stopped), A/D to steer, Space for the handbrake on the rear wheels. Until a key is pressed it laps
/// the track on its own, through the counting gate.
/// </summary>
public sealed class PhysicsTestDriver : Behaviour
{
    public SuspensionWheel[] wheels = Array.Empty<SuspensionWheel>();
    /// <summary>Wheel meshes, one per wheel, placed at the wheel poses each frame.</summary>
    public Transform[] wheelVisuals = Array.Empty<Transform>();
    public Vector3[] laps = Array.Empty<Vector3>();
    public float motorTorque = 700f;
    public float brakeTorque = 1500f;
    public float handbrakeTorque = 4000f;
    public float maxSteer = 30f;
    public float cruiseSpeed = 11f;

    [NotCloned] private bool manual;
    [NotCloned] private int target;
    [NotCloned] private float steer;

    protected override void OnFixedStep()
    {
        var body = Get<PhysicsBody>();
        if (body == null || wheels.Length < 4) return;
        var k = Engine.Keyboard;
        var forward = Vector3.Dot(body.Velocity, Transform.Forward);
        float throttle, brake, turn;
        var handbrake = false;
        // A one-way switch: nothing here sets manual back to false, so the autopilot stays off
        // after the first key.
        if (!manual && (k.IsHeld(Key.W) || k.IsHeld(Key.S) || k.IsHeld(Key.A) || k.IsHeld(Key.D) || k.IsHeld(Key.Up) || k.IsHeld(Key.Down) || k.IsHeld(Key.Space)))
            manual = true;
        if (manual)
        {
            var up = k.IsHeld(Key.W) || k.IsHeld(Key.Up);
            var down = k.IsHeld(Key.S) || k.IsHeld(Key.Down);
            // Down brakes while the car rolls forward at 0.5 or more and drives backwards below
            // that.
            throttle = up ? 1f : down && forward < 0.5f ? -1f : 0f;
            brake = down && forward >= 0.5f ? 1f : 0f;
            turn = (k.IsHeld(Key.D) || k.IsHeld(Key.Right) ? 1f : 0f) - (k.IsHeld(Key.A) || k.IsHeld(Key.Left) ? 1f : 0f);
            handbrake = k.IsHeld(Key.Space);
        }
        else
        {
            Autopilot(forward, out throttle, out brake, out turn);
        }

        // Steering moves at most 120 degrees per second, so centre to the full 30 takes a quarter
        // of a second.
        steer = MathUtil.StepToward(steer, turn * maxSteer, 120f * Engine.Time.Delta);
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            // The front pair steers; the rear pair takes the motor and handbrake torque.
            var front = i < 2;
            w.SteerAngle = front ? steer : 0f;
            w.MotorTorque = front ? 0f : throttle * motorTorque;
            w.BrakeTorque = brake * brakeTorque + (!front && handbrake ? handbrakeTorque : 0f);
        }
    }

    private void Autopilot(float forward, out float throttle, out float brake, out float turn)
    {
        throttle = brake = turn = 0f;
        if (laps.Length == 0) return;
        var to = laps[target] - Transform.Position;
        to.Y = 0f;
        // A corner counts as reached within 6 units, height ignored; the index wraps to repeat the
        // lap.
        if (to.Length() < 6f)
        {
            target = (target + 1) % laps.Length;
            to = laps[target] - Transform.Position;
            to.Y = 0f;
        }
        var local = Transform.DirectionToLocal(to);
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.RadToDeg;
        turn = Math.Clamp(angle / maxSteer, -1f, 1f);
        // Sharper turns lower the target speed: 15 degrees off gives turn 0.5 and 11 * 0.75 =
        // 8.25. The car coasts from there to 9.75 and brakes above it, which avoids flicking
        // between throttle and brake.
        var wanted = cruiseSpeed * (1f - 0.5f * MathF.Abs(turn));
        if (forward < wanted) throttle = 1f;
        else if (forward > wanted + 1.5f) brake = 0.4f;
    }

    protected override void OnLateStep()
    {
        for (var i = 0; i < wheels.Length && i < wheelVisuals.Length; i++)
        {
            wheels[i].GetWheelPose(out var p, out var r);
            wheelVisuals[i].SetPose(p, r);
        }
    }
}
