using CityDrive.Platform.Core;

namespace CityDrive.Platform.Vehicles;

/// <summary>The driving model of one car.</summary>
public class VehicleController : Behaviour
{
}
