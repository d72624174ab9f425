namespace CityDrive.Game.vehicle;

public partial class VirtualJoistickV2
{
    /// <summary>The axes the stick may move in.</summary>
    [Flags]
    public enum ControlMovementDirection
    {
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }
}
