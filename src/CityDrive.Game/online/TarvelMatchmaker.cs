/*
 * Carries one room request through a chain of asynchronous callbacks, with tempRoom as the memory
 * between them. JoinOrCreateRoom takes whichever step the connection allows now and returns; the
 * callback that follows calls it again with the stored id and limit. From inside another room, for
 * example, it leaves, OnNetworkLeftRoom repeats the request, a random join is sent, and if that
 * fails CreateRoom is called. Joining or failing clears tempRoom, which stops the retries.
 * Missions derive from this class and override the virtual callbacks.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>
/// The base of every mission: the listener of the multiplayer connection, and the road into a room for
/// a mission id (connect when needed, leave an old room, join a random room of that "map", else create
/// one), retried on the callbacks that make it possible again until a room is joined or the try fails.
/// </summary>
public abstract partial class TarvelMatchmaker : Behaviour, ITarvelNetwork
{
    public const int MAX_PLAYERS_NO_LIMIT = 0;
    public const bool LOGS_ENABLED = true;

    /// <summary>
    /// Non-null while a request is under way; the retrying callbacks do nothing without it, so a
    /// room left for other reasons triggers no new join.
    /// </summary>
    protected RoomState? tempRoom;

    public TarvelNetwork.NetworkPlayer? CurrentPlayer => TarvelNetwork.Player;

    public TarvelNetwork.NetworkRoom? CurrentRoom => TarvelNetwork.Room;

    /// <summary>
    /// Looked up on each access, so a view added after waking is found.
    /// </summary>
    public NetworkView? networkView => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    /// <summary>The pending request (tests read it).</summary>
    internal RoomState? PendingRequest => tempRoom;

    /// <summary>
    /// Returns before the outcome is known. The limit should fit a byte: the unchecked cast keeps
    /// the low eight bits, so 300 would be sent as 44.
    /// </summary>
    public void JoinOrCreateRoom(string id, int maxPlayers)
    {
        Log($"JoinOrCreateRoom {id} : {maxPlayers} players");
        // Stored before any branch, because the connect and leave paths return early and their
        // callbacks need it to resume.
        tempRoom = new RoomState { id = id, maxPlayers = maxPlayers };
        var client = TarvelNetwork.Client;
        if (!TarvelNetwork.IsConnected || client == null)
        {
            TarvelNetwork.Connect(this);
            return;
        }
        if (client.InRoom)
        {
            client.LeaveRoom();
            return;
        }
        // The client quietly refuses a join unless it is idle outside a room: only the retry that
        // finds it so sends the one join.
        client.JoinRandomRoom(TarvelNetwork.NetworkRoom.GenerateRoomProperties(id), unchecked((byte)maxPlayers), 2, TarvelNetwork.Lobby);
    }

    /// <summary>
    /// Success or failure arrives through the callbacks; without a client nothing is sent and the
    /// request stays pending.
    /// </summary>
    public void CreateRoom(string id, int maxPlayers)
    {
        Log($"CreateRoom {id} : {maxPlayers} players");
        tempRoom = new RoomState { id = id, maxPlayers = maxPlayers };
        TarvelNetwork.Client?.CreateRoom(null, TarvelNetwork.NetworkRoom.GenerateRoomOptions(id, unchecked((byte)maxPlayers)), TarvelNetwork.Lobby);
    }

    public void Disconnect() => TarvelNetwork.Disconnect();

    public void Log(string msg)
    {
        // Qualified because this method's own name hides the Log class.
        if (LOGS_ENABLED) Platform.Core.Log.Info(msg);
    }

    public virtual void OnRandomRoomJoinFailed(object[] codeAndMsg)
    {
        // A failure that arrives with no request pending must not create a room.
        if (tempRoom == null) return;
        Log($"OnNetworkRandomJoinFailed {tempRoom.id} for {tempRoom.maxPlayers} players");
        CreateRoom(tempRoom.id, tempRoom.maxPlayers);
    }

    /// <summary>
    /// Common end of a failed try; an override should call the base, or the old request stays and a
    /// later connection retries it.
    /// </summary>
    public virtual void OnFailedToJoinRoom()
    {
        Log("OnFailedToJoinRoom");
        tempRoom = null;
    }

    public virtual void OnNetworkJoinedRoom()
    {
        Log("OnJoinedRoom");
        tempRoom = null;
    }

    public virtual void OnNetworkConnectedToMaster()
    {
        Log("OnConnectedToMaster");
        // The retry stores an equal request again, so it survives until a room is joined or the
        // try fails.
        if (tempRoom != null) JoinOrCreateRoom(tempRoom.id, tempRoom.maxPlayers);
    }

    public virtual void OnNetworkLeftRoom()
    {
        Log("OnLeftRoom");
        if (tempRoom != null) JoinOrCreateRoom(tempRoom.id, tempRoom.maxPlayers);
    }

    public virtual void OnCreateNetworkRoomFailed(object[] codeAndMsg)
    {
        Log("OnNetworkCreateRoomFailed");
        OnFailedToJoinRoom();
    }

    public virtual void OnJoinNetworkRoomFailed(object[] codeAndMsg)
    {
        Log("OnNetworkJoinRoomFailed");
        OnFailedToJoinRoom();
    }

    public virtual void OnNetworkFailedToConnect(ConnectionEndReason cause)
    {
        Log("OnFailedToConnectToNetwork");
        // Guarded so that overrides of OnFailedToJoinRoom hear of a failed connection only when a
        // room was being sought.
        if (tempRoom != null) OnFailedToJoinRoom();
    }

    public virtual void OnNetworkConnectionFail(ConnectionEndReason cause)
    {
        Log("OnConnectionFail " + cause);
        // Goes through the virtual method, so a mission overriding OnNetworkDisconnected handles a
        // lost connection there too; tempRoom is left as it was.
        OnNetworkDisconnected();
    }

    /// <summary>
    /// From here down the callbacks only log and leave the request untouched, so a mission
    /// overrides just those it needs.
    /// </summary>
    public virtual void OnNetworkCreatedRoom() => Log("OnCreatedRoom");

    public virtual void OnNetworkJoinedLobby() => Log("OnJoinedLobby");

    public virtual void OnNetworkConnected() => Log("OnConnectedToNetwork");

    public virtual void OnNetworkCustomAuthenticationFailed(string debugMessage) => Log("OnCustomAuthenticationFailed " + debugMessage);

    public virtual void OnNetworkCustomAuthenticationResponse(Dictionary<string, object?> data) => Log("OnCustomAuthenticationResponse");

    public virtual void OnNetworkDisconnected() => Log("OnDisconnectedFromNetwork");

    public virtual void OnNetworkLeftLobby() => Log("OnLeftLobby");

    public virtual void OnNetworkLobbyStatisticsUpdate() => Log("OnLobbyStatisticsUpdate");

    public virtual void OnNetworkMasterClientSwitched(RoomMember newMasterClient) => Log("OnMasterClientSwitched");

    public virtual void OnNetworkOwnershipRequest(OwnershipChange viewAndPlayer) => Log("OnOwnershipRequest");

    public virtual void OnNetworkOwnershipTransfered(OwnershipChange viewAndPlayers) => Log("OnOwnershipTransfered");

    public virtual void OnCustomNetworkRoomPropertiesChanged(PropertyTable propertiesThatChanged) => Log("OnNetworkCustomRoomPropertiesChanged");

    public virtual void OnInstantiateNetworkObject(NetworkCallInfo info) => Log("OnNetworkInstantiate");

    public virtual void OnMaxCccuReached() => Log("OnNetworkMaxCccuReached");

    public virtual void OnPlayerActivityChanged(RoomMember otherPlayer) => Log("OnNetworkPlayerActivityChanged");

    public virtual void OnPlayerConnected(RoomMember newPlayer) => Log("OnNetworkPlayerConnected");

    public virtual void OnPlayerDisconnected(RoomMember otherPlayer) => Log("OnNetworkPlayerDisconnected");

    public virtual void OnPlayerPropertiesChanged(object[] playerAndUpdatedProps) => Log("OnNetworkPlayerPropertiesChanged");

    public virtual void OnNetworkRoomListUpdate() => Log("OnReceivedRoomListUpdate");

    public virtual void OnUpdatedNetworkFriendList() => Log("OnUpdatedFriendList");

    public virtual void OnNetworkWebRpcResponse(ServiceResponse response) => Log("OnWebRpcResponse");
}
