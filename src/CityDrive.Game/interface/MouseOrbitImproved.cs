/*
 * Turns a camera around a target with two stages of easing. Drags and self-rotation move targetX
 * (yaw) and targetY (pitch) in degrees; OnFrame eases x and y towards them, builds the orbit pose
 * from the result and eases the transform towards that pose. A drag also sets isManualRotate,
 * which halts self-rotation until OnFrame has counted past endTime.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// A showcase camera orbiting a target: it turns by itself, can be dragged within pitch limits, and
/// resumes turning <see cref="delay"/> seconds after the last drag, always easing towards the wanted pose.
/// </summary>
public class MouseOrbitImproved : Behaviour
{
    public bool useTouch = true;
    public bool autoRotate = true;
    public Transform? target;
    public float distance = 1.5f;
    public float speed = 175f;
    public float rotateSpeedX = 1f;
    public float rotateSpeedY = 1f;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public Vector3 offsetRotation;
    public float delay = 5f;

    [NotCloned] public float x;
    [NotCloned] public float y;
    [NotCloned] public float targetX;
    [NotCloned] public float targetY;
    [NotCloned] public bool isManualRotate;
    [NotCloned] public float startTime;
    [NotCloned] public float endTime;
    [NotCloned] public Quaternion rotation = Quaternion.Identity;
    [NotCloned] public Vector3 position;

    public bool UseTouch
    {
        get => useTouch;
        set => useTouch = value;
    }

    public bool AutoRotate
    {
        get => autoRotate;
        set => autoRotate = value;
    }

    /// <summary>
    /// Sets the goal, not the pose: 270 becomes -90 and -200 becomes 160, and OnFrame then clamps
    /// the pitch and eases there.
    /// </summary>
    public void SetAngle(float newX, float newY)
    {
        targetX = Wrap180(newX);
        targetY = Wrap180(newY);
    }

    public float GetTargetAngle(float current, float target) => Wrap180(target);

    // Brought once into -180..180, as the angles the camera is given never lie further out.
    private static float Wrap180(float angle) => angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;

    /// <summary>
    /// Shifts by one full turn before clamping: with limits 10 and 80, 400 becomes 40, while 350 is
    /// within a turn and ends at 80.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathUtil.Clamp(angle, min, max);
    }

    public void ManualRotate()
    {
        isManualRotate = true;
        // From here startTime is a running clock that OnFrame advances, and each further drag
        // restarts the wait.
        startTime = Engine.Time.SinceSceneLoad;
        endTime = startTime + delay;
    }

    public void OnDrag(PointerData pointer)
    {
        var dt = Engine.Time.Delta;
        targetX += pointer.Delta.X * dt * rotateSpeedX;
        // Subtracted, so a growing pointer Y lowers the pitch: from 40, a delta of 100 at dt 0.02
        // and speed 1 gives 38.
        targetY = MathUtil.Clamp(targetY - pointer.Delta.Y * dt * rotateSpeedY, yMinLimit, yMaxLimit);
        ManualRotate();
    }

    protected override void OnFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        var dt = Engine.Time.Delta;
        if (!isManualRotate && autoRotate)
        {
            targetX += speed * dt;
        }
        else
        {
            startTime += dt;
            if (startTime > endTime) isManualRotate = false;
        }
        targetY = ClampAngle(targetY, yMinLimit, yMaxLimit);
        // Closes dt * 10 of the gap each frame: at dt 0.02 that is a fifth, so from 0 towards 90
        // it reaches 18, then 32.4.
        x = MathUtil.Lerp(x, targetX, dt * 10f);
        y = MathUtil.Lerp(y, targetY, dt * 10f);
        rotation = Rotation.FromEuler(y, x, 0f);
        position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        // The offset is added after the position is worked out, so it turns the view without
        // moving the orbit.
        var wanted = Rotation.FromEuler(Rotation.ToEuler(rotation) + offsetRotation);
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, wanted, dt * 10f);
        Transform.Position = MathUtil.Lerp(Transform.Position, position, dt * 10f);
    }
}
