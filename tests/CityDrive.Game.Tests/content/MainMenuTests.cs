/*
 * Opens the main menu by way of the launch scene and works its toggles and buttons as a player
 * would, then checks the car on show, the stored choice and what is handed to the game scene.
 * Preferences, the car catalogue and game data are prepared before Open, because the menu takes
 * them up while it starts. Much of the state involved is static, so the constructor and Dispose
 * both reset it to keep one test from shaping the next. Two of the tests carry on into the game
 * scene, one of them through an online ride and its pause menu.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The main menu scene headless: first start, car choices, an empty catalogue, the mode panel.</summary>
public sealed class MainMenuTests : ServicesTest
{
    public MainMenuTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        // Static, and the first-start test ends with it off, so it is switched on both before and
        // after a test.
        BackButton.IsActive = true;
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        // Drops the held catalogue, so that neither an earlier test's cars nor the empty catalogue
        // set by one test is used here.
        CarSettings.SetInstanceForTests(null);
        SceneTransaction.Instance.Clear();
    }

    public override void Dispose()
    {
        // The mode panel's test reaches the game scene, which leaves its controller and listeners behind.
        GameController.ResetForTests();
        SaveStoreReplacement.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
        SceneTransaction.Instance.Clear();
        BackButton.IsActive = true;
        // The base clean-up runs last, after the game's own static state has been reset.
        base.Dispose();
    }

    /// <summary>
    /// Returns the menu's controller and its UI once the menu is active. The preferences a test
    /// depends on must be set before this call.
    /// </summary>
    private static (MainMenuController Menu, MainMenuUI Ui) Open()
    {
        // Through the launch, as a player comes: it loads the store and signs in before the menu.
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        // At most 600 frames, which is 10 seconds at 60 frames a second. The three frames after it
        // let the menu's objects run before they are read.
        FrameRunner.RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 600);
        Frames(3);
        return (SceneObject.FindFirst<MainMenuController>()!, SceneObject.FindFirst<MainMenuUI>()!);
    }

    /// <summary>
    /// Gives the index of the one live car, or -1 when none is live; null entries are skipped. A
    /// second live car fails the test: with cars 0 and 2 live, the loop reaches 2 while the result
    /// is already 0, not -1.
    /// </summary>
    private static int Shown(MainMenuController menu)
    {
        var live = -1;
        for (var i = 0; i < menu.cars.Length; i++)
            if (menu.cars[i] is { LiveSelf: true })
            {
                Assert.Equal(-1, live);
                live = i;
            }
        return live;
    }

    [Fact]
    public void a_first_start_shows_marks_and_stores_the_first_car_and_keeps_the_privacy_panel_up_until_accepted()
    {
        var (menu, ui) = Open();
        var first = CarSettings.Instance.cars[0];
        Assert.Equal(first.id, GameState.CurrentCar);
        Assert.Equal(0, Shown(menu));
        Assert.True(ui.carToggles[0].defaultCarCheckmark!.IsShown);
        Assert.False(ui.carToggles[1].defaultCarCheckmark!.IsShown);
        Assert.True(ui.privacyPolicy!.IsShown);
        // The expected text is formatted with the invariant culture, so the comparison does not
        // depend on the decimal sign of the machine's language.
        Assert.Equal(first.power.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.powerText!.Text);

        MenuSteps.Button(MainMenuCanvas.AcceptButtonName).Click();
        // Half a second at 60 frames a second for the panel to go away.
        Frames(30);
        Assert.False(ui.privacyPolicy.IsShown);
        Assert.Equal(1, Preferences.Current.GetInt(MainMenuUI.PRIVACY_POLICY_TAG));
        // The first visit's tutorial follows the acceptance, with the back key held off.
        Assert.True(SceneObject.FindFirst<TutorialController>()!.IsActive);
        Assert.False(BackButton.IsActive);
    }

    [Fact]
    public void choosing_a_locked_car_shows_it_makes_it_current_dimmed_and_saved_and_the_list_goes_back()
    {
        // The same value that accepting the privacy panel stores, so the panel does not stand in
        // the way of this test.
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        var (menu, ui) = Open();
        var cars = CarSettings.Instance.cars;
        var locked = cars.FindIndex(c => !c.Available);
        // FindIndex gives -1 when no car is locked, and 0 would be the car already on show, where
        // choosing it would change nothing. Both are ruled out here.
        Assert.True(locked > 0, "the catalogue has no locked car");
        // Setting the toggle stands for the player's tap; the display, the current car, the
        // checkmarks and the save must all follow from it.
        ui.carToggles[locked].toggle!.IsOn = true;
        Frames(2);
        Assert.Equal(locked, Shown(menu));
        Assert.Equal(cars[locked].id, GameState.CurrentCar);
        Assert.True(ui.carToggles[locked].defaultCarCheckmark!.IsShown);
        Assert.False(ui.carToggles[0].defaultCarCheckmark!.IsShown);
        Assert.Equal(MainMenuUI.LockedAlpha, ((UiImage)ui.carToggles[locked].toggle!.TintTarget!).Color.a);
        Assert.True(ui.carToggles[locked].lockBadge!.LiveSelf);
        // The locked choice must reach the stored save as well, not just the running state.
        Assert.Contains(cars[locked].id!, Preferences.Current.GetString("save.vx"));

        ui.carToggles[0].toggle!.IsOn = true;
        Frames(2);
        Assert.Equal(0, Shown(menu));
        Assert.Contains(cars[0].id!, Preferences.Current.GetString("save.vx"));
    }

    [Fact]
    public void an_empty_catalogue_shows_no_car_and_stores_nothing()
    {
        // Has to be in place before Open, since the menu builds its car list from this instance.
        CarSettings.SetInstanceForTests(new CarSettings());
        var (menu, ui) = Open();
        Assert.Empty(menu.cars);
        Assert.Null(GameState.CurrentCar);
        // The toggles may still exist without cars to show, but they have to be inactive.
        Assert.All(ui.carToggles, t => Assert.False(t.SceneObject.LiveSelf));
    }

    [Fact]
    public void the_mode_panel_starts_only_after_a_choice_and_empties_the_bag_before_it_puts_online()
    {
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        // Marks the menu's tutorial as done, so it does not come up over the mode panel.
        GameData.SetInt(MainMenuTutorial.PrefsTag, 1);
        Open();
        // Leftovers from an earlier trip: an online flag of 1 and an unrelated key. The start must
        // replace the first and remove the second.
        SceneTransaction.Instance.Put(SceneTransaction.ONLINE_TAG, 1).Put("stale", 3);
        MenuSteps.Button(MainMenuCanvas.PlayButtonName).Click();
        Frames(2);
        var start = MenuSteps.Button(MainMenuCanvas.StartButtonName);
        Assert.False(start.Interactable);
        SceneObject.FindByName(MainMenuCanvas.FreeRideName)!.Get<UiToggle>()!.IsOn = true;
        Assert.True(start.Interactable);
        start.Click();
        // The default of -1 tells a missing key from a written 0, so this proves that the free
        // ride stores its offline flag after the bag was emptied.
        Assert.Equal(0, SceneTransaction.Instance.GetInt(SceneTransaction.ONLINE_TAG, -1));
        Assert.False(SceneTransaction.Instance.HasKey("stale"));
        FrameRunner.RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex, 600);
        Assert.Equal(SceneCatalog.GameIndex, Engine.Scenes.ActiveScene.ListIndex);
    }

    [Fact]
    public void the_online_choice_starts_the_free_ride_under_its_preloader_and_the_pause_menu_connects_and_disconnects_it()
    {
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        GameData.SetInt(MainMenuTutorial.PrefsTag, 1);
        Open();
        MenuSteps.Button(MainMenuCanvas.PlayButtonName).Click();
        Frames(2);
        var online = SceneObject.FindByName(MainMenuCanvas.OnlineName)!.Get<UiToggle>()!;
        Assert.True(online.Interactable);
        online.IsOn = true;
        MenuSteps.Button(MainMenuCanvas.StartButtonName).Click();
        // The same key carries 1 for the online choice, and it is read before the game scene
        // loads.
        Assert.Equal(1, SceneTransaction.Instance.GetInt(SceneTransaction.ONLINE_TAG, -1));
        FrameRunner.RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex, 600);
        Frames(3);

        var ride = SceneObject.FindFirst<OnlineFreeRide>(includeInactive: true)!;
        Assert.True(ride.Started);
        Assert.Equal(Mission.Stage.STARTED, ride.CurrentStage);
        Assert.True(ride.ui!.preloaderUI!.SceneObject.IsLive);
        Assert.True(SceneObject.FindFirst<NetworkUI>()!.TimerRunning);
        Assert.Equal(8, ride.spawn!.Get().Length);
        // The ride has started but still waits for a nickname, which is why its preloader is up at
        // this point.
        Assert.True(EnterNicknameDialog.IsAnswerPending);

        // Cancelled at the nickname, the ride ends; the pause menu offers to play online again.
        MenuSteps.Button(GameSceneMissions.NicknameCancelName).Click();
        Assert.False(ride.Started);
        Frames(2);
        var pause = SceneObject.FindFirst<PauseUI>(includeInactive: true)!;
        // Pausing brings up the menu whose two buttons take turns: connect while offline,
        // disconnect while connected.
        GamePause.Instance!.SetPause(true);
        Frames(2);
        Assert.True(pause.connectMultiplayerButton!.SceneObject.IsLive);
        Assert.False(pause.disconnectMultiplayerButton!.SceneObject.IsLive);
        pause.connectMultiplayerButton.Click();
        Assert.True(ride.Started);

        // Connected, the pause menu's Go offline cancels the running ride.
        TarvelNetwork.IsConnected = true;
        // The connected flag is set by hand, without a network, and before this pause, so that the
        // pause menu shows the buttons for the new state.
        GamePause.Instance.SetPause(true);
        Frames(2);
        Assert.False(pause.connectMultiplayerButton.SceneObject.IsLive);
        pause.disconnectMultiplayerButton.Click();
        // The flag is static and would otherwise stay on for later tests.
        TarvelNetwork.IsConnected = false;
        Assert.False(ride.Started);
        Assert.Equal(Mission.Stage.FINISHED, ride.CurrentStage);
    }
}
