using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// The showroom camera: it keeps a pitch and a yaw around the car's place and eases towards them, turns
/// by a drag, and, where its preset allows, turns slowly by itself once the player has let go.
/// </summary>
public class CarServiceCamera : Behaviour
{
    public CarServiceCameraSettings settings = new();
    public Transform? target;
    public float rotateSpeed = 1f;
    public float autoRotateDelay;
    public float autoSpeed;
    public Vector3 offsetRotation;

    [NotCloned] public float x;
    [NotCloned] public float targetX;
    [NotCloned] public float y;
    [NotCloned] public float targetY;
    [NotCloned] public bool isManualRotate;
    [NotCloned] public float endTime;
    [NotCloned] public float startTime;

    protected override void OnEnabled() => RefreshCamera();

    /// <summary>Takes the preset's start angle and restarts the idle timer.</summary>
    public void RefreshCamera()
    {
        SetAngle(settings.startAngle);
        ManualRotate();
    }

    /// <summary>Sets the wanted pitch (x) and yaw (y), the yaw the short way from where it stands.</summary>
    public void SetAngle(Vector2 angle)
    {
        targetX = WantedAngle(targetX, angle.X);
        targetY = WantedAngle(targetY, angle.Y);
    }

    private static float WantedAngle(float current, float wanted) =>
        MathF.Abs(current - wanted) > 180f ? (wanted + 360f) % 360f : wanted;

    public void ManualRotate()
    {
        isManualRotate = true;
        startTime = Engine.Time.SinceSceneLoad;
        endTime = startTime + autoRotateDelay;
    }

    public void OnDrag(PointerData pointer)
    {
        if (!settings.interactable) return;
        var dt = Engine.Time.Delta;
        targetX -= pointer.Delta.Y * dt * rotateSpeed;
        targetY += pointer.Delta.X * dt * rotateSpeed;
        targetX = MathUtil.Clamp(targetX, settings.xMinLimit, settings.xMaxLimit);
        ManualRotate();
    }

    private float PitchClamp(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathUtil.Clamp(angle, settings.xMinLimit, settings.xMaxLimit);
    }

    protected override void OnFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed)
        {
            var angles = Transform.Angles;
            x = targetX = angles.X;
            y = targetY = angles.Y;
            return;
        }
        var dt = Engine.Time.Delta;
        targetX = PitchClamp(targetX);
        x = MathUtil.Lerp(x, targetX, dt * 10f);
        y = MathUtil.Lerp(y, targetY, dt * 10f);
        var q = Rotation.FromEuler(x, y, 0f);
        var wanted = Rotation.FromEuler(Rotation.ToEuler(q) + offsetRotation);
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, wanted, dt * 10f);
        Transform.Position = MathUtil.Lerp(Transform.Position, target.Position + Vector3.Transform(new Vector3(0f, 0f, -settings.distance), q), dt * 10f);
        if (!isManualRotate && settings.autoRotate)
        {
            targetY += dt * autoSpeed;
        }
        else
        {
            startTime += dt;
            if (startTime > endTime) isManualRotate = false;
        }
    }
}
