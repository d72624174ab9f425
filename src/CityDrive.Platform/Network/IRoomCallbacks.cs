namespace CityDrive.Platform.Network;

/// <summary>
/// What the room client tells its targets, on the main thread during its poll. Every member does
/// nothing unless a target overrides it; several targets hear each callback in the order they were added.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToNetwork() { }
    void OnConnectedToMaster() { }
    void OnConnectionFail(ConnectionEndReason cause) { }
    void OnFailedToConnectToNetwork(ConnectionEndReason cause) { }
    void OnDisconnectedFromNetwork() { }
    void OnCreatedRoom() { }
    void OnJoinedRoom() { }
    void OnLeftRoom() { }
    void OnNetworkPlayerConnected(RoomMember newPlayer) { }
    void OnNetworkPlayerDisconnected(RoomMember otherPlayer) { }
    void OnNetworkCreateRoomFailed(object[] codeAndMsg) { }
    void OnNetworkJoinRoomFailed(object[] codeAndMsg) { }
    void OnNetworkRandomJoinFailed(object[] codeAndMsg) { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    void OnLobbyStatisticsUpdate() { }
    void OnReceivedRoomListUpdate() { }
    void OnMasterClientSwitched(RoomMember newMasterClient) { }
    void OnOwnershipRequest(OwnershipChange viewAndPlayer) { }
    void OnOwnershipTransfered(OwnershipChange viewAndPlayers) { }
    void OnNetworkCustomRoomPropertiesChanged(PropertyTable propertiesThatChanged) { }
    void OnNetworkPlayerPropertiesChanged(object[] playerAndUpdatedProps) { }
    void OnNetworkPlayerActivityChanged(RoomMember otherPlayer) { }
    void OnNetworkMaxCccuReached() { }
    void OnNetworkInstantiate(NetworkCallInfo info) { }
    void OnCustomAuthenticationFailed(string debugMessage) { }
    void OnCustomAuthenticationResponse(Dictionary<string, object?> data) { }
    void OnUpdatedFriendList() { }
    void OnWebRpcResponse(ServiceResponse response) { }
}
