/*
 * Turns the physics callbacks of one object into lists that a test can read after stepping.
 * Trigger callbacks add only a text line, while collision callbacks go through Record, which adds
 * a line and a detailed entry together.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>Records the physics callbacks its object receives as "kind:other" lines, with collision details.</summary>
internal sealed class EventLog : Behaviour
{
    internal readonly List<string> Lines = new();
    /// <summary>
    /// Holds collision entries only, so its indexes don't match those of Lines once a trigger
    /// callback has been recorded.
    /// </summary>
    internal readonly List<(string Kind, string Other, float Speed, float Impulse, int Contacts, System.Numerics.Vector3 Normal)> Hits = new();

    internal PhysicsCallbacks Callbacks => PhysicsCallbacks;

    /// <summary>
    /// The colon is part of the prefix, so a kind matches whole: "hit" counts "hit:Wall" but no
    /// longer kind that begins alike.
    /// </summary>
    internal int Count(string kind) => Lines.Count(l => l.StartsWith(kind + ":", StringComparison.Ordinal));

    protected override void OnTriggerEntered(Collider other) => Lines.Add("enter:" + other.Name);

    protected override void OnTriggerStayed(Collider other) => Lines.Add("stay:" + other.Name);

    protected override void OnTriggerExited(Collider other) => Lines.Add("exit:" + other.Name);

    protected override void OnCollisionEntered(Collision collision) => Record("hit", collision);

    protected override void OnCollisionStayed(Collision collision) => Record("touch", collision);

    protected override void OnCollisionExited(Collision collision) => Record("leave", collision);

    private void Record(string kind, Collision c)
    {
        Lines.Add(kind + ":" + c.Collider.Name);
        // A collision may carry no contacts, so the first normal is read only when there is one
        // and is zero otherwise.
        Hits.Add((kind, c.Collider.Name, c.RelativeVelocity.Length(), c.Impulse.Length(), c.ContactCount,
            c.ContactCount > 0 ? c.GetContact(0).Normal : default));
    }
}

internal static class EventLogExtensions
{
    internal static PhysicsCallbacks PhysicsCallbacksOf(this EventLog log) => log.Callbacks;
}
