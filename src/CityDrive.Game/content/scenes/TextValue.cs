using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.scenes;

/// <summary>A text element that shows each value a scene event hands it (the balance display).</summary>
public sealed class TextValue : Behaviour
{
    public UiText? text;

    public void Show(string value)
    {
        if (text != null) text.Text = value;
    }
}
