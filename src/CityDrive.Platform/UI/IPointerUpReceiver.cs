namespace CityDrive.Platform.UI;

/// <summary>The pointer that pressed the element was released (wherever it is now).</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerData pointer);
}
