using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Runs the driving test scene, which has no game controller: copies the driving display's controls
/// into the car every frame (the keys press those same controls), fills its speed, gear and distance,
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
    public CarCanvas? display;
    public VehicleDashboard? dashboard;
    public UiCanvas? drivingCanvas;
    public UiCanvas? walkingCanvas;

    [NotCloned] private int shownSpeed = -1;
    [NotCloned] private char shownGear;
    [NotCloned] private int shownDistance = -1;
    [NotCloned] private float distance;
    [NotCloned] private Vector3 lastPosition;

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
        if (Driving || player == null || !player.SceneObject.IsLive) return;
        var keys = Engine.Keyboard;
        var forward = (keys.IsHeld(Key.W) ? 1f : 0f) - (keys.IsHeld(Key.S) ? 1f : 0f);
        var aside = (keys.IsHeld(Key.D) ? 1f : 0f) - (keys.IsHeld(Key.A) ? 1f : 0f);
        player.Move(new Vector3(aside, 0f, forward));
        if (player.Motor != null) player.Motor.speedMultiplier = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift) ? 1.4f : 1f;
        if (keys.WentDown(Key.Space)) player.Jump();
    }

    private void FeedCar()
    {
        var controls = display?.mobileButtons;
        if (car == null || controls == null) return;
        car.gas = controls.gasInput;
        car.brake = controls.brakeInput;
        car.steer = controls.rightInput - controls.leftInput + controls.steeringWheelInput + controls.gyroInput;
        car.handbrake = controls.handbrakeInput;
        car.boost = controls.NOSInput;
    }

    /// <summary>Fills the display's speed, gear and distance texts, rebuilding one only when its figure changes.</summary>
    private void ShowReadout()
    {
        if (car == null || display == null) return;
        var at = car.Transform.Position;
        if (shownDistance >= 0) distance += Vector3.Distance(at, lastPosition) / 1000f;
        lastPosition = at;
        var speed = (int)car.speed;
        var gear = car.isChangingGear || car.speed < 0.5f ? 'N' : car.direction <= 0 ? 'R' : (char)('1' + car.currentGear);
        var km = (int)distance;
        display.onRpmChanged.Invoke(car.maxEngineRpm > 0f ? car.engineRpm / car.maxEngineRpm : 0f);
        if (speed != shownSpeed && display.speedText != null) display.speedText.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{speed:000}");
        if (gear != shownGear && display.gearboxText != null) display.gearboxText.Text = gear.ToString();
        if (km != shownDistance && display.odometerText != null) display.odometerText.SetNumber(km, 9);
        shownSpeed = speed;
        shownGear = gear;
        shownDistance = km;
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
            player.SceneObject.SetLive(true);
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
        carCamera?.SceneObject.SetLive(driving);
        drivingCanvas?.SceneObject.SetLive(driving);
        dashboard?.Bind(car);
        walkingCanvas?.SceneObject.SetLive(!driving);
        shownSpeed = -1;
    }
}
