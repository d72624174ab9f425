using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using CityDrive.RoomProtocol;
using CityDrive.RoomServer.Grains;
using LiteNetLib;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// A silo's UDP front end. It checks every packet before any grain sees it, gives each connection a
/// random user id, applies the limits, and sends the rooms' results to its peers. All of its state is
/// behind one lock: the transports' threads and the rooms' deliveries all come through here. It receives
/// on one or several sockets of one port (<see cref="ReceiveSocket"/>), each transport on threads of the
/// front end's own (<see cref="TransportLoop"/>): datagrams are checked and handed to their rooms on the
/// thread of the socket they came to, and the rooms' results leave from the thread that delivers them.
/// </summary>
public sealed class FrontEnd : IFrontEndObserver
{
    private readonly ServiceOptions options;
    private readonly ServiceLimits limits;
    private readonly ReceiveSocket[] sockets;
    // Held while several sockets serve a fixed port: see Bind.
    private Socket? claim;
    private readonly object gate = new();
    // Changed only under the lock; stream deliveries read it without (see DeliverStream).
    private readonly ConcurrentDictionary<int, Session> sessions = new();
    private readonly Dictionary<string, RoomInbox> inboxes = new(StringComparer.Ordinal);
    private readonly PacketWriter writer = new(512);
    private IGrainFactory? grains;
    private IFrontEndObserver? self;
    private Timer? heartbeat;
    private long dropped;
    private readonly List<(ReceiveSocket Socket, ConnectionRequest Request)> early = [];
    private readonly RoomLane lane;

    public FrontEnd(ServiceOptions options)
    {
        this.options = options;
        limits = options.Limits;
        // Several sockets on one port spread their clients only where the kernel does so.
        int count = OperatingSystem.IsLinux() ? Math.Clamp(options.ReceiveSockets, 1, MaxReceiveSockets) : 1;
        // Every datagram in or out borrows a packet from its transport's pool. With the library's 1,000, hundreds
        // of peers' sends waiting for the next walk and their resend windows emptied it, and each datagram then
        // took a new 1.4 KB buffer: a third of the service's allocations, and collections to match. Each socket
        // serves its share of the peers.
        int pool = Math.Max(MinPacketPool, PacketPool / count);
        sockets = new ReceiveSocket[count];
        for (int i = 0; i < count; i++) sockets[i] = new ReceiveSocket(this, i, count, limits, pool, TransportPeriodMs);
        lane = new RoomLane(Id, limits.StreamBacklog);
    }

    // How often the transport walks every peer (stream updates, acknowledgements, resends, pings, timeouts):
    // the library's own update period.
    private const int TransportPeriodMs = 5;

    // Packets the transports keep for reuse: at most ~12 MB, held only once that many were in use at once.
    private const int PacketPool = 8192;
    private const int MinPacketPool = 2048;

    // A few receive threads take a burst; more only contend for the front end's lock.
    private const int MaxReceiveSockets = 8;

    /// <summary>Identifies this front end to the rooms.</summary>
    public string Id { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The bound UDP port (after <see cref="Bind"/>).</summary>
    public int Port => sockets[0].Manager.LocalPort;

    public bool IsBound => sockets[0].Manager.IsRunning;

    /// <summary>The sockets this front end receives on (one where the kernel does not spread clients over several).</summary>
    public int ReceiveSockets => sockets.Length;

    /// <summary>The connections each receive socket holds, in socket order.</summary>
    internal int[] ConnectionsPerSocket()
    {
        var counts = new int[sockets.Length];
        lock (gate)
            foreach (var s in sessions.Values) counts[s.Socket.Index]++;
        return counts;
    }

    /// <summary>Messages dropped as malformed or over the limits, since start.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Told where each relayed call is (a measuring program); null in service.</summary>
    internal IRelayProbe? Probe { get; set; }

    public int ConnectionCount
    {
        get { lock (gate) return sessions.Count; }
    }

    /// <summary>
    /// Takes the port. A bind refused because the port is taken throws <see cref="SocketException"/>
    /// with <see cref="SocketError.AddressAlreadyInUse"/>: another process serves it.
    /// </summary>
    public void Bind()
    {
        if (IsBound) return;
        var address = IPAddress.Parse(options.BindAddress);
        if (sockets.Length > 1 && options.Port != 0)
        {
            // Sockets that share a port let any later one of the same user share it too: a second service
            // started on this port would quietly take some of the clients. A TCP socket listening on the same
            // port, which nothing shares, says the port is this service's; the second is refused, as one
            // socket is. It only listens (two sockets merely bound to a TCP port do not exclude each other);
            // nothing is accepted, and its backlog of one keeps whatever connects there small.
            claim = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                claim.Bind(new IPEndPoint(address, options.Port));
                claim.Listen(1);
            }
            catch (SocketException)
            {
                claim.Dispose();
                claim = null;
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            }
        }
        int port = options.Port;
        for (int i = 0; i < sockets.Length; i++)
        {
            if (!sockets[i].Start(address, port))
            {
                foreach (var started in sockets.Take(i)) started.Transport.Dispose();
                claim?.Dispose();
                claim = null;
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            }
            // The first socket's port, picked or given, is every other's.
            port = sockets[0].Manager.LocalPort;
        }
        EnlargeBuffers(limits.SocketBufferBytes);
    }

    /// <summary>The transport runs on the front end's threads and sends as rooms deliver (false: on the library's own threads).</summary>
    internal bool SendsAsDelivered => sockets[0].Transport.IsManual;

    /// <summary>The kernel's receive buffer of the service socket, in bytes as the kernel counts them (0 if unknown).</summary>
    internal int ReceiveBufferBytes => sockets[0].Transport.Socket is { } socket ? socket.ReceiveBufferSize : 0;

    /// <summary>The service sockets (those the transport's field is found for), for the kernel's counts of them.</summary>
    internal IEnumerable<Socket> BoundSockets => sockets.Select(s => s.Transport.Socket).OfType<Socket>();

    // The transport asks for buffers of its own fixed 1 MB. Hundreds of connections share each socket, and a
    // moment's stall of its receive thread on a busy machine filled that: the kernel dropped datagrams,
    // each reliable one came back as a resend, and the ordered channel behind it waited. The kernel caps
    // the size (net.core.rmem_max); asking more than it allows just gets its cap.
    private void EnlargeBuffers(int bytes)
    {
        foreach (var socket in BoundSockets)
        {
            try
            {
                if (socket.ReceiveBufferSize < bytes) socket.ReceiveBufferSize = bytes;
                if (socket.SendBufferSize < bytes) socket.SendBufferSize = bytes;
            }
            catch (SocketException e)
            {
                options.Log?.Invoke($"front end socket buffers left as they are ({e.SocketErrorCode})");
                return;
            }
        }
    }

    /// <summary>Starts serving: until then connection requests wait (clients retry).</summary>
    public void Start(IGrainFactory grainFactory)
    {
        Bind();
        var observer = grainFactory.CreateObjectReference<IFrontEndObserver>(this);
        lane.Start();
        heartbeat = new Timer(_ => SendHeartbeats(), null, limits.HeartbeatMs, limits.HeartbeatMs);
        options.Log?.Invoke($"front end listening on {options.BindAddress}:{Port}" + (sockets.Length > 1 ? $" ({sockets.Length} receive sockets)" : ""));
        // Requests that came while the silo was starting were held, not refused: answer them now.
        List<(ReceiveSocket Socket, ConnectionRequest Request)> held;
        lock (gate)
        {
            self = observer;
            grains = grainFactory;
            held = [.. early];
            early.Clear();
        }
        // Answered with the sending side to this thread: the receive thread may be accepting others meanwhile.
        foreach (var socket in sockets)
        {
            var mine = held.Where(h => h.Socket == socket).Select(h => h.Request).ToList();
            if (mine.Count > 0) socket.Transport.Exclusive(() => { foreach (var request in mine) OnConnectionRequest(socket, request); });
        }
    }

    /// <summary>Takes every connection out of its room (as a leave), then closes the port.</summary>
    public async Task StopAsync()
    {
        heartbeat?.Dispose();
        List<(string Room, int Number)> leaving = [];
        lock (gate)
        {
            foreach (var s in sessions.Values)
            {
                s.Closed = true;
                if (s.RoomKey != null) leaving.Add((s.RoomKey, s.Number));
            }
        }
        if (grains != null)
        {
            var leave = RoomMessages.LeaveRoom(new PacketWriter(8)).ToArray();
            var tasks = leaving.Select(l => grains.GetGrain<IRoomGrain>(l.Room).Submit(Id, l.Number, [leave]));
            try { await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(1)); }
            catch (Exception) { /* the rooms drop this front end when its heartbeats stop */ }
        }
        foreach (var socket in sockets) socket.Transport.Dispose();
        claim?.Dispose();
        claim = null;
        lane.Dispose();
        if (self != null && grains != null) grains.DeleteObjectReference<IFrontEndObserver>(self);
    }

    internal void OnConnectionRequest(ReceiveSocket socket, ConnectionRequest request)
    {
        lock (gate)
        {
            if (grains == null)
            {
                early.Add((socket, request));
                return;
            }
        }
        var data = request.Data.GetRemainingBytesSpan();
        var reader = new PacketReader(data);
        var kind = (MessageKind)reader.Byte();
        ushort protocol = reader.UShort();
        string appId = reader.String(64);
        string version = reader.String(64);
        string nickname = reader.String(256);
        lock (gate)
        {
            if (kind != MessageKind.Connect || !reader.IsCleanEnd)
            {
                Count();
                request.Reject(RoomMessages.Refused(writer, RefusalReason.Malformed, "malformed connect").Written);
                return;
            }
            if (protocol != RoomWire.ProtocolVersion)
            {
                request.Reject(RoomMessages.Refused(writer, RefusalReason.ProtocolVersion,
                    $"protocol {protocol} is not the service's {RoomWire.ProtocolVersion}").Written);
                return;
            }
            if (sessions.Count >= limits.MaxConnections)
            {
                request.Reject(RoomMessages.Refused(writer, RefusalReason.ServiceFull, "service full").Written);
                return;
            }
            var peer = request.Accept();
            string appKey = Uri.EscapeDataString(appId) + "~" + Uri.EscapeDataString(version);
            var session = new Session(peer, socket, Guid.NewGuid().ToString("N"), appKey, PacketCheck.CleanNickname(nickname, limits.MaxNicknameChars));
            sessions[session.Id] = session;
            SendReliable(session, RoomMessages.Welcome(writer, session.UserId, ServerClock.Now).Written);
            options.Log?.Invoke($"player {session.UserId} connected ({session.Nickname})");
        }
    }

    internal void OnPeerDisconnected(ReceiveSocket socket, NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (gate)
        {
            if (!sessions.TryRemove(socket.ConnectionId(peer), out var session)) return;
            session.Closed = true;
            options.Log?.Invoke($"player {session.UserId} disconnected ({disconnectInfo.Reason})");
            if (session.RoomKey != null && Enqueue(session, RoomMessages.LeaveRoom(writer).ToArray())) _ = Task.Run(() => PumpAsync(session));
        }
    }

    internal void OnNetworkReceive(ReceiveSocket socket, NetPeer peer, NetPacketReader reader)
    {
        var packet = reader.GetRemainingBytesSpan();
        IRoomGrain? streamRoom = null;
        string? streamKey = null;
        int streamNumber = 0;
        Session? pump = null;
        // The socket's receive thread: it checks and queues, starts the connection's ordered pump (whose first
        // room call leaves from here, with no hop to another thread), and leaves streams to the lane.
        lock (gate)
        {
            if (!sessions.TryGetValue(socket.ConnectionId(peer), out var session) || session.Closed) return;
            if (!session.Rate.Take(packet.Length, limits.MessagesPerSecond, limits.BytesPerSecond) || !PacketCheck.IsValid(packet, limits))
            {
                Drop(session);
                return;
            }
            var kind = (MessageKind)packet[0];
            if (kind is not (MessageKind.Ping or MessageKind.Stream) && session.Queue.Count >= limits.MaxQueuedMessages)
            {
                // Its room has not taken what it sent, and the transport has acknowledged it all: cut, never a gap.
                options.Log?.Invoke($"player {session.UserId} cut: {session.Queue.Count} messages wait for its room");
                session.Closed = true;
                session.Disconnect();
                return;
            }
            switch (kind)
            {
                case MessageKind.Ping:
                {
                    var r = new PacketReader(packet);
                    r.Byte();
                    SendReliable(session, RoomMessages.Pong(writer, r.Double(), ServerClock.Now).Written);
                    break;
                }
                case MessageKind.Stream:
                    // Streams take their own lane: never queued behind the room's ordered traffic.
                    if (session.RoomKey != null && grains != null)
                    {
                        streamRoom = session.RoomGrain(grains);
                        streamKey = session.RoomKey;
                        streamNumber = session.Number;
                    }
                    break;
                case MessageKind.SetNickname:
                {
                    var r = new PacketReader(packet);
                    r.Byte();
                    string clean = PacketCheck.CleanNickname(r.String(), limits.MaxNicknameChars);
                    if (Enqueue(session, RoomMessages.SetNickname(writer, clean).ToArray())) pump = session;
                    break;
                }
                default:
                    if (kind == MessageKind.Call) Probe?.Received(packet);
                    if (Enqueue(session, packet.ToArray())) pump = session;
                    break;
            }
        }
        if (streamRoom != null) Gather(socket, streamKey!, streamRoom, streamNumber, packet.ToArray());
        // Not through the thread pool's queue: under load a hop there, behind the rooms' own work, cost milliseconds.
        if (pump != null) _ = PumpAsync(pump);
    }

    private void Gather(ReceiveSocket socket, string roomKey, IRoomGrain room, int number, byte[] message)
    {
        // The library's own threads: no pass to wait for.
        if (!socket.Transport.IsManual) PostStreams(room, new StreamBatch([number], [message]));
        else socket.Gather(roomKey, room, number, message);
    }

    /// <summary>Hands a room's stream updates to the lane; dropped and counted when its backlog is full.</summary>
    internal void PostStreams(IRoomGrain room, StreamBatch batch)
    {
        if (!lane.PostStreams(room, batch))
            for (int i = 0; i < batch.Messages.Length; i++) Count();
    }

    public Task Deliver(string room, long sequence, Outgoing[] items)
    {
        lock (gate)
        {
            if (!inboxes.TryGetValue(room, out var inbox)) inboxes[room] = inbox = new RoomInbox();
            if (sequence < inbox.Next) return Task.CompletedTask;
            inbox.Early[sequence] = items;
            while (inbox.Early.Remove(inbox.Next, out var ready))
            {
                inbox.Next++;
                foreach (var item in ready) SendFromRoom(room, item);
            }
        }
        // The batch leaves from this thread, each peer it went to updated once.
        foreach (var socket in sockets) socket.Transport.SendMarked();
        if (Probe is { } probe)
            foreach (var item in items)
                if (item.Packet.Length > 0 && (MessageKind)item.Packet[0] == MessageKind.CallRelayed) probe.Handed(item.Packet);
        return Task.CompletedTask;
    }

    public Task DeliverStream(Outgoing item)
    {
        // Not under the lock, which the receive thread takes for every datagram: a room's thread holding it
        // and put off by a busy machine held up every datagram behind. An update racing a leave goes to a
        // connection that is going (the transport sends nothing on a closed one). The update leaves with the
        // transport's next walk (or a reliable message to the same peer before), not a send of its own.
        foreach (int id in item.Connections)
        {
            if (!sessions.TryGetValue(id, out var s) || s.Closed) continue;
            if (item.Packet.Length > s.Peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)) Count();
            else s.Peer.Send(item.Packet, RoomWire.StreamChannel, DeliveryMethod.Unreliable);
        }
        return Task.CompletedTask;
    }

    private void SendFromRoom(string room, Outgoing item)
    {
        var kind = item.Packet.Length > 0 ? (MessageKind)item.Packet[0] : 0;
        foreach (int id in item.Connections)
        {
            if (!sessions.TryGetValue(id, out var s)) continue;
            if (kind == MessageKind.Joined)
            {
                var r = new PacketReader(item.Packet);
                r.Byte();
                r.String();
                r.Bool();
                s.RoomKey = room;
                s.Number = r.Int();
            }
            else if (kind == MessageKind.LeftRoom && s.RoomKey == room)
            {
                s.RoomKey = null;
            }
            // Deliver sends the whole batch after the lock.
            if (!s.Closed && SendReliable(s, item.Packet, wake: false)) s.Socket.Transport.Mark(s.Peer);
        }
    }

    private bool SendReliable(Session session, ReadOnlySpan<byte> packet, bool wake = true)
    {
        if (session.Peer.GetPacketsCountInReliableQueue(RoomWire.OrderedChannel, true) > limits.MaxQueuedPackets)
        {
            // A peer that cannot keep up is cut rather than letting its queue grow without end.
            options.Log?.Invoke($"player {session.UserId} cut: too slow to serve");
            session.Disconnect();
            return false;
        }
        session.Peer.Send(packet, RoomWire.OrderedChannel, DeliveryMethod.ReliableOrdered);
        if (wake) session.Socket.Transport.Send(session.Peer);
        return true;
    }

    /// <summary>Queues a message for the session's room; true when no pump runs yet and the caller must start one, outside the lock.</summary>
    private bool Enqueue(Session session, byte[] message)
    {
        session.Queue.Enqueue(message);
        if (session.Busy) return false;
        session.Busy = true;
        return true;
    }

    // One call in flight per connection and room: what queues meanwhile is the next batch.
    private async Task PumpAsync(Session session)
    {
        while (true)
        {
            byte[]? operation = null;
            List<byte[]> batch = [];
            string? room;
            int number;
            lock (gate)
            {
                if (session.Queue.Count == 0)
                {
                    session.Busy = false;
                    return;
                }
                var first = session.Queue.Peek();
                if (IsMatchmaking(first)) operation = session.Queue.Dequeue();
                else
                    while (session.Queue.Count > 0 && !IsMatchmaking(session.Queue.Peek())) batch.Add(session.Queue.Dequeue());
                room = session.RoomKey;
                number = session.Number;
            }
            try
            {
                if (operation != null) await MatchmakeAsync(session, operation);
                else if (room == null) ApplyOutsideRoom(session, batch);
                else await SubmitAsync(session, room, number, batch);
            }
            catch (Exception e)
            {
                options.Log?.Invoke($"player {session.UserId}: room call failed: {e.GetType().Name}");
            }
        }
    }

    private static bool IsMatchmaking(byte[] message) =>
        (MessageKind)message[0] is MessageKind.JoinRandom or MessageKind.CreateRoom or MessageKind.JoinRoom;

    private void ApplyOutsideRoom(Session session, List<byte[]> batch)
    {
        lock (gate)
        {
            foreach (var message in batch)
            {
                var reader = new PacketReader(message);
                var kind = (MessageKind)reader.Byte();
                if (kind == MessageKind.SetNickname) session.Nickname = reader.String();
                else if (kind == MessageKind.SetPlayerProperties)
                {
                    var changes = ValueCodec.ReadTable(ref reader, limits.Properties);
                    var merged = new OrderedDictionary<string, object?>(session.Properties, StringComparer.Ordinal);
                    foreach (var (k, v) in changes)
                        if (v == null) merged.Remove(k);
                        else merged[k] = v;
                    if (!limits.Properties.Fits(merged)) continue;
                    session.Properties.Clear();
                    foreach (var (k, v) in merged) session.Properties[k] = v;
                }
            }
        }
    }

    private async Task SubmitAsync(Session session, string room, int number, List<byte[]> batch)
    {
        SubmitAnswer answer;
        try
        {
            answer = await grains!.GetGrain<IRoomGrain>(room).Submit(Id, number, batch.ToArray());
        }
        catch (Exception)
        {
            answer = SubmitAnswer.NoSuchRoom;
        }
        if (answer == SubmitAnswer.Member) return;
        lock (gate)
        {
            if (session.RoomKey != room || session.Number != number) return;
            session.RoomKey = null;
            if (answer == SubmitAnswer.NoSuchRoom && !session.Closed)
                SendReliable(session, RoomMessages.LeftRoom(writer, LeaveReason.RoomEnded).Written);
        }
    }

    private async Task MatchmakeAsync(Session session, byte[] message)
    {
        var kind = (MessageKind)message[0];
        var op = kind switch
        {
            MessageKind.JoinRandom => OperationKind.JoinRandom,
            MessageKind.JoinRoom => OperationKind.JoinRoom,
            _ => OperationKind.CreateRoom,
        };
        MemberEntry entry;
        lock (gate)
        {
            if (session.Closed) return;
            if (session.RoomKey != null)
            {
                SendReliable(session, RoomMessages.OperationFailed(writer, op, FailureCode.Busy, "already in a room").Written);
                return;
            }
            writer.Reset();
            ValueCodec.WriteTable(writer, session.Properties);
            entry = new MemberEntry(Id, self!, session.Id, session.UserId, session.Nickname, writer.ToArray());
        }
        var directory = grains!.GetGrain<IDirectoryGrain>(session.AppKey);
        RoomAnswer? answer = null;
        string? roomKey = null;
        try
        {
            if (kind == MessageKind.JoinRandom)
            {
                var reader = new PacketReader(message);
                reader.Byte();
                int start = 1;
                ValueCodec.ReadTable(ref reader, limits.Properties);
                byte[] expected = message.AsSpan(start, message.Length - start - reader.Remaining).ToArray();
                byte expectedMax = reader.Byte();
                string wish = Convert.ToBase64String(expected) + "/" + expectedMax;
                // Looked for until another player's claimed room can have come, however slow the machine.
                var giveUp = DateTime.UtcNow + DirectoryGrain.ClaimLifetime + TimeSpan.FromSeconds(1);
                while (answer == null && DateTime.UtcNow < giveUp)
                {
                    foreach (var name in await directory.Candidates(expected, expectedMax))
                    {
                        string key = session.AppKey + "/" + name;
                        var a = await grains.GetGrain<IRoomGrain>(key).Admit(entry, expected, expectedMax);
                        if (a.Admitted) { answer = a; roomKey = key; break; }
                        // A refused admit (the entry was stale) tries the next room.
                    }
                    if (answer != null) break;
                    if (await directory.ClaimCreate(wish, session.UserId)) break;
                    // Someone else is making the room this player wishes for: look again shortly.
                    await Task.Delay(50);
                }
                answer ??= new RoomAnswer(0, FailureCode.NoRoomFits, "no match found");
            }
            else if (kind == MessageKind.JoinRoom)
            {
                var reader = new PacketReader(message);
                reader.Byte();
                string key = session.AppKey + "/" + reader.String(RoomNames.MaxBytes);
                // A room that was never made, or ended, answers "no such room" from its empty grain.
                var a = await grains.GetGrain<IRoomGrain>(key).Admit(entry, null, 0);
                answer = a;
                if (a.Admitted) roomKey = key;
            }
            else if (await directory.RoomCount() >= limits.MaxRooms)
            {
                answer = new RoomAnswer(0, FailureCode.TooManyRooms, "too many rooms");
            }
            else
            {
                roomKey = session.AppKey + "/" + Guid.NewGuid().ToString("N");
                answer = await grains.GetGrain<IRoomGrain>(roomKey).Create(entry, message);
                // Published by now: players waiting on this player's claim find the room, or make their own.
                if (answer.Admitted) await directory.ReleaseClaims(session.UserId);
            }
        }
        catch (Exception e)
        {
            answer = new RoomAnswer(0, FailureCode.NoSuchRoom, "service error: " + e.GetType().Name);
        }
        lock (gate)
        {
            if (!answer.Admitted)
            {
                if (!session.Closed) SendReliable(session, RoomMessages.OperationFailed(writer, op, answer.FailureCode, answer.Message).Written);
                return;
            }
            session.RoomKey = roomKey;
            session.Number = answer.Number;
            // A connection that went while its join was in flight leaves at once.
            if (session.Closed) session.Queue.Enqueue(RoomMessages.LeaveRoom(writer).ToArray());
        }
    }

    private void SendHeartbeats()
    {
        if (grains == null) return;
        Dictionary<string, List<int>> rooms = new(StringComparer.Ordinal);
        lock (gate)
        {
            foreach (var s in sessions.Values)
                if (s.RoomKey != null && !s.Closed)
                {
                    if (!rooms.TryGetValue(s.RoomKey, out var list)) rooms[s.RoomKey] = list = [];
                    list.Add(s.Number);
                }
        }
        foreach (var (room, numbers) in rooms) _ = HeartbeatAsync(room, numbers.ToArray());
    }

    private async Task HeartbeatAsync(string room, int[] numbers)
    {
        int[] gone;
        try
        {
            gone = await grains!.GetGrain<IRoomGrain>(room).Heartbeat(Id, numbers);
        }
        catch (Exception)
        {
            return;
        }
        if (gone.Length == 0) return;
        lock (gate)
        {
            foreach (var s in sessions.Values)
                if (s.RoomKey == room && Array.IndexOf(gone, s.Number) >= 0 && !s.Busy)
                {
                    s.RoomKey = null;
                    SendReliable(s, RoomMessages.LeftRoom(writer, LeaveReason.RoomEnded).Written);
                }
        }
    }

    private void Drop(Session session)
    {
        Count();
        if (++session.Drops > limits.DropsBeforeCut)
        {
            options.Log?.Invoke($"player {session.UserId} cut: {session.Drops} messages dropped");
            session.Disconnect();
        }
    }

    internal void Count() => Interlocked.Increment(ref dropped);
}
