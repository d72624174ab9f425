namespace CityDrive.Game.vehicle;

public partial class GearBoxUI
{
    /// <param name="direction">+1 a gear up, −1 a gear down.</param>
    public delegate void GearBoxDelegate(int direction);
}
