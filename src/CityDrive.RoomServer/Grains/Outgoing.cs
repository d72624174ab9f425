namespace CityDrive.RoomServer.Grains;

/// <summary>One encoded message for some connections of one front end.</summary>
[GenerateSerializer, Immutable]
[Alias("CityDrive.RoomServer.Outgoing")]
public sealed record Outgoing([property: Id(0)] int[] Connections, [property: Id(1)] byte[] Packet);
