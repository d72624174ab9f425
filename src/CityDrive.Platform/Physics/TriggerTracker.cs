using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Finds, after each fixed step, which colliders overlap which triggers, and raises enter, stay (every
/// fixed step) and exit. Only pairs with a body or a walking motor on at least one side are looked
/// for. A collider that leaves the world while inside a trigger raises its exit at the next fixed step,
/// before that step's other trigger events; a trigger that leaves the world forgets its contents.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    // Pairs ready in advance: a city's zones (props, pickups, people's spheres) hold a few dozen
    // overlaps at once, and a new high would otherwise grow the sets during play.
    private const int ReadyPairs = 128;

    private readonly Dictionary<long, TriggerPair> pairs = new(ReadyPairs * 2);
    private readonly Stack<TriggerPair> pool = new(ReadyPairs);
    private readonly List<long> removeKeys = new(ReadyPairs);
    private readonly ProxySink sink = new();
    private List<PhysicsEvent> events = new(ReadyPairs);
    private List<PhysicsEvent> pendingExits = new(ReadyPairs);
    private List<PhysicsEvent> delivering = new(ReadyPairs);
    private readonly List<Collider> movers = new();
    private int moversVersion = -1;
    private long step;

    internal TriggerTracker(PhysicsWorld world)
    {
        this.world = world;
        for (var i = 0; i < ReadyPairs; i++) pool.Push(new TriggerPair());
    }

    internal int PairCount => pairs.Count;

    internal void Detect()
    {
        step = world.StepCount;
        events.Clear();
        var tree = world.Native.DynamicTree;
        var colliders = Movers();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.AttachedBody;
            if (body == null)
            {
                for (var s = 0; s < c.Shapes.Count; s++) Search(tree, c.Shapes[s].WorldBoundingBox, c, c.Shapes[s], null);
                continue;
            }
            // A body's colliders search the tree once together, inside the box round all their shapes.
            if (body.TriggerSearchStep == step) continue;
            body.TriggerSearchStep = step;
            var any = false;
            var box = default(JBoundingBox);
            var parts = body.Colliders;
            for (var p = 0; p < parts.Count; p++)
                for (var s = 0; s < parts[p].Shapes.Count; s++)
                {
                    var shapeBox = parts[p].Shapes[s].WorldBoundingBox;
                    box = any ? JBoundingBox.CreateMerged(box, shapeBox) : shapeBox;
                    any = true;
                }
            if (any) Search(tree, box, null, null, body);
        }
        sink.Items.Clear();

        removeKeys.Clear();
        foreach (var pair in pairs.Values)
        {
            if (pair.SeenStep == step) continue;
            Add(events, pair, PhysicsCallbacks.TriggerExited);
            removeKeys.Add(pair.Key);
        }
        for (var i = 0; i < removeKeys.Count; i++) Forget(removeKeys[i]);
        removeKeys.Clear();
        events.Sort(EventKeyOrder.Comparison);
    }

    /// <summary>
    /// Looks for what overlaps <paramref name="box"/>: for <paramref name="shape"/> of <paramref name="only"/>
    /// (a walking motor's), or for every shape of <paramref name="body"/>, the candidates met shape by
    /// shape where their boxes meet.
    /// </summary>
    private void Search(DynamicTree tree, in JBoundingBox box, Collider? only, RigidBodyShape? shape, PhysicsBody? body)
    {
        if (world.Tally.Enabled) world.Tally.TriggerShapesSearched++;
        sink.Items.Clear();
        tree.Query(sink.Items, box);
        if (world.Tally.Enabled) world.Tally.TriggerCandidates += sink.Items.Count;
        for (var k = 0; k < sink.Items.Count; k++)
        {
            if (sink.Items[k] is not IColliderShape cs) continue;
            if (only != null)
            {
                Consider(only, shape!, cs);
                continue;
            }
            var candidateBox = ((RigidBodyShape)cs).WorldBoundingBox;
            var own = body!.Colliders;
            for (var p = 0; p < own.Count; p++)
                for (var s = 0; s < own[p].Shapes.Count; s++)
                {
                    var mine = own[p].Shapes[s];
                    if (JBoundingBox.Disjoint(mine.WorldBoundingBox, candidateBox)) continue;
                    Consider(own[p], mine, cs);
                }
        }
    }

    private void Consider(Collider c, RigidBodyShape shape, IColliderShape cs)
    {
        var o = cs.Owner;
        if (o == c || (!c.IsTrigger && !o.IsTrigger)) return;
        if (o.AttachedBody != null && o.AttachedBody == c.AttachedBody) return;
        if (IsMover(o) && o.Serial < c.Serial) return;
        if (!world.Layers.Collide(c.Layer, o.Layer)) return;
        var a = c.Serial < o.Serial ? c : o;
        var b = a == c ? o : c;
        var key = ContactTracker.Key(a, b);
        pairs.TryGetValue(key, out var pair);
        if (pair != null && pair.SeenStep == step) return;
        if (world.Tally.Enabled) world.Tally.TriggerOverlapTests++;
        if (!Overlap(shape, (RigidBodyShape)cs)) return;
        if (pair == null)
        {
            pair = pool.Count > 0 ? pool.Pop() : new TriggerPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pairs.Add(key, pair);
            a.TriggerPairs++;
            b.TriggerPairs++;
            Add(events, pair, PhysicsCallbacks.TriggerEntered);
        }
        else
        {
            Add(events, pair, PhysicsCallbacks.TriggerStayed);
        }
        pair.SeenStep = step;
    }

    // Only movers look for what they overlap, so the fixed colliders are left out of the search's list
    // once, when colliders come or go, not looked at every step.
    private List<Collider> Movers()
    {
        if (moversVersion == world.HomeVersion) return movers;
        moversVersion = world.HomeVersion;
        movers.Clear();
        var colliders = world.RegisteredColliders;
        for (var i = 0; i < colliders.Count; i++)
            if (IsMover(colliders[i])) movers.Add(colliders[i]);
        return movers;
    }

    private int reserved = ReadyPairs;

    /// <summary>
    /// Makes room for <paramref name="count"/> overlaps at once (pairs, pooled pairs, their events).
    /// Each growth leaves <see cref="ReadyPairs"/> more, and half as much again as before, so bodies
    /// joining one by one (or a pool's lent all at once past the load's high) grow it a few times only.
    /// </summary>
    internal void Reserve(int count)
    {
        if (count <= reserved) return;
        reserved = Math.Max(count + ReadyPairs, reserved + reserved / 2);
        pairs.EnsureCapacity(reserved);
        removeKeys.EnsureCapacity(reserved);
        // The three event lists trade places at every dispatch: each becomes the step's event list in turn.
        events.EnsureCapacity(reserved);
        delivering.EnsureCapacity(reserved);
        pendingExits.EnsureCapacity(reserved);
        pool.EnsureCapacity(reserved);
        while (pairs.Count + pool.Count < reserved) pool.Push(new TriggerPair());
    }

    /// <summary>Makes room for <paramref name="count"/> colliders on bodies or motors.</summary>
    internal void ReserveMovers(int count) => movers.EnsureCapacity(count);

    private static bool IsMover(Collider c) => c.AttachedBody != null || c is CapsuleMotor;

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static void Add(List<PhysicsEvent> list, TriggerPair pair, PhysicsCallbacks kind) =>
        list.Add(new PhysicsEvent { Key = pair.Key, Kind = kind, A = pair.A, B = pair.B });

    private void Forget(long key)
    {
        var pair = pairs[key];
        pairs.Remove(key);
        pair.A.TriggerPairs--;
        pair.B.TriggerPairs--;
        // A pooled pair outlives the scene its colliders came from; holding them would keep that scene alive.
        pair.A = null!;
        pair.B = null!;
        pool.Push(pair);
    }

    /// <summary>A collider left the world: exits for what it was inside; a trigger just forgets.</summary>
    internal void ColliderRemoved(Collider c)
    {
        if (c.TriggerPairs <= 0) return;
        removeKeys.Clear();
        foreach (var pair in pairs.Values)
            if (pair.A == c || pair.B == c) removeKeys.Add(pair.Key);
        for (var i = 0; i < removeKeys.Count; i++)
        {
            var pair = pairs[removeKeys[i]];
            if (!c.IsTrigger) Add(pendingExits, pair, PhysicsCallbacks.TriggerExited);
            Forget(removeKeys[i]);
        }
        removeKeys.Clear();
    }

    internal void Dispatch()
    {
        (delivering, pendingExits) = (pendingExits, delivering);
        pendingExits.Clear();
        for (var i = 0; i < delivering.Count; i++) Deliver(delivering[i]);
        delivering.Clear();
        (delivering, events) = (events, delivering);
        for (var i = 0; i < delivering.Count; i++) Deliver(delivering[i]);
        delivering.Clear();
    }

    private static void Deliver(in PhysicsEvent e)
    {
        CallbackDispatch.Trigger(e.A, e.Kind, e.B);
        CallbackDispatch.Trigger(e.B, e.Kind, e.A);
    }
}
