using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The step-list tutorial: each step shows its panel and a copy of its next-step button over the
/// overlay; the back key is off while it runs, so that it cannot close the screens it points at.
/// </summary>
public partial class TutorialController : TutorialBehaviour
{
    public Stage[] stages = [];

    [NotCloned] public int currentStage;

    [NotCloned] private readonly List<UiButton> stepButtons = new();
    [NotCloned] private Action? completeStage;

    protected override void OnFirstFrame()
    {
        if (runOnStart && NeedToStart) StartTutorial();
    }

    public override void StartTutorial()
    {
        if (IsActive) return;
        BackButton.IsActive = false;
        base.StartTutorial();
        currentStage = 0;
        ShowCurrentOrComplete();
    }

    /// <summary>The base completion of a step list happens only when its last step ends.</summary>
    public override void CompleteTutorial()
    {
    }

    public void CompleteStage()
    {
        if (!IsActive) return;
        StopListening();
        if (currentStage < stages.Length) stages[currentStage]?.stageUI?.SceneObject.SetLive(false);
        currentStage++;
        ShowCurrentOrComplete();
    }

    private void ShowCurrentOrComplete()
    {
        if (currentStage < stages.Length)
        {
            ActivateStep(stages[currentStage]);
            return;
        }
        StopListening();
        base.CompleteTutorial();
        canvas?.HideTutorialUI();
        BackButton.IsActive = true;
    }

    private void ActivateStep(Stage? step)
    {
        canvas?.ClearCanvas();
        if (step?.nextStageButton != null && canvas != null)
        {
            canvas.ShowTutorialUI(step.nextStageButton);
            var overlay = canvas.overlay?.SceneObject;
            if (overlay != null)
            {
                completeStage ??= CompleteStage;
                var buttons = new List<UiButton>();
                overlay.GetAllBelow(buttons, includeInactive: true);
                var marks = new List<TutorialButton>();
                overlay.GetAllBelow(marks, includeInactive: true);
                foreach (var mark in marks)
                    if (mark.button is { } b && !buttons.Contains(b)) buttons.Add(b);
                // One listener a button: a next-step button that is also a tutorial button steps once.
                foreach (var button in buttons)
                {
                    button.onClick.Subscribe(completeStage);
                    stepButtons.Add(button);
                }
            }
        }
        else
        {
            canvas?.ShowTutorialUI(Array.Empty<object>());
        }
        step?.stageUI?.SceneObject.SetLive(true);
    }

    private void StopListening()
    {
        if (completeStage != null)
            foreach (var button in stepButtons)
                if (!button.IsDestroyed) button.onClick.Unsubscribe(completeStage);
        stepButtons.Clear();
    }

    protected override void OnDisabled()
    {
        // Ended before its last step (its screen closed), it must not leave the back key dead.
        if (!IsActive) return;
        StopListening();
        IsActive = false;
        BackButton.IsActive = true;
    }
}
