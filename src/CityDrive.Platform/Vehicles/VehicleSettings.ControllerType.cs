namespace CityDrive.Platform.Vehicles;

public sealed partial class VehicleSettings
{
    /// <summary>Where the driving inputs come from.</summary>
    public enum ControllerType
    {
        /// <summary>The on-screen controls (pointer or touch; the keys press the same controls).</summary>
        MOBILE = 0,

        /// <summary>A gamepad's sticks and triggers.</summary>
        GAMEPAD = 1,
    }
}
