using CityDrive.Platform.Audio;

namespace CityDrive.Game.vehicle;

public partial class CollisionEffects
{
    /// <summary>A car's impacts: the base clips are the light ones, then the middle and the hard ones.</summary>
    public class CarEffectConfig : EffectConfig
    {
        public List<AudioClip> middleImpulseAudio = new();
        public List<AudioClip> highImpulseAudio = new();
    }
}
