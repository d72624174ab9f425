using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>
/// An interaction point in the world: a small trigger sphere the player's scan finds, shown while the
/// player is near as an interface element of the interaction overlay; a tap interacts the attached
/// objects, then the kind does its own action.
/// </summary>
public abstract class InteractiveThumb : Behaviour
{
    /// <summary>Radius of the sphere of a thumb authored without one.</summary>
    public const float DEFAULT_RADIUS = 0.1f;

    /// <summary>The element's template; none: the overlay's default one.</summary>
    public SceneObject? elementTemplate;

    /// <summary>The overlay's fades leave this thumb's alpha alone.</summary>
    public bool ignoreCanvasAlpha;

    public InteractiveObject? attachedObject;

    /// <summary>Further objects a tap interacts, in order, after <see cref="attachedObject"/>.</summary>
    public InteractiveObject[] attachedObjects = Array.Empty<InteractiveObject>();

    /// <summary>Scale of the interface element.</summary>
    public float scale = 1f;

    /// <summary>The overlay used at the last <see cref="Show"/>.</summary>
    [NotCloned] public InteractiveCanvas? canvas;

    /// <summary>The interface element made for this thumb when it was last shown.</summary>
    [NotCloned] public SceneObject? thumbObject;

    /// <summary>Radius of the thumb's trigger sphere, taken at wake.</summary>
    [NotCloned] public float colliderRadius;

    [NotCloned] private Routine? sphereRoutine;

    /// <summary>Whether the element is to be shown (active).</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>The world point the overlay tracks.</summary>
    public Transform selfTransform { get; private set; } = null!;

    protected override void OnWake()
    {
        IsVisible = true;
        selfTransform = Transform;
        attachedObject?.AttachThumb(this);
        for (var i = 0; i < attachedObjects.Length; i++) attachedObjects[i]?.AttachThumb(this);
        // An authored sphere stays, as a trigger: removing it left a freshly woken thumb unfindable until
        // it was switched off and on again.
        var sphere = Get<ColliderSphere>();
        colliderRadius = sphere != null ? sphere.Radius : DEFAULT_RADIUS;
        if (sphere != null) sphere.IsTrigger = true;
    }

    protected override void OnEnabled()
    {
        if (Get<ColliderSphere>() == null && sphereRoutine is not { IsRunning: true }) sphereRoutine = StartRoutine(AddSphere());
    }

    protected override void OnDisabled()
    {
    }

    private IEnumerator AddSphere()
    {
        yield return Wait.FixedStep;
        if (Get<ColliderSphere>() != null) yield break;
        var sphere = SceneObject.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = colliderRadius;
    }

    /// <summary>Asks the overlay for an element and wires it; nothing without an overlay or when shown already.</summary>
    public void Show()
    {
        canvas = InteractiveCanvas.Instance;
        if (canvas == null || canvas.IsThumbShown(this)) return;
        thumbObject = canvas.ShowInteractive(this, elementTemplate);
        if (thumbObject == null) return;
        thumbObject.Transform.LocalScale = new Vector3(scale, scale, 0f);
        OnThumbCreated(thumbObject);
        RefreshThumb();
        if (!ignoreCanvasAlpha) SetAlpha(canvas.interactiveUIAlpha);
        OnVisibleStateChanged(IsVisible);
    }

    public void Hide()
    {
        if (canvas != null && canvas.DestroyInteractive(this)) OnThumbDestroyed();
    }

    public void SetVisible(bool visible)
    {
        IsVisible = visible;
        OnVisibleStateChanged(visible);
    }

    /// <summary>Interacts the attached objects; no availability test.</summary>
    public virtual void OnInteract()
    {
        if (attachedObject != null) attachedObject.Interact();
        for (var i = 0; i < attachedObjects.Length; i++) attachedObjects[i]?.Interact();
    }

    /// <summary>Shows or hides the element when there is one.</summary>
    public virtual void OnVisibleStateChanged(bool visible)
    {
        if (thumbObject != null && !thumbObject.IsDestroyed) thumbObject.SetLive(visible);
    }

    /// <summary>Finds and wires the interface component inside a new element.</summary>
    public abstract void OnThumbCreated(SceneObject thumb);

    /// <summary>Drops the references into the element.</summary>
    public abstract void OnThumbDestroyed();

    /// <summary>Sets sprites and colours of the element.</summary>
    public virtual void RefreshThumb()
    {
    }

    /// <summary>Multiplies the element's graphics' alpha.</summary>
    public virtual void SetAlpha(float alpha)
    {
    }

    /// <summary>Whether the element exists and is live: what the desktop keys may focus.</summary>
    public bool IsShownLive => thumbObject != null && !thumbObject.IsDestroyed && thumbObject.IsLive;
}
