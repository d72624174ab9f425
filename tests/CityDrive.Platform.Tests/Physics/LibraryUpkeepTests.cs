using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// What the world does so the physics library grows nothing while it steps: its broad phase keeps
/// only pairs a moving body is in, and its island stacks are sized as bodies are made.
/// </summary>
public class LibraryUpkeepTests
{
    private static (int Slots, int Pairs) PairSet => Engine.Physics.LibraryPairs;

    private static void FixedBox(Vector3 position, Vector3 size)
    {
        var o = new SceneObject("Kerb");
        o.Transform.Position = position;
        o.Attach<ColliderBox>().Size = size;
    }

    [Fact]
    public void Overlapping_fixed_colliders_never_enter_the_pair_set_and_moving_bodies_still_land_on_them()
    {
        Reset();
        // A 70 × 70 field of fixed boxes, each overlapping its eight neighbours: some 19,000 pairs,
        // more than the set's first size holds, that a library left to itself keeps and later trims.
        var (slots, _) = PairSet;
        for (var x = 0; x < 70; x++)
            for (var z = 0; z < 70; z++)
                FixedBox(new Vector3(x, -0.5f, z), new Vector3(1.5f, 1f, 1.5f));
        Steps(3);
        Assert.Equal((slots, 0), PairSet);

        // A box and a kinematic mover on the field: their pairs are kept, and the box rests on top.
        var box = Box(new Vector3(10f, 2f, 10f));
        var mover = Box(new Vector3(20f, 0.6f, 20f));
        mover.IsKinematic = true;
        Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(PairSet.Pairs, 2, 100);
        Assert.Equal(slots, PairSet.Slots);
    }

    [Fact]
    public void Two_shapes_of_one_body_never_pair_but_two_bodies_do()
    {
        Reset();
        BoxGround();
        var o = new SceneObject("Compound");
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        var a = o.Attach<ColliderBox>();
        var child = new SceneObject("Part");
        child.Transform.SetParent(o.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        child.Attach<ColliderBox>();
        o.Attach<PhysicsBody>();
        Steps(1);
        // The two overlapping shapes of the body: no pair; one pair each with the ground once it lands.
        Assert.Equal(0, PairSet.Pairs);
        Seconds(1.5f);
        Assert.Equal(2, PairSet.Pairs);
        Assert.InRange(o.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void The_island_stacks_are_sized_before_a_crowd_falls_asleep_together()
    {
        Reset();
        BoxGround();
        var boxes = new List<PhysicsBody>();
        for (var i = 0; i < 600; i++)
        {
            // The body before its collider: no fixed body is made for the collider first, so nothing
            // falls asleep before the boxes themselves do.
            var o = new SceneObject("Box");
            o.Transform.Position = new Vector3(i % 30 * 2f - 29f, 0.5f, i / 30 * 2f - 19f);
            boxes.Add(o.Attach<PhysicsBody>());
            o.Attach<ColliderBox>();
        }
        Assert.True(Engine.Physics.Islands.Found);
        Assert.True(Engine.Physics.Islands.Reserved >= Engine.Physics.LibraryBodyCount);

        // Settled and touching the ground, the boxes then fall asleep together, a second later: that
        // step pushes all their islands at once and must find room for them.
        Steps(5);
        Assert.DoesNotContain(boxes, b => b.IsSleeping);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(2f);
        var grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(boxes, b => Assert.True(b.IsSleeping));
        Assert.Equal(0, grown);
    }

    [Fact]
    public void Moving_bodies_meeting_for_the_first_time_grow_nothing_in_the_library()
    {
        // The first two worlds only warm the process (code run for the first time makes its own things;
        // after a long run of other tests one world has not always been enough).
        for (var round = 0; round < 3; round++)
        {
            Reset();
            Assert.True(Engine.Physics.ContactRoom.Found);
            // A kinematic deck: a moving body, like a car or a bone, whose contacts all begin during the run.
            var deck = Box(new Vector3(0f, -0.5f, 0f), size: new Vector3(20f, 1f, 20f), name: "Deck");
            deck.IsKinematic = true;
            var boxes = new List<PhysicsBody>();
            for (var i = 0; i < 6; i++) boxes.Add(Box(new Vector3(i * 2f - 5f, 1.5f + i * 0.3f, 0f)));
            Steps(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Seconds(2f);
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
            if (round == 2) Assert.Equal(0, grown);
        }
    }

    [Fact]
    public void A_crowd_landing_at_once_on_fixed_pads_never_touched_before_grows_nothing()
    {
        // The first world only warms the process (code run for the first time makes its own things).
        for (var round = 0; round < 2; round++)
        {
            Reset();
            // A pad a box, each on a square of ground of its own (so on a fixed library body of its own),
            // on two fields: each box's first contact with a pad is the pad's first, and all begin in
            // one step, then all break in one step as the boxes are lifted off. The first field warms
            // the world (in some whole-suite runs a world's first landing has left a kilobyte or more,
            // none of it in the library's stores); the second is counted.
            const float apart = PhysicsWorld.SharedCellSize;
            var field = new Vector3(0f, 0f, 4 * apart);
            var boxes = new List<PhysicsBody>();
            for (var i = 0; i < 40; i++)
            {
                var at = new Vector3((i % 10 + 0.5f) * apart, 0f, (i / 10 + 0.5f) * apart);
                FixedBox(at + new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
                FixedBox(at + field + new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
                boxes.Add(Box(at + new Vector3(0f, 0.7f, 0f)));
            }
            Steps(2);
            Seconds(0.5f);
            foreach (var b in boxes) b.Transform.Position += new Vector3(0f, 1f, 0f);
            Seconds(1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var b in boxes) b.Transform.Position += field + new Vector3(0f, 0.2f, 0f);
            Seconds(0.5f);
            foreach (var b in boxes) b.Transform.Position += new Vector3(0f, 1f, 0f);
            Seconds(1f);
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1) Assert.Equal(0, grown);
            Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
            // The second field's pads hold sets; the first's may have given theirs back as the free ones ran low.
            Assert.InRange(Engine.Physics.FixedSets.Lent, 40, 80);
        }
    }

    [Fact]
    public void Sets_lent_to_fixed_colliders_come_back_from_those_nothing_touches_so_new_ones_grow_nothing()
    {
        for (var round = 0; round < 2; round++)
        {
            Reset();
            // Three times more posts than sets made, each on a square of ground of its own (so on a fixed
            // library body of its own): a box set down on each in turn, as a car meets kerb after kerb.
            // The first third warms the world and runs the free sets low; the rest is counted.
            const int posts = FixedContactSets.Made * 3;
            static Vector3 Post(int i) => new((i % 17 + 0.5f) * PhysicsWorld.SharedCellSize, 0f, (i / 17 + 0.5f) * PhysicsWorld.SharedCellSize);
            for (var i = 0; i < posts; i++) FixedBox(Post(i) + new Vector3(0f, -0.5f, 0f), new Vector3(1.5f, 1f, 1.5f));
            var box = Box(Post(0) + new Vector3(0f, 0.6f, 0f));
            Steps(3);
            var lowest = float.MaxValue;
            var before = 0L;
            for (var i = 1; i < posts; i++)
            {
                if (i == FixedContactSets.Made) before = GC.GetAllocatedBytesForCurrentThread();
                box.Transform.Position = Post(i) + new Vector3(0f, 0.6f, 0f);
                Steps(3);
                lowest = MathF.Min(lowest, box.Transform.Position.Y);
            }
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            // Held up by each post in turn (read after the count: an assert makes its own things).
            Assert.InRange(lowest, 0.45f, 0.6f);
            Assert.InRange(Engine.Physics.FixedSets.Lent, 1, FixedContactSets.Made);
            Assert.Equal(FixedContactSets.Made, Engine.Physics.FixedSets.Lent + Engine.Physics.FixedSets.Free);
            if (round == 1) Assert.Equal(0, grown);
        }
    }

    [Fact]
    public void A_fixed_collider_destroyed_while_it_holds_a_lent_set_gives_it_back_and_is_let_go()
    {
        Reset();
        // A box resting across two of three kerbs, which borrow sets; the kerbs are then destroyed, as a city
        // is when the menu loads. A borrower left in the lender's list would keep its collider, and so
        // its whole scene, alive.
        var kerbs = new List<WeakReference>();
        void Kerbs()
        {
            for (var i = 0; i < 3; i++)
            {
                var o = new SceneObject("Kerb");
                o.Transform.Position = new Vector3(i * 1.2f, -0.5f, 0f);
                o.Attach<ColliderBox>().Size = new Vector3(1.5f, 1f, 1.5f);
                kerbs.Add(new WeakReference(o));
            }
        }
        Kerbs();
        var box = Box(new Vector3(0.6f, 0.7f, 0f));
        Steps(2);
        Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(Engine.Physics.FixedSets.Lent, 1, 3);

        foreach (var kerb in kerbs) ((SceneObject)kerb.Target!).Destroy();
        box.SceneObject.Destroy();
        Steps(2);
        Assert.Equal((0, FixedContactSets.Made), (Engine.Physics.FixedSets.Lent, Engine.Physics.FixedSets.Free));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(kerbs, k => Assert.False(k.IsAlive));
    }

    [Fact]
    public void A_thread_stepping_for_the_first_time_grows_nothing_when_shapes_first_sink_deep_into_each_other()
    {
        // A box pushed well into the ground: the library's deep-overlap solver runs. The first round
        // warms the code on the test's own thread; the counted one steps on a thread new to the library
        // (as a test resumed on another thread after an awaited one), which has stepped once before
        // the count but met no deep overlap yet.
        long Round()
        {
            Reset();
            BoxGround();
            var box = Box(new Vector3(0f, 0.5f, 0f));
            Steps(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            box.Transform.Position = new Vector3(0f, 0.2f, 0f);
            Seconds(0.5f);
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
            return grown;
        }

        Round();
        var counted = -1L;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try { counted = Round(); }
            catch (Exception e) { failed = e; }
        });
        thread.Start();
        thread.Join();
        if (failed != null) throw failed;
        Assert.Equal(0, counted);
    }

    [Fact]
    public void Expected_bodies_switched_on_together_past_the_loads_high_grow_nothing()
    {
        // The first world only warms the process (code run for the first time makes its own things).
        for (var round = 0; round < 2; round++)
        {
            Reset();
            BoxGround();
            for (var i = 0; i < 100; i++) Box(new Vector3(i % 10 * 2f, 0.5f, i / 10 * 2f));
            // Bodies made one at a time and kept switched off (a prop's borrowed body), expected to come
            // all at once: the load's high of bodies in the world is one more than the boxes. They float
            // apart, touching nothing.
            Engine.Physics.ExpectBodies(40);
            var kept = new List<PhysicsBody>();
            for (var i = 0; i < 40; i++)
            {
                var b = Box(new Vector3(i * 2f - 40f, 5f, 30f));
                b.HasGravity = false;
                b.Enabled = false;
                kept.Add(b);
            }
            Steps(2);
            var reserved = Engine.Physics.Contacts.Reserved;
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var b in kept) b.Enabled = true;
            Steps(2);
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(140, Engine.Physics.BodyCount);
            Assert.Equal(reserved, Engine.Physics.Contacts.Reserved);
            // Remaking the contact tables for the new high made some 280 kB; what little is left (about
            // 1 kB as the bodies are switched on) is a list of the library's own.
            if (round == 1) Assert.InRange(grown, 0, 2048);
        }
    }

    [Fact]
    public void A_body_moved_while_the_tree_holds_more_free_nodes_than_ever_grows_nothing()
    {
        // The first world only warms the process (code run for the first time makes its own things).
        for (var round = 0; round < 2; round++)
        {
            Reset();
            Engine.Physics.Gravity = Vector3.Zero;
            var crowd = new List<PhysicsBody>();
            for (var i = 0; i < 128; i++) crowd.Add(Sphere(new Vector3(i % 16 * 2f, 0f, i / 16 * 2f), 0.3f));
            var walker = Sphere(new Vector3(-20f, 0f, 0f), 0.3f);
            Steps(2);
            // The crowd switched off leaves two nodes of the library's tree free for each of its shapes:
            // 256, as many as its stack of free nodes had room for once it had grown to hold them.
            foreach (var p in crowd) p.SceneObject.SetLive(false);
            Steps(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A shape moved frees its two nodes before it takes two again.
            walker.Transform.Position += new Vector3(0f, 0f, 3f);
            Steps(1);
            var grown = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(new Vector3(-20f, 0f, 3f), walker.Position);
            Assert.Equal(1, Engine.Physics.BodyCount);
            if (round == 1) Assert.Equal(0, grown);
        }
    }

    [Fact]
    public void Every_event_list_keeps_the_room_reserved_for_the_bodies_as_the_lists_trade_places()
    {
        Reset();
        BoxGround();
        for (var i = 0; i < 100; i++) Box(new Vector3(i % 10 * 2f, 0.5f, i / 10 * 2f));
        // Each dispatch hands the lists round; three steps put each in every place once.
        for (var step = 0; step < 3; step++)
        {
            Steps(1);
            Assert.True(Engine.Physics.Contacts.EventRoom >= 200, $"room {Engine.Physics.Contacts.EventRoom} after step {step}");
        }
    }

    [Fact]
    public void A_missing_library_field_leaves_the_stacks_and_the_tree_alone_and_the_world_steps_on()
    {
        Reset();
        var reserve = IslandReserve.Over(Engine.Physics, "noSuchField", IslandReserve.PoolFieldName);
        Assert.False(reserve.Found);
        reserve.Reserve(500);
        Assert.Equal(500, reserve.Reserved);
        var tree = TreeReserve.Over(Engine.Physics, "noSuchField");
        Assert.False(tree.Found);
        tree.Reserve(500);
        Assert.Equal(0, tree.Capacity);

        BoxGround();
        var box = Box(new Vector3(0f, 2f, 0f));
        Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Shapes_reserved_at_once_fit_the_tree_without_its_doublings_and_still_collide()
    {
        Reset();
        Assert.True(Engine.Physics.Tree.Found);
        Engine.Physics.ReserveShapes(3000);
        var room = Engine.Physics.Tree.Capacity;
        Assert.InRange(room, 6000, 6002);
        var proxyRoom = Engine.Physics.Tree.ProxyCapacity;
        Assert.InRange(proxyRoom, 3000, 3001);
        // Fixed boxes in rows under where a box falls: all 3000 in the room made, one more array past it.
        for (var i = 0; i < 3000; i++) FixedBox(new Vector3(i % 60 * 2f, -0.5f, i / 60 * 2f), new Vector3(2f, 1f, 2f));
        Assert.Equal(room, Engine.Physics.Tree.Capacity);
        Assert.Equal(proxyRoom, Engine.Physics.Tree.ProxyCapacity);
        var box = Box(new Vector3(10f, 2f, 10f));
        Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Engine.Physics.Tree.Capacity > room);

        // A reserve smaller than the room left changes nothing.
        var grown = Engine.Physics.Tree.Capacity;
        Engine.Physics.ReserveShapes(1);
        Assert.Equal(grown, Engine.Physics.Tree.Capacity);
    }

    [Fact]
    public void A_mesh_colliders_library_body_holds_room_for_its_triangles_alone_and_still_collides()
    {
        Reset();
        // 578 triangles of flat ground, no box among them: well past the doublings from one.
        var ground = new SceneObject("Ground");
        ground.Attach<ColliderMesh>().Mesh = CityDrive.Platform.Rendering.MeshBuilder.Plane(40f, 40f, 17, 17);
        var collider = ground.Get<ColliderMesh>()!;
        var ball = Sphere(new Vector3(0f, 2f, 0f));
        Seconds(1f);

        Assert.Equal((578, 578), BodyShapeRoom.Of(collider));
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
    }
}
