namespace CityDrive.RoomProtocol;

/// <summary>The first byte of every message: what follows and which way it travels.</summary>
public enum MessageKind : byte
{
    // Client to service.
    Connect = 1,
    Ping = 2,
    JoinRandom = 3,
    CreateRoom = 4,
    LeaveRoom = 5,
    SetPlayerProperties = 6,
    SetRoomProperties = 7,
    SetRoomFlags = 8,
    SetNickname = 9,
    Instantiate = 10,
    Call = 11,
    Stream = 12,
    SetGroups = 13,
    JoinRoom = 14,

    // Service to client.
    Refused = 64,
    Welcome = 65,
    Pong = 66,
    OperationFailed = 67,
    Joined = 68,
    PlayerJoined = 69,
    PlayerLeft = 70,
    MasterSwitched = 71,
    PlayerProperties = 72,
    RoomProperties = 73,
    RoomFlags = 74,
    PlayerNickname = 75,
    Instantiated = 76,
    CallRelayed = 77,
    StreamRelayed = 78,
    LeftRoom = 79,
}
