using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Raises a scene-bound event on its first frame, once every object of the scene has woken and
/// subscribed to what it listens to.
/// </summary>
public class StartEvent : Behaviour
{
    public SceneEvent onStart = new();

    protected override void OnFirstFrame() => onStart.Invoke();
}
