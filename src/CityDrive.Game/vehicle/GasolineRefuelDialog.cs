using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The refuel dialog of the driving display: a canister from the player's stock, or half a tank for a
/// rewarded video. It opens by itself (with the out-of-fuel title) when the tank runs dry.
/// </summary>
public class GasolineRefuelDialog : Behaviour
{
    public GasolineUI? ui;

    /// <summary>The dialog's panel, a descendant of the dialog; found at wake when not set.</summary>
    public GUIGroup? gui;

    public UiButton? canisterButton;
    public UiText? canisterCountText;
    public SceneObject? defaultTitle;
    public SceneObject? outOfFuelTitle;
    public UiButton? adButton;

    [NotCloned] private Action? useCanister;
    [NotCloned] private Action? refuelByAd;
    [NotCloned] private Action? adWatched;

    /// <summary>The panel is shown (and not fading out).</summary>
    public bool IsShown => gui != null && !gui.IsDestroyed && gui.IsShown;

    /// <summary>Shown with the out-of-fuel title: the dialog opened because the tank ran dry.</summary>
    public bool IsForwardShown => IsShown && outOfFuelTitle != null && outOfFuelTitle.LiveSelf;

    private GasolineUI? Display => ui != null && !ui.IsDestroyed ? ui : GasolineUI.Instance;

    public void Show(bool isOutOfFuel)
    {
        defaultTitle?.SetLive(!isOutOfFuel);
        outOfFuelTitle?.SetLive(isOutOfFuel);
        ShowCanisterCount();
        gui?.Show();
    }

    public void Hide(bool animate)
    {
        if (gui == null) return;
        if (animate) gui.Hide();
        else gui.SceneObject.SetLive(false);
    }

    /// <summary>Fills the current car's tank from one of the player's canisters; nothing without a canister or a tank.</summary>
    public void UseCanister()
    {
        if (GameState.CanisterCount <= 0) return;
        // A canister poured into no tank would be lost.
        var display = Display;
        if (display?.CurrentGasoline == null) return;
        GameState.CanisterCount -= 1;
        display.RefuelByCanister();
        ShowCanisterCount();
        Hide(true);
    }

    /// <summary>Offers a rewarded video that pays half a tank; no video when there is no tank to fill.</summary>
    public void RefuelByAd()
    {
        if (Display?.CurrentGasoline == null) return;
        adWatched ??= OnAdWatched;
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, adWatched, null);
    }

    protected override void OnWake()
    {
        gui ??= GetBelow<GUIGroup>(includeInactive: true);
        if (gui != null && gui.SceneObject != SceneObject) gui.SceneObject.SetLive(false);
        if (canisterButton != null)
        {
            useCanister ??= UseCanister;
            canisterButton.onClick.Subscribe(useCanister);
        }
        if (adButton != null)
        {
            refuelByAd ??= RefuelByAd;
            adButton.onClick.Subscribe(refuelByAd);
        }
    }

    protected override void OnEnabled() => ShowCanisterCount();

    private void OnAdWatched() => Display?.RefuelByAdReward();

    private void ShowCanisterCount()
    {
        if (canisterCountText == null) return;
        canisterCountText.Text = GameState.CanisterCount.ToString(CultureInfo.InvariantCulture);
    }
}
