using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The weapons' pooled effects, each switching itself off when done: the muzzle flash with its brief
/// light, the visual bullet (a glowing tracer on a body without a collider, off after a second), the hit
/// puff of dust and sparks, and the ground hit of dust, chips and a spark. Emitters face along their
/// forward, so an effect turned to a hit normal throws its particles off the surface.
/// </summary>
public static class WeaponEffects
{
    /// <summary>Seconds a bullet flies before it switches off.</summary>
    public const float BulletLifetime = 1f;

    public const float TracerLength = 2.4f;

    private static readonly object Gate = new();
    private static SceneObject? muzzleFlash, bullet, hitPuff, groundHit;

    public static SceneObject MuzzleFlash { get { lock (Gate) return muzzleFlash ??= MakeMuzzleFlash(); } }

    public static SceneObject Bullet { get { lock (Gate) return bullet ??= MakeBullet(); } }

    public static SceneObject HitPuff { get { lock (Gate) return hitPuff ??= MakeHitPuff(); } }

    public static SceneObject GroundHit { get { lock (Gate) return groundHit ??= MakeGroundHit(); } }

    private static SceneObject MakeMuzzleFlash()
    {
        var o = Template("Muzzle Flash", CityLayers.Fragments);
        var e = Emitter(o, burst: 16, lifetime: 0.07f, speed: 2.6f, cone: 16f, size: 0.05f, additive: true);
        e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.2f);
        e.ColorOverLife = Fade(new Color(1f, 0.96f, 0.72f), new Color(1f, 0.5f, 0.1f), 1f);
        var core = new SceneObject("Core") { Layer = o.Layer };
        core.Transform.SetParent(o.Transform, false);
        core.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        core.Transform.LocalScale = new Vector3(0.035f, 0.035f, 0.07f);
        var r = core.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.5f, 10, 6);
        r.CommonMaterial = new Material("Muzzle Flash Core", new Color(1f, 0.85f, 0.45f)) { Emission = new Color(2.4f, 1.7f, 0.6f) };
        var lamp = new SceneObject("Light") { Layer = o.Layer };
        lamp.Transform.SetParent(o.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var light = lamp.Attach<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.78f, 0.42f);
        light.Intensity = 2.5f;
        light.Range = 5f;
        light.Shadows = LightShadows.None;
        return o;
    }

    private static SceneObject MakeBullet()
    {
        var o = Template("Bullet", CityLayers.Fragments);
        o.Attach<PooledLifetime>().lifetime = BulletLifetime;
        var body = o.Attach<PhysicsBody>();
        body.Mass = 0.01f;
        body.HasGravity = false;
        var tracer = new SceneObject("Tracer") { Layer = o.Layer };
        tracer.Transform.SetParent(o.Transform, false);
        // A streak long enough to be seen at 5 m a frame, starting just ahead of the muzzle.
        tracer.Transform.LocalPosition = new Vector3(0f, 0f, TracerLength * 0.5f + 0.1f);
        var r = tracer.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.BevelledBox(new Vector3(0.016f, 0.016f, TracerLength), 0.005f);
        r.CommonMaterial = new Material("Tracer", new Color(1f, 0.9f, 0.55f)) { Emission = new Color(2.6f, 1.9f, 0.8f) };
        return o;
    }

    private static SceneObject MakeHitPuff()
    {
        var o = Template("Hit Puff", CityLayers.Fragments);
        var dust = Emitter(o, burst: 12, lifetime: 0.6f, speed: 1.4f, cone: 55f, size: 0.16f, additive: false);
        dust.Drag = 2f;
        dust.SizeOverLife = Curve.Linear(0f, 0.6f, 1f, 1.8f);
        dust.ColorOverLife = Fade(new Color(0.72f, 0.7f, 0.66f), new Color(0.6f, 0.58f, 0.55f), 0.6f);
        Sparks(o, 10, 0.3f);
        return o;
    }

    private static SceneObject MakeGroundHit()
    {
        var o = Template("Ground Hit", CityLayers.Fragments);
        var dust = Emitter(o, burst: 14, lifetime: 0.9f, speed: 1.6f, cone: 40f, size: 0.2f, additive: false);
        dust.Drag = 1.8f;
        dust.Gravity = -0.05f;
        dust.SizeOverLife = Curve.Linear(0f, 0.5f, 1f, 2.2f);
        dust.ColorOverLife = Fade(new Color(0.66f, 0.62f, 0.56f), new Color(0.58f, 0.55f, 0.5f), 0.55f);
        var chips = new SceneObject("Chips") { Layer = o.Layer };
        chips.Transform.SetParent(o.Transform, false);
        var c = Emitter(chips, burst: 9, lifetime: 0.7f, speed: 3.2f, cone: 50f, size: 0.035f, additive: false);
        c.Gravity = 1.4f;
        c.ColorOverLife = Fade(new Color(0.32f, 0.3f, 0.28f), new Color(0.3f, 0.28f, 0.26f), 1f);
        Sparks(o, 4, 0.22f);
        return o;
    }

    private static void Sparks(SceneObject parent, int count, float lifetime)
    {
        var o = new SceneObject("Sparks") { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        var e = Emitter(o, burst: count, lifetime: lifetime, speed: 6f, cone: 45f, size: 0.025f, additive: true);
        e.Gravity = 1f;
        e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.3f);
        e.ColorOverLife = Fade(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.45f, 0.1f), 1f);
    }

    // An effect's root: switched off by its emitter when done, and sent back when its parent goes first.
    private static SceneObject Template(string name, int layer)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Layer = layer;
        o.Attach<PooledEffect>();
        return o;
    }

    private static ParticleEmitter Emitter(SceneObject o, int burst, float lifetime, float speed, float cone, float size, bool additive)
    {
        var e = o.Attach<ParticleEmitter>();
        e.Looping = false;
        e.PlayOnEnable = true;
        e.Rate = 0f;
        e.Duration = 0.05f;
        e.BurstCount = burst;
        e.MaxParticles = burst;
        e.Lifetime = lifetime;
        e.Speed = speed;
        e.SpeedSpread = 0.5f;
        e.ConeAngle = cone;
        e.Size = size;
        e.Additive = additive;
        // Only the root switches the effect off; a child emitter just stops.
        e.StopAction = o.Transform.Parent == null ? ParticleStopAction.Disable : ParticleStopAction.None;
        return e;
    }

    private static ColorGradient Fade(Color from, Color to, float alpha) => new(
        new[] { new ColorStop(from, 0f), new ColorStop(to, 1f) },
        new[] { new AlphaStop(alpha, 0f), new AlphaStop(alpha * 0.6f, 0.5f), new AlphaStop(0f, 1f) });
}
