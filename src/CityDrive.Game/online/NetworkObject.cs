using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>
/// Shows or hides its object by network role: offline only, online only, on this player's own car,
/// on other players' cars, or the two mixed roles. The role is read once on waking and, for the two
/// roles that depend on who made the car, again when it is instantiated over the network.
/// </summary>
public partial class NetworkObject : Behaviour, INetworkInstantiateReceiver
{
    public ObjectType type;

    protected override void OnWake() => SceneObject.SetLive(ActiveOnWake(type, TarvelNetwork.IsConnected, FindView()));

    /// <summary>The view on this object or the nearest one above it; none when there is none.</summary>
    protected NetworkView? FindView() => SceneObject.GetAbove<NetworkView>();

    /// <summary>Whether an object of <paramref name="role"/> shows, by connection and by the view above it.</summary>
    public static bool ActiveOnWake(ObjectType role, bool connected, NetworkView? view)
    {
        if (!connected) return role is ObjectType.LocalOnly or ObjectType.NetworkSwap or ObjectType.OnlySelf;
        return role switch
        {
            ObjectType.LocalOnly => false,
            ObjectType.NetworkOnly => true,
            ObjectType.NetworkLocal or ObjectType.OnlySelf => view != null && IsOwn(view),
            ObjectType.NetworkOpponent or ObjectType.NetworkSwap => view != null && !IsOwn(view),
            _ => false,
        };
    }

    /// <summary>
    /// A view the room does not know (a car made here, outside the room's objects) counts as this
    /// client's own: a local car keeps its own-car parts while connected.
    /// </summary>
    public static bool IsOwn(NetworkView view)
    {
        var client = TarvelNetwork.Client;
        if (client == null || !client.KnowsView(view)) return true;
        return view.IsOwnedHere;
    }

    /// <summary>
    /// The two roles that follow the instantiating player switch by it; the others stay as they are.
    /// Runs from the room client and again from the car's own spawn step, so it holds however often it is called.
    /// </summary>
    public virtual void OnNetworkInstantiate(NetworkCallInfo info)
    {
        var local = info.SenderId == NetworkView.LocalPlayerId;
        if (type == ObjectType.NetworkOpponent) SceneObject.SetLive(!local);
        else if (type == ObjectType.NetworkLocal) SceneObject.SetLive(local);
    }
}
