/*
 * Follows one mission's map marker through the states that change its look. The mission is chained
 * to a previous one, so its marker starts in the locked colour and opens when that one is
 * completed. The test changes the completion record, the reward flag or the template, calls
 * Refresh, and reads colour, hold and badge back from the object the map keeps for the marker.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.missions;

/// <summary>A mission's marker: the chain colour, held at the map's edge and badged while the first completion pays double.</summary>
public sealed class MissionMapProjectableTests : ManagedMissionFixture
{
    /// <summary>
    /// The two ends of the marker's gradient, so an exact colour match tells which end was taken.
    /// </summary>
    private static readonly Color Locked = new(0.3f, 0.3f, 0.3f, 1f);
    private static readonly Color Open = new(1f, 0.6f, 0f, 1f);

    private static SceneObject MarkerTemplate()
    {
        var template = SceneObject.CreateTemplate("Mission marker");
        template.Attach<UiRect>();
        var badge = new SceneObject("Double reward");
        badge.Transform.SetParent(template.Transform, false);
        badge.Attach<UiRect>();
        // The holder is how the marker finds the badge, so the template must carry it with
        // doubleRewardUI set.
        template.Attach<MissionMarkerHolder>().doubleRewardUI = badge;
        return template;
    }

    [Fact]
    public void The_marker_takes_the_chain_colour_and_is_held_and_badged_only_while_a_first_completion_pays_double()
    {
        var mapObject = new SceneObject("Map");
        mapObject.Attach<UiCanvas>();
        mapObject.Attach<UiRect>();
        var map = mapObject.Attach<InteractiveMap>();
        var previous = MissionObjectOf<RecordingMission>("mission_before");
        previous.SceneObject.SetLive(true);
        var mission = MissionObjectOf<RecordingMission>("mission_chained");
        mission.previousMission = previous;
        var markerObject = new SceneObject("Marker");
        markerObject.Transform.SetParent(mission.Transform, false);
        var marker = markerObject.Attach<MissionMapProjectable>();
        marker.mainMap = map;
        marker.customTemplate = MarkerTemplate();
        marker.color = ColorGradient.Between(Locked, Open);
        // Switched on last, when the map, template, colour and previous mission are already in
        // place for the marker to use on waking.
        mission.SceneObject.SetLive(true);

        Assert.Same(mission, marker.mission);
        (Color Colour, bool Held, bool Badge) Shown()
        {
            // Looked up afresh on each call, because a new template replaces the object behind the
            // marker.
            var shown = map.mapProjectables[marker].SceneObject;
            Assert.Same(shown.Get<MissionMarkerHolder>(), marker.markerHolder);
            return (shown.Get<UiImage>()!.Color, marker.holdInMap, marker.markerHolder!.doubleRewardUI!.LiveSelf);
        }

        Assert.Equal((Locked, false, false), Shown());
        var made = map.mapProjectables[marker].SceneObject;
        Mission.CompleteMission(previous);
        marker.Refresh();
        Assert.Equal((Open, true, true), Shown());
        Assert.Same(made, map.mapProjectables[marker].SceneObject); // styled again, not made anew
        // Turning the double reward off takes away the hold and the badge but leaves the open
        // colour, which depends on the previous mission.
        mission.doubleRewardAtFirstComplete = false;
        marker.Refresh();
        Assert.Equal((Open, false, false), Shown());
        mission.doubleRewardAtFirstComplete = true;
        // The flag is on again, but the first completion is now spent, so the result is the same.
        Mission.CompleteMission(mission);
        marker.Refresh();
        Assert.Equal((Open, false, false), Shown());

        // Another template: the marker is made anew from it.
        marker.customTemplate = MarkerTemplate();
        marker.Refresh();
        Assert.True(made.IsDestroyed);
        Assert.Equal((Open, false, false), Shown());
        // The new object took the old one's entry instead of adding a second.
        Assert.Single(map.mapProjectables);
    }
}
