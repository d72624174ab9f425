using CityDrive.RoomProtocol;
using CityDrive.RoomServer.Grains;
using LiteNetLib;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>One connection at a front end: who it is, where it is, what waits to go to its room.</summary>
internal sealed class Session(NetPeer peer, ReceiveSocket socket, string userId, string appKey, string nickname)
{
    public NetPeer Peer { get; } = peer;

    /// <summary>The socket the connection came to: every datagram of it comes there, and leaves from there.</summary>
    public ReceiveSocket Socket { get; } = socket;

    /// <summary>The connection's number across the front end's sockets (the rooms know members by it).</summary>
    public int Id { get; } = socket.ConnectionId(peer);

    /// <summary>Ends the connection from the service's side.</summary>
    public void Disconnect() => Socket.Manager.DisconnectPeer(Peer);
    public string UserId { get; } = userId;
    public string AppKey { get; } = appKey;
    public string Nickname { get; set; } = nickname;

    /// <summary>Properties set outside a room: they go into each room joined later.</summary>
    public OrderedDictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public string? RoomKey { get; set; }

    private (string Key, IRoomGrain Grain)? room;

    /// <summary>The room grain of <see cref="RoomKey"/>, looked up once a room rather than once a datagram.</summary>
    public IRoomGrain RoomGrain(IGrainFactory grains)
    {
        if (room is not { } known || known.Key != RoomKey)
            room = known = (RoomKey!, grains.GetGrain<IRoomGrain>(RoomKey!));
        return known.Grain;
    }
    public int Number { get; set; }

    /// <summary>The ordered lane: what waits while one call to the room is in flight.</summary>
    public Queue<byte[]> Queue { get; } = new();
    public bool Busy { get; set; }
    public bool Closed { get; set; }

    public RateGate Rate { get; } = new();
    public int Drops { get; set; }
}
