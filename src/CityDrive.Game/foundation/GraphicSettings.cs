using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

/// <summary>The graphics quality choice: one toggle per quality level below it, lowest first.</summary>
public sealed class GraphicSettings : Behaviour
{
    public UiToggle[] toggles = Array.Empty<UiToggle>();

    // The listeners this component adds, so that closing removes those and nobody else's.
    [NotCloned] private Action<bool>[]? listeners;

    /// <summary>Sets the engine's quality level and announces it.</summary>
    public void SetQualitySettings(int quality)
    {
        Engine.Rendering.Quality.Level = quality;
        GlobalEvents.OnQualitylevelChanged(quality);
    }

    protected override void OnWake()
    {
        var found = new List<UiToggle>();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetAllBelow(found, includeInactive: true);
        toggles = found.ToArray();
        listeners = new Action<bool>[toggles.Length];
        for (var i = 0; i < toggles.Length; i++)
        {
            var level = i;
            listeners[i] = on =>
            {
                if (on) SetQualitySettings(level);
            };
        }
    }

    protected override void OnEnabled()
    {
        if (toggles.Length > 0) toggles[Math.Clamp(Engine.Rendering.Quality.Level, 0, toggles.Length - 1)].IsOn = true;
        if (listeners == null) return;
        for (var i = 0; i < toggles.Length; i++) toggles[i].onValueChanged.Subscribe(listeners[i]);
    }

    protected override void OnDisabled()
    {
        if (listeners == null) return;
        for (var i = 0; i < toggles.Length; i++) toggles[i].onValueChanged.Unsubscribe(listeners[i]);
    }
}
