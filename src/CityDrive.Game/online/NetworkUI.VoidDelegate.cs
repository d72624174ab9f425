/*
 * Gives NetworkUI's onClosed event its handler shape: no arguments, no result.
 */
namespace CityDrive.Game.online;

public partial class NetworkUI
{
    public delegate void VoidDelegate();
}
