namespace CityDrive.Game.online;

public abstract partial class TarvelMatchmaker
{
    /// <summary>A pending matchmaking request: the room id (the mission id) and its player limit.</summary>
    public sealed class RoomState
    {
        public string id = "";
        public int maxPlayers;
    }
}
