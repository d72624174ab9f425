using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation;

/// <summary>
/// The screen resolution option: a drop-down of the sizes the monitor offers. Choosing an entry stores
/// it and switches the window to it (or the full screen to it, when the game fills the screen).
/// </summary>
public sealed class ScreenResolutionSettings : SettingsBehaviour
{
    public const string PREFS_TAG = "screen_resolution";

    public UiDropDown? dropdown;

    [NotCloned] private Action<int>? changed;
    [NotCloned] private Action<int>? chosen;
    [NotCloned] private int changedTo = -1;
    [NotCloned] private int changedOnFrame = -1;

    /// <summary>
    /// The stored index into the monitor's sizes. With none stored, the entry of the window's size (or the
    /// nearest one): showing the largest while the window is smaller made choosing it a silent no-op.
    /// </summary>
    public static int Resolution
    {
        get => Preferences.Current.GetInt(PREFS_TAG, NearestToWindow());
        set => Preferences.Current.SetInt(PREFS_TAG, value);
    }

    /// <summary>The index of the entry closest in size to the window now (0 for an empty list).</summary>
    public static int NearestToWindow()
    {
        var list = AppInfo.Resolutions;
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            long dw = list[i].Width - AppInfo.ScreenWidth;
            long dh = list[i].Height - AppInfo.ScreenHeight;
            var distance = dw * dw + dh * dh;
            if (distance >= bestDistance) continue;
            best = i;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Stores the entry and switches the window (or the full screen) to its size; an index outside the list only stores.</summary>
    public void SetResolution(int index)
    {
        Resolution = index;
        var list = AppInfo.Resolutions;
        if (index >= 0 && index < list.Count)
        {
            var screen = Engine.Rendering.Screen;
            screen.SetScreenSize(list[index].Width, list[index].Height, screen.Fullscreen);
        }
        ApplySettings();
    }

    /// <summary>Only reports the current size: the window changes when an entry is chosen, not at every scene start.</summary>
    public override void ApplySettings() => Log.Info("Screen resolution changed w:{0} h:{1}", AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    protected override void OnWake()
    {
        dropdown = GetBelow<UiDropDown>(includeInactive: true);
        if (dropdown == null) return;
        dropdown.ClearChoices();
        var list = AppInfo.Resolutions;
        var texts = new List<string>(list.Count);
        foreach (var r in list) texts.Add(string.Format(CultureInfo.InvariantCulture, "{0} x {1} @{2}Hz", r.Width, r.Height, r.RefreshRate));
        dropdown.AddChoices(texts);
        changed = OnChanged;
        chosen = OnChosen;
        dropdown.onValueChanged.Subscribe(changed);
        dropdown.onChosen.Subscribe(chosen);
    }

    private void OnChanged(int index)
    {
        changedTo = index;
        changedOnFrame = Engine.Time.FrameCount;
        SetResolution(index);
    }

    // Choosing the entry already shown raises no change, yet the window may not be that size (only the
    // nearest entry could be shown, or the window was sized otherwise): every choice from the list applies,
    // once (a choice that changed the value was applied by the change just before).
    private void OnChosen(int index)
    {
        var appliedByChange = index == changedTo && changedOnFrame == Engine.Time.FrameCount;
        changedTo = -1;
        if (!appliedByChange) SetResolution(index);
    }

    protected override void OnEnabled() => dropdown?.SetValueQuietly(Resolution);

    protected override void OnDestroyed()
    {
        if (dropdown == null) return;
        if (changed != null) dropdown.onValueChanged.Unsubscribe(changed);
        if (chosen != null) dropdown.onChosen.Unsubscribe(chosen);
    }
}
