namespace CityDrive.Game.foundation;

public static partial class GlobalEvents
{
    /// <summary>Where the fuel of a refuel came from.</summary>
    public enum RefuelType
    {
        GAS_STATION = 0,
        AD_VIDEO = 1,
        CANISTER = 2,
    }
}
