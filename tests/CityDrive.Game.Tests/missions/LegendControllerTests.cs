/*
 * Opens a hand-built legend card again and again while the missions around it change, and reads
 * the live flags of the row's label and picture after each opening. Legend() makes the card and
 * Open() gives it a fresh off-to-on switch; the missions come from the base fixture and are
 * completed through Mission.CompleteMission without being run. The first opening has to come
 * before a MissionManager exists, because that is the case it checks.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>The legend's mission row follows the scene's missions; without a mission manager it stays as built.</summary>
public sealed class LegendControllerTests : ManagedMissionFixture
{
    private static (LegendController Legend, SceneObject Label, SceneObject Picture) Legend()
    {
        var card = new SceneObject("Legend");
        // Kept off until both children hang under it, so the controller is first enabled with its
        // row complete.
        card.SetLive(false);
        var label = new SceneObject("legend_mission");
        label.Transform.SetParent(card.Transform, false);
        var picture = new SceneObject("legend_mission Icon");
        picture.Transform.SetParent(card.Transform, false);
        var legend = card.Attach<LegendController>();
        return (legend, label, picture);
    }

    private static void Open(LegendController legend)
    {
        // Off first, because an open card has to go through a real off-to-on change to count as
        // opened again.
        legend.SceneObject.SetLive(false);
        legend.SceneObject.SetLive(true);
    }

    [Fact]
    public void The_mission_row_shows_while_a_mission_of_the_scene_is_open_and_stays_without_a_manager()
    {
        var (legend, label, picture) = Legend();
        Open(legend);
        Assert.True(label.LiveSelf && picture.LiveSelf);

        var first = MissionObjectOf<RecordingMission>("first");
        first.SceneObject.SetLive(true);
        var second = MissionObjectOf<RecordingMission>("second");
        second.SceneObject.SetLive(true);
        var managerObject = new SceneObject("Missions");
        // Attached only after both missions are live: neither is added to its list by hand, unlike
        // the third one below.
        var manager = managerObject.Attach<MissionManager>();

        Open(legend);
        Assert.True(label.LiveSelf && picture.LiveSelf);
        Mission.CompleteMission(first);
        Open(legend);
        Assert.True(label.LiveSelf && picture.LiveSelf);
        Mission.CompleteMission(second);
        Open(legend);
        Assert.False(label.LiveSelf || picture.LiveSelf);

        // Read again at each opening; a scene with a manager and no missions has no markers to explain.
        var third = MissionObjectOf<RecordingMission>("third");
        third.SceneObject.SetLive(true);
        manager.missions.Add(third);
        Open(legend);
        Assert.True(label.LiveSelf && picture.LiveSelf);
        manager.missions.Clear();
        Open(legend);
        Assert.False(label.LiveSelf || picture.LiveSelf);
    }
}
