using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>A part that opens and closes with another part (a window with its door) while the two are in step.</summary>
public class InteractiveCarPartChild : InteractiveCarPart
{
    public InteractiveCarPart? parent;

    [NotCloned] private InteractionStateDelegate? parentHandler;
    [NotCloned] private InteractiveCarPart? followed;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        followed = parent;
        if (followed == null)
        {
            Log.Warning("{0} has no parent part to follow", this);
            return;
        }
        parentHandler ??= OnParentInteractionStateChanged;
        followed.onInteractionStateChanged += parentHandler;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (followed != null && parentHandler != null) followed.onInteractionStateChanged -= parentHandler;
        followed = null;
    }

    // The parent's start event comes before its own flip: in step, the two still share a state.
    private void OnParentInteractionStateChanged(bool isOnInteraction)
    {
        if (!isOnInteraction || followed == null) return;
        if (IsOpened == followed.IsOpened) Interact();
    }
}
