/*
 * DeleteAll opens a window in which sets and deletes are dropped, while Save and a Load with a
 * source still work. The window closes when a scene is loaded in place of the wiped one, or after
 * WIPE_WINDOW_SECONDS of real time. Tests open it, try writes from several sides, then close it
 * and check that writes count again. The last test covers onStoreReplaced, which is raised by both
 * DeleteAll and Load.
 */
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.foundation;

/// <summary>The wipe window after deleting every value, and the store-replaced announcement.</summary>
public sealed class GameDataWipeTests : SaveStoreTest
{
    public GameDataWipeTests()
    {
        TestEngine.Reset();
        // The scene builds nothing, because the tests need just the fact that it has loaded.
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
        // Five sets were refused above, but the log gets one line about it, not one for each.
        Assert.Single(Logged, l => l.Level == LogLevel.Info && l.Text.Contains("wiped"));
        GameData.Save();
        // Saving is allowed inside the window; it writes the maps, which the refused sets have
        // left empty.
        Assert.DoesNotContain("taxi", StoredDocument);

        Engine.Scenes.Load("next");
        Assert.False(GameData.IsWiped);
        GameData.SetString("player_car", "taxi");
        Assert.Equal("taxi", GameData.GetString("player_car", null));
    }

    [Fact]
    public void deletes_are_refused_in_the_wipe_window_as_sets_are()
    {
        GameData.Load();
        GameData.DeleteAll();
        // A copy read back in the window (a cloud copy) must not lose values to the old scene's clean-up.
        var snapshot = new GameData(null);
        snapshot.integers.Add(new GameData.IntValue("canister_count", 7));
        // Filling the store from a source does not close the window, so the delete that follows is
        // still refused and 7 stays.
        GameData.Load(snapshot);

        GameData.DeleteKey("canister_count");
        Assert.Equal(7, GameData.GetInt("canister_count", -1));

        Engine.Scenes.Load("next");
        GameData.DeleteKey("canister_count");
        Assert.False(GameData.HasKey("canister_count"));
    }

    [Fact]
    public void a_restart_that_never_loads_closes_the_wipe_window_after_a_short_real_time()
    {
        GameData.Load();
        GameData.DeleteAll();
        // With game time stopped, the window can close by real time alone, as on a restart made
        // from a paused game.
        Engine.Time.Scale = 0f;
        FrameRunner.RunSeconds(GameData.WIPE_WINDOW_SECONDS * 0.5);
        Assert.True(GameData.IsWiped);

        // Half the window plus half the window plus a tenth of a second takes the total just past
        // the limit.
        FrameRunner.RunSeconds(GameData.WIPE_WINDOW_SECONDS * 0.5 + 0.1);
        Assert.False(GameData.IsWiped);
        GameData.SetInt("player_money", 100);
        Assert.Equal(100, GameData.GetInt("player_money", -1));
    }

    [Fact]
    public void the_wipe_window_stays_open_until_a_scene_loaded_in_place_of_the_wiped_one()
    {
        GameData.Load();
        GameData.DeleteAll();
        // A scene added beside the wiped one leaves the wiped scene's objects, and their writes, in place.
        var beside = Engine.Scenes.Load("next", SceneLoadMode.Additive);
        // Becoming the active scene is not enough to close the window; the load mode decides.
        Assert.Same(beside, Engine.Scenes.ActiveScene);
        Assert.True(GameData.IsWiped);

        // The wiped scene is made active again, so that the plain load below replaces it.
        Engine.Scenes.MakeActive(Engine.Scenes.LoadedScenes[0]);
        Engine.Scenes.Load("next");
        Assert.False(GameData.IsWiped);
    }

    [Fact]
    public void WritesMadeWhileTheOldSceneUnloadsAreStillIgnored()
    {
        // Created in the old scene, so the load further down takes it away and runs its OnDisabled
        // while the window is still open.
        var writer = new SceneObject("odometer").Attach<WritesOnDestroy>();
        GameData.Load();
        GameData.DeleteAll();
        Engine.Scenes.Load("next");

        // Without this check the missing key could simply mean that the write was never tried.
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
        // The failing listener is added first, so an exception that escaped it would keep the
        // reader from being called.
        GameData.onStoreReplaced += failing;
        GameData.onStoreReplaced += reader;
        try
        {
            GameData.DeleteAll();
            var snapshot = new GameData(null);
            snapshot.integers.Add(new GameData.IntValue("canister_count", 7));
            GameData.Load(snapshot);
            // The -1 shows that the maps are already empty when the event is raised after
            // DeleteAll; the 7 shows that they are already filled after Load.
            Assert.Equal([-1, 7], seen);
            Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("broken listener"));
        }
        finally
        {
            // The event is static, so listeners left on it would also run in later tests.
            GameData.onStoreReplaced -= failing;
            GameData.onStoreReplaced -= reader;
        }
    }

    /// <summary>
    /// Stands for an object that stores its state as it goes away.
    /// </summary>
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
