namespace CityDrive.Platform.Vehicles;

public sealed partial class VehicleCamera
{
    /// <summary>Where the car camera films from.</summary>
    public enum CameraMode
    {
        /// <summary>Behind and above the car.</summary>
        CHASE = 0,

        /// <summary>From the driver's seat.</summary>
        FIRST_PERSON = 1,

        /// <summary>From the bonnet, looking ahead.</summary>
        HOOD = 2,

        /// <summary>Further behind and higher.</summary>
        CHASE_FAR = 3,
    }
}
