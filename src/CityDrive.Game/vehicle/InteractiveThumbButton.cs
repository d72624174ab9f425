using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>The button inside a button thumb's element.</summary>
public class InteractiveThumbButton : Behaviour
{
    public UiImage? image;

    [NotCloned] private UiButton? mButton;

    public UiButton? button => mButton != null && !mButton.IsDestroyed ? mButton : mButton = Get<UiButton>();
}
