namespace CityDrive.RoomProtocol;

/// <summary>The options a room is created with, as they travel.</summary>
/// <param name="MaxPlayers">0 = no limit of the room's own (the service's cap still holds).</param>
public readonly record struct RoomSetup(byte MaxPlayers, bool IsOpen = true, bool IsVisible = true, bool PublishUserIds = false,
    bool CleanupOnLeave = true, byte LobbyType = 0, string LobbyName = "");
