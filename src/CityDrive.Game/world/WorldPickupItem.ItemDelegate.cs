/*
 * Gives an item's pickup events their signature, handing listeners the collected item.
 */
namespace CityDrive.Game.world;

public abstract partial class WorldPickupItem
{
    public delegate void ItemDelegate(WorldPickupItem item);
}
