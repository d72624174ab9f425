namespace CityDrive.Game.online;

/// <summary>The connection to the multiplayer service.</summary>
public partial class TarvelNetwork
{
    /// <summary>Whether the client is connected to the multiplayer service; false until online play connects it.</summary>
    public static bool IsConnected { get; set; }

    /// <summary>Leaves the room and the service; the stand-in has only its flag to clear.</summary>
    public static void Disconnect() => IsConnected = false;
}
