using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Seconds between two tests of a destination check.</summary>
    public const float DESTINATION_CHECK_TIME = 0.2f;

    /// <summary>The last indicator added; setting one appends it, setting none takes the last out and hides it.</summary>
    public CameraTargetV2? camTarget
    {
        get => camTargets.Count > 0 ? camTargets[^1] : null;
        set
        {
            if (value != null)
            {
                if (!camTargets.Contains(value)) camTargets.Add(value);
                return;
            }
            if (camTargets.Count == 0) return;
            var last = camTargets[^1];
            camTargets.RemoveAt(camTargets.Count - 1);
            CameraTargetManager.HideTarget(last);
        }
    }

    /// <summary>Adds an indicator and a map marker for <paramref name="target"/>.</summary>
    public virtual void AddTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
    {
        if (logs) Log("Add target " + target);
        camTarget = target != null
            ? CameraTargetManager.ShowTarget(target, text ?? "", true, localized, withPreview, icon, null, true)
            : null;
        if (targetMarkerTemplate == null || target == null) return;

        if (!mapTargets.TryGetValue(target, out var marker))
        {
            var instance = PrefabPool.Instantiate(targetMarkerTemplate, target.Position, target.Rotation, Transform);
            marker = instance.Get<MapProjectable>() ?? instance.GetBelow<MapProjectable>(includeInactive: true);
            if (marker == null)
            {
                // A template without a marker component makes no marker: the object goes back at once.
                PrefabPool.Destroy(targetMarkerTemplate, instance);
                return;
            }
            mapTargets[target] = marker;
        }
        else
        {
            marker.Transform.Position = target.Position;
        }
        marker.staticMarker = !dynamic;
        marker.holdInMap = true;
        marker.icon = icon ?? CameraTargetManager.Instance?.defaultTarget;
        marker.Refresh();
    }

    /// <summary>Makes <paramref name="target"/> the mission's only target.</summary>
    public virtual void ApplyTarget(Transform? target, string? text, bool localized, bool withPreview, UiSprite? icon, bool dynamic)
    {
        ClearTargets();
        AddTarget(target, text, localized, withPreview, icon, dynamic);
    }

    /// <summary>Removes the indicator of <paramref name="target"/> and its marker; a target without an indicator keeps its marker.</summary>
    public virtual void RemoveTarget(Transform? target)
    {
        if (target == null) return;
        var indicator = CameraTargetManager.FindTarget(target);
        if (indicator == null) return;
        camTargets.Remove(indicator);
        if (mapTargets.TryGetValue(target, out var marker))
        {
            ReturnMarker(marker);
            mapTargets.Remove(target);
        }
        CameraTargetManager.HideTarget(indicator);
    }

    /// <summary>Removes every indicator and marker of the mission.</summary>
    public void ClearTargets()
    {
        for (var i = 0; i < camTargets.Count; i++) CameraTargetManager.HideTarget(camTargets[i]);
        camTargets.Clear();
        foreach (var marker in mapTargets.Values) ReturnMarker(marker);
        mapTargets.Clear();
    }

    public void MarkDestinationTarget(Transform destination, Action onReachDestination) =>
        MarkDestinationTarget(destination, MISSION_PLACE_DISTANCE_TRESHOLD, DestinationType.BOTH, onReachDestination);

    public void MarkDestinationTarget(Transform destination, float tresholdDistance, Action onReachDestination) =>
        MarkDestinationTarget(destination, tresholdDistance, DestinationType.BOTH, onReachDestination);

    /// <summary>Calls <paramref name="onReachDestination"/> once, when the player comes nearer than the threshold while the mission runs.</summary>
    public void MarkDestinationTarget(Transform destination, float tresholdDistance, DestinationType destinationType, Action onReachDestination)
    {
        var check = new DestinationCheck(this, destination, tresholdDistance, destinationType, onReachDestination);
        CoroutineUtility.DoRepeating(this, DESTINATION_CHECK_TIME, check.KeepChecking, check.Test);
    }

    /// <summary>Marks the mission place and waits for the player there.</summary>
    public virtual void MarkMissionPlaceTarget()
    {
        ApplyTarget(missionPlace, destinationTargetTextId, true, true, destinationTargetSprite, false);
        if (missionPlace == null) return;
        MarkDestinationTarget(missionPlace, MISSION_PLACE_DISTANCE_TRESHOLD, DestinationType.BOTH, OnPlayeReachMissionPlace);
    }

    private void ReturnMarker(MapProjectable marker)
    {
        if (marker.IsDestroyed) return;
        if (targetMarkerTemplate != null) PrefabPool.Destroy(targetMarkerTemplate, marker.SceneObject);
        else marker.SceneObject.Destroy();
    }
}
