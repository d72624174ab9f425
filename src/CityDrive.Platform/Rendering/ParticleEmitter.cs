using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Sparks, smoke, dust and splinters: particles thrown out from the object's position in a cone round its
/// forward axis, falling under <see cref="Gravity"/>, growing or shrinking by <see cref="SizeOverLife"/>
/// and coloured by <see cref="ColorOverLife"/> as they age. Each particle is a glowing billboard facing
/// the camera, or a small copy of <see cref="Mesh"/> when one is set. Playing emits a burst at once and
/// then <see cref="Rate"/> per second for <see cref="Duration"/> seconds (endlessly when looping).
/// Particles are stepped by culling each frame, drawn or not.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    [NotCloned] private RenderWorld? world;
    [NotCloned] private Particle[] particles = Array.Empty<Particle>();
    [NotCloned] private int count;
    [NotCloned] private float playTime;
    [NotCloned] private float emitDebt;
    [NotCloned] private bool emitting;
    [NotCloned] private RandomSource? random;
    [NotCloned] internal int Slot = -1;
    [NotCloned] private readonly List<ParticleEmitter> childScratch = new();

    /// <summary>Particles thrown out at once when it starts playing.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while it plays, after the burst.</summary>
    public float Rate { get; set; }

    /// <summary>How long it emits, in seconds of game time.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>It starts playing every time it is enabled (pooled effects play when taken).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Lifetime { get; set; } = 1f;

    /// <summary>Starting speed in metres per second, varied by ± <see cref="SpeedSpread"/> of itself.</summary>
    public float Speed { get; set; } = 4f;

    public float SpeedSpread { get; set; } = 0.3f;

    /// <summary>Half-angle of the cone the particles leave in, degrees (180: every direction).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Starting size in metres.</summary>
    public float Size { get; set; } = 0.25f;

    /// <summary>Size factor over the particle's life (0..1): constant 1 by default.</summary>
    public Curve SizeOverLife { get; set; } = Curve.Constant(1f);

    /// <summary>Colour over the particle's life (0..1): white by default.</summary>
    public ColorGradient ColorOverLife { get; set; } = new();

    /// <summary>Multiplies the world's gravity (9.81 m/s² down): 0 floats, 1 falls.</summary>
    public float Gravity { get; set; }

    /// <summary>Slows particles: the share of speed lost per second (0: none).</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 200;

    /// <summary>Billboards add their light (sparks, flames) rather than covering (smoke, dust).</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Drawn per particle instead of a billboard, with <see cref="MeshMaterial"/> (splinters, debris).</summary>
    public Mesh? Mesh { get; set; }

    public Material? MeshMaterial { get; set; }

    /// <summary>The billboards' picture (none: a soft round glow).</summary>
    public Texture? Texture { get; set; }

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Seed of the spread; 0 seeds from the object's place in the scene.</summary>
    public int Seed { get; set; }

    public bool IsPlaying => emitting || count > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles (the first <see cref="ParticleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => ColorOverLife.Evaluate(p.Life);

    /// <summary>The size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * SizeOverLife.Evaluate(p.Life);

    /// <summary>Starts emitting from the beginning, with every emitter below it when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        StartSelf();
        if (!withChildren) return;
        childScratch.Clear();
        SceneObject.GetAllBelow(childScratch);
        foreach (var child in childScratch)
            if (child != this) child.StartSelf();
        childScratch.Clear();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (!withChildren) return;
        childScratch.Clear();
        SceneObject.GetAllBelow(childScratch);
        foreach (var child in childScratch)
            if (child != this) child.StopSelf(clear);
        childScratch.Clear();
    }

    /// <summary>Moves every particle on by <paramref name="delta"/> seconds and emits what is due; true when it has just finished.</summary>
    internal bool Step(float delta)
    {
        if (!emitting && count == 0) return false;
        var gravity = new Vector3(0f, -9.81f * Gravity * delta, 0f);
        var keep = MathF.Max(0f, 1f - Drag * delta);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * delta;
            i++;
        }
        if (emitting)
        {
            playTime += delta;
            emitDebt += Rate * delta;
            while (emitDebt >= 1f)
            {
                Emit();
                emitDebt -= 1f;
            }
            if (playTime >= Duration)
            {
                if (Looping)
                {
                    playTime -= Duration;
                    for (var b = 0; b < BurstCount; b++) Emit();
                }
                else
                {
                    emitting = false;
                }
            }
        }
        return !emitting && count == 0;
    }

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
        if (PlayOnEnable) StartSelf();
    }

    protected override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
        StopSelf(clear: true);
    }

    private void StartSelf()
    {
        if (particles.Length != Math.Max(MaxParticles, 1)) particles = new Particle[Math.Max(MaxParticles, 1)];
        random ??= new RandomSource(Seed != 0 ? Seed : (Transform.Position.GetHashCode() ^ Name.GetHashCode()) | 1);
        count = 0;
        playTime = 0f;
        emitDebt = 0f;
        emitting = true;
        for (var b = 0; b < BurstCount; b++) Emit();
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear) count = 0;
    }

    private void Emit()
    {
        if (count >= particles.Length) return;
        var rng = random!;
        // A direction in the cone round forward: pick the angle from the axis, then the turn round it.
        var cone = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.DegToRad;
        var cosMax = MathF.Cos(cone);
        var cosTheta = 1f - rng.Value * (1f - cosMax);
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = rng.Value * 2f * MathF.PI;
        var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        var dir = Transform.DirectionToWorld(local);
        var speed = Speed * (1f + (rng.Value * 2f - 1f) * SpeedSpread);
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = MathF.Max(Lifetime * (0.8f + 0.4f * rng.Value), 0.01f),
            StartSize = Size,
            Spin = rng.Value * 360f,
        };
    }
}
