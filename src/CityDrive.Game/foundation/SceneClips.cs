using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Clips only its scene plays (the workshop's tool sounds): held and made on a worker as the scene is
/// built, let go when the scene unloads, so other scenes never hold them; loading the scene again makes them again.
/// </summary>
public sealed class SceneClips : Behaviour
{
    [NotCloned] private readonly List<AudioClip> held = new();

    /// <summary>The clips held for this scene.</summary>
    public IReadOnlyList<AudioClip> Held => held;

    /// <summary>Holds <paramref name="clip"/> while this object lives and starts making its samples; none is skipped.</summary>
    public AudioClip? Keep(AudioClip? clip)
    {
        if (clip == null || IsDestroyed) return clip;
        clip.Hold();
        held.Add(clip);
        clip.PrepareAhead();
        return clip;
    }

    protected override void OnDestroyed()
    {
        foreach (var clip in held) clip.Release();
        held.Clear();
    }
}
