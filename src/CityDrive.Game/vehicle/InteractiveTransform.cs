using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// An object that swings or slides between its rest pose and an opened pose (doors, gates, barriers),
/// optionally following the interactions of a parent transform.
/// </summary>
public class InteractiveTransform : InteractiveObject
{
    public bool rotateOnInteract;
    public bool moveOnInteract;
    public Vector3 targetLocalPosition;

    /// <summary>Local rotation of the opened pose, Euler angles in degrees.</summary>
    public Vector3 targetLocalRotation;

    /// <summary>Another transform whose interactions this one follows.</summary>
    public InteractiveTransform? parentInteractiveTransform;

    public Quaternion initialRotation = Quaternion.Identity;
    public Vector3 initialPosition;

    [NotCloned] private InteractionStateDelegate? parentHandler;
    [NotCloned] private InteractiveTransform? followed;

    /// <summary>True from the start of an opening interaction until the start of the next closing one.</summary>
    public bool IsOpened { get; set; }

    protected override void OnWake()
    {
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        IsOpened = false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        followed = parentInteractiveTransform;
        if (followed == null) return;
        parentHandler ??= OnParentInteractionStateChanged;
        followed.onInteractionStateChanged += parentHandler;
    }

    protected override void OnDisabled()
    {
        var cut = StopInteractions();
        if (followed != null && parentHandler != null) followed.onInteractionStateChanged -= parentHandler;
        followed = null;
        // Cut off half-way the object would stay between its poses with its state already flipped and
        // its listeners waiting for a finish; so it lands in its target pose and finishes, unless its
        // whole scene is going away.
        if (cut == 0 || IsSceneUnloading) return;
        PoseMotion.Snap(Transform, IsOpened, rotateOnInteract, moveOnInteract,
            initialRotation, initialPosition, targetLocalRotation, targetLocalPosition);
        for (var i = 0; i < cut; i++) FinishInteraction();
    }

    protected override void StartInteraction()
    {
        base.StartInteraction();
        IsOpened = !IsOpened;
    }

    protected override IEnumerator InteractionProcess() =>
        PoseMotion.Run(this, IsOpened, rotateOnInteract, moveOnInteract,
            initialRotation, initialPosition, targetLocalRotation, targetLocalPosition);

    public override bool IsAvailable() => true;

    // The parent's start event comes before its own flip: in step, the two still share a state.
    private void OnParentInteractionStateChanged(bool isOnInteraction)
    {
        if (!isOnInteraction || followed == null) return;
        if (IsOpened == followed.IsOpened) Interact();
    }
}
