using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A trailer: kinematic and heavy while it stands on its own; hitched, it hangs on the car's body
/// through its joint and drives its wheels with half the torque and brake of one of the car's wheels.
/// </summary>
public partial class Trailer : Behaviour
{
    /// <summary>How much heavier a trailer standing alone is than its nominal mass.</summary>
    public const float STANDING_MASS_FACTOR = 5f;

    public Transform? COM;
    public AudioClip? connectedAudio;
    public AudioClip? disconnectedAudio;

    public event TrailerDelegate? onConnectionStateChanged;

    [NotCloned] public VehicleController? carController;
    [NotCloned] public PhysicsBody? rigid;
    [NotCloned] public ConfigurableBodyJoint? joint;
    [NotCloned] public float mass;
    [NotCloned] public SuspensionWheel? mainCarCollider;
    [NotCloned] public VehicleWheel[] wheelColliders = Array.Empty<VehicleWheel>();

    /// <summary>The hitch the trailer hangs on.</summary>
    public TrailerConnection? Connection { get; set; }

    public bool IsConnected => Connection != null;

    protected override void OnWake()
    {
        wheelColliders = SceneObject.GetAllBelow<VehicleWheel>(includeInactive: true).ToArray();
        rigid = Get<PhysicsBody>();
        joint = Get<ConfigurableBodyJoint>();
        mass = rigid?.Mass ?? 0f;
        foreach (var w in wheelColliders)
        {
            w.Enabled = false;
            var c = w.PhysicsWheel;
            if (c == null) continue;
            c.BrakeTorque = 0f;
            c.MotorTorque = 0f;
        }
        if (joint != null)
        {
            joint.SlideX = joint.SlideY = joint.SlideZ = JointAxisMotion.Free;
            joint.TurnX = joint.TurnY = joint.TurnZ = JointAxisMotion.Free;
        }
        if (rigid != null)
        {
            if (COM != null) rigid.CenterOfMass = Transform.PointToLocal(COM.Position);
            rigid.IsKinematic = !IsConnected;
        }
    }

    protected override void OnEnabled()
    {
        carController = GetAbove<VehicleController>();
        if (carController != null)
        {
            foreach (var w in wheelColliders) w.Enabled = true;
        }
        else Enabled = false;
        if (rigid != null) rigid.Mass = mass;
    }

    protected override void OnDisabled()
    {
        foreach (var w in wheelColliders)
        {
            w.Enabled = false;
            if (w.PhysicsWheel != null) w.PhysicsWheel.MotorTorque = 0f;
        }
        if (rigid == null) return;
        if (!rigid.IsKinematic)
        {
            rigid.Velocity = default;
            rigid.AngularVelocity = default;
        }
        rigid.Mass = mass * STANDING_MASS_FACTOR;
    }

    protected override void OnFirstFrame()
    {
        // Started below a car: one more off and on runs the steps with the car's body in place.
        SceneObject.SetLive(false);
        SceneObject.SetLive(true);
    }

    protected override void OnFixedStep()
    {
        var car = carController;
        if (car == null) return;
        var reference = car.driveType == VehicleController.WheelType.FWD ? car.frontRightWheel : car.rearRightWheel;
        mainCarCollider = reference != null ? reference.PhysicsWheel : null;
        if (mainCarCollider == null) return;
        var motor = mainCarCollider.MotorTorque * 0.5f;
        var brake = mainCarCollider.BrakeTorque * 0.5f;
        for (var i = 0; i < wheelColliders.Length; i++)
        {
            var c = wheelColliders[i].PhysicsWheel;
            if (c == null) continue;
            c.MotorTorque = motor;
            c.BrakeTorque = brake;
        }
    }

    /// <summary>Called by the hitch: the trailer hangs on it, falls under physics and tells its listeners.</summary>
    public void OnConnected(TrailerConnection? connection)
    {
        Connection = connection;
        if (connectedAudio != null) GlobalAudioSystem.PlayClipAtPoint(connectedAudio, connection?.anchor != null ? connection.anchor.Position : Transform.Position, 1f);
        if (rigid != null)
        {
            rigid.IsKinematic = false;
            // It slept while it stood; asleep it would ride along as a stiff child of the car.
            rigid.Rouse();
        }
        onConnectionStateChanged?.Invoke(this, true);
    }

    /// <summary>Called by the hitch letting go: the trailer stands on its own again.</summary>
    public void OnDisconnected(TrailerConnection? connection)
    {
        if (Connection == connection && connection != null)
        {
            if (disconnectedAudio != null) GlobalAudioSystem.PlayClipAtPoint(disconnectedAudio, connection.anchor != null ? connection.anchor.Position : Transform.Position, 1f);
            Connection = null;
            onConnectionStateChanged?.Invoke(this, false);
        }
        if (rigid != null && !IsConnected) rigid.IsKinematic = true;
    }
}
