namespace CityDrive.Platform.Vehicles;

public partial class VehicleController
{
    /// <summary>Which wheels the engine drives.</summary>
    public enum WheelType
    {
        /// <summary>Front-wheel drive.</summary>
        FWD = 0,

        /// <summary>Rear-wheel drive.</summary>
        RWD = 1,

        /// <summary>All four, half the torque to each axle.</summary>
        AWD = 2,

        /// <summary>All four, <see cref="biasedWheelTorque"/> percent of the torque to the rear axle.</summary>
        BIASED = 3,
    }
}
