/*
 * Checks what raycasts, sphere casts and overlaps find in a world that is built but not stepped
 * first. Many tests start from Row, three boxes along x whose faces give the expected distances,
 * and vary the mask, the trigger choice or the starting point. Results come back through lists the
 * caller owns and reuses, which is what lets two of the tests demand that a repeated query
 * allocates nothing.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x: a trigger at 5 m, a box on layer 3 at 10 m, a box on layer 0 at 20 m.</summary>
    private static (Collider Zone, Collider Near, Collider Far) Row()
    {
        // Resets the engine itself, so a test must call Row before it adds anything of its own.
        Reset();
        var zone = TriggerZone(new Vector3(5f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(10f, 0f, 0f);
        near.Layer = 3;
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(20f, 0f, 0f);
        // The tuple is filled from left to right, so the creation order is Zone, Near, Far, the
        // same as the order along x.
        return (zone, near.Attach<ColliderBox>(), far.Attach<ColliderBox>());
    }

    /// <summary>
    /// A mask of -1 has every layer bit set, and ~(1 &lt;&lt; 3) leaves out Near. In the last case
    /// Zone is passed over by its layer, although triggers are included. Each distance is the box's
    /// centre less its half size, such as 5 - 0.5 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(TriggerQuery.Include, -1, "Zone", 4.5f)]
    [InlineData(TriggerQuery.Ignore, -1, "Near", 9.5f)]
    [InlineData(TriggerQuery.Ignore, ~(1 << 3), "Far", 19.5f)]
    [InlineData(TriggerQuery.Include, 1 << 3, "Near", 9.5f)]
    public void A_ray_finds_the_nearest_collider_its_mask_and_trigger_choice_allow(TriggerQuery triggers, int mask, string expected, float distance)
    {
        Row();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // A 4 m ray ends before the first face at 4.5, so the length limit holds too.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_skips_it_and_finds_the_next()
    {
        var (_, near, far) = Row();
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitX, out var hit, 100f));
        Assert.Same(far, hit.Collider);

        var all = new List<RayHit>();
        Assert.Equal(3, Engine.Physics.RaycastMany(new Vector3(-1f, 0f, 0f), Vector3.UnitX, all, 100f));
        Assert.Equal(new[] { "Zone", "Near", "Far" }, all.Select(h => h.Collider!.Name));
        // The list still held three hits. Near's absence afterwards shows that the query replaces
        // the contents instead of adding to them.
        Assert.Equal(1, Engine.Physics.RaycastMany(new Vector3(10f, 0f, 0f), -Vector3.UnitX, all, 100f));
        Assert.Equal("Zone", all[0].Collider!.Name);
        Assert.DoesNotContain(all, h => h.Collider == near);
    }

    [Fact]
    public void A_ray_cast_down_onto_the_ground_mesh_hits_it_even_on_a_shared_edge()
    {
        Reset();
        MeshGround(40f);
        // x = z = 0 lies on cell corners and the diagonals of the grid's triangles.
        foreach (var origin in new[] { new Vector3(0f, 50f, 0f), new Vector3(4f, 10f, 4f), new Vector3(1.3f, 3f, -7.9f) })
        {
            Assert.True(Engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 100f), $"missed from {origin}");
            // The ground is at y = 0, so the distance down equals the height of the origin.
            Assert.Equal(origin.Y, hit.Distance, 3);
            Assert.Equal(1f, hit.Normal.Y, 3);
        }
        // Seen from below, the ground's back faces do not stop a ray.
        Assert.False(Engine.Physics.Raycast(new Vector3(1f, -5f, 1f), Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void Overlaps_and_sphere_casts_respect_shape_mask_and_triggers_in_creation_order()
    {
        var (zone, near, far) = Row();
        var results = new List<Collider>();
        // The centre is midway between Zone's face at 5.5 and Near's at 9.5, 2 m from both: a
        // radius of 2.2 reaches the two of them, 1.8 neither.
        Assert.Equal(2, Engine.Physics.OverlapSphere(new Vector3(7.5f, 0f, 0f), 2.2f, results));
        Assert.Equal(new[] { zone, near }, results);
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(7.5f, 0f, 0f), 2.2f, results, triggers: TriggerQuery.Ignore));
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(7.5f, 0f, 0f), 1.8f, results));
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(7.5f, 0f, 0f), 2.2f, results, layerMask: 1 << 5));

        // A box turned 45° about y reaches 0.5·√2 further along x than it would straight.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The size counts from the centre outwards. Straight, the box reaches down to x = 11.7 - 1
        // = 10.7, short of Near's face at 10.5; turned, its edge reaches 11.7 - 1.414 = 10.286 and
        // goes in.
        Assert.Equal(0, Engine.Physics.OverlapBox(new Vector3(11.7f, 0f, 0f), new Vector3(1f, 1f, 1f), Quaternion.Identity, results));
        Assert.Equal(1, Engine.Physics.OverlapBox(new Vector3(11.7f, 0f, 0f), new Vector3(1f, 1f, 1f), turned, results));
        Assert.Same(near, results[0]);

        // Far's top is at y = 0.5. The first sphere reaches down to 0.4 and touches it, the second
        // only to 0.8.
        Assert.True(Engine.Physics.AnyInSphere(new Vector3(20f, 1.2f, 0f), 0.8f));
        Assert.False(Engine.Physics.AnyInSphere(new Vector3(20f, 1.6f, 0f), 0.8f));

        // The sphere's lowest point runs at y = 0.4, just under Near's top, so it meets the box's
        // upper edge. The centre is then 0.4 above the edge and 0.3 before it (0.3² + 0.4² =
        // 0.5²), at x = 9.2.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0f, 0.9f, 0f), 0.5f, Vector3.UnitX, out var hit, 100f, triggers: TriggerQuery.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.InRange(hit.Distance, 8.9f, 9.5f);
        // Here the lowest point is at 0.6 and passes over the box. A miss or a hit on something
        // else will do, as long as it is not Near.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0f, 1.1f, 0f), 0.5f, Vector3.UnitX, out hit, 100f) == false || hit.Collider != near);
        // The cast starts inside Near and must skip it; a miss becomes null and fails the
        // comparison.
        Assert.Same(far, Engine.Physics.SphereCast(new Vector3(10f, 0f, 0f), 0.2f, Vector3.UnitX, out hit, 100f) ? hit.Collider : null);
    }

    [Fact]
    public void A_sphere_overlap_meets_offset_turned_spheres_at_their_true_centres_and_lists_each_once()
    {
        Reset();
        // The ball's centre sits 2 m along the object's local x; the object is turned 90° about y and
        // scaled twice, so the centre lies 4 m along world -z with a radius of 1 m.
        var holder = new SceneObject("Turned");
        holder.Transform.Position = new Vector3(0f, 0f, 0f);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        holder.Transform.LocalScale = new Vector3(2f);
        var ball = holder.Attach<ColliderSphere>();
        ball.Center = new Vector3(2f, 0f, 0f);
        ball.Radius = 0.5f;
        ball.IsTrigger = true;
        var results = new List<Collider>();
        // The radii add up to 3 m and the ball's centre is at z = -4, so the limit is z = -7: 2.9
        // m away is a hit, 3.1 m a miss.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, -6.9f), 2f, results));
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, -7.1f), 2f, results));
        // This point would meet the ball if the object's turn were ignored and its centre put at x
        // = 4.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(2.9f, 0f, 0f), 2f, results));

        // Many points in a wide query (as the city's road points are): each once, in creation order,
        // and nothing allocated once the list has grown.
        var points = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var p = new SceneObject("Point" + i);
            // The remainders scatter the points over x = 100 to 149 and z = 0 to 59, so creation
            // order differs from order in space. None is over 40 m from the query's centre, and
            // the ball near the origin is far outside its 60 m.
            p.Transform.Position = new Vector3(100f + (i * 37 % 50), 0f, (i * 53 % 60));
            var s = p.Attach<ColliderSphere>();
            s.Radius = 0.1f;
            s.IsTrigger = true;
            points.Add(s);
        }
        Engine.Physics.OverlapSphere(new Vector3(125f, 0f, 30f), 60f, results);
        Assert.Equal(points, results);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Physics.OverlapSphere(new Vector3(125f, 0f, 30f), 60f, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        Row();
        // Room for 8 is more than the three colliders of the row, so the lists never need to grow.
        var results = new List<Collider>(8);
        var hits = new List<RayHit>(8);
        void Run()
        {
            Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f);
            Engine.Physics.RaycastMany(Vector3.Zero, Vector3.UnitX, hits, 100f);
            Engine.Physics.OverlapSphere(new Vector3(7.5f, 0f, 0f), 3f, results);
            Engine.Physics.OverlapBox(new Vector3(10f, 0f, 0f), Vector3.One, Quaternion.Identity, results);
            Engine.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, out _, 100f);
            Engine.Physics.AnyInSphere(Vector3.Zero, 1f);
        }
        // One run outside the count takes the cost of first calls.
        Run();
        // The least of three rounds: a query that allocates does so in every round, while a one-off on
        // this thread (seen once in 5.7 KB on a loaded machine, never alone) shows in one round only.
        var least = long.MaxValue;
        // Stops early at the first round that allocates nothing, as the least cannot go lower.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) Run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
