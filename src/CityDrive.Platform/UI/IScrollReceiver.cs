namespace CityDrive.Platform.UI;

/// <summary>The wheel turned over the element.</summary>
public interface IScrollReceiver
{
    void OnScroll(PointerData pointer);
}
