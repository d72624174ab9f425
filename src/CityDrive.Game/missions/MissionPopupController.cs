using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// Shows the popups of a mission's first completion one after another, <see cref="delay"/> seconds
/// apart, and takes the layout away while they fly in so that it does not rearrange them.
/// </summary>
public partial class MissionPopupController : Behaviour
{
    /// <summary>Seconds between two popups of one completion.</summary>
    public float delay = 0.2f;

    /// <summary>The popups' layout, switched off while they appear; may be absent.</summary>
    public UiLayoutGroup? layout;

    /// <summary>Seconds after the last popup's start at which the layout is switched on again.</summary>
    public float layoutShowDelay = 10f;

    public List<Popup> popups = new();

    protected override void OnEnabled()
    {
        Mission.onComplete += OnMissionComplete;
        foreach (var entry in popups)
        {
            var popup = entry?.popup;
            if (popup != null && !popup.IsDestroyed) popup.SceneObject.SetLive(false);
        }
    }

    protected override void OnDisabled() => Mission.onComplete -= OnMissionComplete;

    private void OnMissionComplete(Mission mission)
    {
        var shown = 0;
        foreach (var entry in popups)
        {
            if (entry == null || !entry.missions.Contains(mission)) continue;
            var popup = entry.popup;
            if (popup != null) CoroutineUtility.Do(this, () => { if (!popup.IsDestroyed) popup.Show(); }, delay * shown);
            shown++;
        }
        var group = layout;
        if (group == null) return;
        CoroutineUtility.Do(this, () => SetEnabled(group, false), (delay + 1f) * shown);
        CoroutineUtility.Do(this, () => SetEnabled(group, true), delay * shown + layoutShowDelay);
    }

    private static void SetEnabled(Behaviour behaviour, bool enabled)
    {
        if (!behaviour.IsDestroyed) behaviour.Enabled = enabled;
    }
}
