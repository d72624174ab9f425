using System.Collections;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Keeps its button locked for one real second each time it is shown (so a dialog's button cannot be hit by the tap that opened it).</summary>
public class TimerButton : Behaviour
{
    public const float LOCK_TIME = 1f;

    public UiButton? button;
    public UiText? text;
    public UiText? timerText;

    protected override void OnWake() => button = Get<UiButton>();

    protected override void OnEnabled()
    {
        if (button != null) button.Interactable = false;
        if (text != null) text.Enabled = true;
        if (timerText != null) timerText.Enabled = false;
        StartRoutine(Unlock());
    }

    // Hidden within the second, it stays locked until it is shown again.
    protected override void OnDisabled()
    {
        CancelCalls();
        StopAllRoutines();
    }

    public void Activate()
    {
        if (button != null) button.Interactable = true;
    }

    private IEnumerator Unlock()
    {
        yield return Wait.RealSeconds(LOCK_TIME);
        Activate();
    }
}
