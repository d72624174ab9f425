namespace CityDrive.Platform.Network;

/// <summary>A component told when its object was spawned over the network: at once on the owner, on arrival elsewhere.</summary>
public interface INetworkInstantiateReceiver
{
    void OnNetworkInstantiate(NetworkCallInfo info);
}
