using System.Diagnostics;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// A peer of a running online race that sends nothing but bad handshake calls and bad progress records,
/// as fast as the room service lets it through: the game drops each one, makes nothing of them, and its
/// race, display and connection go on as before.
/// </summary>
public sealed class OnlineRaceFloodTests : RaceRoomRig
{
    // Under the service's 400 messages a second per connection, so every one reaches the game.
    private const int CallsPerSecond = 300;
    private const double FloodSeconds = 3;

    private static object?[][] BadCalls(string ownId, string otherId) =>
    [
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL, ownId, -1],
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL, ownId, int.MaxValue],
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL, ownId, "1"],
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL, null, 1],
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL],
        [BaseRaceV2.SET_PLAYER_NUMBER_CALL, ownId, 1, 1],
        [BaseRaceV2.READY_CALL, ownId],
        [BaseRaceV2.READY_CALL, otherId],
        [BaseRaceV2.READY_CALL, 7],
        [BaseRaceV2.READY_CALL, new string('\n', 200)],
        [BaseRaceV2.START_RACE_CALL],
        [BaseRaceV2.START_RACE_CALL, 1],
        [BaseRaceV2.RACE_READY_CALL],
        [BaseRaceV2.RACE_READY_CALL, "again"],
        ["NoSuchCall", 1, 2, 3],
    ];

    // Progress records after the car's own parts: not a number, endless, negative, short, off the
    // route, laps past the end, mistyped.
    private static readonly object[][] BadRecords =
    [
        [float.NaN, 100f, 100f, 2, 0, false],
        [5f, float.PositiveInfinity, 100f, 2, 0, false],
        [5f, 100f, -1e30f, 2, 0, false],
        [5f, 200f],
        [5f, 200f, 100f, int.MinValue, 0, false],
        [5f, 200f, 100f, 2, int.MaxValue, false],
        [true, true, true, true, true, true],
    ];

    [Fact]
    public void A_flood_of_bad_calls_and_records_from_a_peer_is_dropped_and_the_race_goes_on()
    {
        var race = OnlineRace(2);
        Enter(race);
        Until(() => Game.InRoom, "the game's room");
        var peer = Join("Rita", 2);
        Until(() => race.AllRaceCars.Count == 2, "the peer's car");
        UntilReleased(race);
        var own = race.RacePlayerCar!;
        var copy = race.AllRaceCars.Single(c => c != own.raceCar);
        var arrived = 0;
        Game.StreamArrived += (view, _, _) => { if (view == peer.CarViews[0]) arrived++; };
        Send(peer, copy, [5f, 100f, 100f, 1, 0, false]);
        Until(() => arrived == 1, "a sound record");
        For(0.1);
        var objects = SceneObject.FindAll<SceneObject>(includeInactive: true).Length;
        var stageChanges = 0;
        race.onMissionStageChanged += (_, _) => stageChanges++;
        var calls = BadCalls(Me.UserId, peer.Member.UserId);
        // What the flood brings, not what setting up the race logged.
        Log.Clear();
        var drops = TarvelNetwork.Instance.droppedCalls;
        var droppedBefore = drops.Dropped;
        var floodFrom = Engine.Time.UptimePrecise;

        var sent = 0;
        var records = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < FloodSeconds)
        {
            for (; sent < clock.Elapsed.TotalSeconds * CallsPerSecond; sent++)
            {
                var call = calls[sent % calls.Length];
                Assert.True(peer.Call((string)call[0]!, NetworkCallTarget.Others, call[1..]));
                // One in ten of the flood is a bad record of the peer's car.
                if (sent % 10 == 0) Send(peer, copy, BadRecords[records++ % BadRecords.Length]);
            }
            For(1.0 / 60);
        }
        For(0.5);

        Assert.True(Game.InRoom && peer.InRoom, "the flood cut a connection");
        // It did reach the race: every malformed call (7 of the 15 kinds) was dropped and counted, in a
        // few lines: the first in full, then one count per interval of the game's clock, and the rest
        // when the log is flushed.
        var malformed = drops.Dropped - droppedBefore;
        var intervals = (int)((Engine.Time.UptimePrecise - floodFrom) / drops.summaryInterval);
        drops.Flush(Engine.Time.UptimePrecise);
        var lines = Log.Warnings.Where(w => w.Contains(" dropped", StringComparison.Ordinal)).ToList();
        TestContext.Current.TestOutputHelper?.WriteLine($"{sent} calls and {records} records sent, {malformed} dropped as malformed in {lines.Count} lines");
        Assert.InRange(malformed, sent * 7 / 15 - 7, sent * 7 / 15 + 7);
        Assert.InRange(lines.Count, DroppedCallLog.LinesPerSender + 1, DroppedCallLog.LinesPerSender + intervals + 1);
        var counted = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @": (\d+) more malformed remote calls dropped")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(malformed, counted + DroppedCallLog.LinesPerSender);
        Assert.Equal(0, stageChanges);
        Assert.True(race.Started && !race.Finished && race.CurrentStage == Stage.PLAYING);
        // Nothing made of it: the same two cars in the same scene; the copy's record no worse than bounded.
        Assert.Same(own, race.RacePlayerCar);
        Assert.Equal(2, race.AllRaceCars.Count);
        Assert.Equal(2, SceneObject.FindAll<RaceCarV2>().Length);
        Assert.Equal(objects, SceneObject.FindAll<SceneObject>(includeInactive: true).Length);
        Assert.InRange(copy.CurrentWaypoint, 0, race.waypoints!.Count - 1);
        Assert.InRange(copy.CurrentLap, 0, copy.LapLimit);
        Assert.True(float.IsFinite(copy.TotalPassedDistance) && copy.distanceToNextWaypoint >= 0f && copy.RemainingDistance >= 0f);
        Assert.Empty(Log.Errors);

        // And still listening: the peer's next sound record moves its copy.
        var before = arrived;
        Send(peer, copy, [3f, 150f, 100f, 2, 0, false]);
        Until(() => arrived > before, "a record after the flood");
        For(0.1);
        Assert.Equal((2, 150f + 100f - 3f), (copy.CurrentWaypoint, copy.TotalPassedDistance));
    }

    // The peer's update: its car's own parts as a copy writes them, then the record.
    private static void Send(Peer peer, RaceCarV2 copy, object[] record)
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
        Assert.True(peer.Client.SendStream(peer.CarViews[0], 0, stream));
    }
}
