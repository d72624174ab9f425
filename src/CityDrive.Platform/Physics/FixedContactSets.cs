using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Sized sets of contacts lent to fixed library bodies while something moves near them. Each library
/// body starts with an empty set that grows the first time anything touches it; a city holds tens of
/// thousands of fixed bodies and a drive meets new ones all the time, so each first touch would
/// otherwise make a set. A set is lent as the broad phase first pairs a moving shape with the fixed
/// body (before the library can add a contact to it) and traded back, after a step, from fixed bodies
/// that touch nothing when the free ones run low; the body gets its own empty set back.
/// </summary>
/// <remarks>
/// The library offers no way to size the set, so its field is reached by name (<see cref="ContactRoom.BodyContactsField"/>).
/// A body the lender could not serve (none free, or the set already holds contacts) keeps its own set,
/// which then grows as it would without this.
/// </remarks>
internal sealed class FixedContactSets
{
    /// <summary>Sets made with the world: the fixed bodies near moving ones at once in a busy street.</summary>
    internal const int Made = 96;

    /// <summary>
    /// Contacts a lent set holds without growing: a road mesh is one body, and figures lying on it meet
    /// several of its triangles each.
    /// </summary>
    internal const int SetSize = 32;

    /// <summary>Free sets below which a step's end takes sets back from bodies that touch nothing.</summary>
    private const int LowWater = Made / 4;

    private readonly JWorld world;
    private readonly Stack<HashSet<Arbiter>> free = new(Made);
    private readonly List<RigidBody> borrowers = new(Made);
    private readonly List<HashSet<Arbiter>> ownSets = new(Made);
    private readonly Lock gate = new();
    private readonly bool found;

    internal FixedContactSets(JWorld world)
    {
        this.world = world;
        found = ContactRoom.BodyContactsFound;
        if (!found) return;
        for (var i = 0; i < Made; i++) free.Push(new HashSet<Arbiter>(SetSize));
    }

    /// <summary>Sets lent out now.</summary>
    internal int Lent => borrowers.Count;

    /// <summary>Sets ready to lend.</summary>
    internal int Free => free.Count;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = ContactRoom.BodyContactsField)]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    /// <summary>
    /// A moving shape came near a shape of the fixed <paramref name="body"/>: it gets a sized set unless
    /// it has one. Runs inside the library's step, on a worker thread when the world steps on several.
    /// </summary>
    internal void Near(RigidBody body)
    {
        if (!found || ContactsOf(body).EnsureCapacity(0) >= SetSize) return;
        lock (gate)
        {
            ref var set = ref ContactsOf(body);
            if (set.Count > 0 || set.EnsureCapacity(0) >= SetSize || free.Count == 0) return;
            borrowers.Add(body);
            ownSets.Add(set);
            set = free.Pop();
        }
    }

    /// <summary>After a step: when the free sets run low, takes back those of bodies touching nothing.</summary>
    internal void AfterStep()
    {
        if (free.Count >= LowWater || borrowers.Count == 0) return;
        for (var i = borrowers.Count - 1; i >= 0; i--)
        {
            var body = borrowers[i];
            var gone = !body.IsValid || body.World != world;
            if (!gone && ContactsOf(body).Count > 0) continue;
            GiveBack(i);
        }
    }

    /// <summary>
    /// The fixed <paramref name="body"/> is leaving the world: its set comes back now, since a borrower
    /// kept in the list would keep the body's collider, and with it the scene it stood in, alive.
    /// </summary>
    internal void Forget(RigidBody body)
    {
        if (borrowers.Count == 0 || !found || ContactsOf(body).EnsureCapacity(0) < SetSize) return;
        var i = borrowers.IndexOf(body);
        if (i >= 0) GiveBack(i);
    }

    /// <summary>Takes back every lent set (the world is going away or clearing).</summary>
    internal void TakeAllBack()
    {
        for (var i = borrowers.Count - 1; i >= 0; i--) GiveBack(i);
    }

    private void GiveBack(int i)
    {
        ref var set = ref ContactsOf(borrowers[i]);
        var lent = set;
        set = ownSets[i];
        lent.Clear();
        free.Push(lent);
        var last = borrowers.Count - 1;
        borrowers[i] = borrowers[last];
        ownSets[i] = ownSets[last];
        borrowers.RemoveAt(last);
        ownSets.RemoveAt(last);
    }
}
