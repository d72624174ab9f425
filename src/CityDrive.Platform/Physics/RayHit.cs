using System.Numerics;

namespace CityDrive.Platform.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RayHit
{
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>Along the ray from its origin, in metres.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The body of the collider hit, or none for a fixed collider.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;

    public override readonly string ToString() => $"{Collider} at {Point} ({Distance:0.###} m)";
}
