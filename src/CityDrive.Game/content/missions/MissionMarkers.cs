using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The missions' looks on the city maps: a mission's marker (the legend's flag in the mission colour,
/// greyed while its chain waits for the mission before it, with a "×2" badge while the first completion
/// pays double) and the template of a target's marker the missions take from the pool during a run.
/// </summary>
public static class MissionMarkers
{
    public const string MarkerName = "Map Marker";
    public const string BadgeName = "Double Reward";

    /// <summary>A mission marker whose chain is not met yet: the flag, dimmed.</summary>
    public static readonly Color ChainWaiting = Color.FromRgba32(0x8A93A3CC);

    /// <summary>A run's targets: the game's action orange, apart from the yellow flags of the offers.</summary>
    public static readonly Color Target = UiStyle.Accent;

    private static SceneObject? markerTemplate;
    private static SceneObject? targetTemplate;
    private static int generation = -1;

    /// <summary>
    /// The map-side template of a mission marker: the flag image the projectable colours, its
    /// <see cref="MissionMarkerHolder"/> and the badge above its right corner, off until the marker
    /// turns it on.
    /// </summary>
    public static SceneObject MarkerTemplate
    {
        get
        {
            Refresh();
            return markerTemplate!;
        }
    }

    /// <summary>
    /// The world-side template of a target's marker, for a mission's <c>targetMarkerTemplate</c>: a
    /// <see cref="MapProjectable"/> on every map the game controller follows (the run sets its icon,
    /// and whether it moves).
    /// </summary>
    public static SceneObject TargetTemplate
    {
        get
        {
            Refresh();
            return targetTemplate!;
        }
    }

    /// <summary>
    /// Marks the mission on <paramref name="mission"/> (or above it) at <paramref name="position"/>
    /// (world) on <paramref name="maps"/>, every map of the scene (found as it wakes) when none are given. The marker is a
    /// child of the mission, so it shows and hides with it. <paramref name="chainColor"/> is the colour
    /// while the mission's chain waits (a chained mission's own colour).
    /// </summary>
    public static MissionMapProjectable Mission(SceneObject mission, Vector3 position, InteractiveMap[]? maps = null, Color? chainColor = null)
    {
        var o = new SceneObject(MarkerName);
        o.Transform.SetParent(mission.Transform, false);
        o.Transform.Position = position;
        // Attached first, so that it wakes before the marker projects.
        var finder = maps == null ? o.Attach<MissionMarkerMaps>() : null;
        var marker = o.Attach<MissionMapProjectable>();
        if (finder != null) finder.marker = marker;
        else marker.additionalMaps = maps!;
        marker.staticMarker = true;
        marker.customTemplate = MarkerTemplate;
        marker.icon = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        var waiting = chainColor ?? ChainWaiting;
        // Read at 0 while the chain waits and at 1 once it is met, nothing between.
        marker.color = new ColorGradient(
            [new ColorStop(waiting, 0f), new ColorStop(waiting, 0.5f), new ColorStop(MapMarkerColors.Mission, 0.51f), new ColorStop(MapMarkerColors.Mission, 1f)],
            [new AlphaStop(waiting.a, 0f), new AlphaStop(waiting.a, 0.5f), new AlphaStop(1f, 0.51f), new AlphaStop(1f, 1f)]);
        return marker;
    }

    private static void Refresh()
    {
        if (markerTemplate != null && targetTemplate != null && generation == Engine.Generation) return;
        markerTemplate = BuildMarkerTemplate();
        targetTemplate = BuildTargetTemplate();
        generation = Engine.Generation;
    }

    private static SceneObject BuildMarkerTemplate()
    {
        var root = SceneObject.CreateTemplate("Mission Marker");
        var rect = root.Attach<UiRect>();
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.SizeOffset = new Vector2(CityMapBuilder.MarkerSize, CityMapBuilder.MarkerSize);
        root.Attach<UiImage>().HitTarget = false;
        var badge = UiKit.Element(BadgeName, root.Transform);
        badge.SetAnchors(Vector2.One, Vector2.One);
        badge.Pivot = new Vector2(0.2f, 0.2f);
        badge.SizeOffset = new Vector2(30f, 18f);
        badge.AnchorOffset = new Vector2(-8f, -8f);
        UiKit.Image(badge.Transform, "Body", UiSprites.RoundedSmall, MapMarkerColors.Mission).Rect.Fill();
        UiKit.Image(badge.Transform, "Edge", UiSprites.Outline, new Color(0f, 0f, 0f, 0.55f)).Rect.Fill();
        UiKit.Label(badge.Transform, "Text", "×2", 14, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
        badge.SceneObject.SetLive(false);
        root.Attach<MissionMarkerHolder>().doubleRewardUI = badge.SceneObject;
        return root;
    }

    private static SceneObject BuildTargetTemplate()
    {
        var root = SceneObject.CreateTemplate("Mission Target");
        var marker = root.Attach<PlaceMapProjectable>();
        // Taken during a run, when the game controller knows its maps.
        marker.applyToAllMaps = true;
        marker.holdInMap = true;
        marker.icon = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        marker.color = MapMarkerColors.Solid(Target);
        marker.markerScale = 1.15f;
        return root;
    }
}
