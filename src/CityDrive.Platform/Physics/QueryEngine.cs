/*
 * Answers ray, sweep and overlap questions by asking the physics world's dynamic tree for
 * candidates and then testing shapes exactly. The tree-based queries first store their layer mask,
 * trigger choice and ignored body through Setup, and Accept reads those fields back while
 * candidates are filtered. Single casts hand Accept to the tree as a delegate, whereas RaycastMany
 * and Collect gather candidates in a shared sink and call it themselves. Because the filter fields
 * and buffers are shared, one query must finish before the next begins. ClosestPoint stands apart:
 * it walks one collider's shapes without the tree or the filters.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Ray casts, sphere casts and overlap queries against the world's shapes, with a layer mask and a
/// trigger choice. Runs on the main thread between steps; reuses its buffers and filter delegates so a
/// query allocates nothing.
/// </summary>
internal sealed class QueryEngine
{
    private readonly PhysicsWorld world;
    /// <summary>
    /// Filled by RaycastMany and Collect and emptied again after each loop, so proxies are not held
    /// between queries.
    /// </summary>
    private readonly ProxySink sink = new();
    /// <summary>
    /// Scratch results for AnyInSphere, which clears it after use; Collect appends without
    /// clearing, so it has to be empty at the start of each call.
    /// </summary>
    private readonly List<Collider> found = new();
    private readonly List<RayHit> hits = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// One bit per layer; -1 has every bit set and so admits all 32 layers.
    /// </summary>
    private int mask = -1;
    /// <summary>
    /// Number of the latest overlap query. Collect compares it with the mark on a collider to tell
    /// whether this query has already taken it.
    /// </summary>
    private int queryMark;
    private bool includeTriggers = true;
    private PhysicsBody? ignoreBody;
    /// <summary>
    /// Read only by motorPre. CapsuleCast sets it just before its sweep and clears it afterwards;
    /// Setup does not touch it.
    /// </summary>
    private Collider? ignoreCollider;
    private readonly DynamicTree.SweepCastFilterPre motorPre;

    internal QueryEngine(PhysicsWorld world)
    {
        this.world = world;
        rayPre = Accept;
        // A hit at distance zero is refused, so the cast can still report a shape further along;
        // the sweeps follow the same rule.
        rayPost = r => r.Lambda > 0f;
        sweepPre = Accept;
        sweepPost = r => r.Lambda > 0f;
        // Accept has to come first: it returns false for proxies that are not IColliderShape,
        // which makes the cast after it valid.
        motorPre = p => Accept(p) && ((IColliderShape)p).Owner != ignoreCollider;
    }

    /// <summary>
    /// Decides from the fields Setup stored whether a candidate deserves an exact test. The tally
    /// counts every proxy that arrives and, separately, those that pass, so the difference is what
    /// the filters saved.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (world.Tally.Enabled) world.Tally.LeavesMet++;
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        // The layer picks one bit of the mask: with mask 5 (binary 101), layer 2 gives 4 and
        // passes, while layer 1 gives 2 and is refused. The & 31 keeps the shift within the mask's
        // 32 bits.
        if ((mask & (1 << (cs.Layer & 31))) == 0) return false;
        if (!includeTriggers && c.IsTrigger) return false;
        if (ignoreBody != null && c.AttachedBody == ignoreBody) return false;
        if (world.Tally.Enabled) world.Tally.LeavesTested++;
        return true;
    }

    /// <summary>
    /// Must run before the tree is queried, since it replaces the filter state left by the previous
    /// query and wakes latent triggers on the wanted layers. Queries that leave triggers out skip
    /// that waking.
    /// </summary>
    private void Setup(int layerMask, TriggerQuery triggers, PhysicsBody? ignore)
    {
        mask = layerMask;
        includeTriggers = triggers == TriggerQuery.Include;
        ignoreBody = ignore;
        if (includeTriggers) world.WakeLatent(layerMask);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask,
        TriggerQuery triggers, PhysicsBody? ignore)
    {
        hit = default;
        // Written as !(maxDistance > 0f) so that NaN fails along with zero and negative lengths.
        // The length check keeps Normalize away from a near-zero vector.
        if (!Valid(origin) || !Valid(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        // With a unit direction, lambda is a distance in world units: a direction of (0, 0, 5) and
        // a lambda of 3 mean a hit 3 units away, not 15.
        var dir = Vector3.Normalize(direction);
        Setup(layerMask, triggers, ignore);
        if (world.Tally.Enabled)
        {
            // A ray that ignores a body is tallied as a wheel ray, any other as a plain ray.
            if (ignore != null) world.Tally.WheelRays++;
            else world.Tally.Rays++;
        }
        // An infinite reach is allowed and becomes the largest finite float for the tree.
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var ok = world.Native.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        // Dropped once the cast is over, so the engine does not keep hold of the body.
        ignoreBody = null;
        if (!ok || proxy is not IColliderShape cs || lambda > maxDistance) return false;
        hit.Collider = cs.Owner;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    /// <summary>
    /// Returns at most one hit per collider, its nearest, sorted by distance. The results list is
    /// cleared before the arguments are checked, so bad input leaves it empty.
    /// </summary>
    internal int RaycastMany(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        results.Clear();
        if (!Valid(origin) || !Valid(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return 0;
        var dir = Vector3.Normalize(direction);
        Setup(layerMask, triggers, null);
        if (world.Tally.Enabled) world.Tally.Rays++;
        var o = origin.ToJ();
        var d = dir.ToJ();
        sink.Items.Clear();
        // This tree query takes neither a length nor a filter, so the loop below applies Accept
        // and maxDistance to each candidate.
        world.Native.DynamicTree.Query(sink.Items, o, d);
        hits.Clear();
        for (var i = 0; i < sink.Items.Count; i++)
        {
            var proxy = sink.Items[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // Looks for an earlier hit on the same collider. If two of its triangles are struck at
            // 7 and then 4, the entry at 7 is overwritten by the one at 4.
            var existing = -1;
            for (var k = 0; k < hits.Count; k++)
                if (hits[k].Collider == owner) existing = k;
            var hit = new RayHit { Collider = owner, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
            if (existing < 0) hits.Add(hit);
            else if (lambda < hits[existing].Distance) hits[existing] = hit;
        }
        sink.Items.Clear();
        // Nearest first; equal distances in creation order.
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            // Insertion sort in place. Distances 5, 2, 2 with serials 1, 9, 3 end as 2 (serial 3),
            // 2 (serial 9), 5 (serial 1).
            while (j >= 0 && (hits[j].Distance > h.Distance || (hits[j].Distance == h.Distance && hits[j].Collider!.Serial > h.Collider!.Serial)))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
        results.AddRange(hits);
        hits.Clear();
        return results.Count;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        hit = default;
        if (!Valid(origin) || !Valid(direction) || direction.LengthSquared() < 1e-12f || !(radius > 0f) || !(maxDistance > 0f)) return false;
        var dir = Vector3.Normalize(direction);
        Setup(layerMask, triggers, null);
        if (world.Tally.Enabled) world.Tally.Sweeps++;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var ok = world.Native.DynamicTree.SweepCastSphere(radius, o, d, max, sweepPre, sweepPost, out var proxy,
            out _, out var pointB, out var normal, out var lambda);
        if (!ok || proxy is not IColliderShape cs || lambda > maxDistance) return false;
        hit.Collider = cs.Owner;
        // How far the sphere's centre travels, not how far away the touched point is: a sphere of
        // radius 0.5 sent straight at a wall 3 units off reports 2.5.
        hit.Distance = lambda;
        hit.Point = pointB.ToV();
        // The sweep's normal is reversed before it is handed out, whereas Raycast passes its
        // normal on unchanged.
        hit.Normal = -normal.ToV();
        return true;
    }

    /// <summary>A sweep of a capsule (for the walking motor); <paramref name="ignore"/> is skipped.</summary>
    internal bool CapsuleCast(float radius, float halfLength, Vector3 center, Vector3 direction, float maxDistance, int layerMask,
        Collider ignore, out RayHit hit)
    {
        hit = default;
        Setup(layerMask, TriggerQuery.Ignore, null);
        if (world.Tally.Enabled) world.Tally.Sweeps++;
        ignoreCollider = ignore;
        var o = center.ToJ();
        // Needs a non-zero direction, because normalising a zero vector gives NaN.
        var d = Vector3.Normalize(direction).ToJ();
        // No turn is applied, so the capsule stays aligned with the Y axis throughout the sweep.
        var q = JQuaternion.Identity;
        var ok = world.Native.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, maxDistance, motorPre, sweepPost, out var proxy,
            out _, out var pointB, out var normal, out var lambda);
        ignoreCollider = null;
        if (!ok || proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Owner;
        hit.Distance = lambda;
        hit.Point = pointB.ToV();
        hit.Normal = -normal.ToV();
        return true;
    }


    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, TriggerQuery triggers)
    {
        results.Clear();
        if (!Valid(center) || !(radius >= 0f)) return 0;
        // A zero radius is allowed and asks about a point; the support shape still gets a tiny
        // size, while the box and the sphere shortcut use the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        Collect(ref sphere, JQuaternion.Identity, c, box, layerMask, triggers, results, firstOnly: false, sphereRadius: radius);
        return results.Count;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask, TriggerQuery triggers)
    {
        results.Clear();
        if (!Valid(center) || !Valid(halfExtents)) return 0;
        // Negative half extents count as their absolute values.
        var half = Vector3.Abs(halfExtents);
        var prim = SupportPrimitives.CreateBox(Vector3.Max(half, new Vector3(1e-5f)).ToJ());
        var q = Quaternion.Normalize(rotation).ToJ();
        var c = center.ToJ();
        // The world box around the rotated box.
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        // Each world axis sums what the three turned half extents contribute to it. Half extents
        // (2, 1, 1) turned 90 degrees about Y give (1, 1, 2); turned 45 degrees, X becomes 0.707 *
        // 2 + 0.707 * 1, about 2.12.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        Collect(ref prim, q, c, box, layerMask, triggers, results, firstOnly: false);
        return results.Count;
    }

    internal bool AnyInSphere(Vector3 center, float radius, int layerMask, TriggerQuery triggers)
    {
        if (!Valid(center) || !(radius >= 0f)) return false;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        // Stopping at the first match is enough for a yes or no. Which collider that is depends on
        // the tree's order, so it is not handed out.
        Collect(ref sphere, JQuaternion.Identity, c, box, layerMask, triggers, found, firstOnly: true, sphereRadius: radius);
        var any = found.Count > 0;
        found.Clear();
        return any;
    }

    /// <summary>
    /// Shared body of the overlap queries: the box finds candidates, then an exact test settles
    /// each one. The caller must pass an empty results list. A sphereRadius of zero or more says
    /// that prim is a sphere and enables the shortcut; the default of -1 turns it off.
    /// </summary>
    private void Collect<T>(ref T prim, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, TriggerQuery triggers,
        List<Collider> results, bool firstOnly, float sphereRadius = -1f) where T : struct, ISupportMappable
    {
        Setup(layerMask, triggers, null);
        if (world.Tally.Enabled) world.Tally.Overlaps++;
        sink.Items.Clear();
        world.Native.DynamicTree.Query(sink.Items, box);
        // A collider of many shapes is taken once; a mark per query instead of a scan of the results
        // keeps a wide query (hundreds of road points) linear.
        var mark = ++queryMark;
        for (var i = 0; i < sink.Items.Count; i++)
        {
            var proxy = sink.Items[i];
            // A shape without a body has no pose to test against, so it is passed over.
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var owner = ((IColliderShape)proxy).Owner;
            if (owner.QueryMark == mark) continue;
            var body = shape.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (sphereRadius >= 0f && proxy is PrimitiveShape { OriginalShape: SphereShape ball } placed)
            {
                // Sphere against sphere (the road and pedestrian points a wide query meets by the
                // thousand): the distance of the centres says it, no iterative test needed.
                var centre = pb + JVector.Transform(placed.Translation, ob);
                var reach = sphereRadius + ball.Radius;
                // Squares are compared to avoid a root, and touching counts as overlap. With radii
                // 1 and 0.5 the reach is 1.5: centres 1.5 apart give 2.25 and stay, centres 2
                // apart give 4 and are skipped.
                if ((centre - position).LengthSquared() > reach * reach) continue;
            }
            else if (!NarrowPhase.Overlap(prim, shape, orientation, ob, position, pb)) continue;
            // Marked only after a shape has passed, so when one shape of a collider misses, its
            // others are still tried.
            owner.QueryMark = mark;
            results.Add(owner);
            if (firstOnly) break;
        }
        sink.Items.Clear();
        // Creation order, so results do not depend on the tree's layout.
        if (results.Count > 1) results.Sort(CreationOrder);
    }

    // A comparison, not a comparer: sorting through a comparer makes a delegate each time.
    private static readonly Comparison<Collider> CreationOrder = static (a, b) => a.Serial.CompareTo(b.Serial);

    /// <summary>The point of a collider nearest a world point.</summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        // Also the answer when no shape has a body: the point comes back unchanged.
        var best = point;
        var bestDistance = float.MaxValue;
        var p = SupportPrimitives.CreatePoint();
        var pos = point.ToJ();
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            var body = shape.RigidBody;
            if (body == null) continue;
            var ob = body.Orientation;
            var pb = body.Position;
            var ident = JQuaternion.Identity;
            if (!NarrowPhase.Distance(p, shape, ident, ob, pos, pb, out _, out var pointB, out _, out var distance))
                return point; // inside
            // Keeps the nearest surface point over all the collider's shapes.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pointB.ToV();
            }
        }
        return best;
    }

    private static bool Valid(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
