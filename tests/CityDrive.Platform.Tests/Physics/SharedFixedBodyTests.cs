using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// Fixed boxes, spheres and capsules of one square of ground share a library body: each must still be
/// found, met, entered and switched off as itself, and leave the shared body without taking its
/// neighbours along.
/// </summary>
public class SharedFixedBodyTests
{
    private const int PropLayer = 9;

    /// <summary>Where each prop of the street stands and how high its top is.</summary>
    private static readonly (string Name, float X, float Top)[] Row =
    {
        ("Bollard", 6f, 1f), ("Pole", 12f, 4f), ("Ball", 18f, 0.6f), ("Bin", 24f, 1.2f), ("Post", 30f, 2f),
        ("Sign", 36f, 2.5f), ("Hydrant", 42f, 0.8f),
    };

    private const float Street = 32f;

    /// <summary>A street of props in one square of ground, the ground beneath as a mesh, a trigger point between two of them.</summary>
    private static Dictionary<string, Collider> Props()
    {
        MeshGround(200f);
        var props = new Dictionary<string, Collider>();
        foreach (var (name, x, top) in Row)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0f, Street);
            if (name == "Bin") o.Layer = PropLayer;
            Collider c;
            switch (props.Count % 3)
            {
                case 0:
                    var box = o.Attach<ColliderBox>();
                    box.Size = new Vector3(0.5f, top, 0.5f);
                    box.Center = new Vector3(0f, top / 2f, 0f);
                    c = box;
                    break;
                case 1:
                    var capsule = o.Attach<ColliderCapsule>();
                    capsule.Radius = 0.2f;
                    capsule.Height = top;
                    capsule.Center = new Vector3(0f, top / 2f, 0f);
                    c = capsule;
                    break;
                default:
                    var sphere = o.Attach<ColliderSphere>();
                    sphere.Radius = top / 2f;
                    sphere.Center = new Vector3(0f, top / 2f, 0f);
                    c = sphere;
                    break;
            }
            props[name] = c;
        }
        var point = new SceneObject("Point");
        point.Transform.Position = new Vector3(15f, 1f, Street);
        var p = point.Attach<ColliderSphere>();
        p.Radius = 0.5f;
        p.IsTrigger = true;
        props["Point"] = p;
        return props;
    }

    private static bool Down(float x, out RayHit hit, int mask = -1, TriggerQuery triggers = TriggerQuery.Include) =>
        Engine.Physics.Raycast(new Vector3(x, 10f, Street), -Vector3.UnitY, out hit, 20f, mask, triggers);

    private static string Met(float x) => Down(x, out var hit) ? hit.Collider!.Name : "none";

    /// <summary>Every prop of the street but <paramref name="moved"/> is met where it was put.</summary>
    private static void OthersStand(string moved)
    {
        foreach (var (name, x, _) in Row)
            if (name != moved) Assert.Equal(name, Met(x));
    }

    [Fact]
    public void Props_of_one_square_share_one_library_body_and_rays_overlaps_and_masks_name_each_one()
    {
        Reset();
        var before = Engine.Physics.LibraryBodyCount;
        var props = Props();
        // The ground mesh has a body of its own; the props and the point share one.
        Assert.Equal(before + 2, Engine.Physics.LibraryBodyCount);
        foreach (var (name, x, top) in Row)
        {
            Assert.True(Down(x, out var hit), name);
            Assert.Same(props[name], hit.Collider);
            Assert.Equal(10f - top, hit.Distance, 2);
            Assert.Null(hit.Body);
        }
        // The mask and the trigger filter look at each shape's own collider, not at the body they share.
        Assert.True(Down(24f, out var masked, mask: ~(1 << PropLayer)));
        Assert.Equal("Ground", masked.Collider!.Name);
        Assert.True(Down(15f, out var point));
        Assert.Same(props["Point"], point.Collider);
        Assert.True(Down(15f, out var through, triggers: TriggerQuery.Ignore));
        Assert.Equal("Ground", through.Collider!.Name);
        var near = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(15f, 0.5f, Street), 3.3f, near);
        Assert.Equal(new[] { "Pole", "Ball", "Point" }, near.Where(c => c.Name != "Ground").Select(c => c.Name));
        Engine.Physics.OverlapSphere(new Vector3(15f, 0.5f, Street), 3.3f, near, triggers: TriggerQuery.Ignore);
        Assert.DoesNotContain(props["Point"], near);
    }

    [Fact]
    public void A_prop_a_body_takes_over_leaves_the_shared_body_and_comes_back_fixed_where_it_fell_while_the_others_stay()
    {
        Reset();
        var props = Props();
        var libraryBodies = Engine.Physics.LibraryBodyCount;
        var bin = props["Bin"].SceneObject;
        // Knocked loose: it falls over, pushed at its top.
        var body = bin.Attach<PhysicsBody>();
        body.Mass = 20f;
        body.AddForceAt(new Vector3(0f, 0f, 40f), new Vector3(24f, 1.2f, Street), ForceKind.Impulse);
        Seconds(2f);
        Assert.Equal(libraryBodies + 1, Engine.Physics.LibraryBodyCount);
        Assert.Same(body, props["Bin"].AttachedBody);
        Assert.True(bin.Transform.Position.Z > Street + 0.3f, $"the bin stayed at {bin.Transform.Position}");
        Assert.Equal("Ground", Met(24f));
        OthersStand("Bin");

        // Its body gone, it is fixed where it lies, on a shared body again.
        body.Destroy();
        Steps(1);
        Assert.Equal(libraryBodies, Engine.Physics.LibraryBodyCount);
        Assert.Null(props["Bin"].AttachedBody);
        var at = props["Bin"].Bounds.Center;
        Assert.True(Engine.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(props["Bin"], hit.Collider);
        OthersStand("Bin");
    }

    [Fact]
    public void A_prop_switched_off_moved_or_kept_moving_is_met_only_where_it_is_and_its_neighbours_stay()
    {
        Reset();
        var props = Props();
        var libraryBodies = Engine.Physics.LibraryBodyCount;
        var post = props["Post"];

        post.Enabled = false;
        Assert.Equal("Ground", Met(30f));
        Assert.Equal("Bin", Met(24f));
        post.Enabled = true;
        Assert.Equal("Post", Met(30f));

        // Set somewhere else once (a prop put back where it stood): still on a shared body.
        post.Transform.Position = new Vector3(33f, 0f, Street);
        Steps(1);
        Assert.Equal(("Ground", "Post"), (Met(30f), Met(33f)));
        Assert.Equal(libraryBodies, Engine.Physics.LibraryBodyCount);
        // Moving on, step after step: a body of its own, met wherever it goes.
        for (var i = 1; i <= 5; i++)
        {
            post.Transform.Position = new Vector3(33f + i * 0.3f, 0f, Street);
            Steps(1);
            Assert.Equal("Post", Met(33f + i * 0.3f));
        }
        Assert.Equal(libraryBodies + 1, Engine.Physics.LibraryBodyCount);
        Assert.Equal("Ground", Met(33f));
        OthersStand("Post");
    }

    [Fact]
    public void A_box_falling_through_a_shared_trigger_onto_a_shared_prop_enters_leaves_and_hits_each_by_name()
    {
        Reset();
        var props = Props();
        var pointLog = props["Point"].SceneObject.Attach<EventLog>();
        var ballLog = props["Ball"].SceneObject.Attach<EventLog>();
        // One dropped through the point (at 15 m) to the ground, one on to the ball (at 18 m).
        var falling = Box(new Vector3(15f, 4f, Street), new Vector3(0.3f, 0.3f, 0.3f), name: "Falling");
        var fallingLog = falling.SceneObject.Attach<EventLog>();
        var dropped = Box(new Vector3(18f, 3f, Street), new Vector3(0.3f, 0.3f, 0.3f), name: "Dropped");
        var droppedLog = dropped.SceneObject.Attach<EventLog>();
        Seconds(1.5f);
        Assert.Equal(new[] { "enter:Point", "exit:Point" }, fallingLog.Lines.Where(l => l.Contains("Point")).Where(l => !l.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(1, pointLog.Count("enter"));
        Assert.Equal(1, pointLog.Count("exit"));
        Assert.Contains("hit:Ball", droppedLog.Lines);
        Assert.Contains("hit:Dropped", ballLog.Lines);
        Assert.DoesNotContain(droppedLog.Lines, l => l.StartsWith("hit:", StringComparison.Ordinal) && l is not ("hit:Ball" or "hit:Ground"));
    }
}
