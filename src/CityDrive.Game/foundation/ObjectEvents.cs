using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>Raises scene-bound events whenever it is enabled or disabled (also by its object's activity or destruction).</summary>
public class ObjectEvents : Behaviour
{
    public SceneEvent onEnabled = new();
    public SceneEvent onDisabled = new();

    protected override void OnEnabled() => onEnabled.Invoke();

    protected override void OnDisabled() => onDisabled.Invoke();
}
