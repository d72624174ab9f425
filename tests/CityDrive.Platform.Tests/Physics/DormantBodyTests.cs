/*
 * Checks that a kinematic body with no active collider sleeps while its transform moves, yet is in
 * the right place once something needs it. Figure builds such a bone under a root and Walk moves
 * the root with a physics step after each move. One test then wakes the bone in three ways and
 * looks for its collider with a ray; the other hangs a simulated ball from an anchor that has no
 * collider.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>Kinematic bodies without colliders (a walking figure's bones) are left to their transforms until something needs them.</summary>
public class DormantBodyTests
{
    /// <summary>A figure with one kinematic bone 1 m above its root, the bone's collider off.</summary>
    private static (SceneObject Root, PhysicsBody Bone, ColliderBox Collider) Figure()
    {
        var root = new SceneObject("Figure");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = bone.Attach<PhysicsBody>();
        body.IsKinematic = true;
        var c = bone.Attach<ColliderBox>();
        c.Size = new Vector3(0.4f);
        c.Enabled = false;
        return (root, body, c);
    }

    private static void Walk(SceneObject root, int steps)
    {
        // Stepping after each move gives the sleeping bone a chance to fall behind; 50 steps of
        // 0.1 m put the root at x = 5.
        for (var i = 1; i <= steps; i++)
        {
            root.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            Steps(1);
        }
    }

    [Theory]
    [InlineData("collider on")]
    [InlineData("simulating")]
    [InlineData("gliding")]
    public void A_bone_sleeps_while_its_figure_walks_and_wakes_where_the_figure_is(string woken)
    {
        Reset();
        BoxGround();
        var (root, bone, collider) = Figure();
        Walk(root, 50);
        Assert.True(bone.IsSleeping, "a body that meets nothing stays out of the step");
        Assert.Equal(new Vector3(5f, 1f, 0f), bone.Position);

        // Each case switches the collider on; the second also lets the body simulate and the third
        // asks it to glide 0.1 m on.
        switch (woken)
        {
            case "collider on":
                collider.Enabled = true;
                break;
            case "simulating":
                collider.Enabled = true;
                bone.IsKinematic = false;
                break;
            default:
                collider.Enabled = true;
                bone.GlideTo(new Vector3(5.1f, 1f, 0f));
                break;
        }
        Steps(1);
        // The ranges admit x = 5 for a bone left in place, 5.1 for the glide, and the small drop
        // of one simulated step.
        Assert.InRange(bone.Position.X, 4.95f, 5.15f);
        Assert.InRange(bone.Position.Y, 0.9f, 1.05f);
        // The collider is where the bone is, not where the bone last simulated.
        Assert.True(Engine.Physics.Raycast(new Vector3(bone.Position.X, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(collider, hit.Collider);
    }

    [Fact]
    public void A_body_hanging_from_a_kinematic_anchor_without_colliders_follows_the_anchor()
    {
        Reset();
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(0f, 5f, 0f);
        var a = anchor.Attach<PhysicsBody>();
        a.IsKinematic = true;
        var ball = Sphere(new Vector3(0f, 4f, 0f), 0.2f);
        ball.SceneObject.Attach<FixedBodyJoint>().PartnerBody = a;
        // The ball settles 1 m below the resting anchor before the anchor starts to move.
        Steps(5);
        for (var i = 1; i <= 50; i++)
        {
            anchor.Transform.Position = new Vector3(i * 0.04f, 5f, 0f);
            Steps(1);
        }
        // The anchor has stopped at x = 2 (50 × 0.04), so the ball has time to catch up and must
        // hang near (2, 4).
        Steps(25);
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.1f);
        Assert.InRange(ball.Transform.Position.Y, 3.9f, 4.1f);
    }
}
