using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>
/// What a wrecked AI car gives off from under its bonnet: a burst of sparks and dark smoke rising for
/// ten seconds. The smoke's emitter switches the object off when its last puff has gone, so the pool
/// takes it back for the next wreck.
/// </summary>
public static class WreckEffect
{
    public const float SmokeSeconds = 10f;

    private static readonly object Gate = new();
    private static SceneObject? template;

    public static SceneObject Template { get { lock (Gate) return template ??= Build(); } }

    private static SceneObject Build()
    {
        var o = SceneObject.CreateTemplate("Wreck Smoke");
        var smoke = o.Attach<ParticleEmitter>();
        smoke.Looping = false;
        smoke.PlayOnEnable = true;
        smoke.StopAction = ParticleStopAction.Disable;
        smoke.BurstCount = 6;
        smoke.Rate = 14f;
        smoke.Duration = SmokeSeconds;
        smoke.Lifetime = 2.6f;
        smoke.Speed = 1.8f;
        smoke.SpeedSpread = 0.4f;
        smoke.ConeAngle = 18f;
        smoke.Size = 0.55f;
        smoke.Gravity = -0.2f;
        smoke.Drag = 0.5f;
        smoke.Additive = false;
        smoke.SizeOverLife = Curve.Linear(0f, 1f, 1f, 3.2f);
        var soot = new Color(0.16f, 0.16f, 0.17f);
        var ash = new Color(0.42f, 0.42f, 0.43f);
        smoke.ColorOverLife = new ColorGradient(
            new[] { new ColorStop(soot, 0f), new ColorStop(ash, 1f) },
            new[] { new AlphaStop(0.85f, 0f), new AlphaStop(0.5f, 0.5f), new AlphaStop(0f, 1f) });

        var s = new SceneObject("Sparks");
        s.Transform.SetParent(o.Transform, false);
        var sparks = s.Attach<ParticleEmitter>();
        sparks.Looping = false;
        sparks.PlayOnEnable = true;
        sparks.Rate = 0f;
        sparks.Duration = 0.1f;
        sparks.BurstCount = 40;
        sparks.Lifetime = 0.6f;
        sparks.Speed = 6f;
        sparks.SpeedSpread = 0.6f;
        sparks.ConeAngle = 70f;
        sparks.Size = 0.07f;
        sparks.Gravity = 1.4f;
        sparks.Drag = 0.6f;
        sparks.Additive = true;
        sparks.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.3f);
        sparks.ColorOverLife = new ColorGradient(
            new[] { new ColorStop(new Color(1f, 0.95f, 0.7f), 0f), new ColorStop(new Color(1f, 0.55f, 0.12f), 0.5f), new ColorStop(new Color(0.8f, 0.2f, 0.05f), 1f) },
            new[] { new AlphaStop(1f, 0f), new AlphaStop(0.9f, 0.6f), new AlphaStop(0f, 1f) });
        return o;
    }
}
