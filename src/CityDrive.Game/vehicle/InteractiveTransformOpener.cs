using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A trigger zone that opens its transforms while colliders of the chosen layers are inside and closes
/// them when the last of those has left.
/// </summary>
public class InteractiveTransformOpener : ColliderTrigger
{
    public InteractiveTransform[] transforms = Array.Empty<InteractiveTransform>();
    public LayerMask mask;

    // The matching colliders inside now; one leaving must not close the way in front of another.
    [NotCloned] private List<Collider> inside = new();

    public int CollidersInside => inside.Count;

    protected override void OnTriggerEntered(Collider c)
    {
        base.OnTriggerEntered(c);
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer)) return;
        if (!inside.Contains(c)) inside.Add(c);
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t != null && !t.IsOpened) t.Interact();
        }
    }

    protected override void OnTriggerExited(Collider c)
    {
        base.OnTriggerExited(c);
        if (!Utilities.IsMaskContainsLayer(mask, c.SceneObject.Layer)) return;
        if (!inside.Remove(c) || inside.Count > 0) return;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t != null && t.IsOpened) t.Interact();
        }
    }

    protected override void OnDisabled()
    {
        // A zone that leaves the world forgets what was inside it and hears no exits for it.
        if (!SceneObject.IsLive) inside.Clear();
    }
}
