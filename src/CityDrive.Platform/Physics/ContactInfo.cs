using System.Numerics;

namespace CityDrive.Platform.Physics;

/// <summary>One contact point of a collision, seen from the collider receiving the callback.</summary>
public struct ContactInfo
{
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal;

    /// <summary>Negative while the shapes overlap (the penetration depth), positive when apart.</summary>
    public float Separation;

    public Collider? OwnCollider;

    public Collider? PeerCollider;
}
