namespace CityDrive.Platform.Network;

/// <summary>The room this client is in.</summary>
public sealed class RoomSummary(string name, byte maxPlayers, bool publishesUserIds)
{
    public string Name { get; } = name;

    /// <summary>The room's own limit; 0 = none (the service's cap still holds).</summary>
    public byte MaxPlayers { get; } = maxPlayers;

    public bool PublishesUserIds { get; } = publishesUserIds;

    public bool IsOpen { get; internal set; }

    public bool IsVisible { get; internal set; }

    public int PlayerCount { get; internal set; }

    public PropertyTable Properties { get; } = new();
}
