namespace CityDrive.Platform.UI;

/// <summary>A drag began (the pointer moved past the threshold).</summary>
public interface IDragStartReceiver
{
    void OnBeginDrag(PointerData pointer);
}
