using CityDrive.RoomServer.Grains;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>One room's deliveries to a front end, put back in the room's order when they overtake each other.</summary>
internal sealed class RoomInbox
{
    public long Next { get; set; }
    public SortedDictionary<long, Outgoing[]> Early { get; } = [];
}
