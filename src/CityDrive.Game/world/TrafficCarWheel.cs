using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>A traffic car's wheel: its suspension wheel, and the model posed from it while seen.</summary>
public class TrafficCarWheel : Behaviour
{
    // One pair of buffers for every wheel: reading a pose needs no storage of its own.
    private static Vector3 posePosition;
    private static Quaternion poseRotation;

    public SuspensionWheel? wheelCollider;
    public bool applySteering;
    public bool applyTorque;

    [NotCloned] private MeshRenderer? model;
    [NotCloned] private Transform? self;

    public bool IsGrounded => wheelCollider != null && wheelCollider.IsGrounded;

    public new Transform Transform => self ??= base.Transform;

    protected override void OnWake() => model = SceneObject.GetBelow<MeshRenderer>(includeInactive: true);

    protected override void OnFrame()
    {
        if (wheelCollider == null) return;
        if (model != null && !model.IsVisible) return;
        wheelCollider.GetWheelPose(out posePosition, out poseRotation);
        Transform.SetPose(posePosition, poseRotation);
    }
}
