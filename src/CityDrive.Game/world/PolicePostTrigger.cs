using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// The stop zone of a <see cref="PolicePost"/> (a child of it): tells the post when the car it took
/// is inside, counting each car once by its colliders.
/// </summary>
public class PolicePostTrigger : Behaviour
{
    [NotCloned] public PolicePost? post;
    [NotCloned] private readonly CarZoneOccupancy inside = new();

    protected override void OnWake()
    {
        post = GetAbove<PolicePost>();
        var c = Get<Collider>();
        if (c != null) c.IsTrigger = true;
    }

    protected override void OnDisabled() => inside.Clear();

    /// <summary>Whether <paramref name="owner"/> has a collider in the stop zone.</summary>
    public bool Holds(SceneObject owner) => inside.Contains(owner);

    protected override void OnTriggerEntered(Collider c)
    {
        if (post == null || !post.mask.Contains(c.SceneObject.Layer)) return;
        if (inside.Enter(c, out var owner)) post.OnStopZone(owner, true);
    }

    protected override void OnTriggerExited(Collider c)
    {
        if (post == null) return;
        if (inside.Exit(c, out var owner) && owner != null) post.OnStopZone(owner, false);
    }
}
