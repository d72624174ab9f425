using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>A mission's marker on the city maps, coloured by its chain condition, badged while the first completion pays double.</summary>
public class MissionMapProjectable : MapProjectable
{
    /// <summary>The mission above the marker, taken on waking.</summary>
    public Mission? mission;

    /// <summary>The badge holder of the marker object, taken at each projection.</summary>
    public MissionMarkerHolder? markerHolder;

    // A mission refreshes its markers at every hide, show and reset: the styling below sets all that changes.
    protected override bool RefreshesInPlace => true;

    protected override void OnWake()
    {
        mission = GetAbove<Mission>() ?? mission;
        base.OnWake();
    }

    /// <summary>
    /// The marker in the colour's end (1) while the chain condition is met, its start (0) while it is
    /// not; held at the edge of a moving map, and badged, while the first completion pays double.
    /// </summary>
    protected override void OnApplyProjection(SceneObject mapObject)
    {
        base.OnApplyProjection(mapObject);
        var m = mission != null && !mission.IsDestroyed ? mission : null;
        var chainMet = m == null || m.AvailableInHierarchy;
        var image = mapObject.Get<UiImage>();
        if (image != null) image.Color = color.Evaluate(chainMet ? 1f : 0f);
        markerHolder = mapObject.Get<MissionMarkerHolder>();
        holdInMap = m != null && chainMet && !m.IsCompleted && m.doubleRewardAtFirstComplete;
        if (markerHolder != null && markerHolder.doubleRewardUI != null) markerHolder.doubleRewardUI.SetLive(holdInMap);
    }
}
