using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>The seat component of a car: where the player gets in and out.</summary>
public class VehicleEnterExit : Behaviour
{
}
