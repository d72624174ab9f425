using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Animation;

/// <summary>
/// A figure's ragdoll: bone bodies on joints. While the figure's animation runs, kinematic bones with
/// colliders on are glided to the animated pose each fixed step (so they meet contacts moving, like a
/// wall that walks); with the animation off, bones that are not kinematic simulate and the physics
/// writes their pose back to the parts.
/// </summary>
public sealed class RagdollRig : Behaviour
{
    public List<RagdollBone> bones = new();
    public FigureAnimation? animation;

    [NotCloned] private bool collidersOn;

    public bool CollidersOn => collidersOn;

    /// <summary>The first bone: the hips, whose first child bone is the spine.</summary>
    public RagdollBone? Root => bones.Count > 0 ? bones[0] : null;

    public float TotalMass
    {
        get
        {
            var m = 0f;
            foreach (var b in bones)
                if (b.body != null) m += b.body.Mass;
            return m;
        }
    }

    public void SetKinematic(bool kinematic)
    {
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].body is { } b) b.IsKinematic = kinematic;
    }

    public void SetColliders(bool on)
    {
        collidersOn = on;
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].collider is { } c) c.Enabled = on;
    }

    public void StopBodies()
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].body is not { } b || b.IsKinematic) continue;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    // Bones with colliders off meet nothing: leaving them to the transforms costs the step nothing.
    // Under a running animation a kinematic bone glides to its pose (it pushes like a moving wall); one
    // that simulates is put there with the velocity that took it there, so it hits with its own mass.
    protected override void OnFixedStep()
    {
        if (!collidersOn || animation == null || !animation.IsRunning) return;
        var dt = Engine.Time.FixedDelta;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone.body is not { } b || bone.part == null) continue;
            var to = bone.part.Position;
            if (b.IsKinematic)
            {
                b.GlideTo(to);
                b.GlideToRotation(bone.part.Rotation);
                continue;
            }
            var from = b.Position;
            b.Position = to;
            b.Rotation = bone.part.Rotation;
            b.Velocity = dt > 0f ? (to - from) / dt : Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }
}
