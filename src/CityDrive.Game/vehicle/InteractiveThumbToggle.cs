using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>The toggle inside a toggle thumb's element; its check mark is an image.</summary>
public class InteractiveThumbToggle : Behaviour
{
    /// <summary>The toggle's background.</summary>
    public UiImage? image;

    [NotCloned] private UiToggle? mToggle;

    public UiToggle? toggle => mToggle != null && !mToggle.IsDestroyed ? mToggle : mToggle = Get<UiToggle>();
}
