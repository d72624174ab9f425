using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>
/// One cargo place in a trunk; its transform is where the cargo sits. Cargo held here rides as a child
/// of the slot with its colliders off, so it neither knocks the car about nor falls through it.
/// </summary>
public class TrunkItem : Behaviour
{
    /// <summary>The cargo held; none when the slot is empty.</summary>
    public SceneObject? item;

    public bool Empty => item == null || item.IsDestroyed;

    public TrunkItem Put(SceneObject cargo)
    {
        cargo.Transform.Position = Transform.Position;
        cargo.Transform.Rotation = Transform.Rotation;
        cargo.Transform.SetParent(Transform, true);
        item = cargo;
        SetColliders(cargo, false);
        return this;
    }

    /// <summary>Hands the cargo over to <paramref name="to"/> (placed at it, as its child) with its colliders on again.</summary>
    public SceneObject? Get(Transform? to)
    {
        if (Empty)
        {
            item = null;
            return null;
        }
        var cargo = item!;
        if (to != null)
        {
            cargo.Transform.Position = to.Position;
            cargo.Transform.Rotation = to.Rotation;
        }
        cargo.Transform.SetParent(to, true);
        SetColliders(cargo, true);
        item = null;
        return cargo;
    }

    private static void SetColliders(SceneObject cargo, bool enabled)
    {
        foreach (var collider in cargo.GetAllBelow<Collider>(includeInactive: true)) collider.Enabled = enabled;
    }
}
