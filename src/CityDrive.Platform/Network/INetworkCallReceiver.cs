namespace CityDrive.Platform.Network;

/// <summary>
/// A component that takes remote calls arriving on the network view of its object. Calls are matched
/// by name in the receiver itself, so nothing outside the game's own code can be reached by a name.
/// </summary>
public interface INetworkCallReceiver
{
    /// <summary>
    /// Handles <paramref name="name"/> when it is one of this receiver's calls; true when it was.
    /// <paramref name="args"/> is lent for the call only (the client fills it again for the next one): read
    /// the values here; keep a value, never the array.
    /// </summary>
    bool ReceiveCall(string name, object?[] args, NetworkCallInfo info);
}
