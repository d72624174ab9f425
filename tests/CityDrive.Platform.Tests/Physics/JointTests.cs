/*
 * Exercises the hinge, configurable, fixed and spring joints by stepping the world and measuring
 * where the bodies end up. Joints given no PartnerBody hold their body to a place in the world;
 * the cloned hinge links two bodies instead. The tests of turning and cloning switch gravity off,
 * so that only the velocities they set and the joints move the bodies, while the fixed joint and
 * the spring are loaded by weight.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Measures the angle between the body's up axis and the world's, so turning about Y alone
    /// gives 0. The clamp keeps rounding from pushing the dot product past 1, where Acos would
    /// return NaN.
    /// </summary>
    private static float TiltDegrees(Quaternion q) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitY), -1f, 1f)) * MathUtil.RadToDeg;

    [Fact]
    public void A_hinge_turns_only_about_its_axis_and_stops_at_its_limits()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var door = Box(Vector3.Zero, new Vector3(0.1f, 2f, 1f), mass: 20f, name: "Door");
        var hinge = door.SceneObject.Attach<HingeBodyJoint>();
        hinge.Anchor = new Vector3(0f, 0f, -0.5f);
        hinge.Axis = Vector3.UnitY;
        hinge.HasLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 60f;
        Steps(1);
        // Only the 4 rad/s about Y lies along the hinge's axis; the X and Z parts are there for
        // the joint to suppress.
        door.AngularVelocity = new Vector3(3f, 4f, 2f);
        var most = 0f;
        var least = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            most = MathF.Max(most, hinge.Angle);
            least = MathF.Min(least, hinge.Angle);
            Assert.True(TiltDegrees(door.Transform.Rotation) < 4f, $"tilted {TiltDegrees(door.Transform.Rotation)}° at step {i}");
            // The anchor is a local point, so carrying it to world space each step shows whether
            // the door has slipped from its pivot.
            Assert.True(Vector3.Distance(door.Transform.PointToWorld(hinge.Anchor), new Vector3(0f, 0f, -0.5f)) < 0.02f);
        }
        // At least one extreme must come to 25° or more, which proves that the door swung, and
        // neither may pass the larger limit by over 2°.
        Assert.InRange(MathF.Max(MathF.Abs(most), MathF.Abs(least)), 25f, 62f);
        Assert.InRange(most, -31f, 62f);
        Assert.InRange(least, -32f, 60f);
        // Spun the other way for a second, the door must end resting near its lower stop of -30°.
        door.AngularVelocity = new Vector3(0f, -6f, 0f);
        Seconds(1f);
        Assert.InRange(hinge.Angle, -32f, -26f);
    }

    [Fact]
    public void A_configurable_hitch_lets_the_trailer_yaw_freely_but_holds_pitch_roll_and_position()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var trailer = Box(Vector3.Zero, new Vector3(2f, 1f, 4f), mass: 500f, name: "Trailer");
        var hitch = trailer.SceneObject.Attach<ConfigurableBodyJoint>();
        // The trailer is 4 m long, so this point lies 0.5 m beyond its end at z = 2.
        hitch.Anchor = new Vector3(0f, 0f, 2.5f);
        hitch.TurnX = JointAxisMotion.Limited;
        hitch.TurnXMin = -10f;
        hitch.TurnXMax = 10f;
        hitch.TurnY = JointAxisMotion.Free;
        hitch.TurnZ = JointAxisMotion.Limited;
        hitch.TurnZRange = 10f;
        Steps(1);
        Assert.True(hitch.IsFormed);
        trailer.AngularVelocity = new Vector3(0.8f, 1.5f, 0.8f);
        // The product is (-3.75, 0, 0): the speed of a centre 2.5 m from the hitch at 1.5 rad/s,
        // so the yaw starts without a jerk at the anchor.
        trailer.Velocity = Vector3.Cross(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 0f, -2.5f)); // swinging about the hitch
        var tilt = 0f;
        for (var i = 0; i < 50; i++)
        {
            Steps(1);
            tilt = MathF.Max(tilt, TiltDegrees(trailer.Transform.Rotation));
            Assert.True(Vector3.Distance(trailer.Transform.PointToWorld(hitch.Anchor), new Vector3(0f, 0f, 2.5f)) < 0.03f);
        }
        // The lower bound shows that pitch and roll did move within their 10° limits; the upper
        // one allows the solver 1.5° of overshoot.
        Assert.InRange(tilt, 5f, 11.5f);
        var yaw = MathF.Atan2(trailer.Transform.Forward.X, trailer.Transform.Forward.Z) * MathUtil.RadToDeg;
        // The magnitude is compared, so a turn to either side counts, and 45° is far beyond what
        // the limited axes allow.
        Assert.True(MathF.Abs(yaw) > 45f, $"yawed only {yaw}°");
    }

    [Fact]
    public void A_fixed_joint_breaks_under_more_than_its_break_force_and_the_body_falls()
    {
        Reset();
        var crate = Box(new Vector3(0f, 10f, 0f), mass: 50f, name: "Crate");
        var weld = crate.SceneObject.Attach<FixedBodyJoint>();
        weld.SnapForce = 1000f;
        // Stays null until the joint raises Broken, so it tells both whether the joint broke and
        // under what force.
        float? brokeAt = null;
        weld.Broken += (_, f) => brokeAt = f;
        Seconds(1f);
        Assert.Null(brokeAt);
        Assert.Equal(10f, crate.Transform.Position.Y, 1);
        Assert.InRange(weld.CurrentForce, 400f, 600f); // carrying the crate's weight, 490 N
        crate.Mass = 150f; // 1,470 N now
        Steps(2);
        Assert.NotNull(brokeAt);
        // The broken joint is still readable here; its destruction is checked only after one more
        // step.
        Assert.True(weld.IsBroken);
        Steps(1);
        Assert.True(weld.IsDestroyed);
        Seconds(0.5f);
        // Half a second of free fall covers about 1.2 m, which takes the crate from 10 m to below
        // 9 m.
        Assert.True(crate.Transform.Position.Y < 9f);
    }

    [Fact]
    public void A_cloned_hinge_links_the_clone_to_the_clone_of_its_connected_body()
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        var template = SceneObject.CreateTemplate("Car");
        template.Attach<ColliderBox>();
        template.Attach<PhysicsBody>();
        var lid = SceneObject.CreateTemplate("Lid");
        lid.Transform.SetParent(template.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        lid.SetLive(true); // a part of the template, active once the template's clone is
        lid.Attach<ColliderBox>();
        lid.Attach<PhysicsBody>();
        var hinge = lid.Attach<HingeBodyJoint>();
        // This names the template's own body, so cloning must redirect it to the clone's body or
        // the new lid would be tied to the template.
        hinge.PartnerBody = template.Get<PhysicsBody>();
        hinge.Anchor = new Vector3(0f, -0.5f, 0f);
        hinge.HasLimits = true;
        // Equal limits leave the hinge no play, so any drift of the lid relative to the car shows
        // up as a failed link.
        hinge.MinAngle = hinge.MaxAngle = 0f;

        var car = SceneObject.Clone(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var clonedHinge = car.Transform.GetChild(0).SceneObject.Get<HingeBodyJoint>()!;
        Assert.Same(car.Get<PhysicsBody>(), clonedHinge.PartnerBody);
        Steps(1);
        Assert.True(clonedHinge.IsFormed);
        car.Get<PhysicsBody>()!.Velocity = new Vector3(3f, 0f, 0f);
        Seconds(1f);
        // Pushed from below, the pair tumbles as one: the lid keeps its place on the car.
        var lidTransform = car.Transform.GetChild(0);
        Assert.True(car.Transform.Position.X > 11f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), lidTransform.LocalPosition) < 0.01f, $"lid at {lidTransform.LocalPosition}");
        Assert.True(Rotation.Angle(lidTransform.LocalRotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void A_spring_pulls_back_only_beyond_its_slack_and_settles_where_weight_and_spring_balance()
    {
        Reset();
        var weight = Sphere(new Vector3(0f, 5f, 0f), 0.2f, mass: 2f, name: "Weight");
        var spring = weight.SceneObject.Attach<SpringBodyJoint>();
        spring.Spring = 200f;
        spring.Damper = 20f;
        spring.MinDistance = 0f;
        spring.MaxDistance = 0.5f;
        // Long enough for the damper to still the bouncing, as the check below is of the resting
        // height.
        Seconds(4f);
        // Hangs 0.5 m of slack plus m·g / k below the anchor.
        Assert.Equal(5f - 0.5f - 2f * 9.81f / 200f, weight.Transform.Position.Y, 2);
    }
}
