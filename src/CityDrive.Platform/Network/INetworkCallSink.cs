namespace CityDrive.Platform.Network;

/// <summary>Where the remote calls of every network view go: the multiplayer client, or a recorder in tests.</summary>
public interface INetworkCallSink
{
    void Send(NetworkView view, string name, NetworkCallTarget target, object?[] args);
}
