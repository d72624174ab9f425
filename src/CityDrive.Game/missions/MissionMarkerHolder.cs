using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>Sits on a mission marker's template and holds its double-reward badge.</summary>
public class MissionMarkerHolder : Behaviour
{
    public SceneObject? doubleRewardUI;
}
