using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A street prop that cars can knock over.</summary>
public partial class DynamicObject : Behaviour
{
    public List<AudioClip> crashClips = new();

    /// <summary>The crash effect the collision effects play.</summary>
    public SceneObject? particle;

    /// <summary>Raised at every crash of any prop.</summary>
    public static event DynamicObjectDelegate? onObjectCrashed;

    /// <summary>Tells every listener of <see cref="onObjectCrashed"/> about a crash.</summary>
    internal static void RaiseObjectCrashed(DynamicObject obj, CityDrive.Platform.Physics.Collision collision) => onObjectCrashed?.Invoke(obj, collision);

    /// <summary>A random clip of <see cref="crashClips"/>, none when there are none.</summary>
    public AudioClip? crashClip => crashClips.Count == 0 ? null : crashClips[RandomSource.Shared.Next(crashClips.Count)];
}
