using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>A mission's start zone, which offers it, or finish zone, which ends it with the zone's result.</summary>
public partial class MissionTrigger : ColliderTrigger
{
    /// <summary>Seconds a finish zone takes to bring the car to rest.</summary>
    public const float CAR_STOP_TIME = 0.5f;

    /// <summary>The zone's mission; when not set, the one on the zone's object or above it.</summary>
    public Mission? mission;

    /// <summary>Badge shown at the zone while the first completion pays double.</summary>
    public SceneObject? doubleRewardUI;

    public UiText? missionNameText;
    public Type type = Type.START;

    /// <summary>Layers of the colliders that count; nothing counts when empty.</summary>
    public int mask;

    public bool stopCar = true;
    public Mission.MissionResult result = Mission.MissionResult.SUCCESS;

    /// <summary>Sets the double-reward badge by the mission's state.</summary>
    public void Refresh()
    {
    }
}
