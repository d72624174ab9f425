/*
 * Caches the Citizen found up the hierarchy on waking, so that each later collision reaches it
 * without another search.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>Forwards a ragdoll bone's collisions to its pedestrian.</summary>
public class CitizenCollisionDetector : Behaviour
{
    public Citizen? citizen;

    protected override void OnWake() => citizen = SceneObject.GetAbove<Citizen>();

    /// <summary>
    /// While no Citizen is set, the collision is dropped.
    /// </summary>
    protected override void OnCollisionEntered(Collision collision) => citizen?.OnCollision(collision);
}
