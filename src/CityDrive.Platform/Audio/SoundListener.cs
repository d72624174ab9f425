using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// The ears of the scene: positional sources are heard from this object's pose. When several are
/// enabled, the most recently enabled one listens; without any, the mixer's fallback pose (the current
/// camera) does.
/// </summary>
public sealed class SoundListener : Behaviour
{
    protected override void OnEnabled() => Engine.Audio.AddListener(this);

    protected override void OnDisabled() => Engine.Audio.RemoveListener(this);
}
