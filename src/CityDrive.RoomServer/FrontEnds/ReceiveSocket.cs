using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>
/// One of the front end's sockets on its port, with the transport that owns its connections and the thread
/// that receives on it. A connection lives on the socket the kernel handed its first datagram to, and every
/// later one of it comes there too: its datagrams are read by one thread, in the order they came.
/// </summary>
internal sealed class ReceiveSocket : INetEventListener
{
    private readonly FrontEnd frontEnd;

    // This socket's receive thread's own: each room's stream updates of the current pass over the socket.
    private readonly Dictionary<string, StreamGather> gathering = new(StringComparer.Ordinal);
    private readonly List<StreamGather> gathered = [];
    private readonly Stack<StreamGather> spareGathers = new();

    public ReceiveSocket(FrontEnd frontEnd, int index, int count, ServiceLimits limits, int packetPool, int periodMs)
    {
        this.frontEnd = frontEnd;
        Index = index;
        Count = count;
        Manager = new NetManager(this)
        {
            AutoRecycle = true,
            ChannelsCount = 2,
            DisconnectTimeout = limits.SilenceTimeoutMs,
            IPv6Enabled = false,
            PacketPoolSize = packetPool,
            // Lets the other sockets of this front end bind the same port (the kernel then spreads the clients).
            ReuseAddress = count > 1,
        };
        Transport = new TransportLoop(Manager, periodMs) { Passed = PostGathered };
    }

    /// <summary>This socket's place among the front end's sockets.</summary>
    public int Index { get; }

    /// <summary>How many sockets the front end has.</summary>
    public int Count { get; }

    public NetManager Manager { get; }

    public TransportLoop Transport { get; }

    /// <summary>A connection's number across the front end: the transport numbers its peers per socket.</summary>
    public int ConnectionId(NetPeer peer) => peer.Id * Count + Index;

    /// <summary>Binds <paramref name="port"/> (0: a free one) and starts the threads; false when it is taken.</summary>
    public bool Start(IPAddress address, int port) => Transport.Start(address, port);

    // A pass over the socket brings a burst of updates (every client's frame sends one); a room call for each
    // took the rooms' threads more work than the updates, and a call's turn waited behind them. What one pass
    // gathered leaves when it ends (manual mode only).
    public void Gather(string roomKey, Grains.IRoomGrain room, int number, byte[] message)
    {
        if (!gathering.TryGetValue(roomKey, out var gather))
        {
            gather = spareGathers.Count > 0 ? spareGathers.Pop() : new StreamGather();
            gathering[roomKey] = gather;
            gathered.Add(gather);
        }
        gather.Room = room;
        gather.Numbers.Add(number);
        gather.Messages.Add(message);
    }

    private void PostGathered()
    {
        if (gathered.Count == 0) return;
        foreach (var gather in gathered)
        {
            var room = gather.Room!;
            frontEnd.PostStreams(room, gather.Take());
            spareGathers.Push(gather);
        }
        gathered.Clear();
        gathering.Clear();
    }

    public void OnConnectionRequest(ConnectionRequest request) => frontEnd.OnConnectionRequest(this, request);

    public void OnPeerConnected(NetPeer peer) { }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => frontEnd.OnPeerDisconnected(this, peer, disconnectInfo);

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => frontEnd.Count();

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    public void OnMessageDelivered(NetPeer peer, object? userData) { }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
        frontEnd.OnNetworkReceive(this, peer, reader);
}
