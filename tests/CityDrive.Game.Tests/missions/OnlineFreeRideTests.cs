/*
 * Follows the online free ride from StartMission to playing and back to the player's own car. The
 * tests answer for the player and the service in a fixed order, nickname, connected, joined, and
 * each answer lets the ride take its next step, while Seconds runs out the delays between them.
 * The own car stands at index 0 of the controller's spawnedCars and is hidden while the network
 * car, RacePlayerCar, is driven. Every way out tested here ends in FINISHED with CANCEL, and the
 * cars are swapped back about a second later, not in the same call.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.world;
using CityDrive.Game.garage;
using CityDrive.Platform.Network;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Testing;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;

namespace CityDrive.Game.Tests.missions;

/// <summary>The free ride from the start to the swap back: stages, the display, the online panel, the spawn choice and the nickname.</summary>
public sealed class OnlineFreeRideTests : FreeRideFixture
{
    /// <summary>
    /// Gives a test a known starting car. The check matters because later assertions take the car
    /// at index 0 to be the one the player left and returns to.
    /// </summary>
    private void SitInParkedCar()
    {
        Controller.ChangePlayerInCarState(true, SeatOf(0), true);
        Frames();
        Assert.Same(Controller.spawnedCars[0]!.gameObject, Controller.CurrentCar!.gameObject);
    }

    /// <summary>
    /// Inactive objects are searched too, so the panel is found whether or not it is showing.
    /// </summary>
    private NetworkUI Panel => Ui.GetBelow<NetworkUI>(includeInactive: true)!;

    [Fact]
    public void A_ride_started_from_the_controllers_first_frame_reaches_its_display_and_the_panel_covers_only_the_set_up()
    {
        SitInParkedCar();
        var station = new SceneObject("Station").Attach<GasStation>();
        // The controller starts the ride from its first frame, before the ride's own first frame.
        BuildRide(beforeFirstFrame: () =>
        {
            // Started this early, the ride must already be attached to its display, or the stages
            // that follow would have nowhere to show.
            Ride.StartMission();
            Assert.Same(Ride, Ui.AttachedMission);
        });
        Assert.Equal(Mission.Stage.STARTED, Ride.CurrentStage);
        Assert.True(Ui.preloaderUI!.SceneObject.LiveSelf);
        Assert.True(Panel.TimerRunning);
        Assert.True(station.onlineMode);

        AnswerNickname(true, "Me");
        Client.AnswerConnected();
        Assert.Equal(Mission.Stage.CONNECTED, Ride.CurrentStage);
        // The room is asked for by this mission's id under "map" and with the ride's player limit,
        // so the join is tied to this ride.
        var join = Assert.Single(Client.Joins);
        Assert.Equal(OnlineFreeRideBuilder.MissionId, join.Expected!["map"]);
        Assert.Equal(OnlineFreeRideBuilder.MaxPlayers, join.Max);
        Client.AnswerJoined(OnlineFreeRideBuilder.MissionId, false, LocalNumber, Rita);
        // The network car comes about two seconds after the join: none at 1.9 s, one at 2.1 s.
        Seconds(1.9);
        Assert.Null(Ride.RacePlayerCar);
        Seconds(0.2);
        var car = Ride.RacePlayerCar!;
        Assert.Equal([(CarTemplateName, (byte)0)], Client.Spawns);
        Assert.Same(car.gameObject, Controller.CurrentCar!.gameObject);
        // The own car is only hidden, not removed, because the swap back needs it.
        Assert.False(Controller.spawnedCars[0]!.gameObject.LiveSelf);
        Assert.True(car.gasoline == null || car.gasoline.Enabled);
        Seconds(0.5);
        Assert.Equal(Mission.Stage.PLAYING, Ride.CurrentStage);
        Frames(20);
        Assert.False(Ui.preloaderUI.SceneObject.LiveSelf);
        // With the timer stopped, the panel can no longer cancel the ride when its minute is over.
        Assert.False(Panel.TimerRunning);

        // Past the panel's minute the ride goes on.
        Seconds(61);
        Assert.Equal(Mission.Stage.PLAYING, Ride.CurrentStage);
        Assert.True(Ride.Started);
    }

    [Fact]
    public void A_lone_player_stuck_in_the_set_up_is_cancelled_by_the_panel_a_minute_after_the_start()
    {
        BuildRide();
        Ride.StartMission();
        AnswerNickname(true, "Me");
        Client.AnswerConnected();
        // The join is never answered, so the ride stays in its set-up. At 59 s it still runs; at
        // 60.5 s the panel's minute has passed and it is cancelled.
        Seconds(59);
        Assert.True(Ride.Started);
        Seconds(1.5);
        Assert.False(Ride.Started);
        Assert.Equal(Mission.Stage.FINISHED, Ride.CurrentStage);
        Assert.Equal(Mission.MissionResult.CANCEL, Ride.Result);
        Assert.Contains("disconnect", Client.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancel_seats_the_player_in_the_own_car_a_second_later_moved_only_when_the_network_car_still_exists(bool networkCarGone)
    {
        BuildRide();
        SitInParkedCar();
        var own = Controller.spawnedCars[0]!;
        var ownStart = own.transform.Position;
        Ride_Started_And_Playing(Rita);
        var network = Ride.RacePlayerCar!;
        // Far away from the own car's place, so the position checked at the end tells plainly
        // whether the own car was moved here or left where it stood.
        network.transform.SetPose(new Vector3(120f, 0f, 60f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var money = PlayerMoney.Money;
        using var log = new LogCapture();

        // The running display's leave button.
        Ui.SceneObject.GetAllBelow<CityDrive.Platform.UI.UiButton>(includeInactive: true).First(b => b.SceneObject.Name == OnlineFreeRideBuilder.LeaveButtonName && b.SceneObject.IsLive).Click();
        // The click ends the ride and asks for the disconnect at once; only the change of cars
        // waits.
        Assert.False(Ride.Started);
        Assert.Equal(Mission.Stage.FINISHED, Ride.CurrentStage);
        Assert.Equal(Mission.MissionResult.CANCEL, Ride.Result);
        Assert.Contains("disconnect", Client.Requests);
        // The service removes this client's objects as it leaves: the network car may be gone at once.
        if (networkCarGone) network.gameObject.Destroy();
        // For that second the player still has the network car (or what is left of it) and the
        // preloader covers the swap; the scene's cars are back already (the multiplayer state ended).
        Seconds(0.9);
        // The current car may be null here, since in one row the network car has just been
        // destroyed.
        Assert.NotSame(own.gameObject, Controller.CurrentCar?.gameObject);
        Assert.Equal(ownStart, own.transform.Position);
        Assert.True(Ui.preloaderUI!.SceneObject.LiveSelf);
        // 1.1 s after the cancel, past the one-second wait: the swap is done and the network car
        // is gone in both rows.
        Seconds(0.2);
        Assert.True(own.gameObject.LiveSelf);
        Assert.Same(own.gameObject, Controller.CurrentCar!.gameObject);
        Assert.True(network.gameObject.IsDestroyed);
        Assert.Null(Ride.RacePlayerCar);
        // Without a network car there is no pose to take over, so the own car stays at its old
        // place; otherwise it takes the network car's position.
        if (networkCarGone) Assert.Equal(ownStart, own.transform.Position);
        else Assert.Equal(new Vector3(120f, 0f, 60f), own.transform.Position);
        Seconds(1.2);
        Assert.False(Ui.preloaderUI.SceneObject.LiveSelf);
        // A cancelled ride pays nothing.
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal(0, Ride.GetFinalReward());
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0, 1, 2 }, 0)]
    public void The_car_goes_to_the_first_free_spawn_point_and_to_the_first_when_all_are_taken(int[] taken, int expected)
    {
        // The rows cover no point taken, the first, the first two and all three; the last falls
        // back to point 0 rather than finding no place.
        BuildRide(spawnPoints: 3);
        var points = Ride.spawn!.Get();
        // A car 2.5 m ahead of the point and 1.2 m aside: inside a car's footprint, outside a 1 m box.
        foreach (var i in taken)
        {
            var blocker = new SceneObject("Parked " + i) { Layer = CityLayers.RemoteCars };
            // The blocker is 0.4 m wide, so it covers 1.0 to 1.4 m aside and 2.3 to 2.7 m ahead. A
            // check close around the point alone would miss it.
            blocker.Transform.Position = points[i].Position + new Vector3(1.2f, 0.5f, 2.5f);
            blocker.Attach<ColliderBox>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            // Kinematic, so gravity does not move it before the spawn point is chosen.
            blocker.Attach<PhysicsBody>().IsKinematic = true;
        }
        // A body on a layer the ride does not count changes nothing.
        var walker = new SceneObject("Walker") { Layer = CityLayers.Pedestrians };
        // The walker stands on the very point the ride should pick, so where a point is free,
        // counting its layer would change the answer.
        walker.Transform.Position = points[expected == 0 && taken.Length == 0 ? 0 : expected].Position + new Vector3(0f, 0.5f, 0f);
        walker.Attach<ColliderBox>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        // Lets the physics world take in the new bodies before they are looked for.
        Frames(2);
        Assert.Same(points[expected], Ride.SpawnPlace());
    }

    [Theory]
    [InlineData("  Rita  ", "Rita")]
    [InlineData("Ri\nta\u0007", "Rita")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("", "Stored")]
    [InlineData(" \t\n ", "Stored")]
    public void A_confirmed_nickname_is_stored_cleaned_and_an_empty_one_keeps_the_stored_one(string typed, string stored)
    {
        // Set before the ride so the blank rows have a name to keep. Of the others, the line break
        // and the control character are dropped without a space in their place, and 26 letters are
        // cut to 24.
        GameState.Nickname = "Stored";
        BuildRide();
        Ride.StartMission();
        AnswerNickname(true, typed);
        Assert.Equal(stored, GameState.Nickname);
        Assert.True(Ride.Started);
        // Even an empty entry goes on to connect, under the stored name; only a refusal stops the
        // ride.
        Assert.Contains(Client.Requests, r => r.StartsWith("connect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_nickname_cancels_with_no_car_to_remove_and_the_connect_request_starts_a_new_ride()
    {
        BuildRide();
        SitInParkedCar();
        Ride.StartMission();
        AnswerNickname(false, "Me");
        Assert.False(Ride.Started);
        Assert.Equal(Mission.Stage.FINISHED, Ride.CurrentStage);
        Assert.Equal(Mission.MissionResult.CANCEL, Ride.Result);
        Assert.DoesNotContain(Client.Requests, r => r.StartsWith("connect", StringComparison.Ordinal));
        // The wait outlasts the swap delay, which here has no network car to remove and must leave
        // the player in the own car.
        Seconds(1.2);
        Assert.Same(Controller.spawnedCars[0]!.gameObject, Controller.CurrentCar!.gameObject);
        Assert.True(Controller.spawnedCars[0]!.gameObject.LiveSelf);

        // The finished ride can be started again by this event, and it asks for the nickname anew.
        GlobalEvents.OnConnectMultiplayePressed();
        Assert.True(Ride.Started);
        Assert.Equal(Mission.Stage.STARTED, Ride.CurrentStage);
        Assert.NotNull(EnterNicknameDialog.onNicknameSelected);
        // A second request while it runs starts nothing new.
        GlobalEvents.OnConnectMultiplayePressed();
        AnswerNickname(true, "Me");
        // One connect request in total: the refused ride sent none, and the second press did not
        // start another beside the running one.
        Assert.Single(Client.Requests, r => r.StartsWith("connect", StringComparison.Ordinal));
    }

    [Fact]
    public void Joined_and_left_popups_name_the_player_cleaned_and_a_lost_connection_cancels_with_the_car_back()
    {
        BuildRide();
        SitInParkedCar();
        Ride_Started_And_Playing();
        // Trimmed and without its control characters the name begins "BadName that is far too
        // long"; the cut at 24 falls just after the space behind "too", and that space goes as
        // well, leaving 23 characters.
        var hacker = new RoomMember(9, "  Bad\nName\u0001 that is far too long for a tag", "x", isLocal: false);
        Client.AnswerPlayerJoined(hacker);
        Client.AnswerPlayerLeft(hacker);
        var popups = Ui.container!.Transform;
        Assert.Equal(2, popups.ChildCount);
        var shown = Enumerable.Range(0, 2).Select(i => popups.GetChild(i).SceneObject.GetBelow<CityDrive.Platform.UI.UiText>(includeInactive: true)!.Text).ToArray();
        Assert.Equal(["BadName that is far too", "BadName that is far too"], shown);
        // The newest first: the left popup over the joined one.
        Assert.Equal([Ui.playerDisconnectedPopup!.Name, Ui.playerConnectedPopup!.Name], [popups.GetChild(0).SceneObject.Name, popups.GetChild(1).SceneObject.Name]);

        // The service goes away mid-ride.
        Client.Disconnect();
        Assert.False(Ride.Started);
        Assert.Equal(Mission.Stage.FINISHED, Ride.CurrentStage);
        Assert.Equal(Mission.MissionResult.CANCEL, Ride.Result);
        // A lost connection takes the same way back as the leave button, so the own car returns
        // after the same second.
        Seconds(1.1);
        Assert.True(Controller.spawnedCars[0]!.gameObject.LiveSelf);
        Assert.Same(Controller.spawnedCars[0]!.gameObject, Controller.CurrentCar!.gameObject);
    }
}
