using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace LocalizationWizard;

/// <summary>The manager of sounds: an entry's value is the path of a clip, made in code (registered) or a WAV file in the resources.</summary>
public sealed class AudioLocalizationManager : LocalizationManager<AudioClipData>
{
    public override AudioClipData ResolveRaw(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return new AudioClipData(null, raw);
        var clip = ContentRegistry.Get<AudioClip>(raw);
        // Only plain resource paths name files: nothing outside the resources folder.
        if (clip == null && !Path.IsPathRooted(raw) && !raw.Contains("..", StringComparison.Ordinal))
        {
            var file = Path.Combine(Assets.Folder, raw + ".wav");
            if (File.Exists(file)) clip = AudioClip.FromWavFile(file);
        }
        return new AudioClipData(clip, raw);
    }

    public override string WriteRaw(AudioClipData? value) => value?.path ?? string.Empty;
}
