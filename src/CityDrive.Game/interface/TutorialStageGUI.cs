using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// An interface stage: it dims the screen with the tutorial overlay, shows a copy of the element to
/// press above it with a popup, and completes when a tutorial button is clicked.
/// </summary>
public class TutorialStageGUI : TutorialStage
{
    public UiRect? highlightUI;
    public UiRect? popupUI;
    public bool hideCanvasOnComplete;
    public bool completeButtonInPopup;
    public bool disablePopupButtons;

    [NotCloned] private readonly List<UiButton> listening = new();
    [NotCloned] private Action? complete;

    public override void Activate()
    {
        base.Activate();
        var canvas = tutorial?.canvas;
        if (highlightUI != null)
        {
            highlightUI.SceneObject.SetLive(true);
            canvas?.ShowTutorialUI(highlightUI);
        }
        else
        {
            canvas?.ShowTutorialUI(Array.Empty<object>());
        }
        popupUI?.SceneObject.SetLive(true);

        var root = completeButtonInPopup ? popupUI?.SceneObject : canvas?.overlay?.SceneObject;
        if (root != null)
        {
            complete ??= Complete;
            var marks = new List<TutorialButton>();
            root.GetAllBelow(marks, includeInactive: true);
            foreach (var mark in marks)
            {
                // Each button hears the stage once, however often the stage is shown.
                if (mark.button is not { } button || listening.Contains(button)) continue;
                button.onClick.Subscribe(complete);
                listening.Add(button);
            }
        }
        if (disablePopupButtons && canvas?.overlay != null)
        {
            var buttons = new List<UiButton>();
            canvas.overlay.SceneObject.GetAllBelow(buttons, includeInactive: true);
            foreach (var button in buttons) button.Interactable = false;
        }
    }

    public override void Complete()
    {
        StopListening();
        var canvas = tutorial?.canvas;
        if (hideCanvasOnComplete) canvas?.HideTutorialUI();
        else canvas?.ClearCanvas();
        popupUI?.SceneObject.SetLive(false);
        base.Complete();
    }

    private void StopListening()
    {
        if (complete != null)
            foreach (var button in listening)
                if (!button.IsDestroyed) button.onClick.Unsubscribe(complete);
        listening.Clear();
    }
}
