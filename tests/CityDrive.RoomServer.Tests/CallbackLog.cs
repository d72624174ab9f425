/*
 * Keeps a client's callbacks as short strings in one list, in order of arrival, so a test can
 * compare a whole sequence or look for a single entry. Entries about a member end in its number,
 * and connection failures end in their cause. The list grows until Clear is called.
 */
using CityDrive.Platform.Network;

namespace CityDrive.RoomServer.Tests;

/// <summary>Writes down every callback a client raises, by name, in order.</summary>
public sealed class CallbackLog : IRoomCallbacks
{
    public List<string> Seen { get; } = [];

    public void OnConnectedToNetwork() => Seen.Add("connected");
    public void OnConnectedToMaster() => Seen.Add("master");
    public void OnConnectionFail(ConnectionEndReason cause) => Seen.Add("connection-fail:" + cause);
    public void OnFailedToConnectToNetwork(ConnectionEndReason cause) => Seen.Add("failed-to-connect:" + cause);
    public void OnDisconnectedFromNetwork() => Seen.Add("disconnected");
    public void OnCreatedRoom() => Seen.Add("created");
    public void OnJoinedRoom() => Seen.Add("joined");
    public void OnLeftRoom() => Seen.Add("left");
    public void OnNetworkPlayerConnected(RoomMember newPlayer) => Seen.Add("player+" + newPlayer.Number);
    public void OnNetworkPlayerDisconnected(RoomMember otherPlayer) => Seen.Add("player-" + otherPlayer.Number);
    /// <summary>
    /// The code and message are left out, so a test can tell that creating failed but not why.
    /// </summary>
    public void OnNetworkCreateRoomFailed(object[] codeAndMsg) => Seen.Add("create-failed");
    public void OnNetworkRandomJoinFailed(object[] codeAndMsg) => Seen.Add("random-failed");
    public void OnMasterClientSwitched(RoomMember newMasterClient) => Seen.Add("master-switched:" + newMasterClient.Number);
    public void OnNetworkCustomRoomPropertiesChanged(PropertyTable propertiesThatChanged) => Seen.Add("room-props");
    /// <summary>
    /// The first element must be the member, or the cast throws. The changed properties are not
    /// recorded.
    /// </summary>
    public void OnNetworkPlayerPropertiesChanged(object[] playerAndUpdatedProps) => Seen.Add("player-props:" + ((RoomMember)playerAndUpdatedProps[0]).Number);

    /// <summary>
    /// Lets a test drop the connection and joining entries and look only at what follows.
    /// </summary>
    public void Clear() => Seen.Clear();
}
