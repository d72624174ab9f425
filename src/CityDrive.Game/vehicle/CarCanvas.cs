using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The display shown while the player drives: every frame it hands the touch controls to the current
/// car; after the frame it shows speed, odometer and gear, reports the rpm share to its gauge, and
/// keeps the exit button and the out-of-fuel dialog in step with the car. Its toggles and buttons work
/// the car's lights, indicators, horn and siren through the game controller, close the open parts,
/// get the player out, and change, drag or turn the car camera.
/// </summary>
public partial class CarCanvas : Behaviour
{
    private const int SpeedDigits = 3;
    private const int OdometerDigits = 9;

    public UiImage? touchImage;
    public VehicleDashboard? dashboard;
    public ZRT_MobileButtons? mobileButtons;
    public UiButton? carExitButton;
    public UiText? speedText;
    public UiText? odometerText;
    public UiText? gearboxText;
    public UiToggle? lightsToggle;
    public UiToggle? leftToggle;
    public UiToggle? rightToggle;
    public UiToggle? emergencyToggle;
    public GUIGroup? openedDoorIndicator;
    public GUIGroup? sirenButton;
    public GasolineRefuelDialog? gasolineRefuelDialog;
    public FloatEvent onRpmChanged = new();

    [NotCloned] public GameController? gameController;
    [NotCloned] public Odometer? odometer;

    // The car whose part events this display hears: the one it was shown for, or the one entered
    // since; unsubscribed from that same car, whatever the current car is by then.
    [NotCloned] private CarBehaviour? partsSource;
    [NotCloned] private Action<CarPart, bool>? partHandler;
    [NotCloned] private Action<bool, VehicleEnterExit>? inCarHandler;
    [NotCloned] private Action? settingsClosedHandler;

    // Figures shown, kept so that one that did not change is not laid out again. The figures go in as
    // digits, not strings: a speed or kilometre seen for the first time mid-drive made a string.
    [NotCloned] private int shownSpeed = int.MinValue;
    [NotCloned] private int shownDistance = int.MinValue;
    [NotCloned] private int shownGear = int.MinValue;

    /// <summary>The game controller's current car.</summary>
    public CarManagerV2.Car? CurrentCar => gameController != null && !gameController.IsDestroyed ? gameController.CurrentCar : null;

    protected override void OnWake()
    {
        gameController = SceneObject.FindFirst<GameController>(includeInactive: true);
        gasolineRefuelDialog?.Hide(false);
        carExitButton?.SceneObject.SetLive(false);
        openedDoorIndicator?.SceneObject.SetLive(false);
    }

    protected override void OnEnabled()
    {
        // A display made before the scene's controller finds it now.
        if (gameController == null || gameController.IsDestroyed) gameController = SceneObject.FindFirst<GameController>(includeInactive: true);
        if (touchImage != null) touchImage.Enabled = true;
        var car = CurrentCar;
        if (car != null)
        {
            dashboard?.Bind(car.controller);
            odometer = car.gameObject.Get<Odometer>();
            ListenToParts(car.behaviour);
            ShowSirenButton(car.gameObject);
            if (car.controller != null) RefreshToggles(car.controller);
            CheckFuel(car);
        }
        inCarHandler ??= OnPlayerInCarStateChanged;
        settingsClosedHandler ??= OnSettingsClosed;
        GlobalEvents.onPlayerInCarStateChanged += inCarHandler;
        GameSettings.onSettingsClosed += settingsClosedHandler;
    }

    protected override void OnDisabled()
    {
        if (touchImage != null) touchImage.Enabled = false;
        ListenToParts(null);
        if (inCarHandler != null) GlobalEvents.onPlayerInCarStateChanged -= inCarHandler;
        if (settingsClosedHandler != null) GameSettings.onSettingsClosed -= settingsClosedHandler;
    }

    protected override void OnFrame()
    {
        var controller = CurrentCar?.controller;
        if (controller == null || controller.IsDestroyed || mobileButtons == null) return;
        var b = mobileButtons;
        controller.gas = b.gasInput;
        controller.brake = b.brakeInput;
        controller.steer = b.rightInput - b.leftInput + b.steeringWheelInput + b.gyroInput;
        controller.handbrake = b.handbrakeInput;
        controller.boost = b.NOSInput;
    }

    protected override void OnLateStep()
    {
        // Between getting out and the display going, or before the first car: nothing to show.
        var car = CurrentCar;
        var controller = car?.controller;
        if (car == null || controller == null || controller.IsDestroyed) return;

        if (GameTimer.LongUpdateInterval)
        {
            if (carExitButton != null)
            {
                var body = car.behaviour;
                // The player gets out by opening the driver's door first.
                var canExit = body != null && !body.IsDestroyed && body.Chasis == CarBehaviour.ChasisType.SEPARATED
                              && body.IsCarPartOpened(CarPartType.DOOR_FL);
                if (carExitButton.SceneObject.LiveSelf != canExit) carExitButton.SceneObject.SetLive(canExit);
            }
            CheckFuel(car);
        }

        ShowSpeed((int)controller.speed);
        ShowDistance(odometer != null && !odometer.IsDestroyed ? (int)odometer.mDistancePassed : 0);
        ShowGear(controller.isChangingGear || controller.speed < 0.5f ? -1 : controller.direction <= 0 ? 0 : controller.currentGear + 1);
        onRpmChanged.Invoke(controller.maxEngineRpm > 0f ? controller.engineRpm / controller.maxEngineRpm : 0f);
    }

    /// <summary>Sets the four toggles from the car's flags, quietly: showing the car's state must not switch it.</summary>
    public void RefreshToggles(VehicleController car)
    {
        SetQuietly(lightsToggle, false);
        SetQuietly(leftToggle, false);
        SetQuietly(rightToggle, false);
        SetQuietly(emergencyToggle, false);
        if (car == null || car.IsDestroyed) return;
        SetQuietly(lightsToggle, car.highBeam || car.lowBeam);
        var indicators = car.Indicators;
        SetQuietly(leftToggle, indicators == VehicleController.IndicatorsOn.Left);
        SetQuietly(rightToggle, indicators == VehicleController.IndicatorsOn.Right);
        SetQuietly(emergencyToggle, indicators == VehicleController.IndicatorsOn.All);
    }

    public void OnLightsEnabled(bool enabled)
    {
        gameController?.OnLightsEnabled(enabled);
        ShowCarSwitches();
    }

    public void OnLeftBlinkerEnabled(bool enabled)
    {
        gameController?.OnLeftBlinkerEnabled(enabled);
        ShowCarSwitches();
    }

    public void OnRightBlinkerEnabled(bool enabled)
    {
        gameController?.OnRightBlinkerEnabled(enabled);
        ShowCarSwitches();
    }

    public void OnEmergencyEnabled(bool enabled)
    {
        gameController?.OnEmergencyEnabled(enabled);
        ShowCarSwitches();
    }

    public void OnHornEnabled(bool enabled) => gameController?.OnHornEnabled(enabled);

    public void OnSirenEnabled(bool enabled) => gameController?.OnSirenEnabled(enabled);

    public void CloseAllDoorsButtonClick()
    {
        var body = CurrentCar?.behaviour;
        if (body != null && !body.IsDestroyed) body.SetAllPartsOpened(false);
    }

    public void OnExitCarButtonPressed()
    {
        var seat = CurrentCar?.enterExit;
        if (gameController == null || seat == null || seat.IsDestroyed || !seat.IsPlayerIn) return;
        gameController.ChangePlayerInCarState(false, seat, false);
    }

    public void OnChangeCameraButtonPressed() => CarCamera?.NextMode();

    public void OnDrag(PointerData data) => CarCamera?.OnDrag(data);

    public void SetCameraMoving(bool value)
    {
        if (CarCamera is { } camera) camera.cameraMoving = value;
    }

    public void SetLookingBack(bool value)
    {
        if (CarCamera is { } camera) camera.lookingBack = value;
    }

    public void ShowRefuelDialog()
    {
        if (gasolineRefuelDialog != null && !gasolineRefuelDialog.IsShown) gasolineRefuelDialog.Show(false);
    }

    // The car has one indicator mode for three toggles: switching one on replaces the mode another
    // showed, so after each switch every toggle is set again from the car, quietly.
    private void ShowCarSwitches()
    {
        var controller = CurrentCar?.controller;
        if (controller != null && !controller.IsDestroyed) RefreshToggles(controller);
    }

    private VehicleCamera? CarCamera => gameController?.carCamera is { IsDestroyed: false } camera ? camera : null;

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit enterExit)
    {
        if (!inCar || enterExit == null || enterExit.IsDestroyed) return;
        var controller = enterExit.Controller;
        var carObject = controller?.SceneObject ?? enterExit.SceneObject;
        odometer = carObject.Get<Odometer>();
        dashboard?.Bind(controller);
        if (controller != null) RefreshToggles(controller);
        // Another car while the display stays up: its parts and its light bar are the ones to follow.
        ListenToParts(carObject.Get<CarBehaviour>() ?? carObject.GetAbove<CarBehaviour>());
        ShowSirenButton(carObject);
    }

    private void OnSettingsClosed() => mobileButtons?.RefreshControllersUI();

    private void OnCarPartStateChanged(CarPart part, bool opened)
    {
        if (partsSource != null) openedDoorIndicator?.SetVisible(partsSource.AnyCarPartOpened);
    }

    private void ListenToParts(CarBehaviour? body)
    {
        if (body is { IsDestroyed: true }) body = null;
        if (partsSource != body)
        {
            partHandler ??= OnCarPartStateChanged;
            if (partsSource != null) partsSource.onCarPartStateChanged -= partHandler;
            partsSource = body;
            if (body != null) body.onCarPartStateChanged += partHandler;
        }
        if (body != null) openedDoorIndicator?.SetVisible(body.AnyCarPartOpened);
        else if (openedDoorIndicator != null && openedDoorIndicator.IsShown) openedDoorIndicator.SetVisible(false);
    }

    private void ShowSirenButton(SceneObject carObject)
    {
        if (sirenButton == null || sirenButton.IsDestroyed) return;
        var hasLightBar = carObject.GetBelow<PoliceBlinker>(includeInactive: false) != null;
        sirenButton.SceneObject.SetLive(hasLightBar);
    }

    private void CheckFuel(CarManagerV2.Car car)
    {
        var dialog = gasolineRefuelDialog;
        if (dialog == null || dialog.IsDestroyed) return;
        var tank = car.gameObject.Get<Gasoline>();
        if (tank == null || tank.IsDestroyed || !tank.Enabled)
        {
            dialog.Hide(false);
            return;
        }
        if (tank.gasoline < tank.useSpeed)
        {
            if (!dialog.IsForwardShown) dialog.Show(true);
        }
        else if (dialog.IsForwardShown)
        {
            dialog.Hide(false);
        }
    }

    private void ShowSpeed(int kmh)
    {
        if (speedText == null || kmh == shownSpeed) return;
        shownSpeed = kmh;
        speedText.SetNumber(kmh, SpeedDigits);
    }

    private void ShowDistance(int km)
    {
        if (odometerText == null || km == shownDistance) return;
        shownDistance = km;
        odometerText.SetNumber(km, OdometerDigits);
    }

    /// <summary>−1 neutral ("N"), 0 reverse ("R"), otherwise the gear's number.</summary>
    private void ShowGear(int gear)
    {
        if (gearboxText == null || gear == shownGear) return;
        shownGear = gear;
        if (gear < 0) gearboxText.Text = "N";
        else if (gear == 0) gearboxText.Text = "R";
        else gearboxText.SetNumber(gear);
    }

    private static void SetQuietly(UiToggle? toggle, bool on)
    {
        if (toggle != null && !toggle.IsDestroyed) toggle.SetOnQuietly(on);
    }
}
