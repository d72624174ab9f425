/*
 * Runs real RoomClient instances against one service shared by the class and checks connecting,
 * matchmaking, properties and calls end to end. The test's own loop drives the clients: StepUntil
 * and StepFor step those passed to them, and the checks read what the callbacks put into logs and
 * lists meanwhile. Requests are answered later, so each step waits for its effect before the next
 * depends on it. Rooms live on the shared service, so each test uses its own map names to keep
 * random joins apart. RefusalListener serves the one test that dials the service with a bare
 * transport.
 */
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

public sealed class RoomFlowTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Follows one room from a failed search to a change of master, comparing whole callback logs
    /// so that an extra, missing or misplaced callback fails the test.
    /// </summary>
    [Fact]
    public void a_random_join_finds_the_room_of_its_map_and_callbacks_come_in_order()
    {
        var logA = new CallbackLog();
        var logB = new CallbackLog();
        var a = Connected(service, "anna", logA);
        var b = Connected(service, "ben", logB);
        Assert.Equal(["connected", "master"], logA.Seen);

        // True only says the request went out. The answer comes while stepping, and it is a
        // failure here because no room of this map exists yet.
        Assert.True(a.JoinRandomRoom(Map("flow-1"), 2, 2, Lobby));
        StepUntil(() => logA.Seen.Contains("random-failed"), a);
        Assert.True(a.CreateRoom(null, MapRoom("flow-1", 2), Lobby));
        StepUntil(() => a.InRoom, a);
        Assert.Equal(["connected", "master", "random-failed", "created", "joined"], logA.Seen);

        Assert.True(b.JoinRandomRoom(Map("flow-1"), 2, 2, Lobby));
        // Waits for both sides, since ben's own entry and anna's news of him arrive separately.
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);
        Assert.Equal(a.Room!.Name, b.Room!.Name);
        // Numbers follow the order of entry and the list is sorted by them, so index 0 is anna
        // with number 1, who is master because she made the room.
        Assert.Equal([1, 2], b.Players.Select(p => p.Number));
        Assert.True(b.Players[0].IsMaster);
        Assert.Equal("anna", b.Players[0].Nickname);
        Assert.Equal(a.UserId, b.Players[0].UserId);

        // Full now: a third player finds no fit and would have to make its own room.
        var c = Connected(service, "cleo");
        var logC = new CallbackLog();
        c.AddCallbacks(logC);
        c.JoinRandomRoom(Map("flow-1"), 2, 2, Lobby);
        StepUntil(() => logC.Seen.Contains("random-failed"), c);

        // Cleared so that the exact comparison below covers only what anna's leaving causes.
        logB.Clear();
        a.LeaveRoom();
        // Two independent ends: ben hears of the new master, and anna's own log ends with her
        // return to the master state.
        StepUntil(() => logB.Seen.Contains("master-switched:2") && logA.Seen[^1] == "master", a, b);
        Assert.Equal(["player-1", "master-switched:2"], logB.Seen);
        Assert.True(b.LocalPlayer!.IsMaster);
        // Only the tail is compared, so callbacks from anna's time in the room do not matter here.
        Assert.Equal(["left", "master"], logA.Seen.TakeLast(2));
        foreach (var x in new[] { a, b, c }) x.Disconnect();
    }

    /// <summary>
    /// The service keeps a random join open when another player has just been told to make a room
    /// of that map. The test spaces the two requests 3 s apart and expects one shared room.
    /// </summary>
    [Fact]
    public void a_second_random_join_waits_for_the_room_a_slow_first_player_makes_rather_than_making_a_twin()
    {
        var logA = new CallbackLog();
        var logB = new CallbackLog();
        var a = Connected(service, "anna", logA);
        var b = Connected(service, "ben", logB);
        Assert.True(a.JoinRandomRoom(Map("flow-slow"), 4, 2, Lobby));
        // Anna's failure must come first: it is what makes her the expected maker of the room when
        // ben asks.
        StepUntil(() => logA.Seen.Contains("random-failed"), a);
        // Ben asks while Anna's game is slow to make the room (a loaded machine took over 2 s).
        Assert.True(b.JoinRandomRoom(Map("flow-slow"), 4, 2, Lobby));
        StepFor(3000, a, b);
        Assert.True(a.CreateRoom(null, MapRoom("flow-slow", 4), Lobby));
        // Ben sends no second request, so entering the room can only be the late answer to his
        // first one.
        StepUntil(() => b.InRoom, 12_000, a, b);
        Assert.Equal(a.Room!.Name, b.Room!.Name);
        // Being in the right room is not enough: a failure reported on the way would have made a
        // real game create its own room.
        Assert.DoesNotContain("random-failed", logB.Seen);
        a.Disconnect();
        b.Disconnect();
    }

    [Fact]
    public void a_closed_port_is_a_failed_connect_then_a_disconnection_and_nothing_else()
    {
        // Port 0 lets the system pick a free port, and holding the socket until the test ends
        // keeps others off it. Nothing reads the socket, so the dial gets no answer and has to run
        // into the client's timeout.
        using var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var log = new CallbackLog();
        // The 1 s timeout lies well inside the 10 s wait below, so the client gives up by itself
        // before the test does.
        var client = new RoomClient(new RoomAddress("127.0.0.1", port), timeoutMs: 1000);
        client.AddCallbacks(log);
        Assert.True(client.Connect("citydrive", "1.0"));
        StepUntil(() => client.State == ClientState.Disconnected, 10_000, client);
        // The whole log is compared: the cause comes before the disconnection, and no connected
        // callback precedes them.
        Assert.Equal(["failed-to-connect:ServiceUnreachable", "disconnected"], log.Seen);
        Assert.False(client.IsConnected);
    }

    /// <summary>
    /// RoomClient offers no way to choose its protocol number here, so the connect message is built
    /// by hand and sent through a bare LiteNetLib manager.
    /// </summary>
    [Fact]
    public void another_protocol_version_is_refused_with_its_cause_before_any_room()
    {
        var log = new CallbackLog();
        var client = service.NewClient("old");
        client.AddCallbacks(log);
        client.Connect("citydrive", "1.0");
        // Reach past the client to dial with another protocol number.
        var raw = new LiteNetLib.NetManager(new RefusalListener());
        raw.Start();
        var w = RoomMessages.Connect(new PacketWriter(), "citydrive", "1.0", "old", protocol: 99);
        var peer = raw.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, service.Service.Port), w.Written);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // PollEvents raises the listener's events on this thread, which is how Last gets set. If
        // the 5 s pass without a refusal, Last stays null and the comparison below fails.
        while (RefusalListener.Last == null && DateTime.UtcNow < deadline)
        {
            raw.PollEvents();
            client.Step();
            Thread.Sleep(5);
        }
        raw.Stop();
        Assert.Equal(RefusalReason.ProtocolVersion, RefusalListener.Last);
        client.Disconnect();
    }

    /// <summary>
    /// Covers four rules of property sets: early ones are kept for the room, value types survive
    /// the trip, a null value leaves no key, and a set that breaks a rule changes nothing.
    /// </summary>
    [Fact]
    public void properties_keep_their_types_reach_every_member_and_early_sets_go_into_the_room()
    {
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        // Set before any room exists: the client has to keep it and bring it along when it enters
        // one.
        a.SetPlayerProperties(new PropertyTable { ["player_car"] = "car_van" });
        a.CreateRoom(null, MapRoom("props-1", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        Assert.Equal("car_van", a.LocalPlayer!.Properties["player_car"]);

        b.JoinRandomRoom(Map("props-1"), 4, 2, Lobby);
        // The joiner's answer and the member's news of it are two sends: either may come first.
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);
        Assert.Equal("car_van", b.Players[0].Properties["player_car"]);

        var logA = new CallbackLog();
        // Added only now, so the log holds nothing from the joins above.
        a.AddCallbacks(logA);
        var set = new PropertyTable
        {
            ["f"] = 0f, ["i"] = 3, ["l"] = 5L, ["s"] = null, ["b"] = new byte[] { 1, 2 }, ["v"] = new System.Numerics.Vector3(1, 2, 3), ["t"] = true,
        };
        b.SetPlayerProperties(set);
        // Seven entries are sent but six are awaited, because the null under "s" is not stored.
        // Ben's own copy is awaited too, as it is updated apart from anna's.
        StepUntil(() => a.Players[1].Properties.Count == 6 && b.LocalPlayer!.Properties.Count == 6, a, b);
        var seen = a.Players[1].Properties;
        // Type checks matter beside the values: 0f, 3 and 5L could all pass a loose numeric
        // comparison after being widened or narrowed.
        Assert.IsType<float>(seen["f"]);
        Assert.IsType<int>(seen["i"]);
        Assert.IsType<long>(seen["l"]);
        Assert.False(seen.ContainsKey("s"));
        Assert.Equal(new byte[] { 1, 2 }, seen["b"]);
        Assert.Contains("player-props:2", logA.Seen);

        // A set beyond the table's limit is refused whole: nothing of it lands.
        var tooMany = new PropertyTable();
        for (int i = 0; i < 17; i++) tooMany["k" + i] = i;
        b.SetPlayerProperties(tooMany);
        // Acts as a marker: one client's messages are handled in order, so once "after" shows up
        // the oversized set has already been dealt with and the absence of "k0" means something.
        b.SetPlayerProperties(new PropertyTable { ["after"] = 1 });
        StepUntil(() => a.Players[1].Properties.ContainsKey("after"), a, b);
        Assert.False(a.Players[1].Properties.ContainsKey("k0"));

        // Only the master changes room properties.
        b.SetRoomProperties(new PropertyTable { ["map"] = "hijack" });
        a.SetRoomProperties(new PropertyTable { ["weather"] = "rain" });
        StepUntil(() => b.Room!.Properties.ContainsKey("weather"), a, b);
        // The map is still the one the room was created with, so ben's change as a non-master did
        // not land while anna's did.
        Assert.Equal("props-1", b.Room!.Properties["map"]);
        a.Disconnect();
        b.Disconnect();
    }

    /// <summary>
    /// Both runs expect the same results, so a client that drives its own transport must not differ
    /// in order, sender or count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    // A client whose transport runs only inside its own polls and sends (many clients on a few threads).
    [InlineData(true)]
    public void calls_carry_the_sender_from_the_connection_and_all_relayed_comes_in_one_order_everywhere(bool benDrivesTransport)
    {
        // Gives each run its own map, as both use the same service and a random join could
        // otherwise meet the other run's room.
        string map = "calls-" + benDrivesTransport;
        var a = Connected(service, "anna");
        // Built by hand instead of through Connected because DrivesTransport has to be set before
        // the client dials.
        var b = new RoomClient(new RoomAddress("127.0.0.1", service.Service.Port), timeoutMs: 1500) { Nickname = "ben", DrivesTransport = benDrivesTransport };
        b.Connect("citydrive", "1.0");
        StepUntil(() => b.State == ClientState.Idle, b);
        var c = Connected(service, "cleo");
        a.CreateRoom(null, MapRoom(map, 3), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map(map), 3, 2, Lobby);
        // Each join is awaited before the next starts, which fixes the numbers the patterns below
        // rely on: anna 1, ben 2, cleo 3.
        StepUntil(() => b.InRoom, a, b);
        c.JoinRandomRoom(Map(map), 3, 2, Lobby);
        StepUntil(() => c.InRoom && a.Players.Count == 3 && b.Players.Count == 3, a, b, c);

        var seen = new[] { new List<string>(), new List<string>(), new List<string>() };
        var clients = new[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            // A local per pass gives each handler its own list. Indexing with i inside the lambda
            // would read the loop variable after it had reached 3.
            var list = seen[i];
            clients[i].CallArrived += (view, method, args, info) => list.Add($"{method}:{info.SenderId}:{args[0]}");
        }
        for (int n = 0; n < 20; n++)
        {
            // AllRelayed brings the sender's own call back through the service too, so senders see
            // the same order as the rest. Anna's values run from 0 to 19 and ben's from 100 to
            // 119.
            a.SendCall(1, "Tick", NetworkCallTarget.AllRelayed, [n]);
            b.SendCall(1, "Tick", NetworkCallTarget.AllRelayed, [100 + n]);
        }
        c.SendCall(1, "Hello", NetworkCallTarget.Others, ["x"]);
        // 20 calls from anna and 20 from ben make 40 ticks everywhere. Cleo's Hello goes to Others
        // only, so anna and ben reach 41 and cleo stays at 40.
        StepUntil(() => seen[0].Count == 41 && seen[1].Count == 41 && seen[2].Count == 40, a, b, c);
        // Cleo's list is the reference because it holds ticks alone; the other two are filtered to
        // match.
        var order = seen[2].ToList();
        Assert.Equal(order, seen[0].Where(s => s.StartsWith("Tick")));
        Assert.Equal(order, seen[1].Where(s => s.StartsWith("Tick")));
        Assert.Contains("Hello:3:x", seen[0]);
        // Ties the sender number to the values that sender used: "Tick:1:7" and "Tick:2:107" pass,
        // while anna's 7 under number 2 would not.
        Assert.All(order, s => Assert.Matches(s.Contains(":1:") ? "^Tick:1:\\d+$" : "^Tick:2:1\\d\\d$", s));
        foreach (var x in clients) x.Disconnect();
    }

    /// <summary>
    /// Sends the same calls to two handlers, one given an object array and one given a stream, and
    /// checks that both yield equal values.
    /// </summary>
    [Fact]
    public void a_calls_arguments_read_typed_as_the_object_arguments_are_and_a_wrong_type_is_a_failed_read()
    {
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        a.CreateRoom(null, MapRoom("typed-args", 2), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("typed-args"), 2, 2, Lobby);
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);

        // Eight items here and five in the next array: the handler tells the two calls apart by
        // this count alone.
        object?[] first = [null, true, (byte)7, (short)-3, 42, 1L << 40, 1.5f, 2.25];
        object?[] second = ["n\u00e4me", new byte[] { 1, 2, 3 }, new System.Numerics.Vector2(1, 2), new System.Numerics.Vector3(3, 4, 5), new System.Numerics.Quaternion(0, 0, 0, 1)];
        var objects = new List<object?[]>();
        var typed = new List<object?[]>();
        var methods = new List<string>();
        bool wrongTypeFailed = false;
        b.CallArrived += (_, _, args, _) => objects.Add(args);
        // CallRead and CallArrived both fire for one call, so each call is seen in both forms.
        b.CallRead += (_, method, args, _) =>
        {
            methods.Add(method);
            if (args.Count == first.Length)
            {
                // An int item read as a long is a failed read, not a conversion; the stream stays failed.
                wrongTypeFailed = args.TryRead(out string? _) && args.TryRead(out bool _) && args.TryRead(out byte _)
                    && args.TryRead(out short _) && !args.TryRead(out long _) && args.Failed;
                // The first call adds nothing to typed, which is why the wait below expects two
                // object arrays but only one typed one.
                return;
            }
            typed.Add(args.Count == second.Length ? ReadSecond(args) : []);
        };
        a.SendCall(1, "Args", NetworkCallTarget.Others, first);
        a.SendCall(1, "Args", NetworkCallTarget.Others, second);
        StepUntil(() => objects.Count == 2 && typed.Count == 1, a, b);

        Assert.True(wrongTypeFailed, "a wrong-type read did not fail");
        Assert.Equal(first, objects[0]);
        Assert.Equal(second[0], objects[1][0]);
        // The byte array is compared by content on its own, and the slices that follow hold only
        // plain values.
        Assert.Equal((byte[])second[1]!, (byte[])objects[1][1]!);
        Assert.Equal(second[2..], objects[1][2..]);
        // The typed reads give the same values, each as its own type.
        Assert.Equal(second[0], typed[0][0]);
        Assert.Equal((byte[])second[1]!, (byte[])typed[0][1]!);
        Assert.Equal(second[2..], typed[0][2..]);
        // A method name met again is the string read the first time.
        Assert.Same(methods[0], methods[1]);
        a.Disconnect();
        b.Disconnect();

        // The single & evaluates all five reads in order, and it binds tighter than &&, so the
        // extra int read runs only after they succeed. That read must fail, proving no sixth item
        // follows. The span is copied with ToArray to outlive the read, and any failure gives an
        // empty array.
        static object?[] ReadSecond(ViewStream s) =>
            s.TryRead(out string? text) & s.TryRead(out ReadOnlySpan<byte> bytes) & s.TryRead(out System.Numerics.Vector2 v2)
            & s.TryRead(out System.Numerics.Vector3 v3) & s.TryRead(out System.Numerics.Quaternion q) && !s.TryRead(out int _)
                ? [text, bytes.ToArray(), v2, v3, q]
                : [];
    }

    /// <summary>
    /// Listens for a bare LiteNetLib dial and keeps just the reason the service gives when it turns
    /// the connection down.
    /// </summary>
    private sealed class RefusalListener : LiteNetLib.INetEventListener
    {
        /// <summary>
        /// Null until a refusal arrives. It is static and not reset, which works while a single
        /// test uses it.
        /// </summary>
        public static RefusalReason? Last;

        public void OnPeerDisconnected(LiteNetLib.NetPeer peer, LiteNetLib.DisconnectInfo info)
        {
            // A refusal carries at least two bytes, the message kind and then the reason. A
            // timeout or other plain disconnection brings no such data and leaves Last unchanged.
            if (info.AdditionalData is { AvailableBytes: >= 2 } data)
            {
                var bytes = data.GetRemainingBytes();
                if (bytes[0] == (byte)MessageKind.Refused) Last = (RefusalReason)bytes[1];
            }
        }

        public void OnPeerConnected(LiteNetLib.NetPeer peer) { }
        public void OnNetworkError(System.Net.IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
        public void OnNetworkReceive(LiteNetLib.NetPeer peer, LiteNetLib.NetPacketReader reader, byte channel, LiteNetLib.DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(System.Net.IPEndPoint remoteEndPoint, LiteNetLib.NetPacketReader reader, LiteNetLib.UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetLib.NetPeer peer, int latency) { }
        /// <summary>
        /// This manager only dials out, so an incoming request is turned away.
        /// </summary>
        public void OnConnectionRequest(LiteNetLib.ConnectionRequest request) => request.Reject();
        public void OnMessageDelivered(LiteNetLib.NetPeer peer, object? userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(LiteNetLib.NetPeer peer, System.Net.IPEndPoint previousAddress) { }
    }
}
