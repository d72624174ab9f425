namespace CityDrive.Platform.UI;

/// <summary>The dragging pointer moved; the nearest receiver up the hierarchy of the pressed element takes the drag.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerData pointer);
}
