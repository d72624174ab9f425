namespace CityDrive.Game.@interface;

public partial class GUIGroup
{
    /// <summary>Where a panel's show and hide animation stands.</summary>
    public enum Stage
    {
        NONE = 0,
        SHOWING = 1,
        SHOWN = 2,
        HIDING = 3,
    }
}
