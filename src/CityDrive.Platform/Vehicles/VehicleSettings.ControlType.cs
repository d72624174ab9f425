namespace CityDrive.Platform.Vehicles;

public sealed partial class VehicleSettings
{
    /// <summary>How the player steers.</summary>
    public enum ControlType
    {
        /// <summary>On-screen arrows.</summary>
        ARROWS = 0,

        /// <summary>An on-screen steering wheel.</summary>
        STEERING_WHEEL = 1,

        /// <summary>Tilting the device (the arrow keys on the desktop).</summary>
        ACCELEROMETER = 2,
    }
}
