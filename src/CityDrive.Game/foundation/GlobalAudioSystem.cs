using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>The game's interface and one-shot sounds.</summary>
public class GlobalAudioSystem : Behaviour
{
    /// <summary>Every interface sound asked for, with its volume (the debug overlay and tests listen).</summary>
    internal static event Action<AudioClip, float>? GuiSoundRequested;

    /// <summary>Plays <paramref name="clip"/> once on the shared interface source; nothing without a clip.</summary>
    public static void PlayGuiSound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        GuiSoundRequested?.Invoke(clip, volume);
    }
}
