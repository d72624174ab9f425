/*
 * Checks a delivery mission from its start to the return of the box models, using the same
 * Interact call a pickup makes. A test loads cars, sets their lids, builds the mission with its
 * own counts and rewards, starts it, then uses boxes and reads the captured count, the trunk slots
 * and the popup text. Cars have to be loaded before StartMission, because the run takes its trunk
 * at that moment and keeps it. A stowed box is hidden while its model moves to a trunk slot;
 * finishing or resetting the mission undoes both.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Testing;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>A delivery from the pickup to the bay: stowing in the run's trunk, the bay, the reward and the models' return.</summary>
public sealed class ObjectTransportationMissionTests : TransportFixture
{
    private static TransportableObject[] Boxes(Delivery mission) => mission.objects;

    [Fact]
    public void Stowing_needs_the_open_lid_of_the_runs_car_a_free_place_and_takes_each_box_once()
    {
        LoadCars("a");
        var car = CarAt(0);
        var mission = BuildDelivery(3, m => m.neededObjectsToCapture = 3);
        mission.StartMission();
        var boxes = Boxes(mission);

        // The lid has not been opened yet, so this use is refused: the popup asks for the trunk
        // and the box stays in the scene, uncounted.
        boxes[0].Interact();
        Assert.Equal(OpenTrunk, PopupTitle.Text);
        Assert.True(boxes[0].SceneObject.IsLive);
        Assert.Equal(0, mission.CapturedObjects);

        SetLid(car, true);
        // Cleared so that the empty text checked below proves a successful stow shows no popup;
        // otherwise the earlier refusal would still be there.
        PopupTitle.Text = "";
        boxes[0].Interact();
        var slots = TrunkOf(car).Items;
        // Only the model travels to the first slot. The box object itself goes out of use, and the
        // model's collider is off for as long as it lies in the trunk.
        Assert.Same(slots[0].Transform, boxes[0].model!.Parent);
        Assert.False(boxes[0].SceneObject.IsLive);
        Assert.False(boxes[0].model!.SceneObject.Get<ColliderBox>()!.Enabled);
        Assert.Equal("", PopupTitle.Text);

        // A second use of the same box (a double tap reaching it before it went) stows nothing more.
        mission.OnObjectCaptured(boxes[0]);
        Assert.Equal(1, mission.CapturedObjects);
        Assert.True(slots[1].Empty);

        // The other places hold someone else's luggage: the box stays where it is.
        for (var i = 1; i < slots.Length; i++) slots[i].Put(new SceneObject("Luggage " + i));
        // Slot 0 holds the first box's model and the loop filled the rest, so with the lid open
        // only the lack of a place can refuse this box.
        boxes[1].Interact();
        Assert.Equal(TrunkFull, PopupTitle.Text);
        Assert.True(boxes[1].SceneObject.IsLive);
        Assert.Same(boxes[1].Transform, boxes[1].model!.Parent);
        Assert.Equal(1, mission.CapturedObjects);
    }

    // The lid that counts is the one of the car whose trunk the run took, not the current car's: the
    // player may have walked over to another car since the start.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_lid_tested_is_the_runs_car_whatever_car_is_current(bool runCarOpen, bool currentCarOpen, bool stowed)
    {
        // The two lids are always in opposite states, so a test of the wrong lid gives the wrong
        // answer in both rows: closed and open must refuse, open and closed must stow.
        LoadCars("a");
        var runCar = CarAt(0);
        var mission = BuildDelivery(2);
        mission.StartMission();
        Assert.Same(TrunkOf(runCar), mission.CarTrunk);
        // Spawning into place 1 makes this the current car after the run has already taken the
        // first car's trunk.
        Controller.SpawnCar(Entry("b", TrunkCar("Car b")), 1);
        var current = Controller.CurrentCar!.behaviour!;
        Assert.NotSame(runCar, current);

        SetLid(runCar, runCarOpen);
        SetLid(current, currentCarOpen);
        Boxes(mission)[0].Interact();

        Assert.Equal(stowed ? 1 : 0, mission.CapturedObjects);
        Assert.Equal(stowed ? "" : OpenTrunk, PopupTitle.Text);
        // Holds in both rows: even when the box is stowed, it goes into the run's trunk and not
        // the current car's.
        Assert.True(TrunkOf(current).Items.All(s => s.Empty));
    }

    [Fact]
    public void Without_any_car_a_run_starts_and_a_pickup_does_nothing()
    {
        // With no names given there is no current car, so the start finds no trunk to take and
        // CarTrunk stays null.
        LoadCars();
        Assert.Null(Controller.CurrentCar);
        var mission = BuildDelivery(2);
        mission.StartMission();
        Assert.Null(mission.CarTrunk);

        // The pickup must get past the null trunk quietly: no exception, no count and no popup
        // about a lid or a full trunk.
        Boxes(mission)[0].Interact();

        Assert.Equal(0, mission.CapturedObjects);
        Assert.True(Boxes(mission)[0].SceneObject.IsLive);
        Assert.Equal("", PopupTitle.Text);
    }

    [Fact]
    public void Nothing_is_stowed_unless_the_mission_runs()
    {
        LoadCars("a");
        // The lid is open and the slots are free from the beginning, which leaves the mission's
        // state as the only reason to refuse a box.
        SetLid(CarAt(0), true);
        var mission = BuildDelivery(2, m => m.lockAfterComplete = 30f);
        Boxes(mission)[0].Interact();
        Assert.Equal(0, mission.CapturedObjects);

        mission.StartMission();
        mission.FinishMission(MissionResult.SUCCESS);
        // A second, untouched box is used here, so its refusal comes from the finished mission and
        // not from an earlier use of the same box.
        Boxes(mission)[1].Interact();
        Assert.Equal(0, mission.CapturedObjects);
        Assert.True(TrunkOf(CarAt(0)).Items.All(s => s.Empty));
    }

    [Fact]
    public void The_needed_count_shows_the_bay_as_the_only_target_and_every_further_box_still_pays()
    {
        LoadCars("a");
        SetLid(CarAt(0), true);
        var mission = BuildDelivery(4, m =>
        {
            m.neededObjectsToCapture = 3;
            m.rewardPerObject = 400;
        });
        // Before the run the reward counts the needed boxes, not the four that exist: 3 × 400 =
        // 1200.
        Assert.Equal(1200, mission.GetReward());
        Assert.True(mission.endTrigger!.SceneObject.LiveSelf); // ready: the bay's object waits, its zone and cones off
        Assert.False(FinishZone.SceneObject.IsLive);
        Assert.False(Cones.SceneObject.IsLive);

        mission.StartMission();
        var boxes = Boxes(mission);
        Assert.Equal(boxes.Select(b => (Transform?)b.Transform), mission.Marked);
        Assert.False(FinishZone.SceneObject.IsLive);

        boxes[0].Interact();
        boxes[1].Interact();
        // Two of the three needed boxes are in, so the bay is still off. The next one switches on
        // the zone and the cones and replaces the box markers with the bay alone.
        Assert.False(mission.endTrigger.SceneObject.IsLive);
        boxes[2].Interact();
        Assert.True(FinishZone.SceneObject.IsLive);
        Assert.True(Cones.SceneObject.IsLive);
        Assert.Equal(new Transform?[] { mission.endTrigger }, mission.Marked);

        // A fourth box picked up before the delivery raises the final reward, doubled on the first completion.
        boxes[3].Interact();
        // The final reward counts what was captured: 4 × 400 = 1600. The first completion doubles
        // it, hence the 3200 added to the money below.
        Assert.Equal(1600, mission.GetFinalReward());
        var money = PlayerMoney.Money;
        mission.FinishMission(MissionResult.SUCCESS);
        Assert.Equal(money + 3200, PlayerMoney.Money);
        Assert.Equal(1600, mission.GetFinalReward()); // the finish panel still counts them
        Assert.False(FinishZone.SceneObject.IsLive);
        Assert.False(Cones.SceneObject.IsLive);
    }

    [Fact]
    public void A_clock_waiting_for_the_boxes_starts_with_the_needed_count()
    {
        LoadCars("a");
        SetLid(CarAt(0), true);
        var mission = BuildDelivery(2, m =>
        {
            m.neededObjectsToCapture = 2;
            m.timerAtStart = false;
            m.startTimerAtObjectsCaptured = true;
        });
        mission.StartMission();
        // One box of two leaves the clock standing; only reaching neededObjectsToCapture starts
        // it.
        Boxes(mission)[0].Interact();
        Assert.False(mission.IsTimerActive);
        Boxes(mission)[1].Interact();
        Assert.True(mission.IsTimerActive);
    }

    [Theory]
    [InlineData(MissionResult.SUCCESS)]
    [InlineData(MissionResult.FAILURE)]
    [InlineData(MissionResult.CANCEL)]
    public void At_any_finish_the_models_go_back_into_their_boxes_and_every_box_is_shown(MissionResult result)
    {
        LoadCars("a");
        SetLid(CarAt(0), true);
        var mission = BuildDelivery(3, m => m.neededObjectsToCapture = 3);
        mission.StartMission();
        var boxes = Boxes(mission);
        // Boxes 0 and 2 are stowed and box 1 is left alone, so the loop below covers models that
        // moved as well as one that never did.
        boxes[0].Interact();
        boxes[2].Interact();

        mission.FinishMission(result);

        foreach (var box in boxes)
        {
            Assert.True(box.SceneObject.IsLive);
            Assert.Same(box.Transform, box.model!.Parent);
            // The parent alone is not enough: a model could hang under its box and still keep the
            // place it had in the trunk.
            Assert.True(Near(box.Transform.Position, box.model.Position));
            Assert.True(box.model.SceneObject.Get<ColliderBox>()!.Enabled);
        }
        Assert.True(TrunkOf(CarAt(0)).Items.All(s => s.Empty));
        // Finishing empties the trunk but keeps the count, which the final reward still needs; a
        // forced reset sets it to zero.
        Assert.Equal(2, mission.CapturedObjects);
    }

    [Fact]
    public void A_forced_reset_during_a_run_gives_the_boxes_back_too()
    {
        LoadCars("a");
        SetLid(CarAt(0), true);
        var mission = BuildDelivery(2, m => m.neededObjectsToCapture = 2);
        mission.StartMission();
        Boxes(mission)[0].Interact();

        // Resets in the middle of the run without FinishMission, so the return of the models must
        // not depend on a normal finish.
        mission.ForceReset();

        Assert.Equal(0, mission.CapturedObjects);
        Assert.True(Boxes(mission)[0].SceneObject.IsLive);
        Assert.Same(Boxes(mission)[0].Transform, Boxes(mission)[0].model!.Parent);
        Assert.True(TrunkOf(CarAt(0)).Items.All(s => s.Empty));
    }

    [Fact]
    public void A_box_finds_its_mission_and_model_and_one_without_a_mission_only_logs()
    {
        LoadCars("a");
        var mission = BuildDelivery(1);
        var box = Boxes(mission)[0];
        Assert.Same(mission, box.mission);
        Assert.Equal("Model", box.model!.SceneObject.Name);

        var stray = SceneObject.CreateTemplate("Stray Box");
        // The model is put under the box before the component is attached and before the object
        // goes live, so the mission is the only thing this box lacks.
        new SceneObject("Model").Transform.SetParent(stray.Transform, false);
        var lone = stray.Attach<TransportableObject>();
        stray.MoveToScene();
        stray.SetLive(true);
        var errors = new List<string>();
        // Capturing covers just the Interact call and keeps errors only. The exact comparison
        // below then demands one message and no second error after it.
        using (new LogCapture((level, text) =>
               {
                   if (level == LogLevel.Error) errors.Add(text);
               }))
            lone.Interact();
        Assert.Equal(new[] { "No mission attached to the transportable object!" }, errors);
    }

    /// <summary>
    /// Moving a model between parents recomputes its position in floating point, so a millimetre's
    /// difference counts as equal.
    /// </summary>
    private static bool Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-3f;
}
