namespace CityDrive.RoomServer.Grains;

/// <summary>A room's line to one front end: the next sequence number and what waits for the end of the turn.</summary>
internal sealed class FrontEndLink(IFrontEndObserver observer)
{
    public IFrontEndObserver Observer { get; set; } = observer;
    public long NextSequence { get; set; }
    public DateTime LastHeard { get; set; } = DateTime.UtcNow;
    public List<Outgoing> Pending { get; } = [];
}
