namespace CityDrive.RoomServer.Grains;

/// <summary>A room's answer to a create or admit: the player number given, or why not.</summary>
[GenerateSerializer, Immutable]
[Alias("CityDrive.RoomServer.RoomAnswer")]
public sealed record RoomAnswer([property: Id(0)] int Number, [property: Id(1)] short FailureCode, [property: Id(2)] string Message)
{
    public bool Admitted => Number > 0;
}
