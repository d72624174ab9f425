using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// A hose or cable drawn through bones: the children of <see cref="container"/>, in order, become the
/// bones of the <see cref="RopeRenderer"/> on the same object. <see cref="Refresh"/> ties the last bone
/// to the joint on <see cref="end"/>.
/// </summary>
/// <remarks>
/// Bones that carry bodies linked by joints make a hanging chain: the first hangs from
/// <see cref="start"/>, the last from the joint on <see cref="end"/>, whose kinematic body glides after
/// <see cref="follow"/> every fixed step. The glide never takes the end farther from the start than the
/// chain reaches, so a pull past its length (a car driving off with the pistol in) cannot tear the chain
/// apart in the solver: the hose stays whole until the station tears it.
/// </remarks>
public class Rope : Behaviour
{
    /// <summary>The object carrying the joint the rope's last bone hangs on.</summary>
    public Transform? end;

    /// <summary>The transform whose children are the bones.</summary>
    public Transform? container;

    public RopeRenderer? meshRenderer;

    /// <summary>Where the first bone hangs (a pump's outlet); none leaves the first bone where it is.</summary>
    public Transform? start;

    /// <summary>What the end follows while the rope is out (the pistol's grip); none keeps the end still.</summary>
    public Transform? follow;

    [NotCloned] private Transform[] bones = Array.Empty<Transform>();
    [NotCloned] private PhysicsBody?[] links = Array.Empty<PhysicsBody?>();
    [NotCloned] private Vector3[] laid = Array.Empty<Vector3>();
    [NotCloned] private PhysicsBody? endBody;
    [NotCloned] private float spacing;

    /// <summary>The length the chain spans from its first bone to its last (0 without linked bones).</summary>
    public float Length => spacing * Math.Max(0, bones.Length - 1);

    /// <summary>Whether the bones are bodies linked by joints.</summary>
    public bool IsChain => spacing > 0f;

    /// <summary>The bone's body, or none.</summary>
    public PhysicsBody? LinkBody(int index) => index >= 0 && index < links.Length ? links[index] : null;

    public int BoneCount => bones.Length;

    protected override void OnWake()
    {
        meshRenderer ??= Get<RopeRenderer>();
        if (container == null) return;
        bones = new Transform[container.ChildCount];
        links = new PhysicsBody?[bones.Length];
        laid = new Vector3[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = container.GetChild(i);
            links[i] = bones[i].SceneObject.Get<PhysicsBody>();
        }
        // The joint from bone 1 up to bone 0 says how far apart the links are.
        spacing = 0f;
        if (bones.Length > 1 && links[0] != null && bones[1].SceneObject.Get<BodyJoint>() is { } j && j.PartnerBody == links[0])
            spacing = Vector3.Distance(j.Anchor, j.PartnerAnchor);
        endBody = end?.SceneObject.Get<PhysicsBody>();
        if (meshRenderer != null) meshRenderer.Bones = bones;
    }

    /// <summary>The last bone, or none without bones.</summary>
    public Transform? LastBone => container != null && container.ChildCount > 0 ? container.GetChild(container.ChildCount - 1) : null;

    /// <summary>The first bone, or none without bones.</summary>
    public Transform? FirstBone => container != null && container.ChildCount > 0 ? container.GetChild(0) : null;

    /// <summary>Moves the last bone onto the joint's object and makes the joint hold it.</summary>
    /// <remarks>A chain is laid out first, hanging from its start to the end at rest, so its joints take
    /// it up where it hangs instead of snapping it there from wherever it was left.</remarks>
    public void Refresh()
    {
        if (end == null) return;
        var joint = end.SceneObject.Get<BodyJoint>();
        if (joint == null) return;
        var last = LastBone;
        if (last == null) return;
        if (IsChain)
        {
            if (follow != null) end.SetPose(Reach(follow.Position), follow.Rotation);
            LayOut(end.Position);
        }
        last.Position = joint.Transform.Position;
        last.Rotation = joint.Transform.Rotation;
        joint.PartnerBody = last.SceneObject.Get<PhysicsBody>();
        joint.PartnerAnchor = Vector3.Zero;
    }

    protected override void OnFixedStep()
    {
        if (follow == null || endBody == null || !endBody.IsKinematic) return;
        endBody.GlideTo(Reach(follow.Position));
        endBody.GlideToRotation(follow.Rotation);
    }

    // The point nearest to the target that the chain reaches from its start.
    private Vector3 Reach(Vector3 target)
    {
        if (start == null || !IsChain) return target;
        var from = start.Position;
        var d = target - from;
        var reach = Length * 0.995f;
        var len = d.Length();
        return len <= reach || len < 1e-6f ? target : from + d * (reach / len);
    }

    // Hangs the chain from the start to the given end point: a curve sagging between the two, deepened
    // until the links' spacing spans it, each link along the curve's slope, all at rest.
    private void LayOut(Vector3 to)
    {
        var from = start?.Position ?? bones[0].Position;
        var n = bones.Length;
        var chord = Vector3.Distance(from, to);
        var depth = 0f;
        if (chord < Length)
        {
            float lo = 0f, hi = Length;
            for (var k = 0; k < 30; k++)
            {
                depth = 0.5f * (lo + hi);
                if (CurveLength(from, to, depth) < Length) lo = depth;
                else hi = depth;
            }
        }
        for (var i = 0; i < n; i++) laid[i] = CurvePoint(from, to, depth, i / (float)(n - 1));
        for (var i = 0; i < n; i++)
        {
            var up = laid[Math.Max(i - 1, 0)] - laid[Math.Min(i + 1, n - 1)];
            var rotation = up.LengthSquared() > 1e-10f ? Between(Vector3.UnitY, Vector3.Normalize(up)) : Quaternion.Identity;
            bones[i].SetPose(laid[i], rotation);
            if (links[i] is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (bones[0].SceneObject.Get<BodyJoint>() is { PartnerBody: null } top && top.PartnerAnchor != from) top.PartnerAnchor = from;
    }

    private float CurveLength(Vector3 from, Vector3 to, float depth)
    {
        var n = bones.Length - 1;
        var total = 0f;
        var prev = from;
        for (var i = 1; i <= n; i++)
        {
            var p = CurvePoint(from, to, depth, i / (float)n);
            total += Vector3.Distance(prev, p);
            prev = p;
        }
        return total;
    }

    private static Vector3 CurvePoint(Vector3 from, Vector3 to, float depth, float t)
    {
        var p = Vector3.Lerp(from, to, t);
        p.Y -= depth * 4f * t * (1f - t);
        return p;
    }

    private static Quaternion Between(Vector3 a, Vector3 b)
    {
        var dot = Vector3.Dot(a, b);
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
