namespace CityDrive.Platform.Network;

/// <summary>Where the room client stands.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and outside a room: the only state in which matchmaking is sent.</summary>
    Idle,
    Matching,
    InRoom,
    Leaving,
}
