using System.Numerics;
using CityDrive.Platform.Audio;

namespace CityDrive.Game.foundation;

/// <summary>Where the game listens when no listener is enabled: at the current camera (<see cref="StaticCamera"/>).</summary>
public sealed class StaticCameraListenerPose : IListenerPose
{
    public bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        var camera = StaticCamera.Transform;
        position = camera?.Position ?? Vector3.Zero;
        rotation = camera?.Rotation ?? Quaternion.Identity;
        return camera != null;
    }
}
