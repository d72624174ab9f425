using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// An on-screen steering wheel turned by dragging round its centre: <see cref="Value"/> is −1 (full
/// left) .. 1 (full right), the wheel's turn over <see cref="maxAngle"/>. Keys or a stick may turn it
/// too (<see cref="KeyInput"/>) while no finger holds it. Let go, it springs back to the centre;
/// hidden or switched off, it reads 0 at once.
/// </summary>
public sealed class VehicleSteeringWheelInput : Behaviour, IPointerDownReceiver, IDragPrepareReceiver, IDragReceiver, IPointerUpReceiver
{
    /// <summary>Degrees the wheel turns each way for full lock.</summary>
    public float maxAngle = 200f;

    /// <summary>Degrees per second the wheel turns back once let go.</summary>
    public float returnSpeed = 600f;

    /// <summary>Degrees per second keys turn the wheel towards the lock they ask for.</summary>
    public float keyTurnSpeed = 420f;

    /// <summary>The drawn wheel that turns; none: this object itself.</summary>
    public Transform? wheel;

    [NotCloned] private int pointer = -1;
    [NotCloned] private float angle;
    [NotCloned] private float lastPointerAngle;
    [NotCloned] private UiRect? rect;
    [NotCloned] private float keyInput;

    /// <summary>−1 .. 1, positive to the right (the wheel turned clockwise).</summary>
    public float Value => maxAngle > 0f ? MathUtil.Clamp(angle / maxAngle, -1f, 1f) : 0f;

    /// <summary>The wheel's turn in degrees, clockwise.</summary>
    public float Angle => angle;

    public bool IsPressed => pointer >= 0;

    /// <summary>
    /// Where keys or a stick ask the wheel to turn, −1 (full left) .. 1 (full right); 0 lets it spring
    /// back. A finger on the wheel wins over it. Ignored while hidden or switched off.
    /// </summary>
    public float KeyInput
    {
        get => keyInput;
        set => keyInput = IsRunning && float.IsFinite(value) ? MathUtil.Clamp(value, -1f, 1f) : 0f;
    }

    private UiRect? Rect => rect ??= Get<UiRect>();

    public void OnPointerDown(PointerData data)
    {
        if (pointer >= 0 || !IsRunning) return;
        pointer = data.PointerId;
        lastPointerAngle = PointerAngle(data);
    }

    /// <summary>The wheel turns from the first pixel: no drag threshold.</summary>
    public void OnPrepareDrag(PointerData data) => data.WaitsForDragDistance = false;

    public void OnDrag(PointerData data)
    {
        if (data.PointerId != pointer) return;
        var now = PointerAngle(data);
        // Clockwise on screen (y up) lowers the angle of the pointer round the centre.
        angle = MathUtil.Clamp(angle - MathUtil.AngleDifference(lastPointerAngle, now), -maxAngle, maxAngle);
        lastPointerAngle = now;
        Pose();
    }

    public void OnPointerUp(PointerData data)
    {
        if (data.PointerId == pointer) pointer = -1;
    }

    protected override void OnDisabled()
    {
        pointer = -1;
        keyInput = 0f;
        angle = 0f;
        Pose();
    }

    protected override void OnFrame()
    {
        if (pointer >= 0) return;
        var target = keyInput * maxAngle;
        if (angle == target) return;
        // Keys turn the wheel at their own pace; let go, it springs home at the wheel's.
        var speed = keyInput != 0f ? keyTurnSpeed : returnSpeed;
        angle = MathUtil.StepToward(angle, target, speed * Engine.Time.UnscaledDelta);
        Pose();
    }

    /// <summary>The pointer's direction from the wheel's centre on screen, degrees anticlockwise from +x.</summary>
    private float PointerAngle(PointerData data)
    {
        var r = Rect;
        if (r == null || !r.ScreenPointToLocal(data.Position, data.PressCamera, out var local)) return lastPointerAngle;
        var d = local - r.Rect.Center;
        if (d.LengthSquared() < 1e-4f) return lastPointerAngle;
        var a = MathF.Atan2(d.Y, d.X) * MathUtil.RadToDeg;
        // Turning itself, the wheel turns the space it measures in: take its own turn back out.
        return wheel == null || wheel == Transform ? a - angle : a;
    }

    private void Pose() => (wheel ?? Transform).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathUtil.DegToRad);
}
