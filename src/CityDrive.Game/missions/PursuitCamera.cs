using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.missions;

/// <summary>
/// The cinematic turn to a wrecked suspect: it takes the place, the pose and the field of view of the
/// camera it replaces, then turns and zooms toward the target without moving; it can ease back to the
/// replaced camera's view, and hands the picture back to it when hidden.
/// </summary>
public class PursuitCamera : Behaviour
{
    public const float SPEED = 3f;

    public Transform? target;
    public float targetFov = 60f;
    [NotCloned] public Transform? self;
    public Quaternion lookDirection = Quaternion.Identity;
    public Camera? from;
    [NotCloned] public Camera? cam;
    public bool isMovingBack;

    protected override void OnWake()
    {
        cam = Get<Camera>();
        self = Transform;
    }

    public void Show(Camera from, Transform target, float targetFov)
    {
        this.from = from;
        this.target = target;
        this.targetFov = targetFov;
        cam ??= Get<Camera>();
        self ??= Transform;
        self.SetParent(from.Transform.Parent, keepWorldPose: false);
        self.SetPose(from.Transform.Position, from.Transform.Rotation);
        if (cam != null) cam.FieldOfView = from.FieldOfView;
        SceneObject.SetLive(true);
        isMovingBack = false;
        from.Enabled = false;
    }

    public void MoveBack() => isMovingBack = true;

    public void Hide()
    {
        (self ?? Transform).SetParent(null);
        if (from != null && !from.IsDestroyed) from.Enabled = true;
        SceneObject.SetLive(false);
    }

    protected override void OnFrame()
    {
        var t = self ?? Transform;
        var step = Engine.Time.Delta * SPEED;
        if (!isMovingBack)
        {
            if (target != null && !target.SceneObject.IsDestroyed)
                lookDirection = Rotation.LookAlong(target.Position - t.Position);
            t.Rotation = Quaternion.Lerp(t.Rotation, lookDirection, MathUtil.Saturate(step));
            if (cam != null) cam.FieldOfView = MathUtil.Lerp(cam.FieldOfView, targetFov, step * 0.5f);
        }
        else if (from != null && !from.IsDestroyed)
        {
            t.Rotation = Quaternion.Lerp(t.Rotation, from.Transform.Rotation, MathUtil.Saturate(step));
            if (cam != null) cam.FieldOfView = MathUtil.Lerp(cam.FieldOfView, from.FieldOfView, step);
        }
    }
}
