using CityDrive.Game.foundation;

namespace CityDrive.Game.world;

/// <summary>A fuel canister: one more in the player's stock.</summary>
public class OilCanisterPickup : WorldPickupItem
{
    public override void OnPickup()
    {
        GameState.CanisterCount += 1;
        var config = GlobalAudioSystem.Config;
        if (config != null) GlobalAudioSystem.PlayGuiSound(config.canisterClip, config.canisterVolume);
    }
}
