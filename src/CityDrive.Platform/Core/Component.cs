namespace CityDrive.Platform.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Scripted components derive from
/// <see cref="Behaviour"/>; this base only knows its owner and how it is copied.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The owner's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True from the moment this component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Shorthand for the owner's component lookup.</summary>
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    public T? GetBelow<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetBelow<T>(includeInactive);

    public T? GetAbove<T>() where T : class => SceneObject.GetAbove<T>();

    /// <summary>Removes this component: at once it gets no more steps; its disable and destroy steps run at the end of the frame.</summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed) return;
        if (delay > 0f)
        {
            Engine.Scheduler.DestroyLater(this, delay);
            return;
        }
        Lifecycle.BeginDestroy(this);
        Engine.Loop.QueueDestroy(this);
    }

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>The component was just marked destroyed (its disable and destroy steps come later).</summary>
    internal virtual void DestroyBegun()
    {
    }

    internal bool HasOwner => owner != null;

    /// <summary>
    /// Copies this component's settings from <paramref name="source"/> while an object tree is cloned.
    /// The default copies every instance field of the concrete type (public or private, except fields
    /// marked <see cref="NotClonedAttribute"/>), remapping references inside the cloned tree. Platform
    /// components override it to copy their settings and start with fresh native state.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => FieldCopier.CopyFields(source, this, map);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
