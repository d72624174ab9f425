using CityDrive.Game.missions;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// A peer's progress records as they come through the room to its car's copy: a sound one moves the
/// copy, a bad one leaves the last values standing, and the race, display and connection carry on.
/// </summary>
public sealed class RaceRoomProgressTests : RaceRoomRig
{
    private RaceMission race = null!;
    private Peer peer = null!;
    private RaceCarV2 copy = null!;
    private int arrived;

    private void Racing()
    {
        race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        peer = Join("Rita", 2);
        Until(() => race.AllRaceCars.Count == 2, "the peer's car");
        copy = race.AllRaceCars.Single(c => c != race.RacePlayerCar!.raceCar);
        Game.StreamArrived += (view, _, _) => { if (view == peer.CarViews[0]) arrived++; };
    }

    /// <summary>The peer's update: its car's own parts as a copy writes them, then <paramref name="record"/>.</summary>
    private void Send(params object[] record)
    {
        var stream = new ViewStream();
        stream.BeginWrite();
        var info = new NetworkCallInfo(peer.Member.Number, 0.0);
        foreach (var part in copy.Get<NetworkView>()!.observed)
            if (part != copy) ((INetworkViewSerializer)part).OnNetworkSerializeView(stream, info);
        foreach (var item in record)
        {
            switch (item)
            {
                case float f: stream.Write(f); break;
                case int i: stream.Write(i); break;
                case bool b: stream.Write(b); break;
            }
        }
        var before = arrived;
        Assert.True(peer.Client.SendStream(peer.CarViews[0], 0, stream));
        Until(() => arrived > before, "the update");
        For(0.1);
    }

    private (float, float, float, int, int, bool) Record() =>
        (copy.RemainingDistance, copy.waypointPassedDistance, copy.distanceToNextWaypoint, copy.CurrentWaypoint, copy.CurrentLap, copy.Finished);

    public static TheoryData<string, object[], (float, float, float, int, int, bool)> Records => new()
    {
        // What stands after a sound record of (5, 100, 100, waypoint 1, lap 0, running).
        { "no number", [float.NaN, 100f, 100f, 2, 0, false], (5f, 100f, 100f, 1, 0, false) },
        { "endless", [5f, float.PositiveInfinity, 100f, 2, 0, false], (5f, 100f, 100f, 1, 0, false) },
        { "negative", [5f, 100f, -100f, 2, 0, false], (5f, 100f, 100f, 1, 0, false) },
        { "short", [5f, 200f, 100f, 2, 0], (5f, 100f, 100f, 1, 0, false) },
        { "waypoint off the route", [5f, 200f, 100f, 99, 0, false], (5f, 200f, 100f, 3, 0, false) },
        { "lap past the last", [5f, 200f, 100f, 2, 50, false], (5f, 200f, 100f, 2, 1, false) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_bad_record_from_a_peer_is_dropped_or_bounded_and_the_race_goes_on(string kind, object[] record, (float, float, float, int, int, bool) standing)
    {
        _ = kind;
        Racing();
        Send(5f, 100f, 100f, 1, 0, false);
        Assert.Equal((5f, 100f, 100f, 1, 0, false), Record());

        Send(record);

        Assert.Equal(standing, Record());
        Assert.True(race.Started && !race.Finished);
        Assert.True(Game.InRoom);
        Assert.Contains(copy, race.AllRaceCars);
    }

    [Fact]
    public void A_lap_never_goes_down_and_a_distance_beyond_the_race_ranks_no_higher_than_its_end()
    {
        Racing();
        Send(5f, 100f, 100f, 1, 1, false);
        Send(5f, 100f, 100f, 1, 0, false);
        Assert.Equal(1, copy.CurrentLap);

        // The own car at the end of the race; the peer claims a thousand times as far.
        var own = race.RacePlayerCar!.raceCar!;
        own.waypointPassedDistance = race.RacePathDistance;
        own.distanceToNextWaypoint = own.RemainingDistance;
        Send(0f, race.RacePathDistance * 1000f, 0f, 0, 1, false);
        Assert.Equal(race.RacePathDistance * 1000f, copy.TotalPassedDistance, 1f);
        race.OnUpdateLeaderboard();
        Assert.False(race.IsCarHigherInLeaderboard(copy, own));
        Assert.Equal(0, race.PlayerPosition);
    }
}
