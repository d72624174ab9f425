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

        var peer = Join("Rita", 2);
        Until(() => peer.Seen(BaseRaceV2.START_RACE_CALL) == 1, "the start");
        Assert.Equal(1, peer.Number);
        Assert.Equal(0, race.PlayerSpawnNumber);
        Assert.Empty(race.usersWithoutNumber);
        Assert.False(Game.Room!.IsOpen);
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
        Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown", 10);
        Assert.Equal(1, peer.Seen(BaseRaceV2.RACE_READY_CALL));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_joiner_takes_the_masters_number_answers_and_creates_its_car_there()
    {
        var master = Join("Boss", 2, create: true);
        Until(() => master.InRoom, "the peer's room");
        var race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        Assert.False(Me.IsMaster);

        master.Call(BaseRaceV2.SET_PLAYER_NUMBER_CALL, NetworkCallTarget.Others, Me.UserId, 1);
        Until(() => master.Seen(BaseRaceV2.READY_CALL) == 1, "the answer");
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
        Assert.Equal(0, master.Seen(BaseRaceV2.START_RACE_CALL) - 1);
        Assert.Equal(1, master.Seen(BaseRaceV2.RACE_READY_CALL));
    }
}
