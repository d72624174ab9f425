/*
 * Drives the real scene list from the launch scene to the menu and the game, and checks the order
 * of scenes, the services that outlive them and the popup for a failed save. The constructor
 * registers the scenes and hooks two recorders before anything loads, so the tests can compare the
 * whole trip with the lists it filled. Tests move time through the local RunUntil, which fails
 * with the scenes visited so far when a condition isn't met in its time.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.online.codec;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

public sealed class LaunchTripTests : ServicesTest
{
    private readonly List<string> visited = new();
    private readonly List<string> progressShown = new();

    public LaunchTripTests()
    {
        // Registration comes first because the tests load scenes by their index in this list.
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.SceneLoaded += scene => visited.Add(scene.Name);
        // The handler ignores the reported value and reads the text on screen, so the list holds
        // what a player would see. Without a live object named "Progress" nothing is recorded.
        SceneLoader.onSceneLoadingProgressChanged += _ =>
        {
            var text = SceneObject.FindByName("Progress")?.Get<UiText>()?.Text;
            if (text != null) progressShown.Add(text);
        };
    }

    private void RunUntil(Func<bool> done, double seconds)
    {
        // Seconds become a frame budget at 60 frames a second, rounded up: 4 s gives 240 frames.
        // The condition is checked again afterwards because the budget can run out before it
        // holds.
        FrameRunner.RunUntil(done, (int)Math.Ceiling(seconds * 60));
        Assert.True(done(), "not reached within " + seconds + " s; scenes so far: " + string.Join(" → ", visited));
    }

    [Fact]
    public void The_game_goes_from_the_launch_through_the_loading_scene_to_the_menu_and_from_its_start_button_to_the_game()
    {
        Assert.Equal(7, Engine.Scenes.BuildCount);
        Assert.Equal("loading", Engine.Scenes.BuildSceneName(SceneCatalog.LoadingIndex));

        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        Assert.NotNull(GameSaveManager.Instance);
        Assert.NotNull(SocialInstance.Instance);
        Assert.NotNull(AdsManagerV2.Instance);
        Assert.Equal(60, Engine.Time.FrameRateCap);

        // The sign-in answers on the next frame; the launch goes on two seconds later.
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 4);
        Assert.InRange(Engine.Time.Time, 2f, 2.5f);
        Assert.True(SocialInstance.Authentificated);
        Assert.Equal(new[] { "launch", "loading", "main-menu" }, visited);
        // Needed before the pattern check, which would pass on an empty list. The pattern takes
        // "0%" or "100%" but not "45.5%".
        Assert.NotEmpty(progressShown);
        Assert.All(progressShown, t => Assert.Matches("^[0-9]{1,3}%$", t));

        MenuSteps.StartFreeRide();
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex, 5);
        Assert.Equal(new[] { "launch", "loading", "main-menu", "loading", "game" }, visited);
        Assert.NotNull(SceneObject.FindFirst<AdsShower>());
        Assert.Equal(AdsShower.AdShowType.MANUALLY, SceneObject.FindFirst<AdsShower>()!.type);

        // What the launch made to last is still there, once.
        Assert.Single(SceneObject.FindAll<GameSaveManager>());
        Assert.Single(SceneObject.FindAll<AdsManagerV2>());
        Assert.NotNull(SceneObject.FindByName(LaunchSceneCanvas.PersistentCanvasName));
    }

    [Fact]
    public void A_second_launch_after_the_save_was_cleared_keeps_one_of_each_lasting_service()
    {
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 4);
        SceneLoader.LoadScene(SceneCatalog.LaunchIndex, true, true, SceneLoadMode.Single);
        // Waits for the launch scene first: the menu is still active here, so waiting for the menu
        // alone would end at once.
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.LaunchIndex, 2);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 4);
        Frames();

        Assert.Single(SceneObject.FindAll<GameSaveManager>());
        Assert.Single(SceneObject.FindAll<SocialInstance>());
        Assert.Single(SceneObject.FindAll<AdsManagerV2>());
        Assert.Single(SceneObject.FindAll<BandwidthOptimizer>());
        // Only instances with an error popup assigned are counted; others may exist beside it.
        Assert.Single(SceneObject.FindAll<GameSavingUI>(), s => s.savingError != null);
    }

    [Fact]
    public void A_failed_save_shows_the_error_popup_in_any_scene()
    {
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 4);
        var popup = SceneObject.FindAll<GameSavingUI>(includeInactive: true).Single(s => s.savingError != null).savingError!;
        Assert.False(popup.SceneObject.LiveSelf);

        // A directory now occupies the path of the save's temporary file, which makes the next
        // save fail.
        Directory.CreateDirectory(Platform.Storage.Preferences.Current.TemporaryPath);
        GameSaveManager.Save(false);
        // Checked with no frame run in between, so the popup has to appear within the save call
        // itself.
        Assert.True(popup.SceneObject.LiveSelf);
        Seconds(6);
        Assert.False(popup.SceneObject.LiveSelf); // it hides by itself
    }
}
