namespace CityDrive.Game.vehicle;

public partial class CarBehaviour
{
    /// <summary>How the body is drawn: one chassis mesh, or separate openable parts.</summary>
    public enum ChasisType
    {
        COMBINED = 0,
        SEPARATED = 1,
    }
}
