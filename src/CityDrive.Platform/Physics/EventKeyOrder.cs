namespace CityDrive.Platform.Physics;

/// <summary>Orders events by pair of colliders in creation order, then enter before stay before exit.</summary>
internal sealed class EventKeyOrder : IComparer<PhysicsEvent>
{
    internal static readonly EventKeyOrder Instance = new();

    /// <summary>The order as a delegate made once: sorting with the comparer itself makes a new one every sort.</summary>
    internal static readonly Comparison<PhysicsEvent> Comparison = Instance.Compare;

    public int Compare(PhysicsEvent x, PhysicsEvent y)
    {
        var c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }
}
