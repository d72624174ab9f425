/*
 * Tests both ways out of a running online race, with a scripted peer in a real room. Racing takes
 * the race to its release with two cars present; each test then ends it, by ExitRace or by
 * stopping the service, and checks what is left. Both expect a CANCEL result, no race cars, and
 * the own car live within half a metre of where the race car stood.
 */
using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>Leaving an online race: by the player's exit, and by the room service going away mid-race.</summary>
public sealed class RaceRoomLeavingTests : RaceRoomRig
{
    /// <summary>Notes whether the room client was still connected when its object went.</summary>
    private sealed class DestroyWatch : Behaviour
    {
        /// <summary>
        /// The list is static so that it outlives the destroyed component; the test therefore
        /// clears it before the race starts.
        /// </summary>
        public static readonly List<bool> ConnectedAtDestroy = [];

        protected override void OnDestroyed() => ConnectedAtDestroy.Add(TarvelNetwork.Client?.IsConnected == true);
    }

    private RaceMission Racing()
    {
        var race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        Join("Rita", 2);
        Until(() => race.AllRaceCars.Count == 2, "the peer's car");
        UntilReleased(race);
        return race;
    }

    [Fact]
    public void The_player_leaving_disconnects_before_the_copies_go_and_gets_the_own_car_back_where_the_race_car_stood()
    {
        DestroyWatch.ConnectedAtDestroy.Clear();
        var race = Racing();
        var copy = race.AllRaceCars.Single(c => c != race.RacePlayerCar!.raceCar);
        // The watch sits on the peer's copy, so the single false expected below means the client
        // was already disconnected when that copy was destroyed.
        copy.SceneObject.Attach<DestroyWatch>();
        var stood = race.RacePlayerCar!.transform.Position;

        race.ExitRace();
        Frames(2);

        Assert.Equal([false], DestroyWatch.ConnectedAtDestroy);
        Assert.Equal(MissionResult.CANCEL, race.Result);
        Assert.Null(race.RacePlayerCar);
        Assert.Empty(race.AllRaceCars);
        Assert.True(OwnCar.IsLive);
        Assert.True(Vector3.Distance(stood, OwnCar.Transform.Position) < 0.5f);
        Assert.True(CarCamera.SceneObject.IsLive);
    }

    [Fact]
    public async Task The_service_going_away_mid_race_cancels_it_once_and_puts_the_player_back_in_the_own_car()
    {
        var race = Racing();
        var raceCar = race.RacePlayerCar!.gameObject;

        await StopService();
        Until(() => race.Finished, "the lost connection", 20);
        // Read between the finish and the exit: the car may have moved until then, and the exit
        // destroys it.
        var stood = raceCar.Transform.Position;
        Until(() => race.RacePlayerCar == null, "the exit");
        Frames(2);

        Assert.Equal(MissionResult.CANCEL, race.Result);
        Assert.Single(Log.Texts(LogLevel.Info), l => l.Contains("the connection is gone"));
        Assert.True(raceCar.IsDestroyed);
        Assert.Empty(race.AllRaceCars);
        Assert.True(OwnCar.IsLive);
        Assert.True(Vector3.Distance(stood, OwnCar.Transform.Position) < 0.5f, $"{stood} {OwnCar.Transform.Position} {race.spawn!.Get()[0].Position}");
        Assert.True(CarCamera.SceneObject.IsLive);
        Assert.False(CountdownCamera.SceneObject.IsLive);
        Assert.Empty(Log.Errors);
    }
}
