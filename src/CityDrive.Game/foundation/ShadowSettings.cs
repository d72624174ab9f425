using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.foundation;

/// <summary>
/// The shadows option: off disables shadows; on casts every shadow at the highest quality level and
/// hard shadows only below it, following quality changes at once.
/// </summary>
public sealed class ShadowSettings : SettingsToggle
{
    [NotCloned] private Action<int>? qualityChanged;

    public override void ApplySettings()
    {
        var quality = Engine.Rendering.Quality;
        if (!Enabled) quality.Shadows = ShadowQuality.Disabled;
        else quality.Shadows = quality.Level == quality.LevelCount - 1 ? ShadowQuality.All : ShadowQuality.Sharp;
    }

    public override void OnValueChanged(bool value)
    {
        base.OnValueChanged(value);
        ApplySettings();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        qualityChanged ??= OnQualityLevelChanged;
        GlobalEvents.onQualityLevelChanged += qualityChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (qualityChanged != null) GlobalEvents.onQualityLevelChanged -= qualityChanged;
    }

    private void OnQualityLevelChanged(int level) => ApplySettings();
}
