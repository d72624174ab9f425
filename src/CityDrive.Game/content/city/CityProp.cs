using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>One prop: what it is, where its foot stands and which way it faces (degrees about y).</summary>
public readonly struct CityProp
{
    public CityProp(CityPropKind kind, Vector3 position, float yaw, float size = 1f)
    {
        Kind = kind;
        Position = position;
        Yaw = yaw;
        Size = size;
    }

    public CityPropKind Kind { get; }

    public Vector3 Position { get; }

    public float Yaw { get; }

    /// <summary>A scale or length, by kind (a guard rail's length, a tree's size).</summary>
    public float Size { get; }

    /// <summary>The radius round its foot that its collider fills (as the city builder makes it), for keeping it clear of traffic.</summary>
    public float Reach => Kind switch
    {
        CityPropKind.StreetLamp => 0.15f,
        CityPropKind.Sign => 0.06f,
        CityPropKind.Tree => 0.22f * Size,
        CityPropKind.Bin => 0.43f,
        CityPropKind.Hydrant => 0.32f,
        CityPropKind.Bench => 1f,
        CityPropKind.BusShelter => 2.3f,
        CityPropKind.HighwayLamp => 0.2f,
        _ => 0.5f,
    };

    /// <summary>A signal head's pole radius.</summary>
    public const float SignalReach = 0.1f;
}
