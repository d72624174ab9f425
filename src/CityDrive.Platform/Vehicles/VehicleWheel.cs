using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// One wheel of a car or trailer: its physics wheel (<see cref="PhysicsWheel"/>), the wheel model that
/// is spun and steered from it, the brake support that steers without spinning, the camber shown on
/// both, and the ride height (the suspension travel).
/// </summary>
/// <remarks>
/// While this component is disabled the controller writes no torque or steer angle into the collider
/// and the models are left where they are (an AI driver or a network copy poses them itself); the
/// collider goes on simulating until it is disabled itself.
/// </remarks>
public sealed class VehicleWheel : Behaviour
{
    private SuspensionWheel? wheelCollider;

    /// <summary>The drawn wheel; its children are the rim meshes.</summary>
    public Transform? wheelModel;

    /// <summary>The brake caliper: follows the wheel's centre and steering, never its spin.</summary>
    public Transform? supportModel;

    /// <summary>Camber in degrees: negative tilts the top of the wheel in towards the car.</summary>
    public float camber;

    [NotCloned] private int side;

    /// <summary>The physics wheel: the one set, else the one on this object.</summary>
    public SuspensionWheel? PhysicsWheel
    {
        get
        {
            if (wheelCollider == null || wheelCollider.IsDestroyed) wheelCollider = Get<SuspensionWheel>();
            return wheelCollider;
        }
        set => wheelCollider = value;
    }

    /// <summary>The suspension travel in metres: the ride height.</summary>
    public float SuspensionTravel
    {
        get => PhysicsWheel?.SuspensionTravel ?? 0f;
        set
        {
            var c = PhysicsWheel;
            if (c != null) c.SuspensionTravel = value;
        }
    }

    public float Radius => PhysicsWheel?.Radius ?? 0f;

    /// <summary>Whether the wheel sits on the left of its car or trailer (the object of its body, else its parent).</summary>
    public bool IsLeft
    {
        get
        {
            if (side == 0)
            {
                var root = GetAbove<PhysicsBody>()?.Transform ?? Transform.Parent;
                var x = root == null ? Transform.LocalPosition.X : root.PointToLocal(Transform.Position).X;
                side = x < 0f ? -1 : 1;
            }
            return side < 0;
        }
    }

    protected override void OnEnabled() => side = 0;

    protected override void OnLateStep() => PoseModels();

    /// <summary>Places the wheel model and the support from the collider's pose, with the camber.</summary>
    public void PoseModels()
    {
        var c = PhysicsWheel;
        if (c == null) return;
        c.GetWheelPose(out var position, out var rotation);
        var steered = c.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.SteerAngle * MathUtil.DegToRad);
        var tilt = CamberRotation(steered);
        wheelModel?.SetPose(position, tilt * rotation);
        supportModel?.SetPose(position, tilt * steered);
    }

    /// <summary>The camber as a world rotation about the steered wheel's rolling axis.</summary>
    private Quaternion CamberRotation(Quaternion steered)
    {
        if (camber == 0f || !float.IsFinite(camber)) return Quaternion.Identity;
        var axis = Vector3.Transform(Vector3.UnitZ, steered);
        var degrees = IsLeft ? camber : -camber;
        return Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.DegToRad);
    }
}
