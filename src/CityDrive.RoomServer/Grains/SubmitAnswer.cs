namespace CityDrive.RoomServer.Grains;

/// <summary>What became of a batch: still a member, or out of the room (left, or the room is gone).</summary>
[GenerateSerializer]
[Alias("CityDrive.RoomServer.SubmitAnswer")]
public enum SubmitAnswer
{
    Member = 0,
    Left = 1,
    NoSuchRoom = 2,
}
