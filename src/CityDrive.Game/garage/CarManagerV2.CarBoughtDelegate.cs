using CityDrive.Game.vehicle;

namespace CityDrive.Game.garage;

public partial class CarManagerV2
{
    /// <summary>A handler of a delivery: the bought car and the place it took.</summary>
    public delegate void CarBoughtDelegate(CarState car, GaragePlace place);
}
