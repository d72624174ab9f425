/*
 * Notes each callback in Heard together with what the shared network records held, so tests can
 * check order and content. Most overrides call the base first and note afterwards. The master and
 * left callbacks are noted before the base runs, because the base may carry on a pending join from
 * there.
 */
using CityDrive.Game.online;
using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.online;

/// <summary>A matchmaker that writes down the callbacks it hears, and what the records held then.</summary>
public sealed class RecordingMatchmaker : TarvelMatchmaker
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// Taken before the base call, while the room record can still be read.
    /// </summary>
    public string? RoomMapDuringLeft { get; private set; }

    /// <summary>
    /// Copies the pending request into a tuple, so tests can compare it by value; null means none
    /// is pending.
    /// </summary>
    public (string Id, int Max)? Pending => PendingRequest is { } p ? (p.id, p.maxPlayers) : null;

    public override void OnNetworkConnected() { base.OnNetworkConnected(); Heard.Add("connected:" + (TarvelNetwork.Player != null)); }
    public override void OnNetworkConnectedToMaster() { Heard.Add("master"); base.OnNetworkConnectedToMaster(); }
    public override void OnNetworkJoinedRoom() { base.OnNetworkJoinedRoom(); Heard.Add("joined:" + TarvelNetwork.PlayerList?.Count); }
    public override void OnNetworkLeftRoom() { RoomMapDuringLeft = TarvelNetwork.Room?.Map; Heard.Add("left"); base.OnNetworkLeftRoom(); }
    public override void OnNetworkDisconnected() { base.OnNetworkDisconnected(); Heard.Add("disconnected"); }
    public override void OnPlayerDisconnected(RoomMember otherPlayer) { base.OnPlayerDisconnected(otherPlayer); Heard.Add("player-left:" + TarvelNetwork.PlayerList!.Contains(otherPlayer)); }
    public override void OnFailedToJoinRoom() { base.OnFailedToJoinRoom(); Heard.Add("failed-to-join"); }
}
