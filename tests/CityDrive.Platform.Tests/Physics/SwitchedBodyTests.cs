/*
 * Switches bodies, colliders and whole objects off, lets the world step without them, changes some
 * of them meanwhile and switches them on again. What comes back is checked by raycasts, resting
 * heights, collision counts and joint state. Some tests also count the bytes allocated on the
 * test's thread, to show that switching reuses what was made before. The order within a round
 * matters: changes made while an object is off must show as soon as it is on and stepped.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// Bodies and volumes switched off and on again, as pooled objects are: the world reuses what they had,
/// so what they come back as must follow what they are now, never what they were.
/// </summary>
public class SwitchedBodyTests
{
    /// <summary>
    /// Leaves triggers out, so a hit is always on a solid collider, and looks no further than 50 m.
    /// </summary>
    private static bool Hits(Vector3 from, Vector3 direction, out RayHit hit) =>
        Engine.Physics.Raycast(from, direction, out hit, 50f, triggers: TriggerQuery.Ignore);

    [Fact]
    public void A_pooled_ball_leaves_no_trace_while_off_and_comes_back_whole_where_it_is_put()
    {
        Reset();
        BoxGround();
        // The ball starts at rest on the ground, its centre one radius up, so it enters a single
        // contact and keeps it.
        var ball = Sphere(new Vector3(0f, 0.5f, 0f), 0.5f, name: "Ball");
        var log = ball.SceneObject.Attach<EventLog>();
        Seconds(1f);
        Assert.Equal(1, log.Count("hit"));

        ball.SceneObject.SetLive(false);
        Steps(2);
        Assert.False(Hits(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, out _));
        // Something falling where it lay goes through to the ground.
        var box = Box(new Vector3(0f, 2f, 0f), name: "Box");
        Seconds(1.5f);
        // A unit box on the ground has its centre at 0.5. Had the ball still been there, the box
        // would have come down on top of it and ended higher or been pushed aside.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Placed while off, so the ball must come back here and not where it was last simulated.
        // It then falls 2.5 m, about 0.7 s, and has the rest of the 2 s to settle.
        ball.Transform.Position = new Vector3(10f, 3f, 0f);
        ball.SceneObject.SetLive(true);
        Seconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.X, 9.5f, 10.5f);
        // A second entry shows that the first contact was ended by the switch; if it still counted
        // as going on, the new landing would not be reported.
        Assert.Equal(2, log.Count("hit"));
        Assert.True(Hits(new Vector3(5f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(ball.SceneObject, hit.Collider!.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    /// <summary>Counts the collisions its object enters, making nothing.</summary>
    private sealed class HitCount : Behaviour
    {
        /// <summary>
        /// A plain number, since writing text for each collision would allocate and spoil the byte
        /// count taken around the steps.
        /// </summary>
        internal int Hits;

        protected override void OnCollisionEntered(Collision collision) => Hits++;
    }

    [Fact]
    public void A_bone_whose_collider_comes_and_goes_makes_nothing_after_its_first_time_and_lands_each_time()
    {
        Reset();
        BoxGround();
        // A figure's bone: kinematic with its collider off, woken (collider on, simulating) while a
        // vehicle is near, put back when it is gone.
        var o = new SceneObject("Bone");
        var start = new Vector3(0f, 0.6f, 0f);
        o.Transform.Position = start;
        var capsule = o.Attach<ColliderCapsule>();
        capsule.Direction = 0;
        capsule.Radius = 0.1f;
        capsule.Height = 0.5f;
        // Off before the body is attached, so the body starts out with no active collider.
        capsule.Enabled = false;
        var bone = o.Attach<PhysicsBody>();
        bone.IsKinematic = true;
        var hits = o.Attach<HitCount>();
        Steps(2);
        var made = new long[4];
        for (var round = 0; round < made.Length; round++)
        {
            // The count starts before the wake and ends after the steps at rest, so it covers the
            // full cycle of both switches.
            var before = GC.GetAllocatedBytesForCurrentThread();
            capsule.Enabled = true;
            bone.IsKinematic = false;
            Seconds(1f);
            // Read now, because the bone is put back at its start before the asserts run.
            var y = bone.Transform.Position.Y;
            capsule.Enabled = false;
            bone.IsKinematic = true;
            bone.Transform.Position = start;
            Steps(2);
            made[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Resting on its side, the capsule has its centre one radius, 0.1 m, above the ground.
            Assert.True(y is > 0.08f and < 0.12f, $"round {round}: the bone ended at {y} m");
            Assert.Equal(round + 1, hits.Hits);
        }
        // The first round may allocate, as it makes what later rounds reuse; the other three must
        // allocate nothing.
        Assert.Equal([0, 0, 0], made[1..]);
    }

    [Theory]
    [InlineData("radius")]
    [InlineData("scale")]
    [InlineData("moved")]
    public void A_volume_changed_while_off_comes_back_as_it_is_now(string change)
    {
        Reset();
        // With no gravity the ball stays where it is put, so the distances below are exact.
        Engine.Physics.Gravity = Vector3.Zero;
        var fixedWall = new SceneObject("Wall");
        fixedWall.Transform.Position = new Vector3(0f, 0f, 10f);
        // The wall has a collider alone and the ball has a body too, so each change is tried on
        // both a fixed and a moving volume.
        var wallVolume = fixedWall.Attach<ColliderSphere>();
        var ball = Sphere(new Vector3(0f, 0f, -10f), 1f, name: "Ball");
        var ballVolume = ball.Get<ColliderSphere>()!;
        Steps(1);

        fixedWall.SetLive(false);
        ball.SceneObject.SetLive(false);
        switch (change)
        {
            case "radius":
                wallVolume.Radius = 2f;
                ballVolume.Radius = 3f;
                break;
            case "scale":
                fixedWall.Transform.LocalScale = new Vector3(4f);
                ball.Transform.LocalScale = new Vector3(3f);
                break;
            default:
                fixedWall.Transform.Position = new Vector3(0f, 0f, 20f);
                ball.Transform.Position = new Vector3(0f, 0f, -20f);
                break;
        }
        fixedWall.SetLive(true);
        ball.SceneObject.SetLive(true);
        Steps(1);

        // Radius and scale come to the same sizes: the wall's 0.5 * 4 = 2 gives 10 - 2 = 8, the
        // ball's 1 * 3 = 3 gives 10 - 3 = 7. The moved pair keep their old radii: 20 - 0.5 = 19.5
        // and 20 - 1 = 19.
        var (wallNear, ballNear) = change switch
        {
            "radius" => (8f, 7f),
            "scale" => (8f, 7f),
            _ => (19.5f, 19f),
        };
        Assert.True(Hits(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wallVolume, hit.Collider);
        Assert.Equal(wallNear, hit.Distance, 2);
        Assert.True(Hits(Vector3.Zero, -Vector3.UnitZ, out hit));
        Assert.Same(ballVolume, hit.Collider);
        Assert.Equal(ballNear, hit.Distance, 2);
    }

    [Fact]
    public void A_body_switched_off_leaves_its_colliders_fixed_and_takes_them_back_with_its_mass_when_on()
    {
        Reset();
        BoxGround();
        var cart = Box(new Vector3(0f, 3f, 0f), mass: 10f, name: "Cart");
        var hull = cart.Get<ColliderBox>()!;
        var nose = new SceneObject("Nose");
        nose.Transform.SetParent(cart.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        nose.Attach<ColliderSphere>().Radius = 0.25f;
        Steps(1);
        var centre = cart.CenterOfMass;
        // The nose, 1 m ahead, draws the centre of mass forward from the hull's middle. That makes
        // it a good sign below of whether both colliders are counted again.
        Assert.True(centre.Z > 0.01f);

        // Only the body goes off; the object and its colliders stay live, so the cart hangs in the
        // air as a fixed obstacle.
        cart.Enabled = false;
        var held = cart.Transform.Position;
        Seconds(1f);
        Assert.Null(hull.AttachedBody);
        Assert.Equal(held, cart.Transform.Position);
        Assert.True(Hits(new Vector3(0f, held.Y, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(hull, hit.Collider);

        cart.Enabled = true;
        // Checked before any step: the colliders return to the body the moment it is enabled.
        Assert.Same(cart, hull.AttachedBody);
        Assert.Equal(centre, cart.CenterOfMass);
        Seconds(2f);
        Assert.InRange(cart.Transform.Position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void A_pooled_jointed_figure_holds_together_after_each_switch_on_and_links_a_partner_changed_while_off()
    {
        Reset();
        BoxGround();
        var figure = new SceneObject("Figure");
        PhysicsBody Part(string name, Vector3 local)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(figure.Transform, false);
            o.Transform.LocalPosition = local;
            o.Attach<ColliderBox>().Size = new Vector3(0.4f);
            return o.Attach<PhysicsBody>();
        }
        var upper = Part("Upper", new Vector3(0f, 3f, 0f));
        var lower = Part("Lower", new Vector3(0f, 2.2f, 0.3f));
        var joint = lower.SceneObject.Attach<FixedBodyJoint>();
        joint.PartnerBody = upper;
        var other = Box(new Vector3(20f, 4f, 0f), size: new Vector3(0.4f), name: "Other");
        // Taken from the poses as built, before any step: 0.8 m down and 0.3 m along z, about
        // 0.854 m apart.
        var offset = lower.Transform.Position - upper.Transform.Position;
        for (var round = 0; round < 3; round++)
        {
            figure.SetLive(false);
            Steps(1);
            figure.Transform.Position = new Vector3(round * 5f, 0f, 0f);
            // The last round's fall moved both parts away from their places under the figure, so
            // their local poses are set again before the switch; moving the figure alone would
            // bring back the fallen pose.
            upper.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            lower.Transform.LocalPosition = new Vector3(0f, 2.2f, 0.3f);
            figure.SetLive(true);
            Seconds(2f);
            Assert.True(joint.IsFormed);
            // The figure may tumble as it lands, but as one piece.
            var apart = Vector3.Distance(lower.Transform.Position, upper.Transform.Position);
            // Only the length is compared, since tumbling turns the offset but must not stretch
            // it.
            Assert.True(MathF.Abs(apart - offset.Length()) < 0.05f, $"round {round}: parts {apart} m apart");
            Assert.True(upper.Transform.Position.Y < 1.2f, "the figure fell to the ground");
        }

        figure.SetLive(false);
        // By now the other box has long since fallen to the ground. Lower is put high above it
        // while off, and the joint must hold the two at the distance they have when switched on;
        // if unlinked, lower would drop almost 3 m.
        joint.PartnerBody = other;
        lower.Transform.Position = new Vector3(20f, 3f, 0f);
        figure.SetLive(true);
        Seconds(2f);
        // Held up by the box resting on the ground: neither falling free nor pulled to the old partner.
        Assert.True(Vector3.Distance(lower.Transform.Position, new Vector3(20f, 3f, 0f)) < 0.1f, $"lower at {lower.Transform.Position}");
    }

    // Two bones on a joint as a ragdoll's are: slides locked, turns limited, bones resting kinematic.
    private static SceneObject LimbTemplate()
    {
        var template = SceneObject.CreateTemplate("Limb");
        PhysicsBody Bone(string name, Transform parent, Vector3 local)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = local;
            o.Attach<ColliderBox>().Size = new Vector3(0.2f);
            var b = o.Attach<PhysicsBody>();
            // Kinematic bones do not fall, so the limbs need no ground and stay apart from each
            // other.
            b.IsKinematic = true;
            return b;
        }
        var upper = Bone("Upper", template.Transform, Vector3.Zero);
        // Lower hangs under upper as its child, 0.4 m down, which leaves 0.2 m between the two
        // boxes.
        var lower = Bone("Lower", upper.Transform, new Vector3(0f, -0.4f, 0f));
        var joint = lower.SceneObject.Attach<ConfigurableBodyJoint>();
        joint.PartnerBody = upper;
        joint.SlideX = joint.SlideY = joint.SlideZ = JointAxisMotion.Locked;
        joint.TurnX = joint.TurnY = joint.TurnZ = JointAxisMotion.Limited;
        joint.TurnXMin = -90f;
        joint.TurnXMax = 30f;
        joint.TurnYRange = joint.TurnZRange = 15f;
        return template;
    }

    [Fact]
    public void A_pooled_limb_switched_off_before_any_step_comes_back_linked_without_making_anything()
    {
        Reset();
        var template = LimbTemplate();
        // The whole round once on a copy that steps, so the count below meets no code run for the first time.
        var warm = SceneObject.Clone(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        // Two rounds, so that switching on is also run for a limb that has been off before. The
        // copy ends live, 10 m to the side of the others.
        for (var i = 0; i < 2; i++)
        {
            Steps(2);
            warm.SetLive(false);
            Steps(1);
            warm.SetLive(true);
        }
        // Copies made and put back in the same frame, as a spawn taken straight back at a load is.
        var limbs = new SceneObject[3];
        for (var i = 0; i < limbs.Length; i++)
        {
            limbs[i] = SceneObject.Clone(template, new Vector3(i * 5f, 0f, 0f), Quaternion.Identity);
            // Off before any step has run, so the first steps these joints see are the counted
            // ones below.
            limbs[i].SetLive(false);
        }
        Steps(1);
        var made = new long[limbs.Length];
        var formed = new bool[limbs.Length];
        for (var i = 0; i < limbs.Length; i++)
        {
            // Fetched before the count starts; inactive objects must be included, as the limb is
            // still off.
            var joint = limbs[i].GetBelow<ConfigurableBodyJoint>(includeInactive: true)!;
            var before = GC.GetAllocatedBytesForCurrentThread();
            limbs[i].SetLive(true);
            Steps(2);
            // Read while the limb is live and kept in an array made beforehand, so that the
            // asserts can wait until the counting is over.
            formed[i] = joint.IsFormed;
            limbs[i].SetLive(false);
            Steps(1);
            made[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal([true, true, true], formed);
        Assert.Equal([0, 0, 0], made);
    }

    [Fact]
    public void What_is_destroyed_while_off_leaves_the_world_for_good()
    {
        Reset();
        BoxGround();
        // The count with the ground alone, which the world must come back to.
        var before = Engine.Physics.LibraryBodyCount;
        var ball = Sphere(new Vector3(0f, 2f, 0f), name: "Ball");
        // The post has a collider but no body, so both a fixed and a moving object go through the
        // same steps.
        var post = new SceneObject("Post").Attach<ColliderBox>();
        Steps(2);
        ball.SceneObject.SetLive(false);
        post.SceneObject.SetLive(false);
        // A step while both are off lets the world put them aside first; the destroy must then
        // release what it was holding for their return.
        Steps(1);
        ball.SceneObject.Destroy();
        post.SceneObject.Destroy();
        Steps(2);
        Assert.Equal(before, Engine.Physics.LibraryBodyCount);
    }
}
