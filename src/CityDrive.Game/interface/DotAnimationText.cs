/*
 * Runs one endless routine from enabling to disabling that writes the current number of dots into
 * the text and waits. Stopping it on disable keeps a second routine from joining after
 * re-enabling.
 */
using System.Collections;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Animated dots ("", ".", "..", "..." and again), one step every <see cref="updateTime"/> scaled seconds.</summary>
public class DotAnimationText : Behaviour
{
    public int dots = 3;
    public float updateTime = 1f;
    public UiText? text;

    protected override void OnWake() => text = Get<UiText>();

    protected override void OnEnabled() => StartRoutine(Animate());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Animate()
    {
        var count = 0;
        var wait = new WaitSeconds(updateTime);
        while (true)
        {
            if (text != null) text.Text = count > 0 ? new string('.', count) : "";
            wait.Seconds = updateTime;
            yield return wait;
            // With dots = 3 the count runs 0, 1, 2, 3, 0; a negative dots counts as 0 and leaves
            // the text empty.
            count = (count + 1) % (Math.Max(dots, 0) + 1);
        }
    }
}
