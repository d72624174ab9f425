using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Deactivates its object <see cref="time"/> scaled seconds after each enable.</summary>
public class TimedObjectDisabler : Behaviour
{
    public float time = 1f;

    protected override void OnEnabled() => StartRoutine(DisableLater());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator DisableLater()
    {
        yield return new WaitSeconds(time);
        SceneObject.SetLive(false);
    }
}
