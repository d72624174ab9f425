using System.Numerics;

namespace CityDrive.Platform.Audio;

/// <summary>Where the mixer listens from when no <see cref="SoundListener"/> is enabled.</summary>
public interface IListenerPose
{
    /// <summary>The pose to listen from; false when there is none (the mixer then listens from the origin).</summary>
    bool TryGetPose(out Vector3 position, out Quaternion rotation);
}
