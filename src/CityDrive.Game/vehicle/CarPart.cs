using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A typed openable part of a car beside its <see cref="InteractiveCarPart"/>: mirrors the part's open
/// state when an interaction finishes, so the car sees a door open once it has swung open.
/// </summary>
public class CarPart : Behaviour
{
    public CarPartType type;

    [NotCloned] public InteractiveCarPart? interactive;

    [NotCloned] private InteractiveObject.InteractionStateDelegate? handler;
    [NotCloned] private InteractiveCarPart? subscribed;

    public bool IsOpened { get; set; }

    public event Action<CarPart, bool>? onOpenStateChanged;

    protected override void OnWake()
    {
        interactive = Get<InteractiveCarPart>();
        IsOpened = false;
    }

    protected override void OnEnabled()
    {
        subscribed = interactive;
        if (subscribed == null) return;
        handler ??= OnInteractionStateChanged;
        subscribed.onInteractionStateChanged += handler;
        // A finish may have passed while this mirror was switched off (its object's components go off
        // in order); with nothing under way now, the part's own state is the truth.
        if (subscribed.InteractionsInProgress == 0 && IsOpened != subscribed.IsOpened) Mirror(subscribed.IsOpened);
    }

    protected override void OnDisabled()
    {
        if (subscribed != null && handler != null) subscribed.onInteractionStateChanged -= handler;
        subscribed = null;
    }

    /// <summary>The part was put back closed at once: tells the car when it had been open.</summary>
    internal void MirrorClosed()
    {
        if (IsOpened) Mirror(false);
    }

    private void OnInteractionStateChanged(bool isOnInteraction)
    {
        if (isOnInteraction || interactive == null) return;
        Mirror(interactive.IsOpened);
    }

    private void Mirror(bool opened)
    {
        IsOpened = opened;
        onOpenStateChanged?.Invoke(this, opened);
    }
}
