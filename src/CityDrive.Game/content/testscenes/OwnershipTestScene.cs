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
        CarManagerV2? manager = null;
        Transform? spawn = null;
        foreach (var root in scene.Roots)
        {
            manager ??= root.SceneObject.Get<CarManagerV2>();
            spawn ??= root.SceneObject.Get<GameController>()?.playerSpawn;
        }
        if (OwnershipTestKeys.DoorPose(manager, true) is { } pose && spawn != null)
        {
            spawn.Position = pose.Position;
            spawn.Rotation = pose.Rotation;
        }
        new SceneObject("Ownership Test Keys").Attach<OwnershipTestKeys>().manager = manager;
        Log.Info("Ownership test: F5/F6 the garages, F7/F8 a showroom; the map on M");
    }
}
