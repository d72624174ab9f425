using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.online.codec;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The game scene loaded for online play, as the level selection's Online choice loads it: the free
/// ride starts at once. A watcher answers the nickname dialog with the nickname of
/// online-ride-test.json in the data folder and keeps a record of the ride (stage, cars, chat).
/// </summary>
public static class OnlineRideTestScene
{
    public const string SceneName = "online-ride-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        if (BandwidthOptimizer.Instance is not { IsDestroyed: false }) LaunchScene.CreateBandwidthOptimizer();
        SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, 1);
        // A fresh data folder has no car yet: the ride takes the stored one.
        if (CarSettings.FindCarById(GameState.CurrentCar) == null && CarSettings.Instance.cars.Count > 0)
            GameState.CurrentCar = CarSettings.Instance.cars[0].id;
        foreach (var progress in GameScene.Build(scene)) yield return 0.95f * progress;
        // Passing traffic would make two runs different.
        SceneObject.FindFirst<CityLifeController>()?.SceneObject.SetLive(false);
        new SceneObject("Online Ride Watcher").Attach<OnlineRideTestWatcher>();
        yield return 1f;
    }
}
