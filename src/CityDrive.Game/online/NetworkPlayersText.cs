/*
 * Compares the room's player count and limit with the last shown pair on each interface step and
 * rewrites the label beside it only on a difference. Without a UiText on the object it does
 * nothing.
 */
using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.online;

/// <summary>The room's player count over its limit ("3 / 8"), or "-" outside a room.</summary>
public class NetworkPlayersText : Behaviour
{
    private UiText? text;
    /// <summary>
    /// -1 means no room, so leaving one differs from any real count and brings back the "-"; a
    /// label still empty is filled even when the figures match.
    /// </summary>
    private int shownCount = -1;
    private int shownLimit = -1;

    protected override void OnWake() => text = Get<UiText>();

    protected override void OnInterfaceStep()
    {
        if (text == null) return;
        var client = TarvelNetwork.Client;
        var room = client?.Room;
        int count = -1, limit = -1;
        if (TarvelNetwork.IsConnected && client != null && client.InRoom && room != null)
        {
            count = client.Players.Count;
            limit = room.MaxPlayers;
        }
        // The text is rebuilt only when the figures change.
        if (count == shownCount && limit == shownLimit && text.Text.Length > 0) return;
        shownCount = count;
        shownLimit = limit;
        text.Text = count < 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", count, limit);
    }
}
