using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The open or close thumb of an openable car part: hidden while the part moves, and afterwards shown
/// only when the part's open state matches <see cref="visibleOnOpenDepended"/>. This rule holds over the
/// part's own one for these thumbs.
/// </summary>
public class CarPartThumb : ButtonThumb
{
    /// <summary>Whether the thumb shows while its part is open (else while it is closed).</summary>
    public bool visibleOnOpenDepended;

    [NotCloned] private InteractiveObject.InteractionStateDelegate? partHandler;
    [NotCloned] private DependableInteractiveObject? part;

    /// <summary>Whether the thumb is to show for the part's current state.</summary>
    public bool ShowsNow => dependedObject is not InteractiveCarPart p || p.IsOpened == visibleOnOpenDepended;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        part = dependedObject;
        if (part != null) part.onInteractionStateChanged += partHandler ??= OnPartStateChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (part != null && partHandler != null) part.onInteractionStateChanged -= partHandler;
        part = null;
    }

    public override void OnThumbCreated(SceneObject thumb)
    {
        base.OnThumbCreated(thumb);
        if (dependedObject is InteractiveCarPart) SetVisible(ShowsNow);
    }

    private void OnPartStateChanged(bool isOnInteraction)
    {
        if (isOnInteraction) SetVisible(false);
        else if (dependedObject is InteractiveCarPart) SetVisible(ShowsNow);
    }
}
