namespace CityDrive.Platform.UI;

/// <summary>Pressed and released over the same element, with no drag in between.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerData pointer);
}
