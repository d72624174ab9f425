using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// The marker of pedestrian spawn points and road points: when it wakes its object's collider (or, on a
/// bare object, a new sphere of 0.1 m) becomes a trigger, so that overlap queries on its layer find it.
/// </summary>
public class CityLifePoint : Behaviour
{
    public const float SPHERE_RADIUS = 0.1f;

    protected override void OnWake()
    {
        var collider = Get<Collider>();
        if (collider == null)
        {
            var sphere = SceneObject.Attach<ColliderSphere>();
            sphere.Radius = SPHERE_RADIUS;
            collider = sphere;
        }
        collider.IsTrigger = true;
    }
}
