using System.Numerics;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using Raylib_cs;
using MouseButton = CityDrive.Platform.Input.MouseButton;
using GamepadButton = CityDrive.Platform.Input.GamepadButton;

namespace CityDrive.Desktop;

/// <summary>
/// The window's devices into the platform's input, once per displayed frame:
/// <list type="table">
/// <item><term>mouse</term><description>position (y flipped to up), buttons, wheel; the left button is touch 0</description></item>
/// <item><term>keyboard</term><description>typed characters (layout applied) for text fields; Delete, Home and End beside the keys the keyboard feed reports; keys bound to on-screen controls press them by name (the interface's key bindings)</description></item>
/// <item><term>arrows</term><description>the tilt, while tilt steering is chosen (the platform ramps it)</description></item>
/// <item><term>gamepad 0</term><description>sticks, triggers and buttons, where the library reports a pad; its left stick tilts while tilt steering is chosen</description></item>
/// </list>
/// Losing the focus cancels the touch and releases the buttons, as no release will come.
/// </summary>
internal sealed class InputDeviceFeed
{
    private static readonly (Key Key, KeyboardKey Library)[] ExtraKeys =
    {
        (Key.Delete, KeyboardKey.Delete),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
    };

    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Library)[] PadButtons =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb),
    };

    private readonly bool[] buttons = new bool[3];
    private readonly bool[] extraHeld = new bool[ExtraKeys.Length];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private bool wasFocused = true;
    private bool padReported;
    private string? padName;

    public void Poll(bool focused)
    {
        var input = Engine.Input;
        if (!focused)
        {
            if (wasFocused) LoseFocus(input);
            wasFocused = false;
            return;
        }
        wasFocused = true;

        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, Raylib.GetScreenHeight() - raw.Y);
        input.Mouse.ReportPosition(position);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Mouse.ReportWheel(wheel);

        for (var b = 0; b < buttons.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (down == buttons[b])
            {
                if (down && b == 0) input.Touches.Move(InputDevices.MouseTouchId, position);
                continue;
            }
            buttons[b] = down;
            if (down) input.Mouse.Press((MouseButton)b);
            else input.Mouse.Release((MouseButton)b);
            if (b != 0) continue;
            if (down) input.Touches.Press(InputDevices.MouseTouchId, position);
            else input.Touches.Release(InputDevices.MouseTouchId, position);
        }

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (Rune.IsValid(c)) input.Text.Report(new Rune(c));

        for (var i = 0; i < ExtraKeys.Length; i++)
        {
            var down = Raylib.IsKeyDown(ExtraKeys[i].Library);
            if (down == extraHeld[i]) continue;
            extraHeld[i] = down;
            if (down) Engine.Keyboard.Press(ExtraKeys[i].Key);
            else Engine.Keyboard.Release(ExtraKeys[i].Key);
        }

        Gamepad(input.Gamepad);
    }

    private void Gamepad(GamepadInput gamepad)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (padReported) gamepad.Report(false, null, Vector2.Zero, Vector2.Zero, 0f, 0f, ReadOnlySpan<bool>.Empty);
            padReported = false;
            return;
        }
        if (!padReported)
        {
            padName = Raylib.GetGamepadName_(0);
            Log.Info("Gamepad found: {0}", padName);
        }
        padReported = true;
        foreach (var (ours, library) in PadButtons) pad[(int)ours] = Raylib.IsGamepadButtonDown(0, library);
        // The library's sticks count y down; ours count it up. Triggers rest at −1 there.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        var lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        var rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        gamepad.Report(true, padName, left, right, lt, rt, pad);
    }

    private void LoseFocus(InputDevices input)
    {
        input.Touches.CancelAll();
        input.Mouse.ReleaseAll();
        Array.Clear(buttons);
        for (var i = 0; i < ExtraKeys.Length; i++)
        {
            if (extraHeld[i]) Engine.Keyboard.Release(ExtraKeys[i].Key);
            extraHeld[i] = false;
        }
    }
}
