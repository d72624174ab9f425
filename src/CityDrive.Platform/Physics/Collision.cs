using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Physics;

/// <summary>
/// What a collision callback is told: the other collider, its body and object, the relative velocity
/// and the impulse of the fixed step, and the contact points. The world reuses the instance for the
/// next callback: copy what must outlive the call.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 16;

    private readonly ContactInfo[] contacts = new ContactInfo[MaxContacts];

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider OwnCollider { get; internal set; } = null!;

    /// <summary>The other collider's body; none when it is fixed.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at the first contact, as the step began (before the impact was resolved).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The impulse the other collider gave this one over the fixed step (summed over its substeps), N·s.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    /// <summary>Contact <paramref name="index"/> (0 .. <see cref="ContactCount"/> − 1).</summary>
    public ContactInfo GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactInfo> into)
    {
        into.Clear();
        for (var i = 0; i < ContactCount; i++) into.Add(contacts[i]);
        return ContactCount;
    }

    internal void SetContact(int index, in ContactInfo contact) => contacts[index] = contact;

    /// <summary>Forgets the last callback's colliders once the step's callbacks are delivered (the world keeps this instance for good).</summary>
    internal void Release()
    {
        Collider = null!;
        OwnCollider = null!;
        Array.Clear(contacts);
        ContactCount = 0;
    }

    public override string ToString() => $"{OwnCollider} hit {Collider} ({ContactCount} contacts)";
}
