using System.Diagnostics;
using System.Numerics;

namespace CityDrive.Platform.Core;

/// <summary>
/// A seedable random source (PCG32: 64-bit state, 32-bit output). The same seed gives the same sequence
/// on every run and machine. <see cref="Shared"/> is the process-wide source the game draws from; tests
/// fix its seed with <see cref="SetSeed"/>.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong state;

    public RandomSource(long seed) => SetSeed(seed);

    /// <summary>The process-wide source, seeded from the clock at start-up.</summary>
    public static RandomSource Shared { get; } = new(Stopwatch.GetTimestamp() ^ ((long)Environment.ProcessId << 32));

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void SetSeed(long seed)
    {
        state = 0UL;
        NextUInt();
        state += (ulong)seed;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var old = state;
        state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>Uniform in [0, <paramref name="maxExclusive"/>); 0 when the bound is 0 or less.</summary>
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        return (int)NextBelow((uint)maxExclusive);
    }

    /// <summary>Uniform in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * ValueInclusive;

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float ValueInclusive => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [0, 1) with double precision.</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) ^ (NextUInt() >> 11)) * (1.0 / (1UL << 53));

    /// <summary>True with probability <paramref name="chance"/> (0..1).</summary>
    public bool Chance(float chance) => Value < chance;

    /// <summary>A point uniformly inside the unit circle.</summary>
    public Vector2 PointInDisc
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 PointInBall
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction uniformly on the unit sphere.</summary>
    public Vector3 PointOnSphere
    {
        get
        {
            var z = ValueInclusive * 2f - 1f;
            var angle = Value * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    // Lemire's multiply-and-reject: unbiased without a division on the common path.
    private uint NextBelow(uint bound)
    {
        var product = (ulong)NextUInt() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }
}
