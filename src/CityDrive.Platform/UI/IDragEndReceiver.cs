namespace CityDrive.Platform.UI;

/// <summary>The dragging pointer was released.</summary>
public interface IDragEndReceiver
{
    void OnEndDrag(PointerData pointer);
}
