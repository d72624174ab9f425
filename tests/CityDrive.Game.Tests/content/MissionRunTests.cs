using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The missions in the game scene as a player meets them: launch, menu, the game scene, the player's
/// car placed in a mission's zones (the way there is not what is tried here), and the mission's own
/// displays, clients and stored state along the run. The game's random source is seeded, so the
/// stops and clients repeat.
/// </summary>
public sealed class MissionRunTests : GameSceneRunTest
{
    private const long Seed = 20261219;

    /// <summary>
    /// No passing traffic to knock a client down or push the car out of a zone; launch, menu, game scene,
    /// in the car. <paramref name="completedMission"/>: a mission stored as completed, for a chained one;
    /// <paramref name="car"/>: the stored current car.
    /// </summary>
    private GameController StartGameInCar(string? completedMission = null, string? car = null)
    {
        var integers = completedMission == null ? "" : $$"""{"key":"{{completedMission}}_completed","value":1}""";
        var strings = car == null ? "" : $$"""{"key":"player_car","value":"{{car}}"}""";
        var save = $$"""{"integers":[{{integers}}],"strings":[{{strings}}],"floats":[{"key":"traffic_dencity","value":0}]}""";
        return StartGameInCar(save, Seed);
    }

    /// <summary>Sets the car down at rest on <paramref name="at"/>, facing its way, and lets the physics settle.</summary>
    private static new void Place(CarManagerV2.Car car, Transform at) => Place(car, at, default, null);

    /// <summary>The same, <paramref name="offset"/> from <paramref name="at"/>, with <paramref name="towed"/> kept where it hangs behind the car.</summary>
    private static void Place(CarManagerV2.Car car, Transform at, Vector3 offset, Trailer? towed)
    {
        var body = car.rigidbody!;
        var trailerBody = towed?.rigid;
        var inverse = Quaternion.Inverse(body.Rotation);
        var trailerLocal = trailerBody == null ? default : Vector3.Transform(trailerBody.Position - body.Position, inverse);
        var trailerTurn = trailerBody == null ? Quaternion.Identity : inverse * trailerBody.Rotation;
        body.Position = at.Position + offset + new Vector3(0f, 0.3f, 0f);
        body.Rotation = at.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (trailerBody != null)
        {
            trailerBody.Position = body.Position + Vector3.Transform(trailerLocal, body.Rotation);
            trailerBody.Rotation = body.Rotation * trailerTurn;
            trailerBody.Velocity = Vector3.Zero;
            trailerBody.AngularVelocity = Vector3.Zero;
        }
        Frames(2);
    }

    private static void Away(CarManagerV2.Car car, Transform from)
    {
        var body = car.rigidbody!;
        body.Position = from.Position + new Vector3(0f, 0.3f, 40f);
        body.Velocity = Vector3.Zero;
        Frames(30);
    }

    [Fact]
    public void The_taxi_from_its_start_zone_through_the_pickup_and_trip_to_the_dropoff_fills_the_tank_pays_nothing_and_locks()
    {
        var game = StartGameInCar();
        var car = game.CurrentCar!;
        var taxi = MissionManager.Instance!.missions.OfType<TaxiMission>().Single();
        var ui = Assert.IsType<TaxiMissionUI>(taxi.ui);
        var start = taxi.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t is not TaxiMissionTrigger);
        Assert.True(taxi.Available);

        // Into the start zone: the enter dialog offers the run.
        Place(car, start.Transform);
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterUI!.IsShown, 2, "the taxi's enter dialog");
        Assert.False(ui.enterTimerUI!.IsShown);
        // A player reads it first: the offer stays while the car stands in the zone.
        for (var frame = 0; frame < 180; frame++)
        {
            Frames();
            Assert.True(ui.enterDialog!.IsShown, $"the enter dialog closed by itself {frame} frames after, with the car at rest in the zone");
        }
        Assert.Equal(TextLocalizationName(TaxiMissionBuilder.MissionId), ui.missionNameText!.Text);
        // It pays in fuel: no money amount and no doubling of it are promised.
        Assert.Equal(TextLocalizationName(TaxiMissionBuilder.RewardTextId), ui.reward!.Text);
        Assert.False(ui.enterDoubleRewardUI!.IsShown);

        car.gasoline!.gasoline = 0.3f;
        var money = PlayerMoney.Money;
        Button(ui, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => taxi.Started, 4, "the taxi's start");
        Assert.False(ui.enterDialog!.IsShown);
        Assert.True(ui.mainUI!.IsShown);
        var pickUp = taxi.StartPosition!;
        var dropOff = taxi.EndPosition!;
        Assert.NotSame(pickUp, dropOff);
        Assert.True(taxi.tripStartTrigger!.SceneObject.LiveSelf);
        Assert.False(taxi.tripEndTrigger!.SceneObject.LiveSelf);
        Assert.NotNull(CameraTargetManager.FindTarget(taxi.tripStartTrigger));
        var clients = taxi.clients.ToArray();
        Assert.InRange(clients.Length, 1, Math.Min(pickUp.clients.Length - 1, car.behaviour!.FreeSitPlaces));
        // The pick-up clock runs from the designer's pick-up time.
        Assert.Equal(300f, taxi.PickUpTime);
        Assert.InRange(taxi.MissionTimer, taxi.PickUpTime - 4f, taxi.PickUpTime);

        // Stopped at the pick-up: the clients walk to their doors under their indicators, and sit.
        Place(car, taxi.tripStartTrigger);
        RunUntil(() => taxi.IsClientsTaken, 2, "the clients sent to the car");
        var standing = clients.Select(c => c.Transform.Position).ToArray();
        Frames(30);
        Assert.Contains(clients, c => Vector3.Distance(c.Transform.Position, standing[Array.IndexOf(clients, c)]) > 0.3f);
        Assert.All(clients, c => Assert.NotNull(CameraTargetManager.FindTarget(c.GetBoneTransform(CityDrive.Platform.Animation.HumanBone.Chest)!)));
        RunUntil(() => taxi.tripStarted, 40, "every client seated");
        Assert.All(clients, c => Assert.True(c.IsInCar, c.Name + " is not in the car"));
        Assert.All(clients, c => Assert.Null(CameraTargetManager.FindTarget(c.GetBoneTransform(CityDrive.Platform.Animation.HumanBone.Chest)!)));
        Assert.All(clients, c => Assert.Same(c.SitPlace!.Transform.SceneObject.GetAbove<CarBehaviour>(), car.behaviour));

        // The trip clock: the straight-line trip's time, counting down on the running panel.
        var trip = Vector3.Distance(pickUp.Point.Position, dropOff.Point.Position) / 1000f * taxi.timePerKM;
        Assert.Equal(trip, taxi.missionTime, 2);
        Assert.True(taxi.tripEndTrigger.SceneObject.LiveSelf);
        Assert.NotNull(CameraTargetManager.FindTarget(taxi.tripEndTrigger));
        Frames(90);
        Assert.Matches(@"^\d+:\d\d$", ui.timer!.Text);
        Assert.True(taxi.MissionTimer < trip && taxi.MissionTimer > trip - 3f, "the trip clock reads " + taxi.MissionTimer);

        // Stopped at the drop-off: success, the finish panel, the tank full, the balance as it was.
        Place(car, taxi.tripEndTrigger);
        RunUntil(() => taxi.Finished, 3, "the drop-off");
        Assert.Equal(Mission.MissionResult.SUCCESS, taxi.Result);
        Frames(30);
        Assert.True(ui.finishUI!.IsShown);
        Assert.False(ui.failUI!.IsShown);
        Assert.Equal(TextLocalizationName(TaxiMissionBuilder.RewardTextId), ui.finalReward!.Text);
        Assert.False(SceneObject.FindAll<TimedPopup>(includeInactive: true).Single(p => p.SceneObject.Name == GameSceneMissions.FirstCompletionName).SceneObject.LiveSelf, "a doubled reward was announced for a full tank");
        Assert.Equal(1f, car.gasoline.gasoline, 3);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.All(clients, c => Assert.False(c.IsInCar));
        // The clients got out beside the car and walked off along it: it still stands on its wheels on the road.
        Frames(120);
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, car.rigidbody!.Rotation);
        Assert.True(up.Y > 0.95f, $"the car tipped over at the drop-off (up {up}, at {car.rigidbody.Position}, zone {taxi.tripEndTrigger.Position})");
        Assert.InRange(car.rigidbody.Position.Y - taxi.tripEndTrigger.Position.Y, -0.3f, 0.6f);
        Assert.True(taxi.IsCompleted);
        var saved = File.ReadAllText(Path.Combine(Folder, "preferences.json"));
        Assert.Contains("mission_taxi_completed", saved);
        Assert.Contains("mission_taxi_finished", saved);
        Button(ui.finishUI, MissionDisplays.CloseButtonName).onClick.Invoke();
        Frames(30);
        Assert.False(ui.finishUI.IsShown);

        // Back at the start zone: locked, the lock timer counting its half hour.
        Away(car, start.Transform);
        Place(car, start.Transform);
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterTimerUI!.IsShown, 3, "the lock timer at the zone");
        Assert.False(ui.enterUI!.IsShown);
        Assert.False(taxi.Available);
        Assert.Matches(@"^(29|30):\d\d$", ui.lockTimerText!.Text);

        // A restart asked for now neither runs the won trip again nor lifts the lock.
        GlobalEvents.OnRestartPressed(taxi);
        taxi.RestartMission();
        Frames(120);
        Assert.False(taxi.Started && !taxi.Finished);
        Assert.False(taxi.Available);
        Assert.Equal(1f, car.gasoline.gasoline, 2); // less what the idling engine burnt since
        Assert.Equal(money, PlayerMoney.Money);

        // Offline from end to end: nothing asked the room service anything.
        Assert.Empty(network.Requests);
        Assert.Empty(network.Sent);
        Assert.Empty(network.PropertySets);
    }

    [Fact]
    public void A_delivery_asks_for_the_open_trunk_stows_the_needed_boxes_and_at_the_bay_pays_double_once_and_saves()
    {
        var game = StartGameInCar();
        var car = game.CurrentCar!;
        var delivery = MissionManager.Instance!.missions.OfType<ObjectTransportationMission>().Single(m => m.missionID == TransportMissionsBuilder.ParcelsId);
        var ui = delivery.ui!;
        var start = delivery.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).First(t => t.type == MissionTrigger.Type.START);
        Place(car, start.Transform);
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterUI!.IsShown, 2, "the delivery's enter dialog");
        Assert.True(ui.enterDoubleRewardUI!.IsShown);
        Button(ui.enterDialog!, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => delivery.Started, 5, "the delivery's start after the preloader");
        Assert.False(delivery.endTrigger!.SceneObject.LiveSelf);

        // The trunk shut: a box asks for it open and stays where it is.
        var popup = UIPopup.Instance!;
        Assert.False(car.behaviour!.IsCarPartOpened(CarPartType.TRUNK));
        delivery.objects[0].Interact();
        Frames(2);
        Assert.Equal(TextLocalizationName("popup_open_trunk_title"), popup.title!.Text);
        Assert.True(popup.popupTransform!.SceneObject.IsLive);
        Assert.Equal(0, delivery.CapturedObjects);

        // Open: the needed boxes go in, and then the bay becomes the target.
        car.behaviour.Get(CarPartType.TRUNK)!.interactive!.Interact();
        RunUntil(() => car.behaviour.IsCarPartOpened(CarPartType.TRUNK), 3, "the open trunk");
        for (var i = 0; i < delivery.neededObjectsToCapture; i++)
        {
            Assert.False(delivery.endTrigger.SceneObject.LiveSelf);
            delivery.objects[i].Interact();
            Frames(2);
        }
        Assert.True(delivery.neededObjectsToCapture == delivery.CapturedObjects, $"stowed {delivery.CapturedObjects}; popup '{popup.title.Text}'; trunk places {delivery.CarTrunk?.SceneObject.GetAllBelow<TrunkItem>(includeInactive: true).Length}");
        Assert.True(delivery.endTrigger.SceneObject.LiveSelf);
        Assert.NotNull(CameraTargetManager.FindTarget(delivery.endTrigger));

        // Set down in the bay: the run ends in success, pays the boxes stowed doubled for a first
        // completion, says so in its popup and is saved. It is always open, so it is ready again at once:
        // its Finished flag is back to false within the frame, and only the hub's end tells the result.
        var money = PlayerMoney.Money;
        var finish = delivery.endTrigger.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t.type == MissionTrigger.Type.FINISH);
        var ends = new List<Mission.MissionResult>();
        GlobalEvents.onMissionEnd += (m, r) => { if (m == delivery) ends.Add(r); };
        Place(car, finish.Transform);
        RunUntil(() => ends.Count > 0, 3, "the delivery's end in the bay");
        Assert.Equal(new[] { Mission.MissionResult.SUCCESS }, ends);
        Assert.True(delivery.IsCompleted);
        var paid = 2 * delivery.rewardPerObject * delivery.neededObjectsToCapture;
        Assert.Equal(money + paid, PlayerMoney.Money);
        Frames(30);
        Assert.True(ui.finishUI!.IsShown, "no success panel");
        Assert.False(ui.failUI!.IsShown);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.finalReward!.Text);
        Assert.True(ui.doubleRewardUI!.IsShown);
        Assert.True(SceneObject.FindAll<TimedPopup>(includeInactive: true).Single(p => p.SceneObject.Name == GameSceneMissions.FirstCompletionName).SceneObject.LiveSelf, "no first-completion popup");
        var saved = File.ReadAllText(Path.Combine(Folder, "preferences.json"));
        Assert.Contains("mission_delivery_completed", saved);
        Assert.Contains("mission_delivery_finished", saved);
        Assert.True(delivery.Available);
        Assert.All(delivery.objects, o => Assert.True(o.SceneObject.LiveSelf));
        // The bay stays where the run left it, but with no run in it a second stop there pays nothing.
        Away(car, finish.Transform);
        Place(car, finish.Transform);
        Frames(60);
        Assert.Single(ends);
        Assert.Equal(money + paid, PlayerMoney.Money);

        Assert.Empty(network.Requests);
    }

    [Fact]
    public void The_tow_hitched_at_the_yard_and_set_down_in_the_warehouse_bay_pays_double_unhitches_and_is_done_for_good()
    {
        // Only some designs carry a tow hitch; the starter hatch has none.
        var game = StartGameInCar(TransportMissionsBuilder.ParcelsId, CityDrive.Game.content.cars.CarDesigns.Pickup);
        var car = game.CurrentCar!;
        Assert.NotNull(car.gameObject.Get<TrailerConnection>());
        var tow = MissionManager.Instance!.missions.OfType<TrailerTransportation>().Single();
        Assert.Equal(TransportMissionsBuilder.TrailerId, tow.missionID);
        Assert.True(tow.AvailableInHierarchy, "the parcels stored as delivered do not open the tow");
        var ui = tow.ui!;
        var trailer = tow.trailer!;
        var thumb = tow.thumb!;
        var start = tow.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t.type == MissionTrigger.Type.START);
        Place(car, start.Transform);
        RunUntil(() => ui.enterDialog!.IsShown && ui.enterUI!.IsShown, 2, "the tow's enter dialog");
        Assert.True(ui.enterDoubleRewardUI!.IsShown);
        Button(ui.enterDialog!, MissionDisplays.StartButtonName).onClick.Invoke();
        RunUntil(() => tow.Started, 5, "the tow's start after the preloader");
        Assert.True(thumb.SceneObject.IsLive);
        Assert.False(tow.endTrigger!.SceneObject.LiveSelf);
        Assert.NotNull(CameraTargetManager.FindTarget(thumb.Transform));

        // Backed up to the drawbar, out of the car and a tap on the hitch thumb: the trailer hangs on
        // the car, and the warehouse bay takes the hitch's place as the target.
        Place(car, trailer.Transform, trailer.Transform.Forward * 3.5f, null);
        game.ChangePlayerInCarState(false, car.enterExit, true);
        Frames(3);
        thumb.SearchPass();
        Assert.Same(car.gameObject.Get<TrailerConnection>(), thumb.connectionNear);
        thumb.OnInteract();
        Assert.True(trailer.IsConnected);
        Assert.Same(car.gameObject.Get<TrailerConnection>(), trailer.Connection);
        Assert.False(tow.trailerRIg!.IsKinematic);
        Assert.True(tow.endTrigger.SceneObject.LiveSelf);
        Assert.NotNull(CameraTargetManager.FindTarget(tow.endTrigger));
        Assert.Null(CameraTargetManager.FindTarget(thumb.Transform));
        game.ChangePlayerInCarState(true, car.enterExit, true);
        Frames(30);
        Assert.True(trailer.IsConnected, "the trailer came off while the player got back in");

        // Set down in the bay with the trailer behind: success, the first completion paid double, saved.
        var ends = new List<Mission.MissionResult>();
        GlobalEvents.onMissionEnd += (m, r) => { if (m == tow) ends.Add(r); };
        var money = PlayerMoney.Money;
        var finish = tow.endTrigger.SceneObject.GetAllBelow<MissionTrigger>().Single(t => t.type == MissionTrigger.Type.FINISH);
        Place(car, finish.Transform, default, trailer);
        RunUntil(() => ends.Count > 0, 3, "the tow's end in the warehouse bay");
        Assert.Equal(new[] { Mission.MissionResult.SUCCESS }, ends);
        Assert.True(tow.Finished);
        Assert.Equal(money + 2 * tow.reward, PlayerMoney.Money);
        Frames(30);
        Assert.True(ui.finishUI!.IsShown, "no success panel");
        Assert.Equal((2 * tow.reward).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.finalReward!.Text);
        Assert.True(SceneObject.FindAll<TimedPopup>(includeInactive: true).Single(p => p.SceneObject.Name == GameSceneMissions.FirstCompletionName).SceneObject.LiveSelf, "no first-completion popup");
        Assert.Contains("mission_trailer_completed", File.ReadAllText(Path.Combine(Folder, "preferences.json")));
        // The trailer is off the car and out of the street; a one-off contract never opens again.
        Assert.False(trailer.IsConnected);
        Assert.False(car.gameObject.Get<TrailerConnection>()!.IsTrailerConnected);
        Assert.False(trailer.SceneObject.LiveSelf);
        Assert.False(tow.Available);
        Assert.False(start.SceneObject.LiveSelf);
        Assert.Empty(network.Requests);
    }

    private static string TextLocalizationName(string id) => LocalizationWizard.TextLocalization.Localize(id);
}
