namespace CityDrive.Platform.Input;

/// <summary>Gamepad buttons by their place on a common pad (the bottom face button is <see cref="South"/>).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStickPress,
    RightStickPress,
    Count,
}
