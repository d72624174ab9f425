namespace CityDrive.Platform.Physics;

/// <summary>Orders events by pair of colliders in creation order, then enter before stay before exit.</summary>
internal sealed class EventKeyOrder : IComparer<PhysicsEvent>
{
    internal static readonly EventKeyOrder Instance = new();

    public int Compare(PhysicsEvent x, PhysicsEvent y)
    {
        var c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    }
}
