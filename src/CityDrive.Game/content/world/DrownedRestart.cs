using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.world;

/// <summary>
/// "Try again" after drowning: the player back at the walking spawn point, or in his car at its parking
/// place; a current car left under water goes back to its parking place too; then every drowning
/// controller starts afresh.
/// </summary>
public sealed class DrownedRestart : Behaviour
{
    public void TryAgain()
    {
        var game = GameController.Instance;
        if (game != null && !game.IsDestroyed)
        {
            var car = game.CurrentCar;
            if (game.IsPlayerInCar || IsSunk(car?.gameObject)) ParkAtSpawn(game, car);
            if (!game.IsPlayerInCar) game.SpawnPlayer();
        }
        foreach (var c in SceneObject.FindAll<DrowningController>())
        {
            if (!c.Enabled) continue;
            c.Enabled = false;
            c.Enabled = true;
        }
    }

    private static bool IsSunk(SceneObject? car)
    {
        if (car == null) return false;
        foreach (var t in SceneObject.FindAll<DrowningTrigger>())
            if (t.type == DrowningTrigger.Type.UnderWater && t.Holds(car, -1)) return true;
        return false;
    }

    private static void ParkAtSpawn(GameController game, garage.CarManagerV2.Car? car)
    {
        if (car == null) return;
        var index = game.spawnedCars.IndexOf(car);
        if (index < 0)
            for (var i = 0; i < game.spawnedCars.Count; i++)
                if (game.spawnedCars[i]?.gameObject == car.gameObject) index = i;
        var spot = index >= 0 && index < game.spawn.Length ? game.spawn[index] : null;
        if (spot == null) return;
        var at = spot.Position + new Vector3(0f, 0.3f, 0f);
        car.transform.SetPose(at, spot.Rotation);
        var body = car.rigidbody;
        if (body == null) return;
        body.Position = at;
        body.Rotation = spot.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
