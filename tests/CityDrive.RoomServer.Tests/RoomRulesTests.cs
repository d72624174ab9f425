/*
 * Checks the limits the service puts on rooms, names, spawns and streams, and one the client
 * applies to stale stream updates. The tests share one service but use their own map names, so
 * rooms do not mix. A refused spawn gives the other players no signal, so it is shown by a later
 * marker call arriving without it. Tests that spawn also use the engine's global state, which is
 * reset before them and again in Dispose.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

public sealed class RoomRulesTests(ServiceFixture service) : IClassFixture<ServiceFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the reset also
    /// happens after a failed test.
    /// </summary>
    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Tries one random join and tells whether it was turned down. When it succeeds the client
    /// stays in the room, so a caller that wants to try again must expect true.
    /// </summary>
    private static bool RandomJoinFails(RoomClient client, string map, byte size)
    {
        // A new log for each try, because a "random-failed" left from an earlier one would end the
        // wait at once.
        var log = new CallbackLog();
        client.AddCallbacks(log);
        client.JoinRandomRoom(Map(map), size, 2, Lobby);
        StepUntil(() => client.InRoom || log.Seen.Contains("random-failed"), client);
        client.RemoveCallbacks(log);
        return !client.InRoom;
    }

    /// <summary>
    /// One client tries the same room under changing conditions, then 17 clients compete for one
    /// room.
    /// </summary>
    [Fact]
    public void closed_and_other_size_rooms_are_skipped_and_no_room_holds_more_than_sixteen()
    {
        var a = Connected(service, "anna");
        a.CreateRoom(null, MapRoom("skip-1", 2), Lobby);
        StepUntil(() => a.InRoom, a);
        var b = Connected(service, "ben");
        Assert.True(RandomJoinFails(b, "skip-1", 3));
        a.SetRoomFlags(open: false, visible: true);
        // The flag must have taken effect before ben asks, or his join could meet a room that is
        // still open.
        StepUntil(() => a.Room!.IsOpen == false, a);
        Assert.True(RandomJoinFails(b, "skip-1", 2));
        a.SetRoomFlags(open: true, visible: true);
        StepUntil(() => a.Room!.IsOpen, a);
        // Size 0 matches a room of any size, here one of 2. Success also shows that the refusal
        // before came from the closed flag.
        Assert.False(RandomJoinFails(b, "skip-1", 0));

        var host = Connected(service, "host");
        // A room made with size 0 names no limit of its own, so the service's cap of 16 applies.
        host.CreateRoom(null, MapRoom("cap-1", 0), Lobby);
        StepUntil(() => host.InRoom, host);
        var guests = Enumerable.Range(0, 16).Select(i => Connected(service, "g" + i)).ToArray();
        // All requests go out before any stepping, so the guests really compete for the last
        // places.
        foreach (var g in guests) g.JoinRandomRoom(Map("cap-1"), 0, 2, Lobby);
        StepUntil(() => guests.All(g => g.InRoom || g.State == ClientState.Idle), [host, .. guests]);
        // The host takes one of the 16 places, which leaves 15 for 16 guests: exactly one is
        // turned away.
        Assert.Equal(15, guests.Count(g => g.InRoom));
        Assert.Equal(16, host.Players.Count);
        foreach (var x in guests.Append(host).Append(a).Append(b)) x.Disconnect();
    }

    /// <summary>
    /// Control characters go before the cut: "badname" is 7 characters, so 17 of the 40 z's fit
    /// into 24. Cutting first would have left only 15.
    /// </summary>
    [Fact]
    public void nicknames_lose_control_characters_and_stop_at_twenty_four()
    {
        var a = service.NewClient("bad\u0007name\n" + new string('z', 40));
        a.Connect("citydrive", "1.0");
        StepUntil(() => a.State == ClientState.Idle, a);
        a.CreateRoom(null, MapRoom("nick-1", 2), Lobby);
        StepUntil(() => a.InRoom, a);
        Assert.Equal("badname" + new string('z', 17), a.LocalPlayer!.Nickname);
        a.Disconnect();
    }

    /// <summary>
    /// The first value only labels the row. The last two differ where the service holds spawns
    /// back: 9 tried and 8 seen for the count limit, 1 and 0 for a bad template or position.
    /// </summary>
    public static TheoryData<string, string, Vector3, int, int> Spawns => new()
    {
        // case, template, position, spawns tried, spawns others see
        { "allowed", "car_hatch", Vector3.One, 1, 1 },
        { "more than eight", "car_hatch", Vector3.One, 9, 8 },
        { "off the allow-list", "rocket", Vector3.One, 1, 0 },
        { "not finite", "car_hatch", new Vector3(float.NaN, 0, 0), 1, 0 },
        { "outside the world", "car_hatch", new Vector3(1e7f, 0, 0), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void the_service_refuses_spawns_off_its_rules(string _, string template, Vector3 position, int tries, int seen)
    {
        Engine.Reset();
        var shape = SceneObject.CreateTemplate(template);
        shape.Attach<NetworkView>();
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        // The rows share one service, so a unique map keeps a row's join away from rooms of the
        // others.
        string map = "spawn-rules-" + Guid.NewGuid().ToString("N");
        // Registered with the sender even for "rocket", so the spawn gets past the client and it
        // is the service that refuses it. Ben needs no template, as SpawnArrived is counted
        // without one.
        a.RegisterTemplate(template, shape);
        a.CreateRoom(null, MapRoom(map, 2), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map(map), 2, 2, Lobby);
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);
        int arrived = 0;
        b.SpawnArrived += (_, _, _, _) => arrived++;
        for (int i = 0; i < tries; i++) a.SpawnInRoom(template, position, Quaternion.Identity, 0);
        // Sent after the spawns on the same connection, so by the time it reaches ben all spawns
        // that were let through have arrived, and the count is final.
        a.SendCall(1, "Marker", NetworkCallTarget.Others, []);
        bool marker = false;
        b.CallArrived += (_, name, _, _) => marker |= name == "Marker";
        StepUntil(() => marker, a, b);
        Assert.Equal(seen, arrived);
        a.Disconnect();
        b.Disconnect();
    }

    /// <summary>
    /// Ben listens to group 5 and cleo does not, so only ben may get updates of a view spawned in
    /// that group.
    /// </summary>
    [Fact]
    public void a_grouped_view_streams_only_to_its_group_and_relays_carry_the_service_clock()
    {
        Engine.Reset();
        var shape = SceneObject.CreateTemplate("car_van");
        shape.Attach<NetworkView>();
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        var c = Connected(service, "cleo");
        a.RegisterTemplate("car_van", shape);
        a.CreateRoom(null, MapRoom("groups-1", 3), Lobby);
        StepUntil(() => a.InRoom, a);
        foreach (var x in new[] { b, c }) x.JoinRandomRoom(Map("groups-1"), 3, 2, Lobby);
        StepUntil(() => b.InRoom && c.InRoom && a.Players.Count == 3, a, b, c);
        b.SetInterestGroups([5]);
        var view = a.SpawnInRoom("car_van", Vector3.Zero, Quaternion.Identity, 5)!.Get<NetworkView>()!;
        int atB = 0, atC = 0;
        // NaN fails both comparisons below, so the check cannot pass without a measured lag.
        double lag = double.NaN;
        b.StreamArrived += (_, _, info) => { atB++; lag = b.ServerTime - info.SentAt; };
        c.StreamArrived += (_, _, _) => atC++;
        // Gives the spawn and ben's choice of groups time to reach the service before the first
        // update.
        StepFor(300, a, b, c);
        var update = new ViewStream();
        update.Write(1);
        for (int i = 0; i < 5; i++)
        {
            a.SendStream(view.viewId, 0, update);
            StepFor(80, a, b, c);
        }
        // Five updates are sent and four are enough, so a single lost one does not fail the test.
        StepUntil(() => atB >= 4, a, b, c);
        Assert.Equal(0, atC);
        // Both ends read one clock: what b receives was stamped a moment ago, not in b's future.
        Assert.True(lag is > -0.05 and < 0.5, $"lag {lag} s, clock error {b.ServerTime - ServerClock.Now} s");
        foreach (var x in new[] { a, b, c }) x.Disconnect();
    }

    /// <summary>
    /// Bypasses the service: relayed messages are built by hand and given to the client, which
    /// allows sequence numbers in an order of the test's choosing.
    /// </summary>
    [Fact]
    public void a_stream_update_not_newer_than_the_last_is_dropped()
    {
        var a = Connected(service, "anna");
        a.CreateRoom(null, MapRoom("stale-1", 2), Lobby);
        StepUntil(() => a.InRoom, a);
        var got = new List<float>();
        a.StreamArrived += (_, stream, _) => { if (stream.TryRead(out float f)) got.Add(f); };
        // After 5, the older 4 and the repeated 5 are dropped and 6 is taken. The repeat carries
        // 5.5 so that it would show up if it were let through.
        foreach (var (sequence, value) in new[] { (5u, 5f), (4u, 4f), (5u, 5.5f), (6u, 6f) })
        {
            var w = RoomMessages.StreamHeader(new PacketWriter(), 1, sequence, 0, 1);
            ValueCodec.Write(w, value);
            // The first byte of the built message is cut off, and the rest is wrapped in the form
            // a relayed update has when it reaches a client.
            a.Handle(RoomMessages.StreamRelayed(new PacketWriter(), 1, 0, w.Written[1..]).Written);
        }
        Assert.Equal([5f, 6f], got);
        a.Disconnect();
    }
}
