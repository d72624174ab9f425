using CityDrive.Platform.Network;

namespace CityDrive.Game.online.cars;

/// <summary>Whether a car is another player's copy: connected, its view live, and the view not owned here.</summary>
public static class NetworkCopy
{
    public static bool IsRemote(NetworkView? view) => TarvelNetwork.IsConnected && view != null && view.Enabled && !view.IsOwnedHere;
}
