using CityDrive.Game.content.scenes;
using CityDrive.Game.online.codec;
using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// An online race with nothing set up: the game scene without its traffic, and a test player that takes
/// the current car to the online duel's start zone, starts it, confirms the nickname, lets an autopilot
/// drive the race's route once the cars are released and writes what it saw to online-race.json.
/// </summary>
public static class OnlineRaceTestScene
{
    public const string SceneName = "online-race-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        if (BandwidthOptimizer.Instance is not { IsDestroyed: false }) LaunchScene.CreateBandwidthOptimizer();
        foreach (var progress in GameScene.Build(scene)) yield return 0.95f * progress;
        // Passing traffic would stand on the circuit and make two runs different.
        SceneObject.FindFirst<CityLifeController>()?.SceneObject.SetLive(false);
        new SceneObject("Online Race Test").Attach<OnlineRaceTestPlayer>();
        yield return 1f;
    }
}
