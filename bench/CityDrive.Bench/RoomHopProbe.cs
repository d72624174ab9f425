using System.Diagnostics;
using CityDrive.RoomProtocol;
using CityDrive.RoomServer.FrontEnds;

namespace CityDrive.Bench;

/// <summary>
/// Where the bench's calls wait: each stage reads the call's first argument (the sender's timestamp) and
/// files the time since it was sent. A stage's share is the difference from the stage before.
/// </summary>
internal sealed class RoomHopProbe : IRelayProbe
{
    public readonly List<double> AtReceive = new(1 << 16), AtRelay = new(1 << 16), AtHand = new(1 << 16);

    public void Received(ReadOnlySpan<byte> call) => File(AtReceive, call, 1);

    public void Relaying(ReadOnlySpan<byte> call) => File(AtRelay, call, 1);

    // A relayed call carries the sender's number and the relay time before the call's own body.
    public void Handed(ReadOnlySpan<byte> relayed) => File(AtHand, relayed, 1 + 4 + 8);

    public void Clear()
    {
        lock (AtReceive) AtReceive.Clear();
        lock (AtRelay) AtRelay.Clear();
        lock (AtHand) AtHand.Clear();
    }

    private static void File(List<double> into, ReadOnlySpan<byte> packet, int bodyStart)
    {
        long now = Stopwatch.GetTimestamp();
        var r = new PacketReader(packet[bodyStart..]);
        r.Int();
        r.Bytes(64);
        r.Byte();
        if (r.Byte() == 0 || (ValueTag)r.Byte() != ValueTag.Long) return;
        long sent = r.Long();
        if (r.Failed) return;
        double ms = (now - sent) * 1000.0 / Stopwatch.Frequency;
        lock (into) into.Add(ms);
    }
}
