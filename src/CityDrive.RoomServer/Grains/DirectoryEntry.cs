namespace CityDrive.RoomServer.Grains;

/// <summary>
/// What the directory knows of a room, enough to pick rooms for a random join. <see cref="Version"/>
/// rises with each publication of the room, so one that arrives late cannot undo a newer one.
/// </summary>
[GenerateSerializer, Immutable]
[Alias("CityDrive.RoomServer.DirectoryEntry")]
public sealed record DirectoryEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] int Players,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible,
    [property: Id(5)] byte[] LobbyProperties,
    [property: Id(6)] long Version);
