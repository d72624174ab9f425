using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;

namespace CityDrive.Game.garage;

/// <summary>
/// The purchase panel of a showroom stand: the car, its state, the buy buttons, then drive away or
/// delivery to a garage chosen on the map.
/// </summary>
public partial class CarManagementV2UI : Behaviour
{
    public GUIGroup? ui;
    public UiImage? image;
    public UiText? nameText;
    public CarStatsUI? statsUI;
    public UIConfig locked = new();
    public UIConfig unlockMoney = new();
    public UIConfig unlocked = new();
    public UIConfig noFreeGaragePlace = new();
    public string formatCompleteMission = "format_complete_mission";
    public GUIGroup? bought;
    public GUIGroup? preloader;
    public GUIGroup? error;
    public GUIGroup? delivered;
    public GUIGroup? mapUI;
    public UiButton? applyButton;

    /// <summary>The buy buttons: one for money, one for a video; each shows only for its lock type.</summary>
    public UiButton? buyMoneyButton;
    public UiButton? buyVideoButton;

    [NotCloned] public CarManagerV2? carManager;
    [NotCloned] public InteractiveMap? map;
    [NotCloned] public UiToggleGroup? toggleGroup;
    [NotCloned] public Garage? selectedGarage;

    [NotCloned] private ShowRoomPlace? place;
    [NotCloned] private CoroutineUtility.VoidDelegate? hidePreloader;
    [NotCloned] private Routine? preloaderRoutine;
    [NotCloned] private readonly List<GarageMapToggle> toggles = new();

    public static CarManagementV2UI? Instance { get; private set; }

    public CarState? ActiveCar => CarManagerV2.BuingCar;

    protected override void OnWake()
    {
        Instance = this;
        carManager ??= SceneObject.FindFirst<CarManagerV2>();
        ui?.SceneObject.SetLive(false);
        mapUI?.SceneObject.SetLive(false);
        statsUI?.SceneObject.SetLive(false);
        map = SceneObject.GetBelow<InteractiveMap>(includeInactive: true);
        if (map != null)
        {
            toggleGroup = map.Get<UiToggleGroup>() ?? map.SceneObject.Attach<UiToggleGroup>();
            toggleGroup.AllowNone = false;
        }
        applyButton?.onClick.Subscribe(Apply);
    }

    protected override void OnEnabled() => CarManagerV2.onCarUnlocked += OnCarUnlocked;

    protected override void OnDisabled() => CarManagerV2.onCarUnlocked -= OnCarUnlocked;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(ShowRoomPlace stand)
    {
        place = stand;
        var car = stand.Car;
        selectedGarage = null;
        ui?.Show();
        carManager?.RefreshFreeGaragePlace();
        if (car == null) return;
        if (image != null) image.Sprite = car.icon;
        if (nameText != null) nameText.Text = TextLocalization.Localize(car.id ?? "");
        SetLive(locked, false);
        SetLive(unlockMoney, false);
        SetLive(unlocked, false);
        SetLive(noFreeGaragePlace, false);
        var primary = car.PrimaryAvailable;
        var hasPlace = carManager?.FreeGaragePlace != null;
        if (car.Available) SetLive(unlocked, true);
        else if (primary && hasPlace)
        {
            if (car.lockType == LockType.MONEY) SetLive(unlockMoney, true);
        }
        else if (primary) SetLive(noFreeGaragePlace, true);
        else SetLive(locked, true);
        if (car.primaryLock == LockType.MISSION && locked.text != null)
            locked.text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                TextLocalization.Localize(formatCompleteMission), TextLocalization.Localize(car.missionId ?? ""));
        if (car.lockType == LockType.MONEY && unlockMoney.text != null) unlockMoney.text.Text = PlayerMoney.Format(car.cost);
        var buyable = !car.Available && primary && hasPlace;
        buyMoneyButton?.SceneObject.SetLive(buyable && car.lockType == LockType.MONEY);
        buyVideoButton?.SceneObject.SetLive(buyable && car.lockType == LockType.AD);
    }

    public void Hide()
    {
        ui?.Hide();
        statsUI?.SceneObject.SetLive(false);
    }

    /// <summary>Shows the statistics of the stand's car (the stats button).</summary>
    public void ShowStats()
    {
        if (statsUI == null) return;
        var model = place?.InstantiatedCar;
        statsUI.SceneObject.SetLive(true);
        statsUI.Car = model?.Get<VehicleController>();
        statsUI.Refresh();
    }

    /// <summary>
    /// The buy button. A car is sold only when its first lock passes and an owned garage has a free place,
    /// as found at the press; otherwise nothing is spent and no video plays.
    /// </summary>
    public void UnlockCar()
    {
        statsUI?.SceneObject.SetLive(false);
        var car = ActiveCar;
        if (car == null || car.Available || !car.PrimaryAvailable) return;
        carManager?.RefreshFreeGaragePlace();
        if (carManager != null && carManager.FreeGaragePlace == null) return;
        switch (car.lockType)
        {
            case LockType.MONEY:
                if (PlayerMoney.GetMoney(car.cost)) CarManagerV2.UnlockCar(car, true);
                break;
            case LockType.AD:
                // The car of this press, bought once: never the panel's car when the video ends.
                AdsShower.ShowRewardedAd(AdsType.USE_ORDER, car, OnVideoWatched, null);
                break;
        }
    }

    public void DriveNow()
    {
        bought?.Hide();
        carManager?.DriveBoughtCar();
    }

    /// <summary>Opens the delivery map with every garage's toggle off.</summary>
    public void PlaceToGarage()
    {
        toggles.Clear();
        toggles.AddRange(SceneObject.GetAllBelow<GarageMapToggle>(includeInactive: true));
        foreach (var t in toggles)
        {
            var toggle = t.Get<UiToggle>();
            if (toggle == null) continue;
            toggle.Group = toggleGroup;
            toggle.onValueChanged.UnsubscribeAll();
            var garageToggle = t;
            toggle.onValueChanged.Subscribe(on =>
            {
                if (on) selectedGarage = garageToggle.Garage;
                if (applyButton != null) applyButton.Interactable = selectedGarage != null;
            });
        }
        foreach (var t in toggles) t.Get<UiToggle>()?.SetOnQuietly(false);
        mapUI?.Show();
        if (applyButton != null) applyButton.Interactable = selectedGarage != null;
    }

    /// <summary>
    /// Delivers the bought car to <paramref name="garage"/>. A failed delivery ends the purchase too: the car
    /// stays owned and finds a home at the next repair of the parking state.
    /// </summary>
    public void OnTargetGarageSelected(Garage? garage)
    {
        bought?.Hide();
        mapUI?.Hide();
        var car = ActiveCar;
        var done = car != null && garage != null && carManager != null && carManager.PlaceCarToGarage(car, garage);
        if (done) delivered?.Show();
        else
        {
            error?.Show();
            CarManagerV2.BoughtCar = null;
        }
        GameSaveManager.Save(false);
    }

    public void ShowPreloader(float time)
    {
        preloader?.Show();
        if (preloaderRoutine != null) StopRoutine(preloaderRoutine);
        preloaderRoutine = CoroutineUtility.Do(this, hidePreloader ??= HidePreloader, time);
    }

    private void HidePreloader()
    {
        preloaderRoutine = null;
        preloader?.Hide();
    }

    private void Apply() => OnTargetGarageSelected(selectedGarage);

    private static void OnVideoWatched(CarState car)
    {
        if (!car.Available) CarManagerV2.UnlockCar(car, true);
    }

    private void OnCarUnlocked(CarState car)
    {
        ui?.Hide();
        bought?.Show();
    }

    private static void SetLive(UIConfig config, bool live) => config.ui?.SetLive(live);
}
