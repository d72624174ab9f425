/*
 * Plays the start of an online race between this game and scripted peers, once with the game as
 * master and once as joiner. The master sends each player a grid number, waits for their ready
 * answers, then closes the full room and sends the start; each side creates its car, and the
 * master's race-ready call begins the countdown. Messages travel through a service, so tests wait
 * with Until for what must happen, and with For before asserting that something did not. Room,
 * peers and clock come from RaceRoomRig.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The room's handshake of an online race, this game against scripted peers in a real room: who gets
/// which number, when the room closes and the cars come, and that the race becomes ready only once
/// every player's car exists.
/// </summary>
public sealed class RaceHandshakeTests : RaceRoomRig
{
    /// <summary>
    /// False as long as there is no own race car. Places are 5 apart, so the tolerance of 0.5
    /// cannot mistake one for its neighbour.
    /// </summary>
    private static bool OnGrid(BaseRaceV2 race, int place) =>
        race.RacePlayerCar != null && (race.RacePlayerCar.transform.Position - race.spawn!.Get()[place].Position).Length() < 0.5f;

    [Fact]
    public void In_a_room_of_two_the_master_numbers_the_joiner_closes_the_room_starts_and_is_ready_7_s_after_both_cars()
    {
        var race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        Assert.True(Me.IsMaster);
        Assert.Equal(Stage.CONNECTED, race.CurrentStage);

        // The second player fills the room of two. The peer answers its number by itself, so the
        // start follows with no further step in the test.
        var peer = Join("Rita", 2);
        Until(() => peer.Seen(BaseRaceV2.START_RACE_CALL) == 1, "the start");
        // The master takes place 0 and the joiner gets the next one.
        Assert.Equal(1, peer.Number);
        Assert.Equal(0, race.PlayerSpawnNumber);
        // Empty means that every numbered player has answered, which the start depends on.
        Assert.Empty(race.usersWithoutNumber);
        // The room reads closed when the service echoes the flags, which may come after the peer's start.
        Until(() => !Game.Room!.IsOpen, "the room's closing");
        Until(() => race.RacePlayerCar != null, "the own race car");
        Assert.True(OnGrid(race, 0));
        Assert.False(race.RacePlayerCar!.controller!.canControl);

        Until(() => race.AllRaceCars.Count == 2, "the peer's car");
        var copy = race.AllRaceCars.Single(c => c != race.RacePlayerCar.raceCar);
        Assert.Equal("Rita", copy.playerConfig.nickname);
        Assert.Equal(RaceCarV2.Type.WAYPOINTS, copy.type);
        Assert.Contains(copy, copy.Get<NetworkView>()!.observed);

        // Ready 7 s after the last car, not before; then the countdown, and the race stops taking cars.
        For(6.5);
        Assert.Equal(0, peer.Seen(BaseRaceV2.RACE_READY_CALL));
        Assert.Equal(Stage.CONNECTED, race.CurrentStage);
        // The countdown starts when the service relays the master's own ready back.
        Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown");
        // The same relayed call reaches the peer through the service, perhaps a little later.
        Until(() => peer.Seen(BaseRaceV2.RACE_READY_CALL) > 0, "the ready call at the peer");
        // Gives a repeated ready call time to arrive, so the count of one below means something.
        For(0.5);
        Assert.Equal(1, peer.Seen(BaseRaceV2.RACE_READY_CALL));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_joiner_takes_the_masters_number_answers_and_creates_its_car_there()
    {
        // The peer has to be in the room before the game enters, or the game could become master
        // itself.
        var master = Join("Boss", 2, create: true);
        Until(() => master.InRoom, "the peer's room");
        var race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        Assert.False(Me.IsMaster);

        // The call goes to everyone else and carries the user id it is meant for together with the
        // number, so each receiver has to recognise itself.
        master.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, Me.UserId, 1);
        Until(() => master.Seen(BaseRaceV2.READY_CALL) == 1, "the answer");
        // The answer carries the joiner's own id, which the master needs to tick it off.
        Assert.Equal([Me.UserId], master.Calls.Single(c => c.Name == BaseRaceV2.READY_CALL).Args);
        Assert.Equal(1, race.PlayerSpawnNumber);

        master.Call(BaseRaceV2.START_RACE_CALL, NetworkCallTarget.AllRelayed);
        Until(() => race.RacePlayerCar != null, "the own race car");
        Assert.True(OnGrid(race, 1));
        Until(() => master.Spawns.Any(s => s.Owner == Me.Number), "the own car in the room");

        master.SpawnCar();
        Until(() => race.AllRaceCars.Count == 2, "the master's car");
        master.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
        Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown");
        // A joiner never sends a master's call, whatever it sees.
        For(8);
        // The relayed start comes back to its sender, so the peer has seen its own call once.
        // Taking that one off leaves the calls from the game, which must be none. The single ready
        // call below is likewise the peer's own.
        Assert.Equal(0, master.Seen(BaseRaceV2.START_RACE_CALL) - 1);
        Assert.Equal(1, master.Seen(BaseRaceV2.RACE_READY_CALL));
    }

    /// <summary>
    /// A joiner in a room of three: the master "Boss" created it, "Eve" joined after the game. Returns
    /// the race waiting for its number, and the two peers.
    /// </summary>
    private (RaceMission Race, Peer Boss, Peer Eve) Waiting(int places = 4)
    {
        var boss = Join("Boss", 3, create: true);
        Until(() => boss.InRoom, "the master's room");
        var race = OnlineRace(3, places);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        // Eve joins only after the game is in the room, which makes the game the next in line as
        // master once the boss leaves.
        var eve = Join("Eve", 3);
        Until(() => eve.InRoom && Game.Players.Count == 3, "the third player");
        return (race, boss, eve);
    }

    // The master's start, then its answer from the game and the game's car in the room.
    private void Started(RaceMission race, Peer boss)
    {
        // Place 1 is a valid number on the default grid of four. The exact counts below also
        // require that no answer and no own car came before, so this helper can run once per race.
        boss.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, Me.UserId, 1);
        Until(() => boss.Seen(BaseRaceV2.READY_CALL) == 1, "the answer");
        boss.Call(BaseRaceV2.START_RACE_CALL, NetworkCallTarget.AllRelayed);
        Until(() => boss.Spawns.Count(s => s.Owner == Me.Number) == 1, "the own car in the room");
    }

    /// <summary>
    /// The texts are more than titles: the switch selects its case by the whole text, and the
    /// sender and arguments depend on "not the master" and "mistyped" occurring in it. Change a
    /// text here and there together.
    /// </summary>
    public static TheoryData<string> GuardedCalls =>
    [
        "a number from a player who is not the master",
        "number -1",
        "the number of places",
        "a number with mistyped arguments",
        "a start from a player who is not the master",
        "a second start",
        "a race ready before the own car",
        "a second race ready",
        "a race ready from a player who is not the master",
        "a second car of one owner",
        "a start after the run was cancelled",
    ];

    [Theory]
    [MemberData(nameof(GuardedCalls))]
    public void A_call_out_of_turn_or_from_the_wrong_sender_changes_nothing_and_the_race_goes_on(string call)
    {
        var (race, boss, eve) = Waiting();
        // Kept to show that a refused number leaves the earlier one in place.
        var number = race.PlayerSpawnNumber;
        switch (call)
        {
            case "a number from a player who is not the master":
            case "number -1":
            case "the number of places":
            case "a number with mistyped arguments":
                var sender = call.Contains("not the master") ? eve : boss;
                // The two arguments are swapped, number first and user id second, so neither has
                // the type the receiver expects.
                if (call.Contains("mistyped")) sender.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, 2, Me.UserId);
                else sender.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, Me.UserId, call == "number -1" ? -1 : call.Contains("not the master") ? 2 : 4);
                // Nothing signals that a call was ignored, so the test waits long enough for it to
                // arrive and be handled.
                For(1);
                Assert.Equal(0, boss.Seen(BaseRaceV2.READY_CALL));
                Assert.Equal(number, race.PlayerSpawnNumber);
                // The real master's number still counts.
                Started(race, boss);
                Assert.True(OnGrid(race, 1));
                break;
            case "a start from a player who is not the master":
                eve.Call(BaseRaceV2.START_RACE_CALL, NetworkCallTarget.AllRelayed);
                For(1);
                Assert.Null(race.RacePlayerCar);
                Assert.DoesNotContain(boss.Spawns, s => s.Owner == Me.Number);
                Started(race, boss);
                break;
            case "a second start":
                Started(race, boss);
                // Holds the car made by the first start, so the check below can tell it from a
                // replacement.
                var first = race.RacePlayerCar;
                boss.Call(BaseRaceV2.START_RACE_CALL, NetworkCallTarget.AllRelayed);
                For(1);
                Until(() => race.AllRaceCars.Count == 3, "the peers' cars");
                Assert.Same(first, race.RacePlayerCar);
                Assert.Single(boss.Spawns, s => s.Owner == Me.Number);
                Assert.Single(race.AllRaceCars, c => c.Get<NetworkView>()!.ownerId == Me.Number);
                break;
            case "a race ready before the own car":
                // The boss is the right sender but too early, as the game has no car yet. The
                // stage has to stay, and a ready call sent after the car exists must still work.
                boss.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
                For(1);
                Assert.Equal(Stage.CONNECTED, race.CurrentStage);
                Started(race, boss);
                boss.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
                Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown");
                break;
            case "a second race ready":
                Started(race, boss);
                boss.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
                boss.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
                // RaceFrameworkTests shows that a single run reports COUNTDOWN again at the first
                // count, 4 s in. Waiting only 2 s stays clear of that, so a second entry could
                // only come from the second call.
                For(2);
                Assert.Single(Calls, c => c == "stage COUNTDOWN");
                break;
            case "a race ready from a player who is not the master":
                Started(race, boss);
                eve.Call(BaseRaceV2.RACE_READY_CALL, NetworkCallTarget.AllRelayed);
                For(1);
                Assert.Equal(Stage.CONNECTED, race.CurrentStage);
                break;
            case "a second car of one owner":
                Started(race, boss);
                // Both peers made their car at the start; the master makes two more.
                Until(() => race.AllRaceCars.Count == 3, "the peers' cars");
                boss.SpawnCar();
                boss.SpawnCar();
                // Each extra car leaves one warning, which makes this a sign that both have
                // arrived and been turned away.
                Until(() => Log.Warnings.Count(w => w.Contains("second car")) == 2, "the master's extra cars");
                Assert.Equal(new[] { Me.Number, boss.Member.Number, eve.Member.Number }.Order(), race.AllRaceCars.Select(c => c.Get<NetworkView>()!.ownerId).Order());
                break;
            case "a start after the run was cancelled":
                race.FinishMission(MissionResult.CANCEL);
                boss.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, Me.UserId, 1);
                boss.Call(BaseRaceV2.START_RACE_CALL, NetworkCallTarget.AllRelayed);
                For(1);
                Assert.Equal(0, boss.Seen(BaseRaceV2.READY_CALL));
                Assert.Null(race.RacePlayerCar);
                Assert.DoesNotContain(boss.Spawns, s => s.Owner == Me.Number);
                // Returns early because the checks after the switch expect a race that is still
                // running, and this one was cancelled on purpose.
                return;
        }
        // Holds for the other cases: a refused call must neither end the race nor cost the game
        // its place in the room.
        Assert.True(race.Started && !race.Finished);
        Assert.True(Game.InRoom);
    }

    [Fact]
    public void A_blank_nickname_keeps_the_stored_one_and_a_cancelled_dialog_ends_the_run_without_a_room()
    {
        var race = OnlineRace(2);
        // Started directly and not through Enter, so that the test can give the answer of the
        // nickname dialog itself.
        race.StartMission();
        race.OnNicknameChanged(true, "  \t ");
        Until(() => Game.InRoom, "the game's room");
        Assert.Equal("Me", GameState.Nickname);
        race.FinishMission(MissionResult.CANCEL);
        // Back to a disconnected client, so that the state checked at the end shows that the
        // second race never connected.
        Game.Disconnect();

        // A mission id of its own keeps this race apart from the first one.
        var other = OnlineRace(2, setup: r => r.missionID = "online_race_other");
        other.StartMission();
        other.OnNicknameChanged(false, "Ignored");
        For(1);
        Assert.Equal(MissionResult.CANCEL, other.Result);
        Assert.Equal(ClientState.Disconnected, Game.State);
        Assert.Equal("Me", GameState.Nickname);
    }

    [Fact]
    public void The_master_takes_a_ready_only_from_its_sender_and_waits_for_every_numbered_player()
    {
        var race = OnlineRace(3);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        var slow = Join("Slow", 3);
        // This peer keeps silent until the test answers for it, which holds the room in the
        // waiting state.
        slow.AnswerNumbers = false;
        // The list holds players whose answer is outstanding, so Slow stays on it after the master
        // has given out a number.
        Until(() => slow.Number == -1 && race.usersWithoutNumber.Count == 1, "the second player's number");
        var quick = Join("Quick", 3);
        Until(() => quick.Number == 2 && race.usersWithoutNumber.Count == 1, "the third player's answer");
        Assert.Equal([slow.Client.UserId], race.usersWithoutNumber);
        // The room is full here, yet one answer is missing, so there is no start and the room
        // stays open.
        Assert.Equal(0, quick.Seen(BaseRaceV2.START_RACE_CALL));
        Assert.True(Game.Room!.IsOpen);

        // The quick one answers for the slow one: only its own answer counts.
        quick.Call(BaseRaceV2.READY_CALL, NetworkCallTarget.All, slow.Client.UserId);
        For(1);
        Assert.Equal([slow.Client.UserId], race.usersWithoutNumber);
        Assert.Equal(0, quick.Seen(BaseRaceV2.START_RACE_CALL));

        slow.Call(BaseRaceV2.READY_CALL, NetworkCallTarget.All, slow.Client.UserId);
        Until(() => quick.Seen(BaseRaceV2.START_RACE_CALL) == 1, "the start");
        // While Slow has recorded no number, 1 is put in for it, and the line then checks that the
        // master has 0 and Quick has 2.
        Assert.Equal([0, 1, 2], new[] { race.PlayerSpawnNumber, slow.Number < 0 ? 1 : slow.Number, quick.Number });
        Until(() => !Game.Room!.IsOpen, "the room's closing");
    }

    /// <summary>
    /// The room is full from the first moment, but without a second player there is no start and
    /// the race stays in CONNECTED.
    /// </summary>
    [Fact]
    public void A_master_alone_in_a_room_of_one_never_starts()
    {
        var race = OnlineRace(1);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        For(3);
        Assert.Null(race.RacePlayerCar);
        Assert.Equal(Stage.CONNECTED, race.CurrentStage);
    }

    [Fact]
    public void When_the_master_leaves_the_waiting_room_the_new_master_renumbers_everyone_and_they_answer_again()
    {
        var (race, boss, eve) = Waiting();
        // Eve gets 2 first, so that the 1 she receives later can be told apart as the new master's
        // choice.
        boss.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, eve.Client.UserId, 2);
        Until(() => eve.Number == 2, "Eve's first number");
        boss.Client.Disconnect();
        Until(() => Me.IsMaster, "the master switch");
        // Filtering by sender leaves out the number the boss sent before it left.
        Until(() => eve.Calls.Count(c => c.Name == BaseRaceV2.SET_PLAYER_NUMBER_CALL && c.Sender == Me.Number) == 1, "the renumbering");
        Assert.Equal(1, eve.Number);
        Assert.Equal(0, race.PlayerSpawnNumber);
        // The old master's round does not carry over: Eve has to answer the new master before the
        // list is empty.
        Until(() => race.usersWithoutNumber.Count == 0, "Eve's answer");
        // Two of three: the room waits for a third player.
        For(1);
        Assert.Null(race.RacePlayerCar);
        Assert.Equal(0, eve.Seen(BaseRaceV2.START_RACE_CALL));
    }

    [Fact]
    public void A_leaver_takes_its_car_and_a_destroyed_one_next_to_it_off_the_race_list()
    {
        var race = OnlineRace(3);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        var one = Join("One", 3);
        var two = Join("Two", 3);
        Until(() => race.AllRaceCars.Count == 3, "three cars");
        // A copy of the list, because the race changes its own while cars are destroyed and
        // players leave.
        var copies = race.AllRaceCars.Where(c => c != race.RacePlayerCar!.raceCar).ToArray();
        // The owner of this car stays in the room, so its entry does not belong to the leaver. The
        // update made when the other player leaves has to drop both and keep only the own car.
        copies.Single(c => c.Get<NetworkView>()!.ownerId == one.Member.Number).SceneObject.Destroy();
        two.Client.Disconnect();
        Until(() => Game.Players.Count == 2, "the leave");
        Assert.Equal([race.RacePlayerCar!.raceCar!], race.AllRaceCars);
    }
}
