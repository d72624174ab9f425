using CityDrive.Game.online;

namespace CityDrive.Game.missions;

public partial class OnlineFreeRideUI
{
    /// <summary>One line of the room chat: who sent it and what it says (already cleaned).</summary>
    public sealed record ChatMessage(TarvelNetwork.NetworkPlayer? player, string message);
}
