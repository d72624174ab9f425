namespace CityDrive.Platform.Network;

/// <summary>How a room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>0 = no limit of the room's own.</summary>
    public byte MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public PropertyTable CustomProperties { get; set; } = new();

    /// <summary>The keys of <see cref="CustomProperties"/> that random joins can match on.</summary>
    public string[] LobbyProperties { get; set; } = [];

    public bool PublishUserIds { get; set; }

    /// <summary>A leaving player's network objects go with it.</summary>
    public bool CleanupOnLeave { get; set; } = true;
}
