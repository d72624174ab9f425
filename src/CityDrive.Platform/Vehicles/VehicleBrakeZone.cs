using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>A stretch where AI drivers slow down: put on a trigger collider; they brake above <see cref="targetSpeed"/>.</summary>
public sealed class VehicleBrakeZone : Behaviour
{
    /// <summary>The speed to slow to, km/h.</summary>
    public float targetSpeed = 40f;
}
