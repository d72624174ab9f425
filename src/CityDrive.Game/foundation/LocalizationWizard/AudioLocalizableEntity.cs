using CityDrive.Platform.Audio;

namespace LocalizationWizard;

/// <summary>Puts the localized clip on the sound source of the same object, and plays it when that source plays on wake.</summary>
public sealed class AudioLocalizableEntity : LocalizableEntity<AudioClipData, AudioLocalizationManager>
{
    public override void ApplyValue(AudioClipData? value)
    {
        if (value?.clip == null) return;
        var source = Get<SoundSource>();
        if (source == null) return;
        source.Clip = value.clip;
        if (source.PlayOnWake) source.Play();
    }
}
