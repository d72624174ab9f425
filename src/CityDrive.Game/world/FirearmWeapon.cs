using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A gun: each shot flashes at the muzzle, sends a visual bullet along the camera's aim and delivers
/// the hit the aiming ray found at the moment of firing once the bullet has flown that far.
/// </summary>
public class FirearmWeapon : Weapon
{
    /// <summary>Metres a second of the bullet, and of the delay before its hit lands.</summary>
    public const float BULLET_SPEED = 300f;

    public Transform? bulletStart;
    public string reloadTrigger = "reload";
    public string fireTrigger = "fire";
    public SceneObject? fireParticle;
    public SceneObject? bullet;

    [NotCloned] public FigureAnimation? animator;

    // Hits on their way, in firing order; kept in place so a burst of shots allocates nothing.
    [NotCloned] private readonly List<PendingHit> inFlight = new(8);

    private struct PendingHit
    {
        public float Left;
        public RayHit Hit;
    }

    /// <summary>Hits still on their way.</summary>
    public int HitsInFlight => inFlight.Count;

    protected override void OnWake()
    {
        base.OnWake();
        animator = SceneObject.GetBelow<FigureAnimation>(includeInactive: true);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        inFlight.Clear();
    }

    protected override void OnFire()
    {
        if (animator != null)
        {
            animator.ClearCue(fireTrigger);
            animator.SetCue(fireTrigger);
        }
        var muzzle = bulletStart ?? Transform;
        if (fireParticle != null) PrefabPool.Instantiate(fireParticle, muzzle.Position, muzzle.Rotation, muzzle);
        var camera = StaticCamera.Transform;
        var forward = camera?.Forward ?? muzzle.Forward;
        if (bullet != null)
        {
            var shot = PrefabPool.Instantiate(bullet, muzzle.Position, Rotation.LookAlong(forward), null);
            if (shot.TryGet<PhysicsBody>(out var body))
            {
                body.AngularVelocity = Vector3.Zero;
                body.ResetInertia();
                body.Velocity = forward * BULLET_SPEED;
            }
        }
        if (camera == null || !AimRay(out var hit)) return;
        timeToHit = Vector3.Distance(camera.Position, hit.Point) / BULLET_SPEED;
        inFlight.Add(new PendingHit { Left = timeToHit, Hit = hit });
    }

    // The shot's own hit step plays nothing: the bullet's arrival does.
    protected override bool OnHit() => false;

    protected override void OnReload()
    {
        if (animator == null) return;
        animator.ClearCue(reloadTrigger);
        animator.SetCue(reloadTrigger);
    }

    protected override void Step(float dt)
    {
        base.Step(dt);
        for (var i = 0; i < inFlight.Count; i++)
        {
            var p = inFlight[i];
            p.Left -= dt;
            if (p.Left > 0f)
            {
                inFlight[i] = p;
                continue;
            }
            inFlight.RemoveAt(i--);
            Deliver(p.Hit);
            // A hit can switch this weapon off (a scene reacting to it); then the rest are dropped.
            if (!IsRunning) return;
        }
    }

    /// <summary>
    /// Lands a bullet where the ray found something. What is gone or switched off by then (a pedestrian
    /// despawned, a target already collected, a glass already broken) gets nothing, so one object pays
    /// or breaks once however many bullets were on their way to it.
    /// </summary>
    private void Deliver(in RayHit hit)
    {
        var collider = hit.Collider;
        if (collider == null || collider.IsDestroyed || !collider.Enabled || !collider.SceneObject.IsLive) return;
        var facing = Rotation.LookAlong(hit.Normal);
        var target = HittableOf(collider);
        if (target != null)
        {
            target.Hit(this, SceneObject);
            // A hit that switched its target off (collected, broken) leaves the puff in the air where it struck:
            // under an inactive parent it would never play nor go back to the pool.
            if (hitParticle != null)
                PrefabPool.Instantiate(hitParticle, hit.Point, facing, collider.SceneObject.IsLive ? collider.Transform : null);
            PlayOnce(hitSound);
            return;
        }
        if (groundHitParticle != null) PrefabPool.Instantiate(groundHitParticle, hit.Point, facing, null);
    }
}
