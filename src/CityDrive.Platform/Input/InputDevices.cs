using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// Everything the player's hands give the game besides the keyboard state: touches (the mouse is
/// touch 0 on the desktop), the mouse itself, typed text, the gamepad and the tilt. Polled once per
/// frame in the input phase, after the keyboard.
/// </summary>
public sealed class InputDevices : IFrameSystem
{
    /// <summary>The touch id the mouse's left button drives.</summary>
    public const int MouseTouchId = 0;

    internal InputDevices(Keyboard keyboard, EngineTime time)
    {
        Tilt = new TiltInput(keyboard, Gamepad, time);
    }

    public TouchInput Touches { get; } = new();

    public MouseInput Mouse { get; } = new();

    public TextInput Text { get; } = new();

    public GamepadInput Gamepad { get; } = new();

    public TiltInput Tilt { get; }

    /// <summary>
    /// Whether the on-screen keyboard would be up: a text field has the focus. The interface sets it;
    /// phones show their keyboard then, the desktop types into the field directly.
    /// </summary>
    public bool ScreenKeyboardVisible { get; set; }

    public void Run()
    {
        Touches.Run();
        Mouse.Run();
        Text.Run();
        Gamepad.Run();
        Tilt.Run();
    }
}
