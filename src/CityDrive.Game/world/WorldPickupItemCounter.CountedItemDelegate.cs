/*
 * Gives the collection's event its signature: the counter, then the item collected.
 */
namespace CityDrive.Game.world;

public partial class WorldPickupItemCounter
{
    public delegate void CountedItemDelegate(WorldPickupItemCounter counter, WorldPickupItem item);
}
