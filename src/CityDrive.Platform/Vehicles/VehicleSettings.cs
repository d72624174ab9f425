namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The vehicle kit's settings shared by every car and the walking controls: how the car is steered and
/// how sensitive the tilt, the on-screen buttons and the walking aim are. The settings screen sets them.
/// </summary>
public static partial class VehicleSettings
{
    public static ControlType controlType = ControlType.ARROWS;

    /// <summary>Tilt steering sensitivity (1 is the kit's standard).</summary>
    public static float gyroSensitivity = 1f;

    /// <summary>How fast the on-screen buttons ramp their input (1 is the kit's standard).</summary>
    public static float buttonSensitivity = 1f;

    /// <summary>The walking motor's look sensitivity (1 is the kit's standard).</summary>
    public static float walkingAimSensitivity = 1f;
}
