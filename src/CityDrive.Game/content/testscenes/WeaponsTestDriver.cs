using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>The weapons test's own key: G gets into the parked car and out again, with the camera flight, as the car's thumb would.</summary>
public sealed class WeaponsTestDriver : Behaviour
{
    public const Key SeatKey = Key.G;

    /// <summary>The car the player gets into: the one nearest the player when G is pressed.</summary>
    [NotCloned] public VehicleEnterExit? car;

    public Transform? player;

    protected override void OnFrame()
    {
        if (!Engine.Keyboard.WentDown(SeatKey)) return;
        var controller = GameController.Instance;
        if (controller == null) return;
        if (controller.IsPlayerInCar)
        {
            if (car != null) controller.ChangePlayerInCarState(false, car, false);
            return;
        }
        car = Nearest();
        if (car != null) controller.ChangePlayerInCarState(true, car, false);
    }

    private VehicleEnterExit? Nearest()
    {
        VehicleEnterExit? best = null;
        var bestD = float.MaxValue;
        var at = player?.Position ?? System.Numerics.Vector3.Zero;
        foreach (var seat in SceneObject.FindAll<VehicleEnterExit>())
        {
            var d = System.Numerics.Vector3.DistanceSquared(seat.Transform.Position, at);
            if (d >= bestD) continue;
            bestD = d;
            best = seat;
        }
        return best;
    }
}
