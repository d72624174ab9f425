using System.Globalization;
using System.Text;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>
/// The game's one point of contact with the room client: connects and disconnects, forwards every
/// callback to one listener, keeps the local player, the room and its player list, and guards remote calls.
/// </summary>
public sealed partial class TarvelNetwork : Behaviour, IRoomCallbacks
{
    private const int LoggedArgumentChars = 64;

    private static TarvelNetwork? instance;
    private static bool? connectedForTests;

    /// <summary>Service send rate, messages per second.</summary>
    public int sendRate = 14;

    /// <summary>Stream rate of the network views, per second.</summary>
    public int sendRateOnSerialize = 7;

    public ITarvelNetwork? callbacks;

    /// <summary>The process's room client; the executable sets it, tests set a fake. None: never connected.</summary>
    public static IRoomClient? Client { get; set; }

    /// <summary>Whether the client is connected to the multiplayer service.</summary>
    public static bool IsConnected
    {
        get => connectedForTests ?? Client?.IsConnected == true;
        // Tests stand in for a connection; false hands the read back to the client.
        internal set => connectedForTests = value ? true : null;
    }

    public static TarvelNetwork Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || instance.SceneObject.IsDestroyed)
            {
                var obj = new SceneObject("TarvelNetwork");
                obj.Attach<NetworkView>();
                instance = obj.Attach<TarvelNetwork>();
            }
            return instance;
        }
    }

    public static NetworkPlayer? Player { get; private set; }

    public static NetworkRoom? Room { get; private set; }

    public static List<RoomMember>? PlayerList { get; private set; }

    /// <summary>An unnamed lobby of asynchronous random matching; a new one each read.</summary>
    public static LobbyKind Lobby => new("", LobbyKind.AsyncRandom);

    private NetworkView? View => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    /// <summary>The malformed remote calls the game's receivers dropped, counted per sender.</summary>
    [NotCloned] public readonly DroppedCallLog droppedCalls = new();

    /// <summary>A receiver dropped a malformed call: its line, while the sender has lines left, else only counted.</summary>
    public static void DropCall(NetworkCallInfo info, string format, params object?[] args)
    {
        // Calls arrive through a connection, which makes the instance; a receiver fed directly gets its line.
        if (instance == null || instance.IsDestroyed || instance.SceneObject.IsDestroyed) Log.Warning(format, args);
        else instance.droppedCalls.Drop(info.SenderId, Engine.Time.UptimePrecise, format, args);
    }

    protected override void OnFrame() => droppedCalls.Tick(Engine.Time.UptimePrecise);

    protected override void OnWake()
    {
        if (View is { } view) view.observed ??= [];
        if (Client != null)
        {
            Client.FlushesPerSecond = sendRate;
            Client.TicksPerSecond = sendRateOnSerialize;
            Client.AddCallbacks(this);
        }
    }

    protected override void OnDestroyed()
    {
        droppedCalls.Flush(Engine.Time.UptimePrecise);
        Client?.RemoveCallbacks(this);
    }

    public static void Connect(ITarvelNetwork callbacks)
    {
        Instance.callbacks = callbacks;
        Client?.Connect(NetworkVersion.AppId, NetworkVersion.GameVersion);
    }

    /// <summary>Drops the listener, then disconnects: the caller hears nothing of its own leave.</summary>
    public static void Disconnect()
    {
        if (instance != null && !instance.IsDestroyed) instance.callbacks = null;
        connectedForTests = null;
        Client?.Disconnect();
    }

    public static void RPC(string methodName, NetworkCallTarget targets, bool masterOnly, params object?[] parameters) =>
        RPC(Instance.View, methodName, targets, masterOnly, parameters);

    public static void RPC(NetworkView? view, string methodName, NetworkCallTarget targets, bool masterOnly, params object?[] parameters)
    {
        if (!IsConnected) return;
        // A switched-off view, or one the room does not know, sends and logs nothing.
        if (view == null || !view.IsRunning || Client == null || !Client.KnowsView(view)) return;
        if (masterOnly && Client.LocalPlayer?.IsMaster != true) return;
        Log.Info("RPC '{0}' to {1} with args {2}", methodName, targets, RenderArguments(parameters));
        view.RPC(methodName, targets, parameters);
    }

    /// <summary>The arguments as log text, each cut short: peers choose what they send.</summary>
    internal static string RenderArguments(object?[]? parameters)
    {
        if (parameters == null) return "[]";
        var text = new StringBuilder("[");
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i > 0) text.Append(", ");
            string item = parameters[i] switch
            {
                null => "null",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                byte[] b => $"{b.Length} bytes",
                var other => other.ToString() ?? "",
            };
            if (item.Length > LoggedArgumentChars) item = string.Concat(item.AsSpan(0, LoggedArgumentChars), "…");
            foreach (char c in item) text.Append(char.IsControl(c) ? ' ' : c);
        }
        return text.Append(']').ToString();
    }

    void IRoomCallbacks.OnConnectedToNetwork()
    {
        Player = NetworkPlayer.With(Client?.LocalPlayer) ?? new NetworkPlayer();
        callbacks?.OnNetworkConnected();
    }

    void IRoomCallbacks.OnConnectedToMaster() => callbacks?.OnNetworkConnectedToMaster();

    void IRoomCallbacks.OnConnectionFail(ConnectionEndReason cause) => callbacks?.OnNetworkConnectionFail(cause);

    void IRoomCallbacks.OnFailedToConnectToNetwork(ConnectionEndReason cause) => callbacks?.OnNetworkFailedToConnect(cause);

    void IRoomCallbacks.OnDisconnectedFromNetwork()
    {
        Player = null;
        callbacks?.OnNetworkDisconnected();
    }

    void IRoomCallbacks.OnCreatedRoom() => callbacks?.OnNetworkCreatedRoom();

    void IRoomCallbacks.OnJoinedRoom()
    {
        Room = NetworkRoom.With(Client?.Room);
        PlayerList = Client != null ? [.. Client.Players] : [];
        if (Player != null) Player.Player = Client?.LocalPlayer;
        callbacks?.OnNetworkJoinedRoom();
    }

    void IRoomCallbacks.OnLeftRoom()
    {
        callbacks?.OnNetworkLeftRoom();
        Room = null;
    }

    void IRoomCallbacks.OnNetworkPlayerConnected(RoomMember newPlayer)
    {
        PlayerList?.Add(newPlayer);
        callbacks?.OnPlayerConnected(newPlayer);
    }

    void IRoomCallbacks.OnNetworkPlayerDisconnected(RoomMember otherPlayer)
    {
        PlayerList?.Remove(otherPlayer);
        callbacks?.OnPlayerDisconnected(otherPlayer);
    }

    void IRoomCallbacks.OnNetworkCreateRoomFailed(object[] codeAndMsg) => callbacks?.OnCreateNetworkRoomFailed(codeAndMsg);

    void IRoomCallbacks.OnNetworkJoinRoomFailed(object[] codeAndMsg) => callbacks?.OnJoinNetworkRoomFailed(codeAndMsg);

    void IRoomCallbacks.OnNetworkRandomJoinFailed(object[] codeAndMsg) => callbacks?.OnRandomRoomJoinFailed(codeAndMsg);

    void IRoomCallbacks.OnJoinedLobby() => callbacks?.OnNetworkJoinedLobby();

    void IRoomCallbacks.OnLeftLobby() => callbacks?.OnNetworkLeftLobby();

    void IRoomCallbacks.OnLobbyStatisticsUpdate() => callbacks?.OnNetworkLobbyStatisticsUpdate();

    void IRoomCallbacks.OnReceivedRoomListUpdate() => callbacks?.OnNetworkRoomListUpdate();

    void IRoomCallbacks.OnMasterClientSwitched(RoomMember newMasterClient) => callbacks?.OnNetworkMasterClientSwitched(newMasterClient);

    void IRoomCallbacks.OnOwnershipRequest(OwnershipChange viewAndPlayer) => callbacks?.OnNetworkOwnershipRequest(viewAndPlayer);

    void IRoomCallbacks.OnOwnershipTransfered(OwnershipChange viewAndPlayers) => callbacks?.OnNetworkOwnershipTransfered(viewAndPlayers);

    void IRoomCallbacks.OnNetworkCustomRoomPropertiesChanged(PropertyTable propertiesThatChanged) => callbacks?.OnCustomNetworkRoomPropertiesChanged(propertiesThatChanged);

    void IRoomCallbacks.OnNetworkPlayerPropertiesChanged(object[] playerAndUpdatedProps) => callbacks?.OnPlayerPropertiesChanged(playerAndUpdatedProps);

    void IRoomCallbacks.OnNetworkPlayerActivityChanged(RoomMember otherPlayer) => callbacks?.OnPlayerActivityChanged(otherPlayer);

    void IRoomCallbacks.OnNetworkMaxCccuReached() => callbacks?.OnMaxCccuReached();

    void IRoomCallbacks.OnNetworkInstantiate(NetworkCallInfo info) => callbacks?.OnInstantiateNetworkObject(info);

    void IRoomCallbacks.OnCustomAuthenticationFailed(string debugMessage) => callbacks?.OnNetworkCustomAuthenticationFailed(debugMessage);

    void IRoomCallbacks.OnCustomAuthenticationResponse(Dictionary<string, object?> data) => callbacks?.OnNetworkCustomAuthenticationResponse(data);

    void IRoomCallbacks.OnUpdatedFriendList() => callbacks?.OnUpdatedNetworkFriendList();

    void IRoomCallbacks.OnWebRpcResponse(ServiceResponse response) => callbacks?.OnNetworkWebRpcResponse(response);

    /// <summary>Back to no client, no records, no instance (tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        connectedForTests = null;
        Client = null;
        Player = null;
        Room = null;
        PlayerList = null;
    }
}
