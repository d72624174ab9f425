using CityDrive.RoomServer.Grains;

namespace CityDrive.RoomServer.FrontEnds;

/// <summary>One room's stream updates gathered during a pass of the receive thread, sent as one room call.</summary>
internal sealed class StreamGather
{
    public IRoomGrain? Room { get; set; }
    public List<int> Numbers { get; } = [];
    public List<byte[]> Messages { get; } = [];

    public StreamBatch Take()
    {
        var batch = new StreamBatch([.. Numbers], [.. Messages]);
        Numbers.Clear();
        Messages.Clear();
        Room = null;
        return batch;
    }
}
