namespace CityDrive.Platform.Physics;

/// <summary>
/// The 32×32 collision matrix: which pairs of layers collide. All pairs collide until told otherwise.
/// The filters of the step read it, so change it between steps only.
/// </summary>
public sealed class PhysicsLayers
{
    private readonly int[] collides = new int[32];

    public PhysicsLayers()
    {
        for (var i = 0; i < collides.Length; i++) collides[i] = -1;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or collide again).</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (!ignore && !Collide(a, b)) JoinVersion++;
        if (ignore)
        {
            collides[a] &= ~(1 << b);
            collides[b] &= ~(1 << a);
        }
        else
        {
            collides[a] |= 1 << b;
            collides[b] |= 1 << a;
        }
    }

    /// <summary>
    /// Rises whenever two layers that were kept apart collide again: the broad phase pairs shapes by the
    /// matrix as they join it, so the world then looks for every pair anew. Layers set apart need
    /// nothing of it: their pairs are passed over from then on.
    /// </summary>
    internal int JoinVersion { get; private set; }

    public bool IsIgnored(int a, int b) => !Collide(a, b);

    public bool Collide(int a, int b) => (collides[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerMask MaskFor(int layer) => new(collides[layer & 31]);
}
