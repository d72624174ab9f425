using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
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
}
