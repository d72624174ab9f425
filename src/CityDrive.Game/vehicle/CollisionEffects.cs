using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The scene's impact sounds and particles: every car and traffic-car collision and every prop crash
/// plays a clip and an effect at the contact, chosen by the other object's layer and, for cars, by how
/// hard the hit was.
/// </summary>
public partial class CollisionEffects : Behaviour
{
    public const float MIDDLE_IMPULSE = 1000f;
    public const float HIGH_IMPULSE = 10000f;

    public EffectConfig defaultEffect = new();
    public CarEffectConfig carEffect = new();
    public List<EffectConfig> effects = new();

    [NotCloned] private Action<VehicleController, Collision>? carHandler;
    [NotCloned] private Action<TrafficCarV2, Collision>? trafficHandler;
    [NotCloned] private DynamicObject.DynamicObjectDelegate? propHandler;

    protected override void OnEnabled()
    {
        FillPools();
        VehicleController.onCollision += carHandler ??= OnCarCollision;
        TrafficCarV2.onCollision += trafficHandler ??= TrafficCarV2_onCollision;
        DynamicObject.onObjectCrashed += propHandler ??= DynamicObject_onObjectCrashed;
    }

    protected override void OnDisabled()
    {
        if (carHandler != null) VehicleController.onCollision -= carHandler;
        if (trafficHandler != null) TrafficCarV2.onCollision -= trafficHandler;
        if (propHandler != null) DynamicObject.onObjectCrashed -= propHandler;
    }

    public void OnCarCollision(VehicleController car, Collision collision) => ProcessCarCollision(collision);

    public void TrafficCarV2_onCollision(TrafficCarV2 car, Collision collision) => ProcessCarCollision(collision);

    public EffectConfig SelectConfig(int layer)
    {
        for (var i = 0; i < effects.Count; i++)
            if (effects[i] != null && Utilities.IsMaskContainsLayer(effects[i].collisionMask, layer)) return effects[i];
        return defaultEffect;
    }

    /// <summary>The clip list of a car impact of <paramref name="impulse"/> N·s: hard above 10000, middle above 1000, else light.</summary>
    public List<AudioClip> CarClips(float impulse) =>
        impulse > HIGH_IMPULSE ? carEffect.highImpulseAudio : impulse > MIDDLE_IMPULSE ? carEffect.middleImpulseAudio : carEffect.audio;

    public void ProcessCarCollision(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var layer = collision.SceneObject.Layer;
        EffectConfig config;
        AudioClip? clip;
        if (Utilities.IsMaskContainsLayer(carEffect.collisionMask, layer))
        {
            config = carEffect;
            clip = Pick(CarClips(collision.Impulse.Length()));
        }
        else
        {
            config = SelectConfig(layer);
            clip = config.GetAudio();
        }
        var contact = collision.GetContact(0);
        Play(clip, contact.Point, config.volume, collision.Transform);
        if (config.particle != null) PlayParticle(config.particle, contact.Point, contact.Normal);
    }

    public void DynamicObject_onObjectCrashed(DynamicObject prop, Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        var own = prop != null ? prop.crashClip : null;
        if (own != null || defaultEffect.HasAudio) Play(own ?? defaultEffect.GetAudio(), contact.Point, defaultEffect.volume, collision.Transform);
        var particle = prop != null && prop.particle != null ? prop.particle : defaultEffect.particle;
        if (particle != null) PlayParticle(particle, contact.Point, contact.Normal);
    }

    /// <summary>
    /// How many copies of one crash effect the pool keeps: a pile-up of traffic plays more at once now
    /// and then, and past this the oldest is cut short instead of another copy made.
    /// </summary>
    public const int MostEffects = 16;

    /// <summary>Where the pools' copies are made, far below the streets.</summary>
    public static readonly Vector3 FillPlace = new(0f, -500f, 0f);

    [NotCloned] private readonly List<SceneObject> filling = new(3 * MostEffects);

    /// <summary>
    /// Makes every copy the pool of each configured effect may hold, at once: traffic runs into things
    /// all the time, and a pool filled one copy at a time, whenever more impacts overlapped than ever
    /// before, would make them while the city is driven. The copies start switched off, made whole.
    /// </summary>
    private void FillPools()
    {
        filling.Clear();
        Fill(carEffect.particle);
        Fill(defaultEffect.particle);
        for (var i = 0; i < effects.Count; i++) Fill(effects[i]?.particle);
        // All of them playing at once, as a pile-up may play them: the renderer's list of emitters grows here too.
        for (var i = 0; i < filling.Count; i++) filling[i].SetLive(false);
        filling.Clear();
    }

    private void Fill(SceneObject? template)
    {
        if (template == null || PrefabPool.InstanceCount(template) >= MostEffects) return;
        while (PrefabPool.HasFree(template) || PrefabPool.InstanceCount(template) < MostEffects)
        {
            var o = PrefabPool.Instantiate(template, FillPlace, Quaternion.Identity, null);
            // Played once as an impact plays it, so that what its first play makes is made here.
            o.GetBelow<ParticleEmitter>()?.Play(true);
            filling.Add(o);
        }
    }

    /// <summary>An instance of <paramref name="template"/> from the pool at the point, looking along <paramref name="forward"/>, playing.</summary>
    public static void PlayParticle(SceneObject template, Vector3 position, Vector3 forward)
    {
        var rotation = forward.LengthSquared() > 1e-8f ? Rotation.LookAlong(Vector3.Normalize(forward), MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        var o = PrefabPool.Instantiate(template, position, rotation, null, MostEffects);
        o.GetBelow<ParticleEmitter>()?.Play(true);
    }

    private static void Play(AudioClip? clip, Vector3 at, float volume, Transform attachment)
    {
        if (clip != null) GlobalAudioSystem.PlayClipAtPoint(clip, at, volume, null, attachment, 0f);
    }
}
