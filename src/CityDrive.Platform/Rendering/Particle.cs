using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Spin;

    /// <summary>0 at birth to 1 at the end of its life.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}
