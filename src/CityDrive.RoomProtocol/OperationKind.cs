namespace CityDrive.RoomProtocol;

/// <summary>Which request an <see cref="MessageKind.OperationFailed"/> answers.</summary>
public enum OperationKind : byte
{
    JoinRandom = 1,
    CreateRoom = 2,
    JoinRoom = 3,
}
