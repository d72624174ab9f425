namespace CityDrive.RoomProtocol;

/// <summary>Why a client is out of its room.</summary>
public enum LeaveReason : byte
{
    Asked = 0,
    RoomEnded = 1,
}
