using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The base of the runs through the real launch, menu and game scene: the process-wide state a game
/// scene leaves behind is reset before and after each run, and the room client is a recording fake.
/// </summary>
public abstract class GameSceneRunTest : ServicesTest
{
    protected readonly FakeRoomClient network = new();

    protected GameSceneRunTest()
    {
        ResetProcessStatics();
        TarvelNetwork.ResetForTests();
        TarvelNetwork.Client = network;
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
    }

    public override void Dispose()
    {
        ResetProcessStatics();
        TarvelNetwork.ResetForTests();
        base.Dispose();
    }

    protected static void ResetProcessStatics()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        MissionManager.ResetForTests();
        SaveStoreReplacement.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
    }

    protected static void RunUntil(Func<bool> done, double seconds, string what)
    {
        FrameRunner.RunUntil(done, (int)Math.Ceiling(seconds * 60));
        Assert.True(done(), what + " not reached within " + seconds + " s");
    }

    /// <summary>A stored game without passing traffic, to knock a client down or push the car out of a zone.</summary>
    protected const string NoTrafficSave = """{"integers":[],"strings":[],"floats":[{"key":"traffic_dencity","value":0}]}""";

    /// <summary>The game over <paramref name="save"/>, random source seeded: launch, menu, game scene, in the car.</summary>
    protected GameController StartGameInCar(string save, long seed)
    {
        File.WriteAllText(Path.Combine(Folder, "preferences.json"),
            $$"""{ "version": 1, "values": { "save.vx": { "type": "string", "value": {{System.Text.Json.JsonSerializer.Serialize(save)}} } } }""");
        Preferences.Use(PreferencesStore.Open(Folder));
        GameData.ResetLiveStore();
        RandomSource.Shared.SetSeed(seed);
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 5, "the main menu");
        MenuSteps.StartFreeRide();
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex && GameController.Instance != null, 10, "the game scene");
        Frames(3);
        var game = GameController.Instance!;
        game.ChangePlayerInCarState(true, game.CurrentCar!.enterExit, true);
        Frames(3);
        Assert.True(game.IsPlayerInCar);
        return game;
    }

    /// <summary>Sets the car down at rest on <paramref name="at"/>, facing its way, and lets the physics settle.</summary>
    protected static void Place(CarManagerV2.Car car, Transform at)
    {
        var body = car.rigidbody!;
        body.Position = at.Position + new Vector3(0f, 0.3f, 0f);
        body.Rotation = at.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Frames(2);
    }

    protected static UiButton Button(Behaviour panel, string name) =>
        panel.SceneObject.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);
}
