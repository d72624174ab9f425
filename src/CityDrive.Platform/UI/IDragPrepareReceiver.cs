namespace CityDrive.Platform.UI;

/// <summary>A press landed where this element would take a drag; before any drag starts.</summary>
public interface IDragPrepareReceiver
{
    void OnPrepareDrag(PointerData pointer);
}
