using System.Numerics;
using CityDrive.Platform.Core;
using Camera = CityDrive.Platform.Rendering.Camera;

namespace CityDrive.Game.foundation;

/// <summary>
/// The current camera as a process-wide reference point. Each accessor first checks the cached camera:
/// it is kept while its object is active (the camera component's own flag is not looked at); otherwise
/// the loaded scenes are searched for a camera on an active object.
/// </summary>
public class StaticCamera : Behaviour
{
    public static Camera? cam;
    public static SceneObject? camObject;
    public static Transform? camTransform;

    private static int cachedIn = -1;
    private static int hookedIn = -1;

    public static SceneObject? Object
    {
        get
        {
            UpdateCamera();
            return camObject;
        }
    }

    public static Camera? Camera
    {
        get
        {
            UpdateCamera();
            return cam;
        }
    }

    public static new Transform? Transform
    {
        get
        {
            UpdateCamera();
            return camTransform;
        }
    }

    public static Vector3 Position
    {
        get
        {
            UpdateCamera();
            return camTransform?.Position ?? Vector3.Zero;
        }
    }

    public static Quaternion Rotation
    {
        get
        {
            UpdateCamera();
            return camTransform?.Rotation ?? Quaternion.Identity;
        }
    }

    /// <summary>The distance from <paramref name="origin"/> to the camera; the largest float when there is none.</summary>
    public static float DistanceFromCamera(Vector3 origin)
    {
        UpdateCamera();
        return camTransform == null ? float.MaxValue : Vector3.Distance(origin, camTransform.Position);
    }

    /// <summary>Keeps the cached camera while its object is active, else finds the first camera on an active object.</summary>
    public static void UpdateCamera()
    {
        if (cam != null && camObject != null && !camObject.IsDestroyed && !cam.IsDestroyed
            && camObject.LiveSelf && camObject.IsLive && cachedIn == Engine.Generation) return;
        cachedIn = Engine.Generation;
        cam = SceneObject.FindFirst<Camera>();
        camObject = cam?.SceneObject;
        camTransform = camObject?.Transform;
        if (cam != null && hookedIn != Engine.Generation)
        {
            hookedIn = Engine.Generation;
            Engine.Scenes.SceneLoaded += ForgetUnloaded;
        }
    }

    // A camera that died with the old scene would keep that whole scene alive until the next look-up.
    private static void ForgetUnloaded(Scene scene)
    {
        if (cam == null || (!cam.IsDestroyed && camObject is { IsDestroyed: false })) return;
        cam = null;
        camObject = null;
        camTransform = null;
    }
}
