/*
 * Declares the callbacks through which a multiplayer connection reports to its listener:
 * connection, lobby, room, player and ownership events. TarvelMatchmaker implements them and
 * passes itself to TarvelNetwork.Connect. Its way into a room runs on these calls, as
 * OnNetworkConnectedToMaster and OnNetworkLeftRoom resume a pending request,
 * OnRandomRoomJoinFailed turns it into a room creation, and OnNetworkJoinedRoom ends it.
 */
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>The one listener of the multiplayer connection (in play: the online mission's matchmaker).</summary>
public interface ITarvelNetwork
{
    void OnNetworkConnectedToMaster();
    void OnNetworkConnected();
    /// <summary>
    /// Kept apart from OnNetworkFailedToConnect: TarvelMatchmaker handles this one as a
    /// disconnection, the other as the end of a pending room request.
    /// </summary>
    void OnNetworkConnectionFail(ConnectionEndReason cause);
    void OnNetworkCreatedRoom();
    void OnNetworkCustomAuthenticationFailed(string debugMessage);
    void OnNetworkCustomAuthenticationResponse(Dictionary<string, object?> data);
    void OnNetworkDisconnected();
    void OnNetworkFailedToConnect(ConnectionEndReason cause);
    void OnNetworkJoinedLobby();
    void OnNetworkJoinedRoom();
    void OnNetworkLeftLobby();
    void OnNetworkLeftRoom();
    void OnNetworkLobbyStatisticsUpdate();
    void OnNetworkMasterClientSwitched(RoomMember newMasterClient);
    void OnNetworkOwnershipRequest(OwnershipChange viewAndPlayer);
    void OnNetworkOwnershipTransfered(OwnershipChange viewAndPlayers);
    void OnCreateNetworkRoomFailed(object[] codeAndMsg);
    void OnCustomNetworkRoomPropertiesChanged(PropertyTable propertiesThatChanged);
    void OnInstantiateNetworkObject(NetworkCallInfo info);
    void OnJoinNetworkRoomFailed(object[] codeAndMsg);
    void OnMaxCccuReached();
    void OnPlayerActivityChanged(RoomMember otherPlayer);
    void OnPlayerConnected(RoomMember newPlayer);
    void OnPlayerDisconnected(RoomMember otherPlayer);
    void OnPlayerPropertiesChanged(object[] playerAndUpdatedProps);
    void OnRandomRoomJoinFailed(object[] codeAndMsg);
    void OnNetworkRoomListUpdate();
    void OnUpdatedNetworkFriendList();
    void OnNetworkWebRpcResponse(ServiceResponse response);
}
