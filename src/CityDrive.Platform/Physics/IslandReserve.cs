using System.Reflection;
using CityDrive.Platform.Core;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Sizes the physics library's two island stacks for every body it holds, as bodies are made, so no
/// step grows them: the list of islands falling asleep in one step (every fixed collider's island falls
/// asleep together a second after the load; a pile of parked cars does at once) and the pool of
/// emptied islands.
/// </summary>
/// <remarks>
/// The library offers no capacity for them, so their private fields are looked up by name once. If a
/// later library version renames or retypes one, that stack is left alone (it then grows during a
/// step, as it would without this) and one warning says which.
/// </remarks>
internal sealed class IslandReserve
{
    internal const string SleepingFieldName = "inactivateIslands";
    internal const string PoolFieldName = "islandPool";
    private const int Smallest = 64;
    private static bool warned;

    private readonly Stack<(Island Island, bool RaiseEvent)>? sleeping;
    private readonly Stack<Island>? pool;
    private int reserved;

    internal IslandReserve(JWorld world, string sleepingField = SleepingFieldName, string poolField = PoolFieldName)
    {
        sleeping = Field(world, sleepingField) as Stack<(Island Island, bool RaiseEvent)>;
        pool = Field(world, poolField) as Stack<Island>;
        if ((sleeping == null || pool == null) && !warned)
        {
            warned = true;
            Log.Warning("Physics: the library's island stack '{0}' was not found; it grows during steps.",
                sleeping == null ? sleepingField : poolField);
        }
    }

    /// <summary>A reserve over a world's library stacks found by other names (what a renamed field would leave).</summary>
    internal static IslandReserve Over(PhysicsWorld world, string sleepingField, string poolField) =>
        new(world.Native, sleepingField, poolField);

    /// <summary>True when both stacks were found.</summary>
    internal bool Found => sleeping != null && pool != null;

    /// <summary>The number of islands both stacks hold without growing.</summary>
    internal int Reserved => reserved;

    /// <summary>
    /// Makes room for <paramref name="bodies"/> islands (a body is in one island at most, and the
    /// library makes an island only when its pool is empty), doubling so a load's bodies one by one
    /// grow the stacks a few times only.
    /// </summary>
    internal void Reserve(int bodies)
    {
        if (bodies <= reserved) return;
        reserved = Math.Max(Math.Max(bodies, reserved * 2), Smallest);
        sleeping?.EnsureCapacity(reserved);
        pool?.EnsureCapacity(reserved);
    }

    /// <summary>The physics library's private world field <paramref name="name"/>, or null when it has none by that name.</summary>
    internal static object? Field(JWorld world, string name) =>
        typeof(JWorld).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
}
