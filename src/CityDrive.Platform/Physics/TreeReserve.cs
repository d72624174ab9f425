using System.Reflection;
using CityDrive.Platform.Core;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Sizes the physics library's broad-phase tree once for the shapes a builder is about to add (a
/// city's some 18,000), where the library alone doubles its node array from a thousand nodes up: each
/// doubling copies the last array, so a city's tree allocated twice and more what it keeps, and the
/// last doubling held room for nearly twice the nodes it used.
/// <para>The tree's stack of free nodes is given room for every node the array holds, too. A shape
/// taken out and put back (every moved or teleported body's) frees two nodes before it takes two
/// again, so whenever the stack held as many free nodes as it had room for (a crowd's bones switched
/// off a while ago left them) the next move in any step doubled it: 2 kB in the middle of a drive.
/// No stack can hold more free nodes than the array has, so with that room it never grows.</para>
/// <para>The tree's set of proxies, one entry a shape, is grown once to the shapes asked for as well
/// (it too doubled from a thousand, to room for nearly twice the city's shapes).</para>
/// </summary>
/// <remarks>
/// The library offers no capacity for it, so its private node array is looked up by name once. The
/// arrays are only made larger, with the nodes and proxies in use copied to the same places, so the tree (and every
/// pair and step it gives) is the one it would have been. If a later library version renames or
/// retypes the field, the tree is left alone (it then doubles as it would without this) and one
/// warning says so. Past the room reserved the library doubles as before.
/// </remarks>
internal sealed class TreeReserve
{
    internal const string NodesFieldName = "nodes";
    internal const string FreeNodesFieldName = "freeNodes";
    internal const string ProxiesFieldName = "proxies";
    internal const string ElementsFieldName = "elements";
    private static bool warned;

    private readonly DynamicTree tree;
    private readonly FieldInfo? nodes;
    private readonly Stack<int>? freeNodes;
    private readonly PartitionedSet<IDynamicTreeProxy>? proxies;
    private readonly FieldInfo? proxyElements;

    internal TreeReserve(DynamicTree tree, string nodesField = NodesFieldName)
    {
        this.tree = tree;
        nodes = typeof(DynamicTree).GetField(nodesField, BindingFlags.Instance | BindingFlags.NonPublic);
        if (nodes != null && nodes.FieldType != typeof(DynamicTree.Node[])) nodes = null;
        freeNodes = typeof(DynamicTree).GetField(FreeNodesFieldName, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree) as Stack<int>;
        freeNodes?.EnsureCapacity(Capacity);
        proxies = typeof(DynamicTree).GetField(ProxiesFieldName, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree) as PartitionedSet<IDynamicTreeProxy>;
        proxyElements = typeof(PartitionedSet<IDynamicTreeProxy>).GetField(ElementsFieldName, BindingFlags.Instance | BindingFlags.NonPublic);
        if (proxyElements != null && proxyElements.FieldType != typeof(IDynamicTreeProxy[])) proxyElements = null;
        if (nodes == null && !warned)
        {
            warned = true;
            Log.Warning("Physics: the library's tree field '{0}' was not found; the tree grows by doubling.", nodesField);
        }
    }

    /// <summary>A reserve over a world's library tree found by another field name (what a renamed field would leave).</summary>
    internal static TreeReserve Over(PhysicsWorld world, string nodesField) => new(world.Native.DynamicTree, nodesField);

    /// <summary>True when the library's node array was found.</summary>
    internal bool Found => nodes != null;

    /// <summary>The free nodes the tree's stack holds without growing, and how many it holds now (zeros when it was not found).</summary>
    internal (int Room, int Count) FreeNodes => freeNodes == null ? (0, 0) : (freeNodes.EnsureCapacity(0), freeNodes.Count);

    /// <summary>The shapes the tree's set of proxies holds without growing.</summary>
    internal int ProxyCapacity => proxies?.Capacity ?? 0;

    /// <summary>The nodes the tree holds without growing (zero when the array was not found).</summary>
    internal int Capacity => (nodes?.GetValue(tree) as DynamicTree.Node[])?.Length ?? 0;

    /// <summary>
    /// Makes room for <paramref name="shapes"/> more shapes than the tree holds now, growing its node
    /// array once to exactly that: a tree of n leaves takes 2n − 1 nodes, and nodes freed by removed
    /// shapes are used again before new ones.
    /// </summary>
    internal void Reserve(int shapes)
    {
        if (shapes <= 0) return;
        ReserveProxies(shapes);
        if (nodes == null) return;
        if (nodes.GetValue(tree) is not DynamicTree.Node[] current) return;
        var used = tree.Nodes.Length;
        var wanted = (long)used + 2L * shapes;
        if (wanted <= current.Length || wanted > Array.MaxLength) return;
        var grown = new DynamicTree.Node[wanted];
        Array.Copy(current, grown, current.Length);
        nodes.SetValue(tree, grown);
        freeNodes?.EnsureCapacity(grown.Length);
    }

    // The set of proxies doubles from a thousand too, a shape an entry: grown once to the room asked for,
    // every proxy left at its index (which each proxy holds), as the set's own doubling would leave it.
    private void ReserveProxies(int shapes)
    {
        if (proxies == null || proxyElements?.GetValue(proxies) is not IDynamicTreeProxy[] current) return;
        var wanted = (long)proxies.Count + shapes;
        if (wanted <= current.Length || wanted > Array.MaxLength) return;
        var grown = new IDynamicTreeProxy[wanted];
        Array.Copy(current, grown, proxies.Count);
        proxyElements.SetValue(proxies, grown);
    }
}
