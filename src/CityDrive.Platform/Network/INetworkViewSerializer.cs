namespace CityDrive.Platform.Network;

/// <summary>
/// An observed component of a network view: on the owner it writes its share of the view's stream each
/// tick; elsewhere it reads the same items back in the same order.
/// </summary>
public interface INetworkViewSerializer
{
    void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info);
}
