namespace CityDrive.RoomProtocol;

/// <summary>Why the service would not take a connection.</summary>
public enum RefusalReason : byte
{
    Malformed = 1,
    ProtocolVersion = 2,
    ServiceFull = 3,
}
