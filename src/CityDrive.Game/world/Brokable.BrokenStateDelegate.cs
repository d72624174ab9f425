/*
 * Handler shape for onBrokenStateChanged: Hit passes true, Reset false, after UpdateBrokable.
 */
namespace CityDrive.Game.world;

public partial class Brokable
{
    public delegate void BrokenStateDelegate(Brokable brokable, bool broken);
}
