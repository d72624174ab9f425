using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The ownership test: the game scene with the walking player at the starter garage's door, two owned
/// cars (one home free), a showroom of three stands with its hostess, and money enough to buy.
/// </summary>
public static class OwnershipTestScene
{
    public const string SceneName = "ownership-test";
    public const int Money = 150000;

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        // A second owned car before the car manager hands out homes.
        if (CarSettings.FindCarById("car_saloon") is { } saloon && !saloon.Available) saloon.Available = true;
        if (PlayerMoney.Money < Money) PlayerMoney.Money = Money;
        GameController.PlayerInCarSaved = false;
        foreach (var progress in GameScene.Build(scene)) yield return progress;
        var manager = SceneObject.FindFirst<CarManagerV2>();
        var starter = manager?.garages.FirstOrDefault(g => g.price <= 0);
        var spawn = SceneObject.FindFirst<GameController>()?.playerSpawn;
        if (starter?.door != null && spawn != null)
        {
            // On the road side of the door, facing it.
            var door = starter.door.Transform;
            var outward = Vector3.Normalize(door.DirectionToWorld(Vector3.UnitZ));
            spawn.Position = door.Position + outward * 4f + new Vector3(0f, 0.3f, 0f);
            spawn.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-outward.X, -outward.Z));
        }
        Log.Info("Ownership test: E at the door opens it; the showrooms are on the map (M)");
    }
}
