namespace CityDrive.Platform.Network;

/// <summary>Which lobby a room is listed in: a name (empty: the default) and a kind.</summary>
public sealed record LobbyKind(string Name, byte Kind)
{
    /// <summary>The lobby kind of asynchronous random matching.</summary>
    public const byte AsyncRandom = 3;
}
