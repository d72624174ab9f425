using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Puts a mission's marker on every map of the scene as the scene wakes, before the marker projects:
/// the missions are built before the scene can be searched, and before the game controller that
/// knows the maps is awake.
/// </summary>
public class MissionMarkerMaps : Behaviour
{
    public MapProjectable? marker;

    protected override void OnWake()
    {
        if (marker != null && marker.additionalMaps.Length == 0) marker.additionalMaps = SceneObject.FindAll<InteractiveMap>(includeInactive: true);
    }
}
