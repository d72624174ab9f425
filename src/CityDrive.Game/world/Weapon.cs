using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>
/// A hand weapon on its template: the shot cycle (fire, the hit step, the pack and the reload) on
/// scaled time, and the one audio source every sound of the weapon plays through. The timed steps are
/// plain countdowns on the component, so they cost nothing per frame and stop when it is switched off.
/// </summary>
public abstract class Weapon : Behaviour
{
    public const string AudioObjectName = "FireAudio";

    public string id = "";
    public UiSprite? fireIcon;

    /// <summary>None hides the crosshair while this weapon is held.</summary>
    public UiSprite? crosshair;

    /// <summary>Length of the aiming ray, metres.</summary>
    public float range = 1f;

    public bool infiniteAmmo = true;
    public int ammo;
    public int packSize = 12;

    /// <summary>Seconds from a shot to its hit test.</summary>
    public float timeToHit = 0.5f;

    /// <summary>Seconds a shot blocks the next one.</summary>
    public float fireTime = 1f;

    public AudioClip? idleSound;
    public AudioClip? equipSound;
    public AudioClip? fireSound;
    public AudioClip? hitSound;
    public AudioClip? reloadClip;
    public float fireSoundVolume = 0.5f;
    public float reloadTime = 1f;

    /// <summary>Layers the aiming ray can hit.</summary>
    public int mask;

    /// <summary>The effect where a <see cref="Hittable"/> is hit.</summary>
    public SceneObject? hitParticle;

    /// <summary>The effect where anything else is hit.</summary>
    public SceneObject? groundHitParticle;

    [NotCloned] public SoundSource? mainAudio;

    // Seconds left of each timed step; below zero when the step is not running.
    [NotCloned] private float hitLeft = -1f;
    [NotCloned] private float fireLeft = -1f;
    [NotCloned] private float reloadLeft = -1f;

    public bool Reloading { get; private set; }

    public bool Firing { get; private set; }

    protected override void OnWake()
    {
        var audio = new SceneObject(AudioObjectName) { Layer = SceneObject.Layer };
        audio.Transform.SetParent(Transform, false);
        audio.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        audio.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var source = GlobalAudioSystem.CreateAudioSource(audio, GlobalAudioSystemConfig.WEAPON_GROUP);
        source.MinDistance = 0.5f;
        source.MaxDistance = 5f;
        source.Loop = true;
        source.PlayOnWake = true;
        source.SpatialAmount = 1f;
        source.Volume = fireSoundVolume;
        source.Clip = idleSound;
        mainAudio = source;
    }

    protected override void OnEnabled()
    {
        PlayOnce(equipSound);
        Reloading = false;
        Firing = false;
        ammo = packSize;
    }

    protected override void OnDisabled()
    {
        hitLeft = fireLeft = reloadLeft = -1f;
        Reloading = false;
        Firing = false;
    }

    /// <summary>Starts one shot unless a shot or a reload is under way.</summary>
    public void Fire()
    {
        if (Firing || Reloading || !IsRunning) return;
        Firing = true;
        PlayOnce(fireSound);
        OnFire();
        hitLeft = timeToHit;
        fireLeft = fireTime;
        // A zero delay still runs in order: the hit, then the end of the shot.
        Step(0f);
    }

    /// <summary>Starts a reload unless one is under way.</summary>
    public void Reload()
    {
        if (Reloading || !IsRunning) return;
        Reloading = true;
        PlayOnce(reloadClip);
        OnReload();
        reloadLeft = reloadTime;
        Step(0f);
    }

    protected abstract void OnFire();

    /// <summary>The delayed hit test of a shot; true when something was hit.</summary>
    protected abstract bool OnHit();

    protected virtual void OnReload()
    {
    }

    protected virtual void OnReloaded() => ammo = packSize;

    protected override void OnFrame() => Step(Engine.Time.Delta);

    /// <summary>Runs the timed steps forward by <paramref name="dt"/> scaled seconds.</summary>
    protected virtual void Step(float dt)
    {
        if (hitLeft >= 0f)
        {
            hitLeft -= dt;
            if (hitLeft <= 0f)
            {
                hitLeft = -1f;
                if (OnHit()) PlayOnce(hitSound);
            }
        }
        if (fireLeft >= 0f)
        {
            fireLeft -= dt;
            if (fireLeft <= 0f)
            {
                fireLeft = -1f;
                if (!infiniteAmmo)
                {
                    ammo--;
                    if (ammo <= 0) Reload();
                }
                Firing = false;
            }
        }
        if (reloadLeft >= 0f)
        {
            reloadLeft -= dt;
            if (reloadLeft <= 0f)
            {
                reloadLeft = -1f;
                OnReloaded();
                Reloading = false;
            }
        }
    }

    protected void PlayOnce(AudioClip? clip)
    {
        if (clip != null && mainAudio != null && !mainAudio.IsDestroyed) mainAudio.PlayOnce(clip);
    }

    /// <summary>
    /// The camera's centre ray against <see cref="mask"/>, at most <see cref="range"/> long, trigger
    /// zones ignored; a hit at distance 0 (the walking capsule round the camera) is never reported.
    /// </summary>
    protected bool AimRay(out RayHit hit)
    {
        var camera = StaticCamera.Transform;
        if (camera == null)
        {
            hit = default;
            return false;
        }
        return Engine.Physics.Raycast(camera.Position, camera.Forward, out hit, range, mask, TriggerQuery.Ignore);
    }

    /// <summary>The first <see cref="Hittable"/> on the collider's object or its parents.</summary>
    protected static Hittable? HittableOf(Collider? collider)
    {
        for (var t = collider?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Hittable h) return h;
        }
        return null;
    }
}
