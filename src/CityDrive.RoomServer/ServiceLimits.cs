using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer;

/// <summary>What one connection, room and service may use; every field can be set in tests and by options.</summary>
public sealed record ServiceLimits
{
    /// <summary>No room ever holds more, whatever its creator asked for.</summary>
    public const int HardPlayerCap = 16;

    public int MaxConnections { get; init; } = 4000;
    public int MaxRooms { get; init; } = 1000;
    public int MaxPlayersPerRoom { get; init; } = HardPlayerCap;
    public int MaxNicknameChars { get; init; } = 24;
    public PropertyLimits Properties { get; init; } = PropertyLimits.Default;
    public int MaxCallBytes { get; init; } = 1024;
    public int MaxCallArguments { get; init; } = 8;
    public int MaxMethodNameBytes { get; init; } = 64;
    public int MaxInstancesPerPlayer { get; init; } = 8;
    public int MaxTemplateNameBytes { get; init; } = 64;
    public float WorldExtent { get; init; } = 100_000f;
    public int MessagesPerSecond { get; init; } = 400;
    public int BytesPerSecond { get; init; } = 128 * 1024;
    /// <summary>Dropped messages (over the rates or malformed) after which a connection is cut.</summary>
    public int DropsBeforeCut { get; init; } = 2000;
    /// <summary>Reliable packets waiting for one peer beyond which it is cut as too slow to serve.</summary>
    public int MaxQueuedPackets { get; init; } = 4096;
    /// <summary>
    /// Messages of one connection waiting for its room beyond which it is cut: they were acknowledged to the
    /// peer, so none is dropped, and a room that does not keep up cannot make the queue grow without end.
    /// </summary>
    public int MaxQueuedMessages { get; init; } = 1024;
    /// <summary>Stream updates waiting for their rooms at a front end beyond which new ones are dropped (a flood).</summary>
    public int StreamBacklog { get; init; } = 8192;
    /// <summary>The service socket's receive and send buffers (the kernel may cap them lower).</summary>
    public int SocketBufferBytes { get; init; } = 8 * 1024 * 1024;
    /// <summary>A peer silent this long has left.</summary>
    public int SilenceTimeoutMs { get; init; } = 5000;
    /// <summary>How often front ends tell their rooms they still hold members; a room drops a front end silent for the silence timeout.</summary>
    public int HeartbeatMs { get; init; } = 1000;

    public string Describe() =>
        $"connections {MaxConnections}, rooms {MaxRooms}, players per room {MaxPlayersPerRoom} (cap {HardPlayerCap}), " +
        $"nickname {MaxNicknameChars} chars, properties {Properties.MaxKeys} keys of {Properties.MaxKeyBytes} B, " +
        $"{Properties.MaxValueBytes} B a value, {Properties.MaxTableBytes} B in all, calls {MaxCallBytes} B / {MaxCallArguments} args, " +
        $"{MaxInstancesPerPlayer} objects per player, {MessagesPerSecond} msg/s and {BytesPerSecond} B/s per connection, " +
        $"{MaxQueuedMessages} messages waiting for a room per connection, " +
        $"silence {SilenceTimeoutMs} ms";
}
