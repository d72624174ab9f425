using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// The policeman's figure as a pedestrian of the living city that never walks: a vehicle striking
/// him knocks him down as a ragdoll as it does any pedestrian, and he is never killed, so after the
/// pedestrians' get-up time he stands again at his post in the pose the post last gave him. Knocked
/// down by the car the player drives, he counts as hit (the post's larger fine). A weapon's hit goes
/// to the <see cref="Policeman"/>, which reports it to the post without a fall.
/// </summary>
public class PolicemanBody : Citizen
{
    [NotCloned] private Policeman? policeman;

    public Policeman? Policeman => policeman ??= Get<Policeman>();

    protected override void OnWake()
    {
        walkable = false;
        immortal = true;
        base.OnWake();
        if (agent != null) agent.enabled = false;
    }

    public override void Hit(Weapon weapon, SceneObject hitter) => Policeman?.Hit(weapon, hitter);

    public override void OnCollision(Collision collision)
    {
        var standing = !IsKnockedDown;
        base.OnCollision(collision);
        if (standing && IsKnockedDown && PlayerZoneFilter.IsDrivenCar(CarZoneOccupancy.OwnerOf(collision.Collider)))
            Policeman?.OnKnockedDownByPlayer();
    }

    /// <summary>Up again where he stands guard, not where he fell, and back in the post's pose.</summary>
    public override void Reset()
    {
        var wasDown = IsKnockedDown;
        base.Reset();
        if (!wasDown) return;
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Policeman?.ApplyStage();
    }
}
