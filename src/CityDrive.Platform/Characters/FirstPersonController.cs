using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Platform.Characters;

/// <summary>
/// The first-person walking player: looks by a 2D delta (turning the body about the vertical and the
/// view, <see cref="FPSmain"/>, up and down), moves by a direction in its own frame (x sideways, z
/// forward) through its <see cref="WalkingMotor"/>, and jumps. Its camera sits under the view.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    /// <summary>The view: the eyes' transform, a child of the player; pitched by looking up and down.</summary>
    public Transform? FPSmain;

    /// <summary>Degrees turned per unit of look delta at sensitivity 1.</summary>
    public float degreesPerUnit = 2f;

    public float minPitch = -80f;

    public float maxPitch = 80f;

    [NotCloned] private WalkingMotor? motor;
    [NotCloned] private float yaw;
    [NotCloned] private float pitch;

    public WalkingMotor? Motor => motor ??= Get<WalkingMotor>();

    /// <summary>The camera among the view's children (inactive ones included).</summary>
    public Camera? ViewCamera => (FPSmain ?? Transform).SceneObject.GetBelow<Camera>(true);

    /// <summary>The body's heading in degrees.</summary>
    public float Yaw => yaw;

    /// <summary>The view's pitch in degrees, positive looking down.</summary>
    public float Pitch => pitch;

    protected override void OnEnabled()
    {
        FPSmain ??= Transform.FindChild("FPSmain");
        yaw = Transform.Angles.Y;
        var x = FPSmain?.LocalAngles.X ?? 0f;
        pitch = x > 180f ? x - 360f : x;
    }

    /// <summary>Looks by <paramref name="delta"/>: x turns right, y looks up; times the shared walking aim sensitivity (<see cref="VehicleSettings.walkingAimSensitivity"/>).</summary>
    public void Aim(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        var k = degreesPerUnit * VehicleSettings.walkingAimSensitivity;
        yaw = MathUtil.Repeat(yaw + delta.X * k, 360f);
        pitch = MathUtil.Clamp(pitch - delta.Y * k, minPitch, maxPitch);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad);
        if (FPSmain != null) FPSmain.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.DegToRad);
    }

    /// <summary>Walks along <paramref name="direction"/> in the player's frame (x sideways, z forward; its length up to 1 is how fast).</summary>
    public void Move(Vector3 direction)
    {
        var m = Motor;
        if (m == null) return;
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Z))
        {
            m.wantedMove = Vector3.Zero;
            return;
        }
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() > 1f) flat = Vector3.Normalize(flat);
        m.wantedMove = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad));
    }

    public void Jump()
    {
        if (Motor != null) Motor.wantsJump = true;
    }
}
