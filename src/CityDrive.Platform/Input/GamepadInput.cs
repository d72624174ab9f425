using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// The first gamepad, where the backend reports one: sticks (−1..1, +y up), triggers (0..1) and
/// buttons. The backend reports the whole state once per frame; it takes effect at the next poll.
/// </summary>
public sealed class GamepadInput : IFrameSystem
{
    private const int ButtonCount = (int)GamepadButton.Count;

    /// <summary>Stick travel below this reads as 0.</summary>
    public const float DeadZone = 0.15f;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] previous = new bool[ButtonCount];
    private readonly bool[] pending = new bool[ButtonCount];
    private Vector2 pendingLeft, pendingRight;
    private float pendingLeftTrigger, pendingRightTrigger;
    private bool pendingConnected;

    public bool Connected { get; private set; }

    public string Name { get; private set; } = "";

    public Vector2 LeftStick { get; private set; }

    public Vector2 RightStick { get; private set; }

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    public bool IsHeld(GamepadButton button) => held[(int)button];

    public bool WentDown(GamepadButton button) => held[(int)button] && !previous[(int)button];

    public bool WentUp(GamepadButton button) => !held[(int)button] && previous[(int)button];

    /// <summary>The pad's whole state as the device reads it now; a disconnected pad reads as released.</summary>
    public void Report(bool connected, string? name, Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger, ReadOnlySpan<bool> buttons)
    {
        pendingConnected = connected;
        Name = connected ? name ?? "" : "";
        pendingLeft = connected ? Clean(leftStick) : Vector2.Zero;
        pendingRight = connected ? Clean(rightStick) : Vector2.Zero;
        pendingLeftTrigger = connected ? MathUtil.Saturate(leftTrigger) : 0f;
        pendingRightTrigger = connected ? MathUtil.Saturate(rightTrigger) : 0f;
        for (var i = 0; i < ButtonCount; i++) pending[i] = connected && i < buttons.Length && buttons[i];
    }

    public void Run()
    {
        Connected = pendingConnected;
        LeftStick = pendingLeft;
        RightStick = pendingRight;
        LeftTrigger = pendingLeftTrigger;
        RightTrigger = pendingRightTrigger;
        for (var i = 0; i < ButtonCount; i++)
        {
            previous[i] = held[i];
            held[i] = pending[i];
        }
    }

    // Sticks rest a little off centre; below the dead zone they read as centred, and the rest of the
    // travel is rescaled so that full deflection still reads as 1.
    private static Vector2 Clean(Vector2 stick)
    {
        var x = Axis(stick.X);
        var y = Axis(stick.Y);
        return new Vector2(x, y);

        static float Axis(float v)
        {
            if (!float.IsFinite(v)) return 0f;
            var a = MathF.Abs(v);
            if (a < DeadZone) return 0f;
            return MathF.Sign(v) * MathUtil.Saturate((a - DeadZone) / (1f - DeadZone));
        }
    }
}
