namespace CityDrive.Game.@interface;

public partial class InteractiveMap
{
    /// <summary>How the map moves: the picture by the pan alone, or under a target kept in the centre.</summary>
    public enum MapType
    {
        STATIC = 0,
        DYNAMIC = 1,
    }
}
