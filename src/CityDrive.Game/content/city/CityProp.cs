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
}
