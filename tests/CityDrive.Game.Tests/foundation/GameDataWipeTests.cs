using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.foundation;

/// <summary>The wipe window after deleting every value, and the store-replaced announcement.</summary>
public sealed class GameDataWipeTests : SaveStoreTest
{
    public GameDataWipeTests()
    {
        Engine.Reset();
        Engine.Scenes.AddTestScene(new SceneDefinition("next", _ => { }));
    }

    [Fact]
    public void AfterDeleteAllSetsAreIgnoredUntilTheNextSceneHasLoaded()
    {
        GameData.Load();
        GameData.SetInt("player_in_car", 1);
        GameData.DeleteAll();

        // The old scene's objects going away would write their state back; every kind of set is refused.
        GameData.SetInt("player_in_car", 1);
        GameData.SetFloat("max_speed_reached", 120f);
        GameData.SetString("player_car", "taxi");
        GameData.SetLong("pickup_picked_up", 5);
        GameData.SetArray("collected", new[] { 1, 2 });
        Assert.True(GameData.IsWiped);
        Assert.False(GameData.HasKey("player_in_car"));
        Assert.False(GameData.HasKey("player_car"));
        Assert.False(GameData.HasKey("collected"));
        Assert.Single(Logged, l => l.Level == LogLevel.Info && l.Text.Contains("wiped"));
        GameData.Save();
        Assert.DoesNotContain("taxi", StoredDocument);

        Engine.Scenes.Load("next");
        Assert.False(GameData.IsWiped);
        GameData.SetString("player_car", "taxi");
        Assert.Equal("taxi", GameData.GetString("player_car", null));
    }

    [Fact]
    public void WritesMadeWhileTheOldSceneUnloadsAreStillIgnored()
    {
        var writer = new SceneObject("odometer").Attach<WritesOnDestroy>();
        GameData.Load();
        GameData.DeleteAll();
        Engine.Scenes.Load("next");

        Assert.True(writer.Ran);
        Assert.False(GameData.HasKey("total_distance_passed"));
    }

    [Fact]
    public void StoreReplacedIsRaisedAfterDeleteAllAndLoadAndAFailingListenerDoesNotStopTheOthers()
    {
        GameData.Load();
        GameData.SetInt("canister_count", 3);
        var seen = new List<int>();
        Action failing = () => throw new InvalidOperationException("broken listener");
        Action reader = () => seen.Add(GameData.GetInt("canister_count", -1));
        GameData.onStoreReplaced += failing;
        GameData.onStoreReplaced += reader;
        try
        {
            GameData.DeleteAll();
            var snapshot = new GameData(null);
            snapshot.integers.Add(new GameData.IntValue("canister_count", 7));
            GameData.Load(snapshot);
            Assert.Equal([-1, 7], seen);
            Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("broken listener"));
        }
        finally
        {
            GameData.onStoreReplaced -= failing;
            GameData.onStoreReplaced -= reader;
        }
    }

    private sealed class WritesOnDestroy : Behaviour
    {
        public bool Ran;

        protected override void OnDisabled()
        {
            Ran = true;
            GameData.SetFloat("total_distance_passed", 42f);
        }
    }
}
