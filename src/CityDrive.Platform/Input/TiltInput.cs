using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// The device's acceleration in g, as a phone held in landscape reads it: x to the right, y up,
/// gravity (0, −1, 0) when held level. A desktop has no sensor; while <see cref="Emulated"/> is on
/// (the player chose tilt steering) the arrow keys (and A/D) and the gamepad stand in for it: a held
/// left or right key ramps x to ∓ or ±<see cref="EmulatedTilt"/> g over <see cref="RampSeconds"/> of real
/// time and back when released, and the left stick maps x linearly to ±<see cref="EmulatedTilt"/> g.
/// </summary>
public sealed class TiltInput : IFrameSystem
{
    public const float EmulatedTilt = 0.5f;
    public const float RampSeconds = 0.3f;

    private readonly Keyboard keyboard;
    private readonly GamepadInput gamepad;
    private readonly EngineTime time;
    private Vector3 pendingSensor = new(0f, -1f, 0f);
    private bool sensorReported;
    private float emulatedX;

    internal TiltInput(Keyboard keyboard, GamepadInput gamepad, EngineTime time)
    {
        this.keyboard = keyboard;
        this.gamepad = gamepad;
        this.time = time;
    }

    /// <summary>The acceleration of this frame, in g.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, -1f, 0f);

    /// <summary>Keys and the gamepad drive the acceleration (the player chose tilt steering).</summary>
    public bool Emulated { get; set; }

    /// <summary>A real sensor's reading (a device that has one); emulation, when on, takes precedence.</summary>
    public void ReportSensor(Vector3 acceleration)
    {
        pendingSensor = acceleration;
        sensorReported = true;
    }

    public void Run()
    {
        if (!Emulated)
        {
            emulatedX = 0f;
            Acceleration = sensorReported ? pendingSensor : new Vector3(0f, -1f, 0f);
            return;
        }

        var stick = gamepad.Connected ? gamepad.LeftStick.X : 0f;
        if (stick != 0f)
        {
            emulatedX = stick * EmulatedTilt;
        }
        else
        {
            var target = 0f;
            if (keyboard.IsHeld(Key.Right) || keyboard.IsHeld(Key.D)) target += EmulatedTilt;
            if (keyboard.IsHeld(Key.Left) || keyboard.IsHeld(Key.A)) target -= EmulatedTilt;
            emulatedX = MathUtil.StepToward(emulatedX, target, EmulatedTilt / RampSeconds * time.UnscaledDelta);
        }
        Acceleration = new Vector3(emulatedX, -MathF.Sqrt(MathF.Max(0f, 1f - emulatedX * emulatedX)), 0f);
    }
}
