namespace CityDrive.Game.world;

/// <summary>A police light bar: nothing beyond vanishing, its events and its sound.</summary>
public class PoliceBlinkerPickup : WorldPickupItem
{
    public override void OnPickup()
    {
    }
}
