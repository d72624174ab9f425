/*
 * Feeds random, mutated, forged and misplaced packets to the packet check, to a client and to the
 * running service, and checks that real players lose nothing. ValidClientMessages and
 * ValidServiceMessages build correct messages for each direction, and Mutate damages copies of
 * them. The flood test runs two ordinary clients beside a series of hostile peers that join the
 * same room, while numbered calls between the two show any loss. All the clients live on one
 * thread, so the loops that flood or wait must also step them.
 */
using System.Net;
using System.Net.Sockets;
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;
using CityDrive.RoomServer.FrontEnds;
using LiteNetLib;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>Random and mutated packets, fixed seed: refused or dropped and counted, never thrown, and the room plays on.</summary>
public sealed class HostileInputTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// A fixed seed gives the same packets in the same order on each run, so a failing packet can
    /// be found again. Network timing in the flood test still varies.
    /// </summary>
    private const int Seed = 20261218;

    [Fact]
    public void the_packet_check_takes_any_bytes_without_throwing()
    {
        var random = new Random(Seed);
        var samples = ValidClientMessages();
        int accepted = 0;
        for (int i = 0; i < 100_000; i++)
        {
            // Even rounds are pure noise and odd ones are damaged real messages, which get further
            // into the check before they go wrong. An exception here fails the test by itself.
            var packet = i % 2 == 0 ? RandomBytes(random) : Mutate(random, samples[random.Next(samples.Length)]);
            if (PacketCheck.IsValid(packet, ServiceFixture.ShortLimits)) accepted++;
        }
        // The undamaged samples must pass, or the mutations would start from packets that were
        // refused anyway.
        Assert.All(samples, s => Assert.True(PacketCheck.IsValid(s, ServiceFixture.ShortLimits)));
        // Half of the 100,000 packets are mutations, and some of those stay valid. A check that
        // refused everything would give 0 and one that took everything 100,000, and both fall
        // outside the range.
        Assert.InRange(accepted, 1, 60_000);
    }

    [Fact]
    public void mutated_service_messages_into_the_client_are_counted_drops()
    {
        var a = Connected(service, "anna");
        a.CreateRoom(null, MapRoom("decoder-1", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        var random = new Random(Seed);
        var samples = ValidServiceMessages();
        // Handed straight to the client without the transport. Every third packet is noise, 16,667
        // of the 50,000, and the rest are damaged service messages.
        for (int i = 0; i < 50_000; i++)
            a.Handle(i % 3 == 0 ? RandomBytes(random) : Mutate(random, samples[random.Next(samples.Length)]));
        Assert.True(a.Malformed > 10_000, $"{a.Malformed} counted");
        Assert.True(a.InRoom, a.State.ToString());
        // Still a working member of its room.
        Assert.True(a.SendCall(1, "Ping", NetworkCallTarget.AllRelayed, [1]));
        int back = 0;
        a.CallArrived += (_, name, _, _) => back += name == "Ping" ? 1 : 0;
        StepUntil(() => back == 1, a);
        a.Disconnect();
    }

    [Fact]
    public void floods_forgeries_and_garbage_cost_the_victims_nothing_reliable()
    {
        var a = Connected(service, "anna");
        var b = Connected(service, "ben");
        a.CreateRoom(null, MapRoom("hostile-1", 8), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("hostile-1"), 8, 2, Lobby);
        // Waits for both views of the room: ben is in it, and anna has been told about him.
        StepUntil(() => b.InRoom && a.Players.Count == 2, a, b);
        var gotA = new List<int>();
        var gotB = new List<int>();
        // Anna made the room and is number 1, ben is number 2. Filtering by sender keeps out calls
        // from the hostile peers, which have other numbers.
        a.CallArrived += (_, name, args, info) => { if (name == "Seq" && info.SenderId == 2) gotA.Add((int)args[0]!); };
        b.CallArrived += (_, name, args, info) => { if (name == "Seq" && info.SenderId == 1) gotB.Add((int)args[0]!); };

        var random = new Random(Seed);
        // The counter belongs to the service shared by this class's tests, so only the growth from
        // here on counts.
        long droppedBefore = service.Service.FrontEnd.Dropped;
        // A bare socket with no transport connection, so its datagrams reach the port as noise
        // from a stranger.
        using var garbage = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, service.Service.Port);
        var samples = ValidClientMessages();
        var started = DateTime.UtcNow;
        int sent = 0, seq = 0, attackers = 0;
        while (sent < 100_000)
        {
            // A fresh attacker each round: joins the victims' room, then sends forged and mutated messages until cut.
            var attacker = new Attacker(target);
            attackers++;
            // The victims are stepped while the newcomer waits to get in, or they would fall
            // silent for up to five seconds. A peer that fails to join is dropped and the next one
            // tried.
            if (!attacker.Join("hostile-1", () => { a.Step(); b.Step(); })) { attacker.Dispose(); continue; }
            // A round ends after 20,000 messages, when the total is reached or when the service
            // has cut the peer. Going through the whole total therefore takes at least five peers.
            for (int i = 0; i < 20_000 && sent < 100_000 && attacker.Connected; i++, sent++)
            {
                // Equal parts of noise from outside, damaged messages, well-formed forgeries and
                // correct messages sent at the wrong time, such as creating a room while in one.
                switch (i % 4)
                {
                    case 0: garbage.Send(RandomBytes(random), target); break;
                    case 1: attacker.Send(Mutate(random, samples[random.Next(samples.Length)])); break;
                    case 2: attacker.Send(Forged(random)); break;
                    default: attacker.Send(samples[random.Next(samples.Length)]); break;
                }
                // Every 200 messages each victim sends the next number and all three clients are
                // served. The peer learns that it was cut only in Poll, so it may go on sending
                // until the next of these rounds.
                if (i % 200 == 0)
                {
                    a.SendCall(1, "Seq", NetworkCallTarget.Others, [seq]);
                    b.SendCall(1, "Seq", NetworkCallTarget.Others, [seq]);
                    seq++;
                    attacker.Poll();
                    a.Step();
                    b.Step();
                }
            }
            // Moves the total on even when a peer was cut before it sent anything, so such rounds
            // also bring the loop to its end.
            sent += 1;
            attacker.Dispose();
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(60), "the hostile run took too long");
        }
        // The last numbers may still be on their way, so both victims are stepped until each has
        // as many as were sent.
        StepUntil(() => gotA.Count == seq && gotB.Count == seq, 10_000, a, b);
        // One number per 200 messages gives about 500 over the run. The check makes sure that the
        // comparison below covers a long enough sequence.
        Assert.True(seq >= 400, $"only {seq} rounds");
        // Equality with 0, 1, 2 and so on rules out a lost, repeated or reordered call in one go.
        Assert.Equal(Enumerable.Range(0, seq), gotA);
        Assert.Equal(Enumerable.Range(0, seq), gotB);
        Assert.True(service.Service.FrontEnd.Dropped - droppedBefore > 1000);
        Assert.True(a.InRoom && b.InRoom);

        // A newcomer still plays.
        var c = Connected(service, "cleo");
        c.JoinRandomRoom(Map("hostile-1"), 8, 2, Lobby);
        // A count of 3 means anna, ben and cleo alone, so the hostile peers must also have left
        // the room by then.
        StepUntil(() => c.InRoom && a.Players.Count == 3, a, b, c);
        foreach (var x in new[] { a, b, c }) x.Disconnect();
    }

    /// <summary>
    /// Builds messages that are correct in form but that the sender has no right to send, so they
    /// must be refused by the room's rules and not by the packet check. The first case picks view
    /// 1001, 2001 or 3001.
    /// </summary>
    private static byte[] Forged(Random random)
    {
        var w = new PacketWriter();
        return (random.Next(4)) switch
        {
            // Another player's view, a scene view it does not own, a spawn in someone else's id range, master-only changes.
            0 => Stream(w, 1000 + random.Next(3) * 1000 + 1),
            1 => Stream(w, 1),
            2 => RoomMessages.Instantiate(w, "car_hatch", default, System.Numerics.Quaternion.Identity, 0, [1001]).ToArray(),
            _ => RoomMessages.SetRoomProperties(w, new PropertyTable { ["map"] = "stolen" }).ToArray(),
        };

        // The header announces one value and exactly one float follows, which keeps the form
        // valid.
        static byte[] Stream(PacketWriter w, int view)
        {
            RoomMessages.StreamHeader(w, view, 99, 0, 1);
            ValueCodec.Write(w, 1f);
            return w.ToArray();
        }
    }

    /// <summary>
    /// One writer serves all the messages, so each is copied out with ToArray before the next one
    /// is begun. A new sample must do the same.
    /// </summary>
    private static byte[][] ValidClientMessages()
    {
        var w = new PacketWriter();
        var list = new List<byte[]>
        {
            RoomMessages.Ping(w, 1).ToArray(),
            RoomMessages.JoinRandom(w, new PropertyTable { ["map"] = "m" }, 2, 2, 3, "").ToArray(),
            RoomMessages.CreateRoom(w, new RoomSetup(4), new PropertyTable { ["map"] = "m" }, ["map"]).ToArray(),
            RoomMessages.SetPlayerProperties(w, new PropertyTable { ["a"] = 1, ["b"] = "x", ["c"] = new byte[] { 1 } }).ToArray(),
            RoomMessages.SetRoomFlags(w, true, false).ToArray(),
            RoomMessages.SetNickname(w, "name\u0001").ToArray(),
            RoomMessages.Instantiate(w, "car_van", new(1, 2, 3), System.Numerics.Quaternion.Identity, 0, [3001, 3002]).ToArray(),
            RoomMessages.LeaveRoom(w).ToArray(),
        };
        // The last argument is the number of values that follow: here 2, a string and a float.
        // Writing more or fewer would make the sample invalid.
        RoomMessages.CallHeader(w, 1, "Chat", 2, 2);
        ValueCodec.Write(w, "hello");
        ValueCodec.Write(w, 3.5f);
        list.Add(w.ToArray());
        RoomMessages.StreamHeader(w, 1001, 5, 0, 2);
        ValueCodec.Write(w, new System.Numerics.Vector3(1, 2, 3));
        ValueCodec.Write(w, new byte[] { 1, 2, 3 });
        list.Add(w.ToArray());
        return [.. list];
    }

    private static byte[][] ValidServiceMessages()
    {
        var w = new PacketWriter();
        var list = new List<byte[]>
        {
            RoomMessages.Pong(w, 1, 2).ToArray(),
            RoomMessages.PlayerLeft(w, 2).ToArray(),
            RoomMessages.MasterSwitched(w, 1).ToArray(),
            RoomMessages.PlayerProperties(w, 1, new PropertyTable { ["a"] = 1 }).ToArray(),
            RoomMessages.RoomProperties(w, new PropertyTable { ["map"] = "x" }).ToArray(),
            RoomMessages.RoomFlags(w, false, true).ToArray(),
            RoomMessages.PlayerNickname(w, 1, "n").ToArray(),
            RoomMessages.OperationFailed(w, OperationKind.JoinRandom, 1, "no").ToArray(),
        };
        // Put together by hand: the message kind first, then the member's details.
        w.Begin(MessageKind.PlayerJoined);
        RoomMessages.Member(w, 7, "g", "u", new PropertyTable { ["k"] = true });
        list.Add(w.ToArray());
        // A relayed message carries the client's own message without its leading kind byte, hence
        // AsSpan(1). The inner message is copied to an array first, because the outer one is then
        // written with w.
        var body = RoomMessages.Instantiate(new PacketWriter(), "car_van", default, System.Numerics.Quaternion.Identity, 0, [1001]).ToArray();
        list.Add(RoomMessages.Instantiated(w, 1, 0, body.AsSpan(1)).ToArray());
        RoomMessages.CallHeader(w, 1, "Chat", 2, 1);
        ValueCodec.Write(w, "hi");
        var call = w.ToArray();
        list.Add(RoomMessages.CallRelayed(new PacketWriter(), 1, 0, call.AsSpan(1)).ToArray());
        RoomMessages.StreamHeader(w, 1, 1, 0, 1);
        ValueCodec.Write(w, 2f);
        var stream = w.ToArray();
        list.Add(RoomMessages.StreamRelayed(new PacketWriter(), 1, 0, stream.AsSpan(1)).ToArray());
        // A well-formed left-room would rightly take the client out of its room: it has no place here.
        return [.. list];
    }

    /// <summary>
    /// Between 1 and 199 bytes, as the upper bound is exclusive. An empty packet is never produced.
    /// </summary>
    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(1, 200)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Works on a copy, because the samples are used again for later packets. The result can still
    /// be valid: a byte may be overwritten with its own value, and a cut may keep the full length.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] sample)
    {
        var bytes = (byte[])sample.Clone();
        switch (random.Next(3))
        {
            case 0:
                // Overwrites one to three bytes, and the same position may be hit twice.
                for (int n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 1:
                // Keeps a prefix of at least one byte, as a message cut short would arrive.
                return bytes[..random.Next(1, bytes.Length + 1)];
            default:
                // Adds 1 to 15 random bytes after an intact message, which tests whether leftovers
                // are noticed.
                var longer = new byte[bytes.Length + random.Next(1, 16)];
                bytes.CopyTo(longer, 0);
                random.NextBytes(longer.AsSpan(bytes.Length));
                return longer;
        }
    }

    /// <summary>A raw transport peer that speaks the protocol only as far as getting into a room.</summary>
    private sealed class Attacker : INetEventListener, IDisposable
    {
        private readonly NetManager manager;
        private readonly NetPeer? peer;
        /// <summary>
        /// Both flags are set in OnNetworkReceive, which runs inside Poll, so a loop that waits for
        /// them has to poll.
        /// </summary>
        private bool welcomed;
        private bool inRoom;

        public Attacker(IPEndPoint target)
        {
            manager = new NetManager(this) { ChannelsCount = 2, IPv6Enabled = false };
            // The manager has to be running before it can connect.
            manager.Start();
            peer = manager.Connect(target, RoomMessages.Connect(new PacketWriter(), "citydrive", "1.0", "mallory").Written);
        }

        /// <summary>
        /// True from the start, before any connection exists, so it means not yet cut off. Once
        /// false it stays false, and each new round uses a new peer.
        /// </summary>
        public bool Connected { get; private set; } = true;

        /// <summary>
        /// Waits for the welcome, asks for the room, then waits to be let in. Both waits share one
        /// deadline of five seconds. The result is false if the time runs out or the service cuts
        /// the peer, and idle runs on each turn to keep the other clients going.
        /// </summary>
        public bool Join(string map, Action idle)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (!welcomed && Connected && DateTime.UtcNow < deadline) { Poll(); idle(); Thread.Sleep(2); }
            Send(RoomMessages.JoinRandom(new PacketWriter(), new PropertyTable { ["map"] = map }, 8, 2, 3, "").ToArray());
            while (!inRoom && Connected && DateTime.UtcNow < deadline) { Poll(); idle(); Thread.Sleep(2); }
            return inRoom;
        }

        public void Send(byte[] packet)
        {
            // Quietly does nothing once the peer is cut, so the flood loop needs no check of its
            // own before each message.
            if (peer != null && Connected) peer.Send(packet, RoomWire.OrderedChannel, DeliveryMethod.ReliableOrdered);
        }

        public void Poll() => manager.PollEvents();

        public void Dispose() => manager.Stop();

        public void OnNetworkReceive(NetPeer p, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
        {
            var data = reader.GetRemainingBytesSpan();
            // Only the first byte, the message kind, is read. The rest of the packet and all other
            // kinds are ignored, since this peer needs to know just when it may ask and when it is
            // in.
            if (data.Length > 0 && data[0] == (byte)MessageKind.Welcome) welcomed = true;
            if (data.Length > 0 && data[0] == (byte)MessageKind.Joined) inRoom = true;
        }

        public void OnPeerDisconnected(NetPeer p, DisconnectInfo disconnectInfo) => Connected = false;
        public void OnPeerConnected(NetPeer p) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer p, int latency) { }
        /// <summary>
        /// This side only calls out, so a request to connect to it is turned down.
        /// </summary>
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
        public void OnMessageDelivered(NetPeer p, object? userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer p, IPEndPoint previousAddress) { }
    }
}
