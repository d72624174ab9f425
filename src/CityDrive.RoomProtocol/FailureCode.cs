namespace CityDrive.RoomProtocol;

/// <summary>The codes of refused room operations, sent with a message for the log.</summary>
public static class FailureCode
{
    public const short NoRoomFits = 1;
    public const short RoomFull = 2;
    public const short RoomClosed = 3;
    public const short NoSuchRoom = 4;
    public const short TooManyRooms = 5;
    public const short Busy = 6;
    public const short InvalidOptions = 7;
}
