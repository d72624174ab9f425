namespace CityDrive.RoomServer.Grains;

/// <summary>A connection as a room sees it when it asks to come in.</summary>
[GenerateSerializer, Immutable]
[Alias("CityDrive.RoomServer.MemberEntry")]
public sealed record MemberEntry(
    [property: Id(0)] string FrontEndId,
    [property: Id(1)] IFrontEndObserver FrontEnd,
    [property: Id(2)] int Connection,
    [property: Id(3)] string UserId,
    [property: Id(4)] string Nickname,
    [property: Id(5)] byte[] Properties);
