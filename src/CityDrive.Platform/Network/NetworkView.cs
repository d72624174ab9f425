using CityDrive.Platform.Core;

namespace CityDrive.Platform.Network;

/// <summary>
/// The identity of an object shared in a multiplayer room: which player owns it, and the channel its
/// remote calls and streams travel on. Calls leave through <see cref="Sink"/>; with no sink they go nowhere.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private static readonly List<NetworkView> Known = [];

    // Find's look-up, kept in step with the views that wake, change number and are destroyed: the client
    // looks up a view for every call and stream update that arrives, among thousands of views.
    private static readonly Dictionary<int, NetworkView> ById = [];

    // Views sharing a number with the one ById holds (it woke first), in the order they woke.
    private static readonly Dictionary<int, List<NetworkView>> SameId = [];

    private static long wakes;

    // The view numbers whose calls found no receiver, said once each: a peer repeating a call this
    // client cannot take would otherwise write a line for every one of them.
    private static readonly HashSet<int> UnreceivedSaid = [];

    // The receivers of the call being delivered; a receiver that delivers another call meanwhile takes
    // a list of its own.
    private static List<INetworkCallReceiver>? receiverScratch;

    // When this view woke among all views (0: not awake, or forgotten by a reset); a clone wakes on its own.
    [NotCloned]
    private long wakeOrder;

    private int id;

    /// <summary>The room-wide number of this view.</summary>
    public int viewId
    {
        get => id;
        set
        {
            if (value == id) return;
            if (wakeOrder == 0)
            {
                id = value;
                return;
            }
            Forget(this);
            id = value;
            Remember(this);
        }
    }

    /// <summary>The player number of the owner; 0 for an object of the room itself.</summary>
    public int ownerId;

    /// <summary>A view of the scene: the same id on every client, owned by the room's master.</summary>
    public bool isSceneView;

    /// <summary>The interest group its stream goes to; 0 = every player of the room.</summary>
    public byte group;

    /// <summary>The components that write and read the view's stream, in order; may change at run time.</summary>
    public List<Behaviour> observed = [];

    /// <summary>Where every view's calls are sent; the multiplayer client sets it, tests set a recorder.</summary>
    public static INetworkCallSink? Sink { get; set; }

    /// <summary>The player number of this client; set by the multiplayer client when it joins a room.</summary>
    public static int LocalPlayerId { get; set; }

    /// <summary>The player number of the room's master; scene views belong to it.</summary>
    public static int MasterPlayerId { get; set; }

    /// <summary>This client owns the object.</summary>
    public bool IsOwnedHere => isSceneView ? MasterPlayerId == LocalPlayerId : ownerId == LocalPlayerId;

    /// <summary>The view with <paramref name="id"/> among the objects that exist, or none; of several, the first to wake.</summary>
    public static NetworkView? Find(int id) => ById.GetValueOrDefault(id);

    /// <summary>Every view that exists (the client's stream tick walks them).</summary>
    internal static List<NetworkView> All => Known;

    protected override void OnWake()
    {
        Known.Add(this);
        wakeOrder = ++wakes;
        Remember(this);
    }

    protected override void OnDestroyed()
    {
        if (wakeOrder == 0) return;
        Known.Remove(this);
        Forget(this);
        wakeOrder = 0;
    }

    private static void Remember(NetworkView view)
    {
        if (!ById.TryGetValue(view.id, out var holder))
        {
            ById[view.id] = view;
            return;
        }
        if (!SameId.TryGetValue(view.id, out var others)) SameId[view.id] = others = [];
        var later = view;
        if (view.wakeOrder < holder.wakeOrder)
        {
            ById[view.id] = view;
            later = holder;
        }
        int at = 0;
        while (at < others.Count && others[at].wakeOrder < later.wakeOrder) at++;
        others.Insert(at, later);
    }

    private static void Forget(NetworkView view)
    {
        SameId.TryGetValue(view.id, out var others);
        if (ById.TryGetValue(view.id, out var holder) && holder == view)
        {
            if (others == null)
            {
                ById.Remove(view.id);
                return;
            }
            ById[view.id] = others[0];
            others.RemoveAt(0);
        }
        else if (others == null || !others.Remove(view))
        {
            return;
        }
        if (others.Count == 0) SameId.Remove(view.id);
    }

    /// <summary>Sends a remote call with its arguments on this view.</summary>
    public void RPC(string name, NetworkCallTarget target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(name);
        Sink?.Send(this, name, target, args);
    }

    /// <summary>
    /// Delivers a call that arrived for this view to the receivers on its object, in component order;
    /// the first that knows the name takes it. False when none did (logged once per view number).
    /// </summary>
    public bool Deliver(string name, object?[] args, NetworkCallInfo info)
    {
        var receivers = receiverScratch ?? [];
        receiverScratch = null;
        try
        {
            SceneObject.GetAll(receivers);
            for (var i = 0; i < receivers.Count; i++)
                if (receivers[i].ReceiveCall(name, args, info)) return true;
        }
        finally
        {
            receivers.Clear();
            receiverScratch = receivers;
        }
        if (UnreceivedSaid.Add(id))
        {
            Log.Warning("Remote call {0} has no receiver on {1} (view {2}; later calls to it without a receiver are not logged)", name, SceneObject.Name, id);
        }
        return false;
    }

    /// <summary>Back to no sink and player 0 (tests).</summary>
    public static void ResetNetwork()
    {
        Sink = null;
        LocalPlayerId = 0;
        MasterPlayerId = 0;
        foreach (var view in Known) view.wakeOrder = 0;
        Known.Clear();
        ById.Clear();
        SameId.Clear();
        UnreceivedSaid.Clear();
    }
}
