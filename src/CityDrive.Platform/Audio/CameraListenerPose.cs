using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Audio;

/// <summary>
/// The default fallback pose: the current camera's. The camera found is kept while its object stays
/// active; when it goes, the first enabled camera on an active object takes over.
/// </summary>
public sealed class CameraListenerPose : IListenerPose
{
    private Camera? camera;

    public bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        if (camera == null || camera.IsDestroyed || !camera.SceneObject.IsLive)
        {
            camera = null;
            var cameras = Engine.Rendering.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.IsDestroyed || !c.SceneObject.IsLive) continue;
                camera = c;
                break;
            }
        }
        if (camera == null)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }
        position = camera.Transform.Position;
        rotation = camera.Transform.Rotation;
        return true;
    }
}
