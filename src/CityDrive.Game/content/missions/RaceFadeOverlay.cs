using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.missions;

/// <summary>The black screen a countdown camera fades through between its shots: its opacity follows the camera's fade.</summary>
public sealed class RaceFadeOverlay : Behaviour
{
    public UiGroup? group;

    public void SetOpacity(float opacity)
    {
        if (group != null) group.Alpha = Math.Clamp(opacity, 0f, 1f);
    }
}
