/*
 * Lets listeners follow a trailer's hitching and release.
 */
namespace CityDrive.Game.vehicle;

public partial class Trailer
{
    /// <summary>
    /// On false, `Connection` is already null but the body not yet kinematic.
    /// </summary>
    public delegate void TrailerDelegate(Trailer trailer, bool connected);
}
