/*
 * Sets up a scene's crash effects by pairing layer masks with sounds and a particle template.
 * Building the scene object registers the sounds first, fills the effect settings while the object
 * is off, then switches it on. The three particle templates are made on first use under a lock and
 * kept, so later scenes share them. All of them come from one routine that sets up a single short
 * burst.
 */
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The scene's collision effects: cars against cars, trailers and the built city give the three crash
/// levels with debris and sparks; the static world alone a thud and dust, props a knock; anything else
/// a light crash. The particle templates switch themselves off when done, so the pool reuses them.
/// </summary>
public static class ImpactEffects
{
    public const string ObjectName = "Collision Effects";

    private static readonly object Gate = new();
    /// <summary>
    /// Each stays null until first asked for, then is kept for later builds.
    /// </summary>
    private static SceneObject? sparks, dust, knock;

    /// <summary>Sparks and debris flying off a car's impact.</summary>
    public static SceneObject Sparks { get { lock (Gate) return sparks ??= Burst("Impact Sparks", spark: true); } }

    public static SceneObject Dust { get { lock (Gate) return dust ??= Burst("Impact Dust", spark: false); } }

    public static SceneObject Splinters { get { lock (Gate) return knock ??= Burst("Impact Splinters", spark: false, small: true); } }

    /// <summary>
    /// Makes a new scene object on each call, while the particle templates it points to are shared.
    /// </summary>
    public static CollisionEffects Build()
    {
        // Must come before the clips are looked up, since a clip that is not found is left out
        // without an error.
        SoundLibrary.Register();
        var o = new SceneObject(ObjectName);
        // Kept off until the masks and lists are filled, so the component goes live with its
        // settings complete.
        o.SetLive(false);
        var effects = o.Attach<CollisionEffects>();
        var car = effects.carEffect;
        // Each layer number becomes one bit of the mask. The static world is in this mask and in
        // the dust effect's too, so a hit on that layer matches both.
        car.collisionMask = (1 << CityLayers.PlayerCars) | (1 << CityLayers.TrafficCars) | (1 << CityLayers.Trailers) | (1 << CityLayers.StaticWorld);
        Add(car.audio, SoundLibrary.CrashLight);
        Add(car.middleImpulseAudio, SoundLibrary.CrashMedium);
        Add(car.highImpulseAudio, SoundLibrary.CrashHeavy);
        car.volume = 1f;
        car.particle = Sparks;
        var world = new CollisionEffects.EffectConfig { collisionMask = 1 << CityLayers.StaticWorld, particle = Dust, volume = 0.8f };
        Add(world.audio, SoundLibrary.Thud);
        var props = new CollisionEffects.EffectConfig { collisionMask = (1 << CityLayers.Props) | (1 << CityLayers.Fragments), particle = Splinters, volume = 0.8f };
        Add(props.audio, SoundLibrary.Knock);
        effects.effects.Add(world);
        effects.effects.Add(props);
        // The fallback is given no mask here, only a quieter light crash and the dust.
        Add(effects.defaultEffect.audio, SoundLibrary.CrashLight);
        effects.defaultEffect.volume = 0.6f;
        effects.defaultEffect.particle = Dust;
        o.SetLive(true);
        return effects;
    }

    private static void Add(List<AudioClip> list, string path)
    {
        // A missing clip leaves the list shorter and never puts a null in it.
        if (ContentRegistry.Get<AudioClip>(path) is { } clip) list.Add(clip);
    }

    /// <summary>
    /// With a rate of zero, all particles come from the burst. The small flag only matters when
    /// spark is false.
    /// </summary>
    private static SceneObject Burst(string name, bool spark, bool small = false)
    {
        var o = SceneObject.CreateTemplate(name);
        var e = o.Attach<ParticleEmitter>();
        e.Looping = false;
        e.PlayOnEnable = true;
        e.StopAction = ParticleStopAction.Disable;
        e.Rate = 0f;
        e.Duration = 0.1f;
        // One burst a copy: the buffer holds just that (the pools keep many copies).
        if (spark)
        {
            e.BurstCount = 26;
            e.Lifetime = 0.45f;
            e.Speed = 7f;
            e.SpeedSpread = 0.6f;
            e.ConeAngle = 55f;
            e.Size = 0.07f;
            e.Gravity = 1.2f;
            e.Drag = 0.8f;
            e.Additive = true;
            // Sparks shrink to 30 % of their size, from 0.07 to 0.021, while their colour goes
            // from pale yellow to red.
            e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.3f);
            e.ColorOverLife = new ColorGradient(
                new[] { new ColorStop(new Color(1f, 0.95f, 0.7f), 0f), new ColorStop(new Color(1f, 0.55f, 0.12f), 0.5f), new ColorStop(new Color(0.8f, 0.2f, 0.05f), 1f) },
                new[] { new AlphaStop(1f, 0f), new AlphaStop(0.9f, 0.6f), new AlphaStop(0f, 1f) });
        }
        else
        {
            e.BurstCount = small ? 10 : 14;
            e.Lifetime = small ? 0.7f : 1.3f;
            e.Speed = small ? 2.5f : 1.4f;
            e.ConeAngle = 70f;
            e.Size = small ? 0.1f : 0.5f;
            // Splinters fall, while the slightly negative value lets dust drift upwards.
            e.Gravity = small ? 1f : -0.05f;
            e.Drag = 1.2f;
            e.Additive = false;
            // Dust spreads from 0.5 to 1.2 as it fades; splinters only shrink from 0.1 to 0.08.
            e.SizeOverLife = Curve.Linear(0f, 1f, 1f, small ? 0.8f : 2.4f);
            var tone = small ? new Color(0.45f, 0.33f, 0.2f) : new Color(0.62f, 0.6f, 0.56f);
            e.ColorOverLife = new ColorGradient(
                new[] { new ColorStop(tone, 0f), new ColorStop(tone, 1f) },
                new[] { new AlphaStop(0.7f, 0f), new AlphaStop(0.35f, 0.5f), new AlphaStop(0f, 1f) });
        }
        // Set after the branches, because the burst count is only known then: 26 for sparks, 14
        // for dust, 10 for splinters.
        e.MaxParticles = e.BurstCount;
        return o;
    }
}
