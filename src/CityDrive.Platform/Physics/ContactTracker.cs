using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Turns the library's contacts into collision callbacks. A pair enters on its first contact that
/// actually touches (penetration at or above 0, not a predicted one), stays while the library keeps
/// it, and exits when the library drops it or one of the colliders leaves the world (that exit comes
/// at the next fixed step). Pairs that fall asleep stay in contact silently.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld world;
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<ContactPair> retired = new();
    private readonly List<long> removeKeys = new();
    private List<PhysicsEvent> events = new();
    private List<PhysicsEvent> pendingExits = new();
    private List<PhysicsEvent> delivering = new();
    private readonly Collision collision = new();
    private long step;
    private int substep;

    internal ContactTracker(PhysicsWorld world) => this.world = world;

    internal int PairCount => pairs.Count;

    /// <summary>The events the smallest of the three event lists holds without growing.</summary>
    internal int EventRoom => Math.Min(events.Capacity, Math.Min(delivering.Capacity, pendingExits.Capacity));

    /// <summary>
    /// Pairs reserved past the count asked for: a drive's bodies rise above the load's (props taking
    /// bodies as cars meet them), and each new high would otherwise remake the pair table for two more.
    /// </summary>
    internal const int SparePairs = 128;

    private int reserved;

    internal int Reserved => reserved;

    /// <summary>
    /// Makes room for <paramref name="count"/> pairs in contact at once (pairs, their events, pooled pairs
    /// ready), so that bodies piling up into more contacts than before do not grow anything mid-step.
    /// Each growth leaves <see cref="SparePairs"/> more, and half as much again as before, so a load's
    /// bodies joining one by one grow it a few times only.
    /// </summary>
    internal void Reserve(int count)
    {
        if (count <= reserved) return;
        count = Math.Max(count + SparePairs, reserved + reserved / 2);
        reserved = count;
        pairs.EnsureCapacity(count);
        // The three event lists trade places at every dispatch: each becomes the step's event list in turn.
        events.EnsureCapacity(count);
        delivering.EnsureCapacity(count);
        pendingExits.EnsureCapacity(count);
        removeKeys.EnsureCapacity(count);
        retired.EnsureCapacity(count);
        pool.EnsureCapacity(count);
        while (pairs.Count + pool.Count < count) pool.Push(new ContactPair());
    }

    internal void BeginFixedStep()
    {
        step = world.StepCount;
        substep = -1;
    }

    internal void GatherAfterSubstep()
    {
        substep++;
        var contacts = world.Native.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++) Gather(ref contacts[i]);
    }

    private void Gather(ref ContactData cd)
    {
        var s1 = world.ShapeOf(cd.Key.Key1);
        var s2 = world.ShapeOf(cd.Key.Key2);
        if (s1 == null || s2 == null) return;
        var c1 = s1.Owner;
        var c2 = s2.Owner;
        if (c1 == c2) return;
        var flip = c1.Serial > c2.Serial; // body 1 of the library pair is our B
        var a = flip ? c2 : c1;
        var b = flip ? c1 : c2;
        var key = Key(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.Touching = false;
            pair.SeenStep = -1;
            pair.AsleepStep = -1;
            pairs.Add(key, pair);
            a.ContactPairs++;
            b.ContactPairs++;
        }
        if (pair.SeenStep != step)
        {
            pair.SeenStep = step;
            pair.PenetratedThisStep = false;
            pair.HasVelocity = false;
            pair.ImpulseOnB = Vector3.Zero;
            pair.PointCount = 0;
            pair.PointSubstep = -1;
        }
        if (pair.PointSubstep != substep)
        {
            pair.PointSubstep = substep;
            pair.PointCount = 0;
        }

        var p1Body = cd.Body1.Data.Position.ToV();
        var p2Body = cd.Body2.Data.Position.ToV();
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var ct = ref Slot(ref cd, k);
            var n = ct.Normal.ToV();
            var p1 = p1Body + ct.RelativePosition1.ToV();
            var p2 = p2Body + ct.RelativePosition2.ToV();
            var penetration = Vector3.Dot(p1 - p2, n);
            var towardB = flip ? -n : n;
            pair.ImpulseOnB += towardB * ct.Impulse;
            var point = (p1 + p2) * 0.5f;
            if (penetration >= 0f)
            {
                pair.PenetratedThisStep = true;
                if (!pair.HasVelocity)
                {
                    pair.HasVelocity = true;
                    pair.RelativeVelocityOfB = PointVelocity(b, point) - PointVelocity(a, point);
                }
            }
            if (pair.PointCount < Collision.MaxContacts)
            {
                pair.Points[pair.PointCount++] = new ContactInfo
                {
                    Point = point,
                    Normal = towardB,
                    Separation = -penetration,
                    OwnCollider = b,
                    PeerCollider = a,
                };
            }
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>The velocity a collider's material had at a point as the substep began.</summary>
    private static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        var body = c.AttachedBody;
        if (body?.Native == null) return Vector3.Zero;
        return body.PreVelocity + Vector3.Cross(body.PreAngularVelocity, point - body.Native.Position.ToV());
    }

    internal static long Key(Collider a, Collider b) => (a.Serial << 32) | (b.Serial & 0xFFFFFFFFL);

    internal void EndFixedStep()
    {
        var sleeping = world.Native.RawData.InactiveContacts;
        for (var i = 0; i < sleeping.Length; i++)
        {
            ref var cd = ref sleeping[i];
            var s1 = world.ShapeOf(cd.Key.Key1);
            var s2 = world.ShapeOf(cd.Key.Key2);
            if (s1 == null || s2 == null) continue;
            var a = s1.Owner.Serial < s2.Owner.Serial ? s1.Owner : s2.Owner;
            var b = a == s1.Owner ? s2.Owner : s1.Owner;
            if (pairs.TryGetValue(Key(a, b), out var pair)) pair.AsleepStep = step;
        }

        events.Clear();
        removeKeys.Clear();
        foreach (var pair in pairs.Values)
        {
            if (pair.SeenStep == step)
            {
                if (pair.Touching) Add(events, pair, PhysicsCallbacks.CollisionStayed);
                else if (pair.PenetratedThisStep)
                {
                    pair.Touching = true;
                    Add(events, pair, PhysicsCallbacks.CollisionEntered);
                }
            }
            else if (pair.AsleepStep != step)
            {
                if (pair.Touching) Add(events, pair, PhysicsCallbacks.CollisionExited);
                removeKeys.Add(pair.Key);
            }
        }
        for (var i = 0; i < removeKeys.Count; i++)
        {
            var pair = pairs[removeKeys[i]];
            pairs.Remove(removeKeys[i]);
            pair.A.ContactPairs--;
            pair.B.ContactPairs--;
            retired.Add(pair);
        }
        events.Sort(EventKeyOrder.Comparison);
    }

    private static void Add(List<PhysicsEvent> list, ContactPair pair, PhysicsCallbacks kind) =>
        list.Add(new PhysicsEvent { Key = pair.Key, Kind = kind, A = pair.A, B = pair.B, Pair = pair });

    /// <summary>
    /// A collider left the world: its touching pairs exit at the next fixed step. Each pair goes back
    /// to the pool once its exit is delivered (one that was not touching, at the next dispatch): a pair
    /// let go instead would be made anew by <see cref="Reserve"/> each time a pooled body comes back.
    /// </summary>
    internal void ColliderRemoved(Collider c)
    {
        if (c.ContactPairs <= 0) return;
        removeKeys.Clear();
        foreach (var pair in pairs.Values)
            if (pair.A == c || pair.B == c) removeKeys.Add(pair.Key);
        for (var i = 0; i < removeKeys.Count; i++)
        {
            var pair = pairs[removeKeys[i]];
            pairs.Remove(removeKeys[i]);
            pair.A.ContactPairs--;
            pair.B.ContactPairs--;
            if (pair.Touching) Add(pendingExits, pair, PhysicsCallbacks.CollisionExited);
            else retired.Add(pair);
        }
        removeKeys.Clear();
    }

    internal void Dispatch()
    {
        (delivering, pendingExits) = (pendingExits, delivering);
        pendingExits.Clear();
        for (var i = 0; i < delivering.Count; i++)
        {
            Deliver(delivering[i]);
            retired.Add(delivering[i].Pair!);
        }
        delivering.Clear();
        (delivering, events) = (events, delivering);
        for (var i = 0; i < delivering.Count; i++) Deliver(delivering[i]);
        delivering.Clear();
        for (var i = 0; i < retired.Count; i++)
        {
            retired[i].Release();
            pool.Push(retired[i]);
        }
        retired.Clear();
        collision.Release();
    }

    private void Deliver(in PhysicsEvent e)
    {
        var pair = e.Pair!;
        Fill(pair, towardB: false);
        CallbackDispatch.Collision(pair.A, e.Kind, collision);
        Fill(pair, towardB: true);
        CallbackDispatch.Collision(pair.B, e.Kind, collision);
    }

    /// <summary>Fills the shared collision as seen from B (<paramref name="towardB"/>) or from A.</summary>
    private void Fill(ContactPair pair, bool towardB)
    {
        collision.OwnCollider = towardB ? pair.B : pair.A;
        collision.Collider = towardB ? pair.A : pair.B;
        collision.RelativeVelocity = towardB ? pair.RelativeVelocityOfB : -pair.RelativeVelocityOfB;
        collision.Impulse = towardB ? pair.ImpulseOnB : -pair.ImpulseOnB;
        collision.ContactCount = pair.PointCount;
        for (var i = 0; i < pair.PointCount; i++)
        {
            var p = pair.Points[i];
            if (!towardB)
            {
                p.Normal = -p.Normal;
                p.OwnCollider = pair.A;
                p.PeerCollider = pair.B;
            }
            collision.SetContact(i, p);
        }
    }
}
