namespace CityDrive.RoomProtocol;

/// <summary>The constants both ends agree on before a single packet is read.</summary>
public static class RoomWire
{
    /// <summary>Bumped whenever a message's layout changes; a peer on another number is refused.</summary>
    public const ushort ProtocolVersion = 1;

    /// <summary>The port the service listens on unless told otherwise.</summary>
    public const int DefaultPort = 40870;

    /// <summary>The reliable, ordered channel: calls, properties, joins, leaves, instantiations.</summary>
    public const byte OrderedChannel = 0;

    /// <summary>The unreliable channel of the per-tick streams.</summary>
    public const byte StreamChannel = 1;

    /// <summary>View ids below this belong to the scene (their owner is the master); above, each player has a block.</summary>
    public const int ViewIdsPerPlayer = 1000;

    /// <summary>A datagram we never exceed, well under a typical path MTU once the transport header is added.</summary>
    public const int MaxStreamDatagram = 1100;

    /// <summary>The player of a view id: 0 for the scene's reserved ids.</summary>
    public static int OwnerOfViewId(int viewId) => viewId / ViewIdsPerPlayer;
}
