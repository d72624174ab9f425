using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Raises a start event when enabled and a finish event <see cref="duration"/> scaled seconds later.</summary>
public class TimedEvents : Behaviour
{
    public float duration = 1f;
    public SceneEvent onStart = new();
    public SceneEvent onFinish = new();

    protected override void OnEnabled() => StartRoutine(Run());

    // Only disabling the component leaves its routines running; the finish must not come then.
    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Run()
    {
        onStart.Invoke();
        yield return new WaitSeconds(duration);
        onFinish.Invoke();
    }
}
