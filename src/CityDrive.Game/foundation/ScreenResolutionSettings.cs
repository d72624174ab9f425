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

    [NotCloned] private Action<int>? chosen;

    /// <summary>The stored index into the monitor's sizes; the last (largest) one when none is stored.</summary>
    public static int Resolution
    {
        get => Preferences.Current.GetInt(PREFS_TAG, AppInfo.Resolutions.Count - 1);
        set => Preferences.Current.SetInt(PREFS_TAG, value);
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
        chosen = SetResolution;
        dropdown.onValueChanged.Subscribe(chosen);
    }

    protected override void OnEnabled() => dropdown?.SetValueQuietly(Resolution);

    protected override void OnDestroyed()
    {
        if (dropdown != null && chosen != null) dropdown.onValueChanged.Unsubscribe(chosen);
    }
}
