using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>
/// The countdown while the player is drowning: a filling picture and the seconds left with one
/// decimal. The texts of the tenths are made once and reused.
/// </summary>
public sealed class DrowningUI : Behaviour
{
    public GUIGroup? ui;
    public UiImage? drowningImage;
    public UiText? timerText;

    [NotCloned] public DrowningController? controller;

    [NotCloned] private DrowningController.DrowningDelegate? handler;
    [NotCloned] private string?[] tenths = [];
    [NotCloned] private int shownTenths = -1;

    protected override void OnEnabled()
    {
        ui?.SceneObject.SetLive(false);
        DrowningController.onPlayerDrowningStateChanged += handler ??= OnDrowningStateChanged;
    }

    protected override void OnDisabled()
    {
        if (handler != null) DrowningController.onPlayerDrowningStateChanged -= handler;
    }

    private void OnDrowningStateChanged(bool isDrowning, DrowningController c)
    {
        // Another area's "dry" leaves the countdown of the one drowning the player alone.
        if (!isDrowning && controller != null && c != controller) return;
        ui?.SetVisible(isDrowning);
        controller = isDrowning ? c : null;
        shownTenths = -1;
    }

    protected override void OnInterfaceStep()
    {
        var c = controller;
        if (c == null || c.IsDestroyed || c.IsPlayerDrowned) return;
        if (drowningImage != null) drowningImage.FillFraction = c.drowningTime > 0f ? c.DrowningTimer / c.drowningTime : 1f;
        if (timerText == null) return;
        var left = MathF.Max(0f, c.drowningTime - c.DrowningTimer);
        var t = (int)MathF.Round(left * 10f, MidpointRounding.AwayFromZero);
        if (t == shownTenths) return;
        shownTenths = t;
        timerText.Text = Tenths(t);
    }

    private string Tenths(int t)
    {
        if (t >= tenths.Length) Array.Resize(ref tenths, t + 1);
        return tenths[t] ??= (t / 10f).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
