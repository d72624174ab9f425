using CityDrive.Game.vehicle;

namespace CityDrive.Game.garage;

public partial class CarManagerV2
{
    /// <summary>A handler of an ownership event: the catalogue car.</summary>
    public delegate void CarDelegate(CarState car);
}
