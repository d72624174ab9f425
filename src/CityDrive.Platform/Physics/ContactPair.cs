using System.Numerics;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Two colliders in contact (or about to be), <see cref="A"/> the earlier created. Contact normals are
/// kept pointing toward <see cref="B"/>, velocities and impulses as B's.
/// </summary>
internal sealed class ContactPair
{
    internal readonly ContactInfo[] Points = new ContactInfo[Collision.MaxContacts];
    internal Collider A = null!;
    internal Collider B = null!;
    internal long Key;
    internal bool Touching;
    internal long SeenStep;
    internal long AsleepStep;
    internal bool PenetratedThisStep;
    internal bool HasVelocity;
    internal Vector3 RelativeVelocityOfB; // B minus A
    internal Vector3 ImpulseOnB;
    internal int PointCount;
    internal int PointSubstep;

    /// <summary>
    /// Lets go of the colliders before the pair goes back to the pool: the pool outlives the scene they
    /// came from, and a held collider would keep that whole scene alive.
    /// </summary>
    internal void Release()
    {
        A = null!;
        B = null!;
        Array.Clear(Points);
    }
}
