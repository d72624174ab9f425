using Orleans.Concurrency;

namespace CityDrive.RoomServer.Grains;

/// <summary>
/// A front end as rooms reach it. Both deliveries are one-way, so a room never waits on a front end
/// in its turn; the ordered lane carries a per-room sequence number and the front end restores the order.
/// </summary>
[Alias("CityDrive.RoomServer.IFrontEndObserver")]
public interface IFrontEndObserver : IGrainObserver
{
    [OneWay, Alias("Deliver")]
    Task Deliver(string room, long sequence, Outgoing[] items);

    [OneWay, Alias("DeliverStream")]
    Task DeliverStream(Outgoing item);
}
