namespace CityDrive.Game.online;

public partial class NetworkObject
{
    /// <summary>When an object shows: offline, online, and online by whose car it is on.</summary>
    public enum ObjectType
    {
        LocalOnly = 0,
        NetworkOnly = 1,
        NetworkLocal = 2,
        NetworkOpponent = 3,
        NetworkSwap = 4,
        OnlySelf = 5,
    }
}
