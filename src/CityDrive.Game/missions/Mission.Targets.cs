using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>The last indicator added; setting one appends it, setting none takes the last out and hides it.</summary>
    public CameraTargetV2? camTarget
    {
        get => camTargets.Count > 0 ? camTargets[^1] : null;
        set { }
    }

    /// <summary>Adds an indicator and a map marker for <paramref name="target"/>.</summary>
    public virtual void AddTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
    {
    }

    /// <summary>Makes <paramref name="target"/> the mission's only target.</summary>
    public virtual void ApplyTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
    {
        ClearTargets();
        AddTarget(target, text, localized, withPreview, icon, dynamic);
    }

    public virtual void RemoveTarget(Transform? target)
    {
    }

    /// <summary>Removes every indicator and marker of the mission.</summary>
    public void ClearTargets()
    {
    }

    public void MarkDestinationTarget(Transform destination, Action onReachDestination) =>
        MarkDestinationTarget(destination, MISSION_PLACE_DISTANCE_TRESHOLD, DestinationType.BOTH, onReachDestination);

    public void MarkDestinationTarget(Transform destination, float tresholdDistance, Action onReachDestination) =>
        MarkDestinationTarget(destination, tresholdDistance, DestinationType.BOTH, onReachDestination);

    /// <summary>Calls <paramref name="onReachDestination"/> once, when the player comes nearer than the threshold while the mission runs.</summary>
    public void MarkDestinationTarget(Transform destination, float tresholdDistance, DestinationType destinationType, Action onReachDestination)
    {
    }

    /// <summary>Marks the mission place and waits for the player there.</summary>
    public virtual void MarkMissionPlaceTarget()
    {
    }
}
