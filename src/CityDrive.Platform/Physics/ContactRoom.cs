using System.Collections;
using System.Reflection;
using CityDrive.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Room in the physics library for the contacts that moving bodies begin, made before the steps need
/// it: each body's own set of contacts and list of bodies it is linked to (both start empty and grow at
/// the body's first contacts, one body at a time, all through a drive), and the world's pool of
/// contacts with the lists a step's new contacts pass through.
/// </summary>
/// <remarks>
/// Like <see cref="IslandReserve"/>, the library offers no capacity for these, so its private fields are
/// looked up by name once; one that a later library version renames or retypes is left alone (it then
/// grows during steps, as it would without this) and one warning says which.
/// </remarks>
internal sealed class ContactRoom
{
    internal const string BodyContactsField = "InternalContacts";
    internal const string BodyLinksField = "InternalConnections";
    internal const string IslandBodiesField = "InternalBodies";
    internal const string PoolField = "arbiterPool";
    internal const string TableField = "arbiters";
    internal const string TableShardsField = "dictionaries";
    internal const string NewListField = "dispatchArbiters";
    internal const string RetiredListField = "retiredArbiters";
    internal const string NewBagField = "deferredArbiters";
    internal const string BrokenBagField = "brokenArbiters";
    private const string BagSizeMethod = "EnsureCapacity";

    /// <summary>
    /// Contacts a moving body holds at once without growing: a bone lying on the road meets a few of
    /// its triangles and the next bones, a car a kerb's, another car's and a figure's bones.
    /// </summary>
    internal const int ContactsPerBody = 16;

    /// <summary>
    /// Bodies a moving body is linked to at once by joints and contacts: a car running into a crowd
    /// touches a dozen bones and more (measured on the living city: links grew past 8 and 16).
    /// </summary>
    internal const int LinksPerBody = 32;

    /// <summary>
    /// Bodies the island of a moving body holds without growing: bodies touching or jointed make one
    /// island (a figure's bones, with the car that meets them), and the library keeps the larger's
    /// set when two merge.
    /// </summary>
    internal const int BodiesPerIsland = 40;

    /// <summary>Contacts ready in the world's pool for each moving body.</summary>
    internal const int PooledPerBody = 2;

    private static readonly FieldInfo? contactsField = typeof(RigidBody).GetField(BodyContactsField, BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? linksField = typeof(RigidBody).GetField(BodyLinksField, BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? islandField = typeof(Island).GetField(IslandBodiesField, BindingFlags.Instance | BindingFlags.NonPublic);
    private static bool warned;

    private readonly Stack<Arbiter>? pool;
    private readonly IDictionary[]? shards;
    private readonly List<Arbiter>? newList;
    private readonly List<Arbiter>? retiredList;
    /// <summary>The step's bags of contacts begun and broken, with the method that sizes each.</summary>
    private readonly (object Bag, MethodInfo Size)[] bags;
    private int reserved;

    internal ContactRoom(JWorld world)
    {
        pool = Field(world, PoolField) as Stack<Arbiter>;
        var table = Field(world, TableField);
        shards = table?.GetType().GetField(TableShardsField, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) as IDictionary[];
        newList = Field(world, NewListField) as List<Arbiter>;
        retiredList = Field(world, RetiredListField) as List<Arbiter>;
        bags = [.. Bag(world, NewBagField), .. Bag(world, BrokenBagField)];
        string? missing = pool == null ? PoolField : shards == null ? TableField : newList == null ? NewListField
            : retiredList == null ? RetiredListField : contactsField == null ? BodyContactsField : linksField == null ? BodyLinksField
            : islandField == null ? IslandBodiesField : bags.Length < 2 ? NewBagField + "/" + BrokenBagField : null;
        if (missing != null && !warned)
        {
            warned = true;
            Log.Warning("Physics: the library's contact store '{0}' was not found; it grows during steps.", missing);
        }
    }

    /// <summary>True when every store was found.</summary>
    internal bool Found => pool != null && shards != null && newList != null && retiredList != null && contactsField != null && linksField != null
        && islandField != null && bags.Length == 2;

    /// <summary>True when a library body's set of contacts is where <see cref="FixedContactSets"/> looks for it.</summary>
    internal static bool BodyContactsFound => contactsField?.FieldType == typeof(HashSet<Arbiter>);

    /// <summary>Gives a library body made for a moving body its room for contacts, links and its island's bodies.</summary>
    internal static void Prepare(RigidBody rb)
    {
        (islandField?.GetValue(rb.Island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
        (contactsField?.GetValue(rb) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);
        if (linksField?.GetValue(rb) is List<RigidBody> links && links.Capacity < LinksPerBody) links.Capacity = LinksPerBody;
    }

    /// <summary>
    /// Makes room in the world for the contacts of <paramref name="bodies"/> moving bodies and some to
    /// spare, doubling so a load's bodies one by one grow it a few times only.
    /// </summary>
    internal void Reserve(int bodies)
    {
        var want = bodies * PooledPerBody;
        if (want <= reserved) return;
        // With the tracker's spare pairs: the library makes a contact for each pair it tracks.
        reserved = Math.Max(want + ContactTracker.SparePairs, reserved * 2);
        if (pool != null)
        {
            pool.EnsureCapacity(reserved);
            while (pool.Count < reserved) pool.Push(new Arbiter());
        }
        if (shards != null)
        {
            // Contacts spread over the shards by their key's hash: room for twice an even share.
            var each = 2 * reserved / shards.Length + 1;
            foreach (var shard in shards)
                shard.GetType().GetMethod(nameof(Dictionary<int, int>.EnsureCapacity))?.Invoke(shard, [each]);
        }
        newList?.EnsureCapacity(reserved);
        retiredList?.EnsureCapacity(reserved);
        // A step's contacts begun and broken pass through the bags: a crowd meeting the road at once
        // would otherwise double them mid-step.
        foreach (var (bag, size) in bags) size.Invoke(bag, [reserved]);
    }

    /// <summary>The world's bag <paramref name="name"/> with its sizing method, or nothing when either is missing.</summary>
    private static (object, MethodInfo)[] Bag(JWorld world, string name)
    {
        var bag = Field(world, name);
        var size = bag?.GetType().GetMethod(BagSizeMethod, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(int)]);
        return bag == null || size == null ? [] : [(bag, size)];
    }

    private static object? Field(JWorld world, string name) => IslandReserve.Field(world, name);
}
