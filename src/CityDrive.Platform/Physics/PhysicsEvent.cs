namespace CityDrive.Platform.Physics;

/// <summary>One callback to deliver: a pair of colliders (a trigger pair or a contact pair) and its kind.</summary>
internal struct PhysicsEvent
{
    internal long Key;
    internal PhysicsCallbacks Kind;
    internal Collider A;
    internal Collider B;
    internal ContactPair? Pair;
}
