/*
 * Shows the refuelling dialog for one station and passes buying and cancelling back to it.
 * GasStation calls Attach when the current car arrives, then reports the pistol going in and the
 * filling starting and ending. While the station is Refuelling, OnFrame copies the tank level to
 * the gauge.
 */
using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>The gas station dialog: the price, the tank gauge, buy and cancel, and the filling and done notes with ok.</summary>
public class GasStationUI : Behaviour
{
    public GUIGroup? buyDialog;
    public GUIGroup? refuellingUI;
    public GUIGroup? refuellingText;
    public GUIGroup? refuelCompleteText;
    public GUIGroup? buyUI;
    public UiText? priceText;
    public UiImage? gasolineImage;
    public UiButton? okButton;

    [NotCloned] private GasStation? gasStation;

    public GasStation? Station => gasStation;

    protected override void OnWake()
    {
        buyDialog?.SceneObject.SetLive(false);
        refuellingUI?.SceneObject.SetLive(false);
        refuellingText?.SceneObject.SetLive(false);
        refuelCompleteText?.SceneObject.SetLive(false);
    }

    /// <summary>
    /// Reads the price and level once, so the station must have set RefuelCost and its gasoline
    /// before calling. Without a tank the gauge shows full.
    /// </summary>
    public void Attach(GasStation station)
    {
        gasStation = station;
        if (priceText != null) priceText.Text = station.RefuelCost.ToString(CultureInfo.InvariantCulture);
        if (gasolineImage != null) gasolineImage.FillFraction = station.CarGasoline?.gasoline ?? 1f;
        refuellingText?.SceneObject.SetLive(false);
        refuelCompleteText?.SceneObject.SetLive(false);
    }

    public void OnPistolGotInCar()
    {
        buyDialog?.Show();
        buyUI?.Show();
        okButton?.SceneObject.SetLive(false);
    }

    public void OnRefuelPressed()
    {
        gasStation?.Refuel();
        buyUI?.Hide();
    }

    public void OnAbortRefuelling()
    {
        // OnPistolInteract toggles, so without the PistolInCar check a cancel could send a
        // holstered pistol into the car.
        if (gasStation != null && gasStation.PistolInCar) gasStation.OnPistolInteract();
        buyDialog?.Hide();
    }

    public void OnRefuelStarted()
    {
        refuellingUI?.Show();
        okButton?.SceneObject.SetLive(false);
        refuellingText?.Show();
        refuelCompleteText?.SceneObject.SetLive(false);
    }

    public void OnRefuelComplete()
    {
        refuellingText?.Hide();
        refuelCompleteText?.Show();
        okButton?.SceneObject.SetLive(true);
        // The station has already cleared Refuelling, so OnFrame no longer updates the gauge; this
        // draws the final level.
        RefreshRefuellingUI();
    }

    public void RefreshRefuellingUI()
    {
        // The last filling step can overshoot before the station clamps it: 0.999 plus 0.004 is
        // 1.003, shown as 1.
        if (gasolineImage != null && gasStation != null) gasolineImage.FillFraction = Math.Min(1f, gasStation.CarGasoline?.gasoline ?? 1f);
    }

    protected override void OnFrame()
    {
        if (gasStation != null && gasStation.Refuelling) RefreshRefuellingUI();
    }
}
