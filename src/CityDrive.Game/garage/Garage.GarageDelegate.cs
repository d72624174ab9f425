namespace CityDrive.Game.garage;

public partial class Garage
{
    /// <summary>A handler of a garage event: the garage bought.</summary>
    public delegate void GarageDelegate(Garage garage);
}
