using CityDrive.RoomProtocol;

namespace CityDrive.Platform.Network;

/// <summary>Traffic of one direction: bytes, datagrams and header bytes, by message kind and by view.</summary>
public sealed class NetworkStatistics
{
    private readonly long[] bytesByKind = new long[256];
    private readonly long[] countByKind = new long[256];
    private readonly Dictionary<int, long> bytesByView = [];

    /// <summary>The transport's own bytes per datagram, counted with every message.</summary>
    public const int TransportHeaderBytes = 4 + 28;

    public long Bytes { get; private set; }
    public long Datagrams { get; private set; }
    public long HeaderBytes { get; private set; }

    public long BytesOf(MessageKind kind) => bytesByKind[(byte)kind];

    public long CountOf(MessageKind kind) => countByKind[(byte)kind];

    public long BytesOfView(int viewId) => bytesByView.TryGetValue(viewId, out var b) ? b : 0;

    internal void Count(ReadOnlySpan<byte> packet, int viewId = 0)
    {
        if (packet.IsEmpty) return;
        long size = packet.Length + TransportHeaderBytes;
        Bytes += size;
        Datagrams++;
        HeaderBytes += TransportHeaderBytes;
        bytesByKind[packet[0]] += size;
        countByKind[packet[0]]++;
        if (viewId != 0) bytesByView[viewId] = BytesOfView(viewId) + size;
    }
}
