using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.sound;

/// <summary>
/// The inside mix of the game scene: from the driver's seat the car's own sounds come through the
/// cabin, quieter than from outside. Bound to the car camera's first-person report.
/// </summary>
public sealed class CabinSound : Behaviour
{
    /// <summary>How loud the car sounds from inside, against outside.</summary>
    public float insideLevel = 0.7f;

    [NotCloned] private MixerGroup? group;
    [NotCloned] private float outside = -1f;

    public void SetInside(bool inside)
    {
        group ??= ContentRegistry.Get<MixerGroup>(SoundMixer.CAR_SOUND);
        if (group == null) return;
        if (outside < 0f) outside = group.Volume;
        group.Volume = inside ? outside * insideLevel : outside;
    }

    // The group outlives the scene: it goes back to its outside level with it.
    protected override void OnDestroyed()
    {
        if (group != null && outside >= 0f) group.Volume = outside;
    }
}
