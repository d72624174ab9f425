using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A hose or cable drawn through bones: the children of <see cref="container"/>, in order, become the
/// bones of the <see cref="RopeRenderer"/> on the same object. <see cref="Refresh"/> ties the last bone
/// to the joint on <see cref="end"/>.
/// </summary>
public class Rope : Behaviour
{
    /// <summary>The object carrying the joint the rope's last bone hangs on.</summary>
    public Transform? end;

    /// <summary>The transform whose children are the bones.</summary>
    public Transform? container;

    public RopeRenderer? meshRenderer;

    protected override void OnWake()
    {
        meshRenderer ??= Get<RopeRenderer>();
        if (meshRenderer == null || container == null) return;
        var bones = new Transform[container.ChildCount];
        for (var i = 0; i < bones.Length; i++) bones[i] = container.GetChild(i);
        meshRenderer.Bones = bones;
    }

    /// <summary>The last bone, or none without bones.</summary>
    public Transform? LastBone => container != null && container.ChildCount > 0 ? container.GetChild(container.ChildCount - 1) : null;

    /// <summary>The first bone, or none without bones.</summary>
    public Transform? FirstBone => container != null && container.ChildCount > 0 ? container.GetChild(0) : null;

    /// <summary>Moves the last bone onto the joint's object and makes the joint hold it.</summary>
    public void Refresh()
    {
        if (end == null) return;
        var joint = end.SceneObject.Get<BodyJoint>();
        if (joint == null) return;
        var last = LastBone;
        if (last == null) return;
        last.Position = joint.Transform.Position;
        last.Rotation = joint.Transform.Rotation;
        joint.PartnerBody = last.SceneObject.Get<PhysicsBody>();
        joint.PartnerAnchor = System.Numerics.Vector3.Zero;
    }
}
