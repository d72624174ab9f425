namespace CityDrive.RoomServer.Grains;

/// <summary>
/// Stream updates for one room that a front end took in one pass over its socket: each with the player
/// number of the connection it came from. Never changed once made, so a call on this silo need not copy it.
/// </summary>
[GenerateSerializer, Immutable]
[Alias("CityDrive.RoomServer.StreamBatch")]
public sealed record StreamBatch([property: Id(0)] int[] Numbers, [property: Id(1)] byte[][] Messages);
