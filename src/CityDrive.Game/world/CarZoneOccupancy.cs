using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.world;

/// <summary>
/// Which cars are inside a zone, counted once each however many colliders they bring: a car's
/// colliders all belong to its owner (<see cref="OwnerOf"/>), and the zone acts when an owner's first
/// collider comes in and when its last one goes. Each collider remembers the owner it was counted
/// under, so an exit still finds it after the collider has left its body or been destroyed (the
/// physics raises an exit for a collider that is switched off or destroyed while inside).
/// </summary>
public sealed class CarZoneOccupancy
{
    private readonly Dictionary<Collider, SceneObject> ownerOfCollider;
    private readonly Dictionary<SceneObject, int> colliderCount;

    public CarZoneOccupancy(int capacity = 8)
    {
        ownerOfCollider = new Dictionary<Collider, SceneObject>(capacity);
        colliderCount = new Dictionary<SceneObject, int>(capacity);
    }

    /// <summary>How many owners have at least one collider inside.</summary>
    public int OwnerCount => colliderCount.Count;

    /// <summary>
    /// What a collider counts for: the object of its attached body; else the object carrying the
    /// <see cref="VehicleController"/> above it; else the walking player's object above it; else its own object.
    /// </summary>
    public static SceneObject OwnerOf(Collider c)
    {
        var body = c.AttachedBody;
        if (body != null) return body.SceneObject;
        var car = c.SceneObject.GetAbove<VehicleController>();
        if (car != null) return car.SceneObject;
        var walker = c.SceneObject.GetAbove<WalkingMotor>();
        return walker != null ? walker.SceneObject : c.SceneObject;
    }

    /// <summary>
    /// Counts <paramref name="c"/> in. True when it is the first collider of its owner inside, that is
    /// when the owner arrived; a collider already counted changes nothing and answers false.
    /// </summary>
    public bool Enter(Collider c, out SceneObject owner)
    {
        if (ownerOfCollider.TryGetValue(c, out var known))
        {
            owner = known;
            return false;
        }
        owner = OwnerOf(c);
        ownerOfCollider.Add(c, owner);
        colliderCount.TryGetValue(owner, out var n);
        colliderCount[owner] = n + 1;
        return n == 0;
    }

    /// <summary>
    /// Counts <paramref name="c"/> out. True when it was the last collider of its owner inside, that is
    /// when the owner left; a collider that was never counted answers false with no owner.
    /// </summary>
    public bool Exit(Collider c, out SceneObject? owner)
    {
        if (!ownerOfCollider.Remove(c, out var known))
        {
            owner = null;
            return false;
        }
        owner = known;
        var n = colliderCount[known] - 1;
        if (n > 0)
        {
            colliderCount[known] = n;
            return false;
        }
        colliderCount.Remove(known);
        return true;
    }

    /// <summary>Whether <paramref name="owner"/> has a collider inside.</summary>
    public bool Contains(SceneObject? owner) => owner != null && colliderCount.ContainsKey(owner);

    /// <summary>How many of <paramref name="owner"/>'s colliders are inside.</summary>
    public int CollidersOf(SceneObject? owner) =>
        owner != null && colliderCount.TryGetValue(owner, out var n) ? n : 0;

    /// <summary>
    /// Forgets everything, raising nothing: for a zone switched off, whose contents the physics forgets
    /// without exits.
    /// </summary>
    public void Clear()
    {
        ownerOfCollider.Clear();
        colliderCount.Clear();
    }
}
