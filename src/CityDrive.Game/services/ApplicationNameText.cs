using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>Shows the product name in the text on its object.</summary>
public class ApplicationNameText : Behaviour
{
    protected override void OnWake()
    {
        if (Get<UiText>() is { } text) text.Text = AppInfo.ProductName;
    }
}
