namespace CityDrive.Game.garage;

public partial class Garage
{
    /// <summary>A handler of a garage's change: the player in or out, the door opened or closed.</summary>
    public delegate void GarageArgDelegate(Garage garage, bool value);
}
