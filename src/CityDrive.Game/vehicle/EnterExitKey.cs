using System.Collections;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The desktop's E key for getting in and out. On foot it gets the player into the nearest car whose
/// driver's door is within reach, with the camera flight; in a car it opens the driver's door when it is
/// closed and then presses the driving display's exit button, as a player tapping the screen would.
/// </summary>
public sealed class EnterExitKey : Behaviour
{
    /// <summary>How near the driver's door (metres, along the ground) the player must stand to get in.</summary>
    public const float ENTER_REACH = 2.5f;

    /// <summary>How long to wait for the exit button after opening the door (seconds of game time).</summary>
    public const float EXIT_WAIT = 3f;

    public Key key = Key.E;

    // The driving display looks at the exit button every 20th frame.
    private const int ButtonCheckFrames = 21;

    [NotCloned] private Routine? leaving;

    protected override void OnFrame()
    {
        if (!Engine.Keyboard.WentDown(key) || GamePause.Paused) return;
        var controller = GameController.Instance;
        if (controller == null || leaving is { IsRunning: true }) return;
        if (controller.IsPlayerInCar)
        {
            // Only while the driving display is up: not during a camera flight.
            if (controller.carCanvas != null && controller.carCanvas.SceneObject.IsLive) leaving = StartRoutine(GetOut(controller));
            return;
        }
        var walker = controller.player;
        if (walker == null || !walker.SceneObject.IsLive) return;
        var seat = NearestSeat(controller, walker.Transform.Position);
        if (seat != null) controller.ChangePlayerInCarState(true, seat, false);
    }

    /// <summary>The seat of the spawned car whose driver's door is nearest to <paramref name="feet"/> within reach, or none.</summary>
    public static VehicleEnterExit? NearestSeat(GameController controller, Vector3 feet)
    {
        VehicleEnterExit? best = null;
        var bestDistance = ENTER_REACH;
        foreach (var car in controller.spawnedCars)
        {
            var seat = car?.enterExit;
            if (seat == null || seat.IsDestroyed || !seat.SceneObject.IsLive) continue;
            var door = DriverDoorPoint(car!);
            var d = new Vector2(door.X - feet.X, door.Z - feet.Z).Length();
            if (d > bestDistance || MathF.Abs(door.Y - feet.Y) > 2f) continue;
            best = seat;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The driver's door, else the place beside it where the player gets out, else the car itself.</summary>
    public static Vector3 DriverDoorPoint(CarManagerV2.Car car)
    {
        var door = car.behaviour?.Get(CarPartType.DOOR_FL);
        if (door != null) return door.Transform.Position;
        if (car.enterExit?.exitPoint is { } exit) return exit.Position;
        return car.transform.Position;
    }

    private static IEnumerator GetOut(GameController controller)
    {
        var car = controller.CurrentCar;
        var canvas = controller.carCanvas;
        if (car == null || canvas == null) yield break;
        var door = car.behaviour?.Get(CarPartType.DOOR_FL);
        if (door == null || canvas.carExitButton == null || !door.SceneObject.IsLive)
        {
            // A car without a driver's door, a display without the button, or a body shown in one piece
            // from afar (its doors are not there to open) lets the player straight out.
            canvas.OnExitCarButtonPressed();
            yield break;
        }
        if (!door.IsOpened && door.interactive != null && door.interactive.InteractionsInProgress == 0) door.interactive.Interact();
        var button = canvas.carExitButton;
        var waited = 0f;
        var sinceOpen = 0;
        while (!button.SceneObject.IsLive)
        {
            if (waited > EXIT_WAIT || !canvas.SceneObject.IsLive) yield break;
            // The display shows the button on its 20-frame check, and not once the camera has gone far
            // enough for the one-piece body: then, the door being open, the key gets the player out by itself.
            if (door.IsOpened && ++sinceOpen > ButtonCheckFrames)
            {
                canvas.OnExitCarButtonPressed();
                yield break;
            }
            waited += Engine.Time.Delta;
            yield return null;
        }
        if (button.IsInteractable()) button.onClick.Invoke();
    }
}
