using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

/// <summary>
/// An on/off option: the toggle on the same object, stored as 1 or 0 under <see cref="prefsTag"/>. What
/// it means is what the scene binds to the toggle's change.
/// </summary>
public class SettingsToggle : SettingsBehaviour
{
    public string prefsTag = "toggle";
    public bool enabledByDefault;
    public UiToggle? toggle;

    [NotCloned] private Action<bool>? changed;

    /// <summary>
    /// The stored option (1 is on; absent is <see cref="enabledByDefault"/>). Not the component's own
    /// enabled flag: that one is reached through the component as a <see cref="Behaviour"/>.
    /// </summary>
    public new bool Enabled
    {
        get => Preferences.Current.GetInt(prefsTag, enabledByDefault ? 1 : 0) == 1;
        set => Preferences.Current.SetInt(prefsTag, value ? 1 : 0);
    }

    public override void ApplySettings()
    {
    }

    /// <summary>Stores the value.</summary>
    public virtual void OnValueChanged(bool value) => Enabled = value;

    protected override void OnWake()
    {
        toggle ??= Get<UiToggle>();
        if (toggle == null) return;
        changed = OnValueChanged;
        toggle.onValueChanged.Subscribe(changed);
    }

    protected override void OnEnabled()
    {
        if (toggle == null) return;
        toggle.IsOn = Enabled;
        // Once more with the current value, so the option is applied even when nothing changed.
        toggle.RaiseValueChanged();
    }

    protected override void OnFirstFrame() => toggle?.RaiseValueChanged();

    protected override void OnDisabled()
    {
        if (toggle != null) Enabled = toggle.IsOn;
    }

    protected override void OnDestroyed()
    {
        if (toggle != null && changed != null) toggle.onValueChanged.Unsubscribe(changed);
    }
}
