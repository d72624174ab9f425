using System.Collections;
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// An openable part of a car (door, trunk, hood, fuel cap, hopper, window): swings or slides between
/// its closed and opened poses at each interaction and shows its depended thumbs only while open.
/// </summary>
public class InteractiveCarPart : DependableInteractiveObject
{
    public bool moveOnInteract;
    public Vector3 targetLocalPosition;
    public bool rotateOnInteract;

    /// <summary>Local rotation of the opened pose, Euler angles in degrees.</summary>
    public Vector3 targetLocalRotation;

    public Quaternion initialRotation = Quaternion.Identity;
    public Vector3 initialPosition;

    /// <summary>True from the start of an opening interaction until the start of the next closing one.</summary>
    public bool IsOpened { get; set; }

    protected override void OnWake()
    {
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        IsOpened = false;
    }

    protected override void OnDisabled()
    {
        var cut = StopInteractions();
        // Cut off half-way the part would stay between its poses with the car, its thumbs and its mirror
        // never told how it ended; so it lands in its target pose and finishes, unless the scene is going.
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

    protected override void FinishInteraction()
    {
        base.FinishInteraction();
        UpdateDependedThumbs();
    }

    protected override IEnumerator InteractionProcess() =>
        PoseMotion.Run(this, IsOpened, rotateOnInteract, moveOnInteract,
            initialRotation, initialPosition, targetLocalRotation, targetLocalPosition);

    public override bool IsAvailable() => true;

    public override bool AttachDependedThumb(DependedInteractiveThumb thumb)
    {
        var already = base.AttachDependedThumb(thumb);
        thumb.SetVisible(VisibleFor(thumb));
        return already;
    }

    /// <summary>
    /// Puts the part back closed at once, from any state: running moves stop, the car part mirror and
    /// the depended thumbs follow (tuning rewrites a door's opened pose right after).
    /// </summary>
    public void Reset()
    {
        StopInteractions();
        Transform.LocalPosition = initialPosition;
        Transform.LocalRotation = initialRotation;
        IsOpened = false;
        Get<CarPart>()?.MirrorClosed();
        UpdateDependedThumbs();
    }

    private void UpdateDependedThumbs()
    {
        for (var i = 0; i < dependedObjects.Count; i++)
        {
            var thumb = dependedObjects[i];
            if (thumb != null && !thumb.IsDestroyed) thumb.SetVisible(VisibleFor(thumb));
        }
    }

    // A car part's thumb keeps its own rule (an open thumb shows while shut); others show while open.
    private bool VisibleFor(DependedInteractiveThumb thumb) => thumb is CarPartThumb c ? IsOpened == c.visibleOnOpenDepended : IsOpened;
}
