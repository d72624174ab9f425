using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.world;

/// <summary>
/// A piece of a prop (a lamp's head, a sign's plate) that falls as soon as any prop it depends on
/// crashes; parts that depend on parts fall in a chain.
/// </summary>
public class DynamicObjectPart : DynamicObject
{
    public List<DynamicObject> dependObjects = new();

    [NotCloned] private Action? dependHandler;

    protected override void OnWake()
    {
        base.OnWake();
        dependHandler ??= OnCrashed;
        foreach (var d in dependObjects)
            if (d != null) d.onCrashed.Subscribe(dependHandler);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (dependHandler == null) return;
        foreach (var d in dependObjects)
            if (d != null) d.onCrashed.Unsubscribe(dependHandler);
    }

    /// <summary>Brought down by the prop it depends on: physical and crashed, without the static crash event.</summary>
    public void OnCrashed()
    {
        SetPhysicsEnabled(true);
        OnCrashed((Collision?)null);
    }
}
