using CityDrive.Platform.Audio;

namespace LocalizationWizard;

/// <summary>A localized sound: the clip and the resource path it came from (the clip is none when nothing is there).</summary>
public sealed class AudioClipData
{
    public AudioClip? clip;
    public string? path;

    public AudioClipData(AudioClip? clip, string? path)
    {
        this.clip = clip;
        this.path = path;
    }
}
