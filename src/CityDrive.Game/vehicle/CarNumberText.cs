using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The text of a number plate. The number is the player's own input, so it is shown exactly as typed:
/// our text element reads no markup, and nothing here adds any.
/// </summary>
public class CarNumberText : Behaviour
{
    public void UpdateNumber(string number)
    {
        var text = Get<UiText>();
        if (text != null) text.Text = number ?? "";
    }
}
