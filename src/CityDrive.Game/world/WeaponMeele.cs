/*
 * Supplies the swing and the strike for the shot cycle in Weapon. Fire calls OnFire at once to cue
 * the animation, and Step calls OnHit when timeToHit has run out. The result of OnHit decides
 * whether the base plays hitSound.
 */
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>A melee weapon: the swing plays at once, and a short aiming ray after the swing's delay decides what it struck.</summary>
public class WeaponMeele : Weapon
{
    public string fireTrigger = "fire";

    [NotCloned] public FigureAnimation? animator;

    protected override void OnWake()
    {
        base.OnWake();
        animator = SceneObject.GetBelow<FigureAnimation>(includeInactive: true);
    }

    protected override void OnFire()
    {
        if (animator == null) return;
        animator.ClearCue(fireTrigger);
        animator.SetCue(fireTrigger);
    }

    protected override bool OnHit()
    {
        if (!AimRay(out var hit)) return false;
        var target = HittableOf(hit.Collider);
        target?.Hit(this, SceneObject);
        // Only the effect depends on finding a Hittable; any surface the ray meets still counts as
        // a hit and returns true.
        var effect = target != null ? hitParticle : groundHitParticle;
        if (effect != null)
        {
            var o = PrefabPool.Instantiate(effect, hit.Point, System.Numerics.Quaternion.Identity, null);
            o.Transform.Rotation = Rotation.LookAlong(hit.Normal);
            o.GetBelow<ParticleEmitter>()?.Play(withChildren: true);
        }
        return true;
    }
}
