using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The car camera: follows <see cref="TargetCar"/> from behind at two distances, from the driver's seat
/// or from the bonnet; can be swung round the car by dragging, looks back on request, widens its field
/// of view with speed, and never goes through a wall: a chase view blocked by anything but the car
/// itself comes in to just before the obstacle. Its <see cref="Camera"/> is among its descendants.
/// </summary>
/// <remarks>
/// The car may mark the driver's eyes and the bonnet view with children named
/// <see cref="FirstPersonMarker"/> and <see cref="HoodMarker"/>; without them the offsets here serve.
/// </remarks>
public sealed partial class VehicleCamera : Behaviour
{
    public const string FirstPersonMarker = "Camera First Person";
    public const string HoodMarker = "Camera Hood";
    private const int Modes = 4;

    /// <summary>Raised on every change of mode, with the camera and its new mode.</summary>
    public static event Action<VehicleCamera, CameraMode>? onCameraModeChanged;

    public float chaseDistance = 6f;
    public float chaseHeight = 2.2f;
    public float farChaseDistance = 9.5f;
    public float farChaseHeight = 3.2f;

    /// <summary>Where a chase view looks, above the car's origin.</summary>
    public float lookHeight = 1.1f;

    /// <summary>The driver's eyes and the bonnet view in the car's space, when the car marks neither.</summary>
    public Vector3 firstPersonOffset = new(-0.38f, 1.15f, -0.1f);
    public Vector3 hoodOffset = new(0f, 1.1f, 0.9f);

    /// <summary>How fast a chase view swings round behind the car, per second.</summary>
    public float followSpeed = 5f;

    public float fieldOfView = 60f;
    public float firstPersonFieldOfView = 68f;

    /// <summary>Extra field of view at <see cref="fullFieldOfViewSpeed"/> and above.</summary>
    public float speedFieldOfView = 14f;

    /// <summary>km/h.</summary>
    public float fullFieldOfViewSpeed = 200f;

    /// <summary>Degrees per screen pixel of drag.</summary>
    public float dragSensitivity = 0.25f;

    /// <summary>Degrees per second a swung view returns behind the car once the drag ends.</summary>
    public float orbitReturnSpeed = 90f;

    /// <summary>The layers that stop the camera.</summary>
    public int obstacleMask = -1;

    /// <summary>How far the camera keeps from what it runs into.</summary>
    public float wallMargin = 0.3f;

    /// <summary>The player is dragging the view: it stays where it was swung to.</summary>
    public bool cameraMoving;

    /// <summary>Looks back over the car.</summary>
    public bool lookingBack;

    private CameraMode mode;
    private SceneObject? targetCar;

    [NotCloned] private Transform? firstPersonMarker;
    [NotCloned] private Transform? hoodMarker;
    [NotCloned] private PhysicsBody? targetBody;
    [NotCloned] private VehicleController? targetController;
    [NotCloned] private float yaw;
    [NotCloned] private bool placed;
    [NotCloned] private float orbitYaw;
    [NotCloned] private float orbitPitch;
    [NotCloned] private Camera? camera;

    public CameraMode Mode
    {
        get => mode;
        set
        {
            var m = (CameraMode)(((int)value % Modes + Modes) % Modes);
            if (m == mode) return;
            mode = m;
            placed = false;
            onCameraModeChanged?.Invoke(this, m);
        }
    }

    /// <summary>The car filmed: its root object (the vehicle controller's).</summary>
    public SceneObject? TargetCar
    {
        get => targetCar;
        set
        {
            if (value == targetCar) return;
            targetCar = value;
            firstPersonMarker = value?.Transform.FindChild(FirstPersonMarker);
            hoodMarker = value?.Transform.FindChild(HoodMarker);
            targetBody = value?.Get<PhysicsBody>();
            targetController = value?.Get<VehicleController>();
            orbitYaw = orbitPitch = 0f;
            placed = false;
        }
    }

    /// <summary>The camera among this object's descendants (inactive ones included).</summary>
    public Camera? Camera => camera != null && !camera.IsDestroyed ? camera : camera = SceneObject.GetBelow<Camera>(true);

    public bool IsFirstPerson => mode == CameraMode.FIRST_PERSON;

    /// <summary>The next mode in turn: chase, first person, hood, far chase, and round again.</summary>
    public void NextMode() => Mode = (CameraMode)((int)mode + 1);

    public void SetFirstPerson() => Mode = CameraMode.FIRST_PERSON;

    /// <summary>Swings the view by a drag: sideways round the car, up and down over it.</summary>
    public void OnDrag(PointerData data)
    {
        orbitYaw = MathUtil.Repeat(orbitYaw + data.Delta.X * dragSensitivity + 180f, 360f) - 180f;
        orbitPitch = MathUtil.Clamp(orbitPitch - data.Delta.Y * dragSensitivity, -25f, 60f);
    }

    protected override void OnEnabled() => placed = false;

    protected override void OnLateStep() => Follow(Engine.Time.Delta);

    /// <summary>Places the camera for the car's pose now, easing a chase view by <paramref name="dt"/> seconds.</summary>
    public void Follow(float dt)
    {
        var car = targetCar;
        if (car == null || car.IsDestroyed) return;
        var t = car.Transform;
        var easing = placed && dt > 0f;
        if (!cameraMoving && dt > 0f)
        {
            orbitYaw = MathUtil.StepTowardAngle(orbitYaw, 0f, orbitReturnSpeed * dt);
            orbitPitch = MathUtil.StepToward(orbitPitch, 0f, orbitReturnSpeed * dt);
        }
        var back = lookingBack ? 180f : 0f;
        switch (mode)
        {
            case CameraMode.FIRST_PERSON:
            case CameraMode.HOOD:
                var marker = mode == CameraMode.FIRST_PERSON ? firstPersonMarker : hoodMarker;
                var at = marker != null ? marker.Position : t.PointToWorld(mode == CameraMode.FIRST_PERSON ? firstPersonOffset : hoodOffset);
                var look = Rotation.FromEuler(new Vector3(orbitPitch, orbitYaw + back, 0f));
                Transform.SetPose(at, (marker != null ? marker.Rotation : t.Rotation) * look);
                break;
            default:
                Chase(t, dt, back);
                break;
        }
        placed = true;
        var c = Camera;
        if (c != null)
        {
            var kmh = targetController?.speed ?? (targetBody != null ? targetBody.Velocity.Length() * 3.6f : 0f);
            var fov = (mode == CameraMode.FIRST_PERSON ? firstPersonFieldOfView : fieldOfView)
                      + speedFieldOfView * MathUtil.Saturate(kmh / MathF.Max(1f, fullFieldOfViewSpeed));
            c.FieldOfView = easing ? MathUtil.Lerp(c.FieldOfView, fov, dt * 4f) : fov;
        }
    }

    private void Chase(Transform car, float dt, float back)
    {
        var far = mode == CameraMode.CHASE_FAR;
        var distance = far ? farChaseDistance : chaseDistance;
        var height = far ? farChaseHeight : chaseHeight;
        var forward = car.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var carYaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.RadToDeg : yaw;
        yaw = !placed || dt <= 0f ? carYaw : MathUtil.BlendAngle(yaw, carYaw, followSpeed * dt);

        var pivot = car.Position + Vector3.UnitY * lookHeight;
        var pitch = MathF.Atan2(height - lookHeight, distance) * MathUtil.RadToDeg + orbitPitch;
        var view = Rotation.FromEuler(new Vector3(pitch, yaw + orbitYaw + back, 0f));
        var direction = Vector3.Transform(-Vector3.UnitZ, view);
        var reach = MathF.Sqrt(distance * distance + (height - lookHeight) * (height - lookHeight));
        reach = Clear(pivot, direction, reach);
        Transform.SetPose(pivot + direction * reach, view);
    }

    /// <summary>How far from the pivot the camera can go along <paramref name="direction"/>: short of anything in the way but the car.</summary>
    private float Clear(Vector3 pivot, Vector3 direction, float reach)
    {
        var world = Engine.Physics;
        var side = Vector3.Cross(direction, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(side, direction);
        var nearest = reach;
        // A thick probe: the centre and four rays round it, a margin apart.
        for (var i = 0; i < 5; i++)
        {
            var offset = i switch
            {
                1 => side,
                2 => -side,
                3 => up,
                4 => -up,
                _ => Vector3.Zero,
            } * (wallMargin * 0.8f);
            if (world.Queries.Raycast(pivot + offset, direction, out var hit, reach + wallMargin, obstacleMask, TriggerQuery.Ignore, targetBody)
                && !hit.Collider!.Transform.IsChildOf(targetCar!.Transform))
                nearest = MathF.Min(nearest, hit.Distance - wallMargin);
        }
        return MathF.Max(0.3f, nearest);
    }
}
