namespace CityDrive.Game.garage;

public partial class GaragePlace
{
    /// <summary>A handler of a parking event: the catalogue id of the car and the place.</summary>
    public delegate void GarageDelegate(string carId, GaragePlace place);
}
