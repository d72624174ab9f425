/*
 * Checks how a mission keeps its targets and when a destination check calls its action. The
 * constructor builds the overlay's target manager and a marker template; Running builds and starts
 * an errand, and Place supplies the transforms that serve as targets. Adding a target writes to
 * the mission's camTargets and mapTargets and to the manager's activeTargets, which the missions
 * of a test share, so the two sides are asserted separately. Destination checks work over time, so
 * those tests mark a destination, let frames pass and then count the calls.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// Targets (an indicator and a pooled map marker each) and destination checks. The walking player's
/// camera and the parked car stand about 20 m apart, so each check can tell which one it measured.
/// </summary>
public sealed class MissionTargetTests : MissionFixture
{
    private readonly CameraTargetManager manager;
    private readonly SceneObject markerTemplate;

    public MissionTargetTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        manager = InteractionOverlay.Build().Targets;
        markerTemplate = SceneObject.CreateTemplate("Target Marker");
        markerTemplate.Attach<MapProjectable>();
        Frames();
    }

    /// <summary>
    /// Passing false leaves the mission without a marker template, so its targets get no map
    /// marker. The mission is already started on return, because a destination check on a mission
    /// that does not run ends without its action.
    /// </summary>
    private Errand Running(bool markers = true)
    {
        var mission = Build(m => m.targetMarkerTemplate = markers ? markerTemplate : null);
        mission.StartMission();
        return mission;
    }

    private static Transform Place(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void ApplyTarget_leaves_only_the_last_target_marked_and_its_marker_comes_from_the_pool()
    {
        var mission = Running();
        var a = Place("A", new Vector3(10f, 0f, 0f));
        var b = Place("B", new Vector3(-10f, 0f, 0f));

        mission.ApplyTarget(a, "a", false, false, null, false);
        // Read before the second call, which drops A's entry from mapTargets; the reference is
        // needed later to show that B received the same object.
        var markerA = mission.mapTargets[a];
        mission.ApplyTarget(b, "b", false, false, null, true);

        Assert.Same(b, Assert.Single(mission.camTargets).target);
        Assert.Same(b, Assert.Single(manager.activeTargets).target);
        var marker = Assert.Single(mission.mapTargets);
        Assert.Same(b, marker.Key);
        // The two calls differ in their last flag, true for B alone, and that is the value that
        // arrives as holdInMap.
        Assert.Equal((false, true, true), (marker.Value.staticMarker, marker.Value.holdInMap, marker.Value.SceneObject.IsLive));
        Assert.Equal(UiSprites.Circle, marker.Value.icon); // no icon given: the manager's default
        Assert.Same(markerA, marker.Value); // A's marker went back to the pool, which gave it to B
    }

    [Fact]
    public void Adding_a_marked_target_again_moves_its_marker_and_adds_a_second_indicator()
    {
        var mission = Running();
        var a = Place("A", new Vector3(10f, 0f, 0f));
        mission.AddTarget(a, "a", false, false, null, false);
        // No frame passes between the two adds, so a marker found at (30, 0, 5) was moved there by
        // the second add; an untouched one would still stand at (10, 0, 0).
        a.Position = new Vector3(30f, 0f, 5f);
        mission.AddTarget(a, "a", false, false, null, false);

        Assert.Equal(2, mission.camTargets.Count);
        Assert.Equal(a.Position, Assert.Single(mission.mapTargets).Value.Transform.Position);
    }

    [Fact]
    public void RemoveTarget_needs_the_targets_indicator_and_then_takes_indicator_and_marker_away()
    {
        var mission = Running();
        var a = Place("A", new Vector3(10f, 0f, 0f));
        var b = Place("B", new Vector3(-10f, 0f, 0f));
        mission.AddTarget(a, "a", false, false, null, false);
        mission.AddTarget(b, "b", false, false, null, false);

        // Its indicator hidden elsewhere, a target keeps its marker.
        CameraTargetManager.HideTarget(a);
        mission.RemoveTarget(a);
        Assert.True(mission.mapTargets.ContainsKey(a));
        // The mission still lists A's indicator although the manager has dropped it, so the count
        // stays at 2.
        Assert.Equal(2, mission.camTargets.Count);

        var markerB = mission.mapTargets[b];
        mission.RemoveTarget(b);
        Assert.False(mission.mapTargets.ContainsKey(b));
        // A's stale entry is still in camTargets, which is why this looks for B alone and does not
        // expect an empty list.
        Assert.DoesNotContain(mission.camTargets, t => t.target == b);
        Assert.False(markerB.SceneObject.IsLive);
        Assert.Empty(manager.activeTargets);
    }

    [Fact]
    public void Without_a_marker_template_targets_get_indicators_only_and_the_finish_clears_everything()
    {
        var plain = Running(markers: false);
        plain.AddTarget(Place("A", Vector3.One), "a", false, false, null, false);
        Assert.Single(plain.camTargets);
        Assert.Empty(plain.mapTargets);

        // A second mission on the same manager, while the first still holds its one indicator.
        var marked = Running();
        marked.AddTarget(Place("B", Vector3.One), "b", false, false, null, false);
        marked.AddTarget(Place("C", Vector3.UnitX), "c", false, false, null, false);
        // Copied to a list because the finish empties the dictionary, and Values would then have
        // nothing left to check.
        var markers = marked.mapTargets.Values.ToList();
        marked.FinishMission(MissionResult.SUCCESS);
        Assert.Empty(marked.camTargets);
        Assert.Empty(marked.mapTargets);
        Assert.All(markers, m => Assert.False(m.SceneObject.IsLive));
        Assert.Single(manager.activeTargets); // the other mission's
    }

    // The action comes at the first test nearer than the threshold, never at exactly the threshold.
    [Theory]
    [InlineData(5.0f, false)]
    [InlineData(4.9f, true)]
    public void A_destination_counts_only_nearer_than_its_threshold(float distance, bool reached)
    {
        var mission = Running();
        // The offset runs along one axis, so it is the distance itself: 5.0 is not below the
        // threshold of 5 and gives no call, 4.9 gives one. A whole second then passes, so a check
        // that went on after its hit would show up as more than one call.
        var there = Place("There", StaticCamera.Position + new Vector3(distance, 0f, 0f));
        var calls = 0;
        mission.MarkDestinationTarget(there, 5f, DestinationType.PLAYER, () => calls++);
        Seconds(1);

        Assert.Equal(reached ? 1 : 0, calls);
    }

    [Fact]
    public void A_destination_reached_later_is_noticed_within_a_fifth_of_a_second_and_only_once()
    {
        var mission = Running();
        var there = Place("There", StaticCamera.Position + new Vector3(50f, 0f, 0f));
        var calls = 0;
        mission.MarkDestinationTarget(there, 5f, DestinationType.PLAYER, () => calls++);
        // Lets the check run for a while at 50 m first, so that the hit has to come from a later
        // test and not from the one made at the start.
        Seconds(0.5);
        there.Position = StaticCamera.Position;
        var frames = FrameRunner.RunUntil(() => calls > 0, 60);
        // A fifth of a second is 12 frames at 60 frames per second, and one more is allowed for
        // the frame in which the move is seen. The lower bound of 1 means that moving the target
        // does not call the action by itself.
        Assert.InRange(frames, 1, 13);
        Seconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Each_type_measures_its_own_position_and_BOTH_takes_the_camera_of_a_player_on_foot()
    {
        var mission = Running();
        var car = Controller.CurrentCar!.transform.Position;
        var atCamera = Place("At Camera", StaticCamera.Position);
        var atCar = Place("At Car", car);
        Assert.False(Controller.IsPlayerInCar);
        // Each target below sits on one of the two positions, so it is 0 m from that one and more
        // than 10 m from the other. With a threshold of 5 m only one of them can count as reached.
        Assert.True(Vector3.Distance(car, StaticCamera.Position) > 10f);

        var reached = new List<string>();
        mission.MarkDestinationTarget(atCamera, 5f, DestinationType.CAR, () => reached.Add("car at camera"));
        mission.MarkDestinationTarget(atCar, 5f, DestinationType.CAR, () => reached.Add("car at car"));
        mission.MarkDestinationTarget(atCar, 5f, DestinationType.PLAYER, () => reached.Add("player at car"));
        mission.MarkDestinationTarget(atCamera, 5f, DestinationType.BOTH, () => reached.Add("both at camera"));
        mission.MarkDestinationTarget(atCar, 5f, DestinationType.BOTH, () => reached.Add("both at car"));
        Seconds(0.5);

        // Three of the five checks measure from the wrong place and stay silent. The other two
        // appear in the order in which they were marked.
        Assert.Equal(new[] { "car at car", "both at camera" }, reached);
    }

    [Fact]
    public void A_check_started_while_the_mission_does_not_run_ends_without_its_action()
    {
        var mission = Build();
        var calls = 0;
        // The target lies at the camera, at distance 0, so only the mission not running can hold
        // the action back. Starting the mission afterwards shows that the check has ended and is
        // not waiting for the run.
        mission.MarkDestinationTarget(Place("Here", StaticCamera.Position), () => calls++);
        Seconds(0.5);
        mission.StartMission();
        Seconds(0.5);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_mission_place_is_the_only_target_after_the_start_and_reaching_it_calls_the_kind_once()
    {
        var place = Place("Place", StaticCamera.Position + new Vector3(40f, 0f, 0f));
        var mission = Build(m =>
        {
            // Set during the build because StartMission turns the place into a target and begins
            // its destination check.
            m.missionPlace = place;
            m.destinationTargetTextId = "go_there";
            m.targetMarkerTemplate = markerTemplate;
        });
        mission.StartMission();
        Assert.Same(place, Assert.Single(mission.camTargets).target);
        Assert.True(mission.mapTargets.ContainsKey(place));
        Seconds(0.5);
        Assert.DoesNotContain("OnPlayeReachMissionPlace", Calls);

        // At 40 m nothing was called and at 14.9 m the call comes, so the reach of the mission
        // place lies between the two. The full second afterwards would expose a repeated call.
        place.Position = StaticCamera.Position + new Vector3(14.9f, 0f, 0f);
        Seconds(1);
        Assert.Single(Calls, "OnPlayeReachMissionPlace");
    }
}
