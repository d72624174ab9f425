using CityDrive.Game.foundation;

namespace CityDrive.Game.world;

/// <summary>A looped path: the active descendants of its object, in hierarchy order, the last joined to the first.</summary>
public class Waypoints : Points
{
}
