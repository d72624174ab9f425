/*
 * Shows the garage panels that fit where the player stands, driven by three static Garage events.
 * Entering a garage stores it in attachedGarage and picks the purchase or the open-door panel; the
 * button handlers and the other event handlers act on that stored garage. Purchase checks
 * ownership, takes the money and unlocks. The handlers are attached only while this display is
 * enabled.
 */
using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;

namespace CityDrive.Game.garage;

/// <summary>
/// The garage display of the walking and driving screens: the purchase panel while the player stands in
/// a garage not yet owned, the open-door panel in an owned one with its door shut, and the bought popup.
/// </summary>
public class GarageUI : Behaviour
{
    public GUIGroup? locked;
    public GUIGroup? openGarageUI;
    public UiText? garageNameText;
    public UiImage? garageIconImage;
    public UiButton? buyButton;
    public UiText? priceText;
    public UiText? placeCountText;
    public TimedPopup? garageUnlocked;
    [NotCloned] public Garage? attachedGarage;

    /// <summary>
    /// Made on first use and kept, so entering garages repeatedly subscribes the same delegate.
    /// </summary>
    [NotCloned] private Action? purchase;

    protected override void OnEnabled()
    {
        locked?.SceneObject.SetLive(false);
        openGarageUI?.SceneObject.SetLive(false);
        garageUnlocked?.SceneObject.SetLive(false);
        Garage.onPlayerInGarageStateChanged += OnPlayerInGarageStateChanged;
        Garage.onGarageUnlocked += OnGarageUnlocked;
        Garage.onGarageOpenStateChanged += OnGarageOpenStateChanged;
    }

    protected override void OnDisabled()
    {
        Garage.onPlayerInGarageStateChanged -= OnPlayerInGarageStateChanged;
        Garage.onGarageUnlocked -= OnGarageUnlocked;
        Garage.onGarageOpenStateChanged -= OnGarageOpenStateChanged;
    }

    /// <summary>The open button.</summary>
    public void OnOpenGaragePressed()
    {
        openGarageUI?.Hide();
        if (attachedGarage != null && !attachedGarage.IsOpened) attachedGarage.Open();
    }

    private void OnPlayerInGarageStateChanged(Garage garage, bool inside)
    {
        if (!inside)
        {
            // Only leaving the attached garage clears the panels. If the player enters B before
            // leaving A, B is attached by then, and A's late exit must not remove it.
            if (attachedGarage != garage) return;
            attachedGarage = null;
            openGarageUI?.Hide();
            locked?.Hide();
            return;
        }
        attachedGarage = garage;
        if (!garage.Unlocked)
        {
            locked?.Show();
            if (placeCountText != null) placeCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", garage.Places.Length);
            if (garageIconImage != null) garageIconImage.Sprite = garage.icon;
            if (buyButton != null)
            {
                // Earlier handlers go first; otherwise each entry would add another, and one press
                // would run Purchase several times.
                buyButton.onClick.UnsubscribeAll();
                buyButton.onClick.Subscribe(purchase ??= Purchase);
                buyButton.Interactable = true;
            }
            if (garageNameText != null) garageNameText.Text = TextLocalization.Localize(garage.nameTextId);
            if (priceText != null) priceText.Text = PlayerMoney.Format(garage.price);
        }
        else if (!garage.IsOpened) openGarageUI?.Show();
    }

    // A second press, from this display or the other, finds the garage owned and spends nothing.
    private void Purchase()
    {
        var garage = attachedGarage;
        if (garage == null || garage.Unlocked) return;
        // A false result ends the purchase with the garage still locked and the panel still up.
        // Payment comes before Unlock, so a garage is not given without it.
        if (!PlayerMoney.GetMoney(garage.price)) return;
        garage.Unlock();
        locked?.Hide();
    }

    private void OnGarageUnlocked(Garage garage)
    {
        // The unlocked garage may be another than the one the player stands in; the purchase panel
        // closes only for the attached one, while the popup shows for either.
        if (garage == attachedGarage)
        {
            if (buyButton != null) buyButton.Interactable = false;
            locked?.Hide();
        }
        garageUnlocked?.Show();
        // The player is still inside after buying and no new entry event need come, so the
        // open-door panel is offered from here.
        if (attachedGarage != null && !attachedGarage.IsOpened) openGarageUI?.Show();
    }

    private void OnGarageOpenStateChanged(Garage garage, bool isOpened)
    {
        if (isOpened && garage == attachedGarage) openGarageUI?.Hide();
    }
}
