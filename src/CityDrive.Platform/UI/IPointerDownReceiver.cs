namespace CityDrive.Platform.UI;

/// <summary>A press landed on the element (the nearest receiver up the hierarchy takes it).</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerData pointer);
}
