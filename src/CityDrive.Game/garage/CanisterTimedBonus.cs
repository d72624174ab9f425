using CityDrive.Game.foundation;

namespace CityDrive.Game.garage;

/// <summary>A day tile that gives fuel canisters; its amount counts canisters.</summary>
public class CanisterTimedBonus : MoneyTimedBonus
{
    public override void OnEarn()
    {
        GameState.CanisterCount += money;
        var config = GlobalAudioSystemConfig.Instance;
        if (config?.canisterClip != null) GlobalAudioSystem.PlayGuiSound(config.canisterClip, config.canisterVolume);
    }
}
