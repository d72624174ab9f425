namespace CityDrive.Platform.Network;

/// <summary>Where the room service is: a host name or address and a UDP port.</summary>
public readonly record struct RoomAddress(string Host, int Port)
{
    public const string Variable = "CITYDRIVE_SERVER";

    /// <summary>The game's order: the <c>--server</c> argument, else the variable, else this machine's default port.</summary>
    public static RoomAddress Choose(string? argument, string? variable)
    {
        if (TryParse(argument, out var fromArgument)) return fromArgument;
        if (TryParse(variable, out var fromVariable)) return fromVariable;
        return new RoomAddress("127.0.0.1", CityDrive.RoomProtocol.RoomWire.DefaultPort);
    }

    /// <summary>HOST:PORT with a port of 1..65535.</summary>
    public static bool TryParse(string? text, out RoomAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], out int port) || port is < 1 or > 65535) return false;
        address = new RoomAddress(text[..colon].Trim('[', ']'), port);
        return true;
    }

    /// <summary>Whether the address is this machine (where the game may serve it itself).</summary>
    public bool IsLoopback => Host is "127.0.0.1" or "localhost" or "::1";

    public override string ToString() => $"{Host}:{Port}";
}
