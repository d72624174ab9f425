/*
 * Checks that triggers left latent, without shapes, behave to callers as if they had them. Points
 * builds the same scene each time, and IsolatePointLayer must run before it for its triggers to
 * start latent. One test asks every question of a normal scene and of a latent one and compares
 * the answers as text. The others check which queries end the latent state, how changes to layers
 * or trigger flags end it, and what happens when a trigger leaves the world and returns.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// Fixed triggers on a layer the matrix keeps from every layer are left without shapes: whatever asks
/// for them must find what it found when they had shapes from the start.
/// </summary>
public class LatentTriggerTests
{
    private const int PointLayer = 14;
    private const int PointMask = 1 << PointLayer;

    private static void IsolatePointLayer()
    {
        // The loop includes the point layer itself, so the points don't meet one another either.
        // Queries bring their own mask and can still ask for the layer.
        for (var i = 0; i < 32; i++) Engine.Physics.Layers.IgnoreCollision(PointLayer, i);
    }

    /// <summary>A row of small trigger spheres and one box on the point layer, and a solid box on layer 0.</summary>
    private static List<Collider> Points()
    {
        // Order matters to callers: indexes 0 to 4 are the spheres at x = 0, 2, 4, 6 and 8, and
        // the last entry is the zone. The wall is left out because it is solid and not on the
        // point layer.
        var made = new List<Collider>();
        for (var i = 0; i < 5; i++)
        {
            var o = new SceneObject("Point " + i) { Layer = PointLayer };
            o.Transform.Position = new Vector3(i * 2f, 0.5f, 0f);
            var s = o.Attach<ColliderSphere>();
            s.Radius = 0.1f;
            s.IsTrigger = true;
            made.Add(s);
        }
        var zone = new SceneObject("Zone") { Layer = PointLayer };
        zone.Transform.SetPose(new Vector3(4f, 0.5f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        var box = zone.Attach<ColliderBox>();
        box.Size = new Vector3(2f, 1f, 3f);
        box.IsTrigger = true;
        made.Add(box);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(4f, 0.5f, -6f);
        wall.Attach<ColliderBox>().Size = new Vector3(6f, 1f, 1f);
        return made;
    }

    /// <summary>
    /// Each question boils its answer down to a string, so results of different kinds can be
    /// compared between two separately built scenes. Those that need a collider itself take the
    /// zone from the end of the list.
    /// </summary>
    private static readonly (string Name, Func<List<Collider>, string> Ask)[] Questions =
    {
        ("ray along the row", _ => Engine.Physics.Raycast(new Vector3(-3f, 0.5f, 0f), Vector3.UnitX, out var h, 20f, PointMask)
            ? h.Collider!.Name + " " + h.Point : "none"),
        ("ray through every layer", _ => Engine.Physics.RaycastMany(new Vector3(4f, 0.5f, 20f), -Vector3.UnitZ, new List<RayHit>(), 40f) + " hits"),
        ("ray ignoring triggers", _ => Engine.Physics.Raycast(new Vector3(4f, 0.5f, 20f), -Vector3.UnitZ, out var h, 40f, -1, TriggerQuery.Ignore)
            ? h.Collider!.Name : "none"),
        ("sphere sweep", _ => Engine.Physics.SphereCast(new Vector3(-3f, 0.6f, 0f), 0.2f, Vector3.UnitX, out var h, 20f, PointMask)
            ? h.Collider!.Name : "none"),
        ("overlap sphere", _ => Names(c => Engine.Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 1.2f, c, PointMask))),
        ("overlap box", _ => Names(c => Engine.Physics.OverlapBox(new Vector3(4f, 0.5f, 4f), new Vector3(1f, 1f, 1.5f), Quaternion.Identity, c))),
        ("any in sphere", _ => Engine.Physics.AnyInSphere(new Vector3(8.25f, 0.5f, 0f), 0.2f, PointMask).ToString()),
        ("bounds", made => made[^1].Bounds.Min + " " + made[^1].Bounds.Max),
        ("closest point", made => made[^1].ClosestPoint(new Vector3(10f, 0.5f, 6f)).ToString()),
    };

    private static string Names(Action<List<Collider>> query)
    {
        var found = new List<Collider>();
        query(found);
        // Names are joined in the order the query returned them, so a change of order fails the
        // comparison as well.
        return string.Join(",", found.Select(c => c.Name));
    }

    /// <summary>
    /// Only names go to the theory; the test finds the question again with Single, so each name
    /// must be unique.
    /// </summary>
    public static TheoryData<string> QuestionNames() => new(Questions.Select(q => q.Name));

    [Theory]
    [MemberData(nameof(QuestionNames))]
    public void A_query_finds_latent_triggers_as_it_finds_placed_ones(string question)
    {
        var ask = Questions.Single(q => q.Name == question).Ask;
        Reset();
        // Asked before the second Reset, while the first scene, whose triggers have shapes, still
        // stands.
        var expected = ask(Points());

        Reset();
        IsolatePointLayer();
        var made = Points();
        // Checked before asking, because the question itself may give the triggers their shapes.
        Assert.All(made, c => Assert.True(c.Latent));
        Assert.All(made, c => Assert.True(c.IsInWorld));
        Assert.Equal(expected, ask(made));
    }

    [Fact]
    public void Only_a_query_that_can_meet_the_layer_gives_latent_triggers_their_shapes()
    {
        Reset();
        IsolatePointLayer();
        var made = Points();
        // The mask admits every layer but triggers are ignored, so no latent trigger could be an
        // answer.
        Engine.Physics.Raycast(new Vector3(-3f, 0.5f, 0f), Vector3.UnitX, out _, 20f, -1, TriggerQuery.Ignore);
        // This one would accept triggers and its sphere reaches the row, but its mask leaves out
        // just the point layer.
        Engine.Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 5f, new List<Collider>(), ~PointMask);
        Steps(2);
        Assert.All(made, c => Assert.True(c.Latent));

        Engine.Physics.AnyInSphere(Vector3.Zero, 1f, PointMask);
        // The sphere reaches only the point at x = 0, yet the whole list has lost its latent
        // state, the distant zone included.
        Assert.All(made, c => Assert.False(c.Latent));
    }

    /// <summary>A ball rolls through the row; the point layer meets the ball's only after the points were made.</summary>
    [Theory]
    [InlineData("matrix joins the layers")]
    [InlineData("points move to a layer that meets")]
    [InlineData("point stops being a trigger")]
    public void A_latent_trigger_that_something_may_meet_again_takes_part_as_before(string how)
    {
        Reset();
        Engine.Physics.Gravity = Vector3.Zero;
        IsolatePointLayer();
        var made = Points();
        var logs = made.Select(c => c.SceneObject.Attach<EventLog>()).ToList();
        // The change comes after the points were made latent, so each case has to undo that state
        // rather than avoid it.
        switch (how)
        {
            case "matrix joins the layers": Engine.Physics.Layers.IgnoreCollision(PointLayer, 0, ignore: false); break;
            case "points move to a layer that meets": foreach (var c in made) c.SceneObject.Layer = 3; break;
            case "point stops being a trigger": made[2].IsTrigger = false; break;
        }
        // At 5 m/s for 2.6 s the ball travels about 13 m, from x = -3 to 10, clear of the last
        // point at x = 8.
        var ball = Sphere(new Vector3(-3f, 0.5f, 0f), 0.25f);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        Seconds(2.6f);

        if (how == "point stops being a trigger")
        {
            // Solid now, it is met by rays that pass over triggers; the triggers stay latent.
            Assert.False(made[2].Latent);
            Assert.True(Engine.Physics.Raycast(new Vector3(-3f, 0.5f, 0f), Vector3.UnitX, out var hit, 20f, PointMask, TriggerQuery.Ignore));
            Assert.Equal("Point 2", hit.Collider!.Name);
            // Giving up the trigger flag affects that point alone; its neighbours keep their state
            // because the ray ignores triggers.
            Assert.True(made[0].Latent);
            return;
        }
        // Covers the five spheres only, as the zone lies 6 m to the side of the ball's path.
        // Exactly one enter and one exit rules out both missed and repeated events.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(1, logs[i].Count("enter"));
            Assert.Equal(1, logs[i].Count("exit"));
        }
    }

    [Fact]
    public void A_latent_trigger_leaving_the_world_keeps_its_position_and_comes_back_latent()
    {
        Reset();
        IsolatePointLayer();
        var point = Points()[1];
        Steps(1);
        point.SceneObject.SetLive(false);
        Assert.False(point.IsInWorld);
        // Latent holds only for a collider in the world, so it reads false here although the point
        // was never given a shape.
        Assert.False(point.Latent);
        Assert.Equal(new Vector3(2f, 0.5f, 0f), point.Position);

        // Moved 1 m along z while out of the world, so coming back must use the new place and not
        // the remembered one.
        point.SceneObject.Transform.Position = new Vector3(2f, 0.5f, 1f);
        point.SceneObject.SetLive(true);
        Assert.True(point.Latent);
        var found = new List<Collider>();
        // With radii of 0.05 and 0.1 the query can't reach the old place 1 m away, so a hit proves
        // that the shape was made at the new one.
        Engine.Physics.OverlapSphere(new Vector3(2f, 0.5f, 1f), 0.05f, found, PointMask);
        Assert.Equal(new[] { point }, found);
    }
}
