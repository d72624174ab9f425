using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

/// <summary>Gives the toggle on the same object its click: the configured toggle sound, or its own clips for on and off.</summary>
public sealed class ToggleAudio : Behaviour
{
    public bool useDefault = true;
    public AudioClip? clipChecked;
    public AudioClip? clipUnchecked;

    [NotCloned] private Action<bool>? changed;

    protected override void OnFirstFrame()
    {
        var toggle = Get<UiToggle>();
        if (toggle == null) return;
        changed = OnValueChanged;
        toggle.onValueChanged.Subscribe(changed);
    }

    protected override void OnDestroyed()
    {
        if (changed != null) Get<UiToggle>()?.onValueChanged.Unsubscribe(changed);
    }

    private void OnValueChanged(bool on) =>
        GlobalAudioSystem.PlayGuiSound(useDefault ? GlobalAudioSystem.Config?.toggleClip : on ? clipChecked : clipUnchecked, 1f);
}
