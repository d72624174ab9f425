using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A straight side of a block, from A to B with the block on its left, and the road it faces.</summary>
public readonly struct CityBlockSide
{
    public CityBlockSide(Vector2 a, Vector2 b, int road)
    {
        A = a;
        B = b;
        Road = road;
    }

    public Vector2 A { get; }

    public Vector2 B { get; }

    public int Road { get; }

    public float Length => Vector2.Distance(A, B);

    public Vector2 Direction => Vector2.Normalize(B - A);

    /// <summary>Into the block.</summary>
    public Vector2 Inward => CityPolyline.Left(Direction);
}
