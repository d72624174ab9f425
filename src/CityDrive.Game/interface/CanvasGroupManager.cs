using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Makes its object's group invisible and inert in one call (bound to interface events in scenes).</summary>
public class CanvasGroupManager : Behaviour
{
    public UiGroup? canvasGroup;

    protected override void OnWake() => canvasGroup = Get<UiGroup>();

    public void Disable()
    {
        if (canvasGroup == null) return;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksPointer = false;
        canvasGroup.Alpha = 0f;
    }
}
