namespace CityDrive.Platform.UI;

/// <summary>The pointer left the element and its children.</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerData pointer);
}
