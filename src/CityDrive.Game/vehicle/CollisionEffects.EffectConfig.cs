using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

public partial class CollisionEffects
{
    /// <summary>The sound and particle of impacts with objects of some layers.</summary>
    public class EffectConfig
    {
        public LayerMask collisionMask;
        public List<AudioClip> audio = new();
        public float volume = 1f;
        public SceneObject? particle;

        public bool HasAudio => audio.Count > 0;

        public AudioClip? GetAudio() => Pick(audio);
    }

    /// <summary>A random clip of <paramref name="clips"/>, none when it is empty.</summary>
    public static AudioClip? Pick(List<AudioClip> clips) => clips.Count == 0 ? null : clips[RandomSource.Shared.Next(clips.Count)];
}
