using System.Diagnostics;
using System.Net;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.RoomProtocol;
using LiteNetLib;

namespace CityDrive.Platform.Network;

/// <summary>
/// The client of the room service. Polled on the main thread, it raises every callback there; reliable
/// messages leave at once, streams at the tick and flush rates. It needs no scene: calls, streams and
/// spawns for ids with no view here are still told through its events (several clients in one test).
/// </summary>
public sealed partial class RoomClient : IRoomClient
{
    private readonly RoomAddress address;
    private readonly IServiceStarter? starter;
    private readonly RoomClientListener listener;
    private readonly NetManager manager;
    private readonly List<IRoomCallbacks> targets = [];
    private readonly List<RoomMember> players = [];
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ViewChannel> channels = [];
    private readonly HashSet<int> roomViews = [];
    private readonly List<(int Owner, SceneObject Root)> roomObjects = [];
    private readonly PacketWriter writer = new(512);
    private readonly List<PacketWriter> pendingStreams = [];
    private readonly Stack<PacketWriter> freeStreams = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetPeer? peer;
    private Task<bool>? starting;
    private string appId = "";
    private string gameVersion = "";
    private double clockOffset;
    private double bestRoundTrip = double.MaxValue;
    private int pings;
    private double nextPing;
    private double nextTick;
    private double nextFlush;
    private long lastTransportUpdate;
    private int nextViewIndex = 1;
    private double streamLoss;
    private readonly Random lossDice = new(7);
    // Method names and a call's texts as they come again and again: read without a new string each time.
    private readonly TextCache texts = new();
    private readonly ViewStream callArguments = new();
    // A call's arguments for the receivers of a view here, by count (at most 8), and whether one is lent now.
    private readonly object?[]?[] lentArguments = new object?[9][];
    private bool lending;

    public RoomClient(RoomAddress address, IServiceStarter? starter = null, int timeoutMs = 5000)
    {
        this.address = address;
        this.starter = starter;
        listener = new RoomClientListener(this);
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            ChannelsCount = 2,
            DisconnectTimeout = timeoutMs,
            IPv6Enabled = false,
            UpdateTime = 5,
            // The connect attempts span the timeout: long enough for an embedded service still starting its silo.
            MaxConnectAttempts = Math.Max(2, timeoutMs * 2 / 250),
            ReconnectDelay = 250,
        };
    }

    /// <summary>
    /// The transport runs no threads of its own: it reads, resends and acknowledges only inside
    /// <see cref="Poll"/> and the sends. For a program driving hundreds of clients from a few threads,
    /// where two transport threads per client would set the pace; set before <see cref="Connect"/>.
    /// </summary>
    internal bool DrivesTransport { get; init; }

    public ClientState State { get; private set; }

    public bool IsConnected => State is ClientState.Idle or ClientState.Matching or ClientState.InRoom or ClientState.Leaving;

    public bool InRoom => State == ClientState.InRoom;

    public RoomMember? LocalPlayer { get; private set; }

    public RoomSummary? Room { get; private set; }

    public IReadOnlyList<RoomMember> Players => players;

    public string Nickname { get; set; } = "";

    public string UserId { get; private set; } = "";

    public double ServerTime => clock.Elapsed.TotalSeconds + clockOffset;

    public int TicksPerSecond { get; set; } = 7;

    public int FlushesPerSecond { get; set; } = 14;

    /// <summary>
    /// A client with no scene of its own (a tool, or a scripted peer sharing a test's process with a
    /// game): it tells calls, streams and spawns through its events only, never delivers them to the
    /// views that exist, never streams them, and leaves the views' shared player numbers alone.
    /// </summary>
    public bool WithoutScene { get; init; }

    /// <summary>Why the last connection ended.</summary>
    public ConnectionEndReason LastEnd { get; private set; }

    public NetworkStatistics Sent { get; } = new();

    public NetworkStatistics Received { get; } = new();

    /// <summary>Messages from the service that did not decode, dropped.</summary>
    public long Malformed { get; private set; }

    /// <summary>The variable that sets <see cref="StreamLoss"/> in a development run.</summary>
    public const string StreamLossVariable = "CITYDRIVE_STREAM_LOSS";

    /// <summary>
    /// A development and test aid, 0 (off) unless set: the share of the service's stream datagrams this
    /// client throws away as they arrive, as a lossy network would. Only streams: they travel unreliably,
    /// while a lost reliable datagram is sent again by the transport, so dropping one here would be a loss
    /// no network causes. Clamped to 0..1; the dice are seeded, so a run loses the same datagrams again.
    /// </summary>
    public double StreamLoss
    {
        get => streamLoss;
        set => streamLoss = double.IsFinite(value) ? Math.Clamp(value, 0.0, 1.0) : 0.0;
    }

    /// <summary>Stream datagrams <see cref="StreamLoss"/> threw away.</summary>
    public long StreamsLost { get; private set; }

    /// <summary>A loss share as the variable gives it ("0.05", or "5%"); 0 for anything else.</summary>
    public static double ParseStreamLoss(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0.0;
        var t = text.Trim();
        var percent = t.EndsWith('%');
        if (percent) t = t[..^1];
        if (!double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v)) return 0.0;
        return Math.Clamp(percent ? v / 100.0 : v, 0.0, 1.0);
    }

    /// <summary>Every relayed call, with or without a view here: (view id, method, arguments, info).</summary>
    public event Action<int, string, object?[], NetworkCallInfo>? CallArrived;

    /// <summary>
    /// Every relayed call as <see cref="CallArrived"/> tells it, its arguments read typed from a stream the
    /// client reuses (valid only during the handler): a call told only this way costs no allocation.
    /// </summary>
    public event Action<int, string, ViewStream, NetworkCallInfo>? CallRead;

    /// <summary>Every accepted stream update, read from its start: (view id, stream, info).</summary>
    public event Action<int, ViewStream, NetworkCallInfo>? StreamArrived;

    /// <summary>Every spawn that arrived: (owner, template, view ids, info).</summary>
    public event Action<int, string, int[], NetworkCallInfo>? SpawnArrived;

    public void AddCallbacks(IRoomCallbacks target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbacks(IRoomCallbacks target) => targets.Remove(target);

    public bool Connect(string appId, string gameVersion)
    {
        if (State != ClientState.Disconnected) return false;
        this.appId = appId;
        this.gameVersion = gameVersion;
        State = ClientState.Connecting;
        LastEnd = ConnectionEndReason.None;
        if (!manager.IsRunning)
        {
            if (DrivesTransport) manager.StartInManualMode(0);
            else manager.Start();
            lastTransportUpdate = clock.ElapsedTicks;
        }
        if (starter != null && address.IsLoopback) starting = Task.Run(() => starter.StartAsync(address.Port));
        else Dial();
        return true;
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        var old = peer;
        peer = null;
        starting = null;
        old?.Disconnect();
        WakeTransport();
        End(ConnectionEndReason.ClosedHere, lost: false);
    }

    /// <summary>Drops the connection without a word to the service, as a killed game would (tests).</summary>
    internal void Vanish()
    {
        peer = null;
        manager.Stop(false);
        State = ClientState.Disconnected;
    }

    public bool JoinRandomRoom(PropertyTable? expectedProperties, byte expectedMaxPlayers, byte matchMode, LobbyKind lobby)
    {
        if (State != ClientState.Idle) return false;
        State = ClientState.Matching;
        SendReliable(RoomMessages.JoinRandom(writer, expectedProperties, expectedMaxPlayers, matchMode, lobby.Kind, lobby.Name));
        return true;
    }

    public bool JoinRoom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The service would drop a request for a name it never gives, and the join would never be answered.
        if (State != ClientState.Idle || !RoomNames.IsPlausible(name)) return false;
        State = ClientState.Matching;
        SendReliable(RoomMessages.JoinRoom(writer, name));
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions options, LobbyKind lobby)
    {
        if (State != ClientState.Idle) return false;
        State = ClientState.Matching;
        var setup = new RoomSetup(options.MaxPlayers, options.IsOpen, options.IsVisible, options.PublishUserIds, options.CleanupOnLeave, lobby.Kind, lobby.Name);
        SendReliable(RoomMessages.CreateRoom(writer, setup, options.CustomProperties, options.LobbyProperties));
        return true;
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        SendReliable(RoomMessages.LeaveRoom(writer));
        return true;
    }

    public void SetPlayerProperties(PropertyTable changes)
    {
        if (!IsConnected) return;
        if (!InRoom)
        {
            LocalPlayer?.Properties.Merge(changes);
        }
        SendReliable(RoomMessages.SetPlayerProperties(writer, changes));
    }

    public void SetRoomProperties(PropertyTable changes)
    {
        // Only the master may; the service checks again from the connection.
        if (!InRoom || LocalPlayer?.IsMaster != true) return;
        SendReliable(RoomMessages.SetRoomProperties(writer, changes));
    }

    public void SetRoomFlags(bool open, bool visible)
    {
        if (!InRoom || LocalPlayer?.IsMaster != true) return;
        SendReliable(RoomMessages.SetRoomFlags(writer, open, visible));
    }

    /// <summary>Changes the nickname others see; sent at once when connected.</summary>
    public void PublishNickname(string nickname)
    {
        Nickname = nickname;
        if (IsConnected) SendReliable(RoomMessages.SetNickname(writer, nickname));
    }

    public bool KnowsView(NetworkView view) => InRoom && (view.isSceneView || roomViews.Contains(view.viewId));

    /// <summary>Chooses the interest groups whose streams this client receives (group 0 always).</summary>
    public void SetInterestGroups(ReadOnlySpan<byte> groups)
    {
        if (InRoom) SendReliable(RoomMessages.SetGroups(writer, groups));
    }

    /// <summary>
    /// Runs one poll: transport events and every callback they bring, then the stream tick and flush
    /// when due. The game runs these at their frame points instead (see <see cref="AttachTo"/>).
    /// </summary>
    public void Step()
    {
        Poll();
        Tick();
        Flush();
    }

    /// <summary>Takes the transport's events and raises their callbacks; pings the service now and then for the clock.</summary>
    public void Poll()
    {
        if (starting is { IsCompleted: true } start && State == ClientState.Connecting)
        {
            starting = null;
            if (start.IsFaulted) Log.Warning("Room service could not start here: {0}", start.Exception?.GetBaseException().Message);
            Dial();
        }
        if (DrivesTransport) UpdateTransport();
        manager.PollEvents();
        double now = clock.Elapsed.TotalSeconds;
        if (IsConnected && now >= nextPing)
        {
            // A few quick samples first, then one every two seconds.
            nextPing = now + (pings++ < 5 ? 0.2 : 2);
            SendReliable(RoomMessages.Ping(writer, now));
        }
    }

    /// <summary>Registers the poll right after input and the stream tick and flush after the late steps.</summary>
    public void AttachTo(GameLoop loop)
    {
        loop.AddSystem(FramePhase.InputPoll, new FrameAction(Poll));
        loop.AddSystem(FramePhase.NetworkTick, new FrameAction(Tick));
        loop.AddSystem(FramePhase.NetworkFlush, new FrameAction(Flush));
    }

    public void RegisterTemplate(string name, SceneObject template) => templates[name] = template;

    public SceneObject? SpawnInRoom(string templateName, Vector3 position, Quaternion rotation, byte group)
    {
        if (!InRoom || LocalPlayer == null) return null;
        if (!templates.TryGetValue(templateName, out var template))
        {
            Log.Warning("No network template {0}", templateName);
            return null;
        }
        var root = Cloner.Clone(template, position, rotation, null, activate: false);
        var views = root.GetAllBelow<NetworkView>(includeInactive: true);
        Span<int> ids = stackalloc int[Math.Min(views.Length, 16)];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = LocalPlayer.Number * RoomWire.ViewIdsPerPlayer + nextViewIndex;
            nextViewIndex = nextViewIndex % (RoomWire.ViewIdsPerPlayer - 1) + 1;
            views[i].viewId = ids[i];
            views[i].ownerId = LocalPlayer.Number;
            views[i].group = group;
            roomViews.Add(ids[i]);
        }
        root.SetLive(true);
        roomObjects.Add((LocalPlayer.Number, root));
        var info = new NetworkCallInfo(LocalPlayer.Number, ServerTime, views.Length > 0 ? views[0] : null);
        foreach (var receiver in root.GetAll<INetworkInstantiateReceiver>()) receiver.OnNetworkInstantiate(info);
        // Then the callback targets (a mission hears every car made in its room, its own included).
        Raise(t => t.OnNetworkInstantiate(info));
        SendReliable(RoomMessages.Instantiate(writer, templateName, position, rotation, group, ids));
        return root;
    }

    /// <summary>
    /// Announces a spawn of <paramref name="templateName"/> with <paramref name="viewCount"/> views without
    /// making the object here (tools, scripted peers); the view ids it took, none when not in a room.
    /// </summary>
    public int[] SendSpawn(string templateName, Vector3 position, Quaternion rotation, byte group, int viewCount = 1)
    {
        if (!InRoom || LocalPlayer == null) return [];
        var ids = new int[Math.Clamp(viewCount, 0, 16)];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = LocalPlayer.Number * RoomWire.ViewIdsPerPlayer + nextViewIndex;
            nextViewIndex = nextViewIndex % (RoomWire.ViewIdsPerPlayer - 1) + 1;
            roomViews.Add(ids[i]);
        }
        SendReliable(RoomMessages.Instantiate(writer, templateName, position, rotation, group, ids));
        return ids;
    }

    /// <summary>A call on a view id, without a view object (tests, tools).</summary>
    public bool SendCall(int viewId, string method, NetworkCallTarget target, object?[] args)
    {
        if (!InRoom || !Encode(viewId, method, target, args)) return false;
        SendReliable(writer);
        return true;
    }

    /// <summary>A stream update on a view id, without a view object; leaves at the next flush.</summary>
    public bool SendStream(int viewId, byte group, ViewStream stream)
    {
        if (!InRoom) return false;
        var channel = Channel(viewId);
        QueueStream(viewId, channel.NextSend++, group, stream);
        return true;
    }

    void INetworkCallSink.Send(NetworkView view, string name, NetworkCallTarget target, object?[] args)
    {
        // A disabled view, or one the room does not know, sends and delivers nothing.
        if (!view.IsRunning || !KnowsView(view)) return;
        if (!Encode(view.viewId, name, target, args))
        {
            Log.Warning("Remote call {0} dropped: arguments too many, too large or of a type the wire cannot carry", name);
            return;
        }
        if (target == NetworkCallTarget.All) view.Deliver(name, args, new NetworkCallInfo(LocalPlayer!.Number, ServerTime, view));
        SendReliable(writer);
    }

    private bool Encode(int viewId, string method, NetworkCallTarget target, object?[] args)
    {
        if (args.Length > 8) return false;
        var code = target switch
        {
            NetworkCallTarget.All => CallTargetCode.All,
            NetworkCallTarget.AllRelayed => CallTargetCode.AllRelayed,
            _ => CallTargetCode.Others,
        };
        RoomMessages.CallHeader(writer, viewId, method, (byte)code, (byte)args.Length);
        foreach (var arg in args)
            if (!ValueCodec.Write(writer, arg)) return false;
        return writer.Length <= 1024;
    }

    private void Tick()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now < nextTick) return;
        nextTick = Math.Max(nextTick + 1.0 / Math.Max(1, TicksPerSecond), now - 0.5);
        if (!InRoom || LocalPlayer == null || WithoutScene) return;
        var views = NetworkView.All;
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v];
            // The cheapest test first: the walk passes every view of the process, most with nothing to write.
            if (view.observed.Count == 0 || !view.IsOwnedHere || !view.IsRunning) continue;
            if (!view.isSceneView && !roomViews.Contains(view.viewId)) continue;
            var channel = Channel(view.viewId);
            var stream = channel.Write;
            stream.BeginWrite();
            var info = new NetworkCallInfo(LocalPlayer.Number, ServerTime, view);
            for (int i = 0; i < view.observed.Count; i++)
                if (view.observed[i] is INetworkViewSerializer serializer && view.observed[i].IsRunning)
                    serializer.OnNetworkSerializeView(stream, info);
            if (stream.Count > 0) QueueStream(view.viewId, channel.NextSend++, view.group, stream);
        }
    }

    private void Flush()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now < nextFlush) return;
        nextFlush = Math.Max(nextFlush + 1.0 / Math.Max(1, FlushesPerSecond), now - 0.5);
        if (pendingStreams.Count == 0) return;
        for (int i = 0; i < pendingStreams.Count; i++)
        {
            var w = pendingStreams[i];
            if (peer != null && InRoom)
            {
                peer.Send(w.Buffer, 0, w.Length, RoomWire.StreamChannel, DeliveryMethod.Unreliable);
                Sent.Count(w.Written, BitConverterViewId(w));
            }
            freeStreams.Push(w);
        }
        pendingStreams.Clear();
        WakeTransport();
    }

    private static int BitConverterViewId(PacketWriter w) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(w.Written[1..]);

    private void QueueStream(int viewId, uint sequence, byte group, ViewStream stream)
    {
        var w = freeStreams.Count > 0 ? freeStreams.Pop() : new PacketWriter(256);
        RoomMessages.StreamHeader(w, viewId, sequence, group, (byte)Math.Min(stream.Count, 255));
        stream.Encode(w);
        if (w.Length > RoomWire.MaxStreamDatagram)
        {
            Log.Warning("Stream of view {0} dropped: {1} bytes do not fit a datagram", viewId, w.Length);
            freeStreams.Push(w);
            return;
        }
        pendingStreams.Add(w);
    }

    private ViewChannel Channel(int viewId)
    {
        if (!channels.TryGetValue(viewId, out var channel)) channels[viewId] = channel = new ViewChannel();
        return channel;
    }

    private void Dial()
    {
        var endPoint = ResolveEndPoint();
        if (endPoint == null)
        {
            End(ConnectionEndReason.ServiceUnreachable, lost: false);
            return;
        }
        RoomMessages.Connect(writer, appId, gameVersion, Nickname);
        peer = manager.Connect(endPoint, writer.Written);
        if (peer == null) End(ConnectionEndReason.ServiceUnreachable, lost: false);
    }

    private IPEndPoint? ResolveEndPoint()
    {
        try
        {
            if (IPAddress.TryParse(address.Host, out var ip)) return new IPEndPoint(ip, address.Port);
            foreach (var a in Dns.GetHostAddresses(address.Host))
                if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) return new IPEndPoint(a, address.Port);
        }
        catch (System.Net.Sockets.SocketException)
        {
        }
        return null;
    }

    private void SendReliable(PacketWriter w)
    {
        if (peer == null) return;
        peer.Send(w.Buffer, 0, w.Length, RoomWire.OrderedChannel, DeliveryMethod.ReliableOrdered);
        Sent.Count(w.Written);
        WakeTransport();
    }

    // Queued reliable packets leave at the transport's next update: now, not at its next tick.
    private void WakeTransport()
    {
        if (DrivesTransport) UpdateTransport();
        else manager.TriggerUpdate();
    }

    private void UpdateTransport()
    {
        if (!manager.IsRunning) return;
        long now = clock.ElapsedTicks;
        manager.ManualUpdate((float)((now - lastTransportUpdate) * 1000.0 / Stopwatch.Frequency));
        lastTransportUpdate = now;
    }

    private void Raise(Action<IRoomCallbacks> callback)
    {
        // A target may add or remove targets while it is told; the ones present at the start hear it.
        var snapshot = targets.ToArray();
        foreach (var target in snapshot) callback(target);
    }
}
