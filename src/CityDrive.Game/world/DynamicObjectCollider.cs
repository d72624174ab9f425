using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>Sits on a prop's model and hands every collision it has to the prop.</summary>
public sealed class DynamicObjectCollider : Behaviour
{
    [NotCloned] public DynamicObject? obj;

    protected override void OnWake() => obj = SceneObject.GetAbove<DynamicObject>();

    protected override void OnCollisionEntered(Collision collision)
    {
        if (obj != null && !obj.IsDestroyed) obj.OnModelCollision(collision);
    }
}
