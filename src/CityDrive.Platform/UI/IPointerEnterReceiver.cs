namespace CityDrive.Platform.UI;

/// <summary>The pointer came over the element (or one of its children).</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerData pointer);
}
