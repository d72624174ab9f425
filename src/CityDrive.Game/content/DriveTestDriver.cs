using System.Numerics;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content;

/// <summary>
/// Runs the driving test scene: copies the on-screen pedals, arrows, wheel, handbrake and boost into
/// the car every frame (the keys press those same buttons), keeps the speed, rpm and gear read-out,
/// switches the car camera's mode on C, and on E gets the player out of the car or, standing near it,
/// back in. On foot W/S walk, A/D step aside, the arrows turn, Shift runs and Space jumps.
/// </summary>
public sealed class DriveTestDriver : Behaviour
{
    /// <summary>How near the car (metres) the player must stand to get in.</summary>
    public const float EnterReach = 4.5f;

    public VehicleController? car;
    public VehicleEnterExit? seat;
    public VehicleCamera? carCamera;
    public FirstPersonController? player;
    public VehicleButtonInput? gasButton;
    public VehicleButtonInput? brakeButton;
    public VehicleButtonInput? leftButton;
    public VehicleButtonInput? rightButton;
    public VehicleButtonInput? handbrakeButton;
    public VehicleButtonInput? boostButton;
    public VehicleSteeringWheelInput? steeringWheel;
    public VehicleDashboard? dashboard;
    public UiText? readout;
    public UiCanvas? drivingCanvas;
    public UiCanvas? walkingCanvas;

    [NotCloned] private int shownSpeed = -1;
    [NotCloned] private int shownRpm = -1;
    [NotCloned] private char shownGear;

    public bool Driving => seat != null && seat.IsPlayerIn;

    protected override void OnFirstFrame()
    {
        dashboard?.Bind(car);
        if (player != null && seat != null) GetIn();
    }

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.E)) ToggleSeat();
        if (Driving)
        {
            if (keys.WentDown(Key.C)) carCamera?.NextMode();
            FeedCar();
            ShowReadout();
        }
        else
        {
            WalkLook(keys);
        }
    }

    protected override void OnFixedStep()
    {
        if (Driving || player == null || !player.SceneObject.ActiveInHierarchy) return;
        var keys = Engine.Keyboard;
        var forward = (keys.IsHeld(Key.W) ? 1f : 0f) - (keys.IsHeld(Key.S) ? 1f : 0f);
        var aside = (keys.IsHeld(Key.D) ? 1f : 0f) - (keys.IsHeld(Key.A) ? 1f : 0f);
        player.Move(new Vector3(aside, 0f, forward));
        if (player.Motor != null) player.Motor.speedMultiplier = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift) ? 1.4f : 1f;
        if (keys.WentDown(Key.Space)) player.Jump();
    }

    private void FeedCar()
    {
        if (car == null) return;
        car.gas = Value(gasButton);
        car.brake = Value(brakeButton);
        car.steer = Value(rightButton) - Value(leftButton) + (steeringWheel != null && steeringWheel.SceneObject.ActiveInHierarchy ? steeringWheel.Value : 0f);
        car.handbrake = Value(handbrakeButton);
        car.boost = MathUtil.Clamp(Value(boostButton) * 2.5f, 1f, 2.5f);
    }

    private static float Value(VehicleButtonInput? button) => button != null ? button.Value : 0f;

    /// <summary>Rebuilds the read-out's text only when a shown figure changes.</summary>
    private void ShowReadout()
    {
        if (car == null || readout == null) return;
        var speed = (int)car.speed;
        var rpm = (int)MathF.Round(car.engineRpm / 50f) * 50;
        var gear = car.isChangingGear || car.speed < 0.5f ? 'N' : car.direction <= 0 ? 'R' : (char)('1' + car.currentGear);
        if (speed == shownSpeed && rpm == shownRpm && gear == shownGear) return;
        shownSpeed = speed;
        shownRpm = rpm;
        shownGear = gear;
        readout.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{speed:000} km/h   {rpm,4} rpm   gear {gear}");
    }

    private void WalkLook(Keyboard keys)
    {
        if (player == null) return;
        var turn = (keys.IsHeld(Key.Right) ? 1f : 0f) - (keys.IsHeld(Key.Left) ? 1f : 0f);
        var tilt = (keys.IsHeld(Key.Up) ? 1f : 0f) - (keys.IsHeld(Key.Down) ? 1f : 0f);
        if (turn != 0f || tilt != 0f) player.Aim(new Vector2(turn, tilt) * (60f * Engine.Time.Delta));
    }

    private void ToggleSeat()
    {
        if (seat == null || player == null) return;
        if (Driving)
        {
            seat.Exit();
            player.SceneObject.SetActive(true);
            if (player.FPSmain != null) player.FPSmain.LocalRotation = Quaternion.Identity;
            Show(driving: false);
        }
        else if (Vector3.Distance(player.Transform.Position, seat.Transform.Position) < EnterReach)
        {
            GetIn();
        }
    }

    private void GetIn()
    {
        seat!.Enter(player!.SceneObject);
        Show(driving: true);
    }

    private void Show(bool driving)
    {
        carCamera?.SceneObject.SetActive(driving);
        drivingCanvas?.SceneObject.SetActive(driving);
        walkingCanvas?.SceneObject.SetActive(!driving);
        shownSpeed = -1;
    }
}
