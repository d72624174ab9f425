using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.online;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The rating dialog and the share button in the game scene as a player meets them: the real launch,
/// menu and game scene on a fixed clock; a won mission after a quarter of an hour's play opens the
/// dialog; the mail choice is kept across a restart of the game; a share without a window shares nothing.
/// </summary>
public sealed class RatingRunTests : GameSceneRunTest
{
    private const string Address = "support@example.org";

    private readonly RecordingStarter starter = new();

    public RatingRunTests()
    {
        PlatformServices.Device.Starter = starter;
        Analytics.Sink = new LocalAnalyticsSink();
        File.WriteAllText(Path.Combine(Folder, "preferences.json"),
            """{ "version": 1, "values": { "save.vx": { "type": "string", "value": "{\"integers\":[],\"floats\":[{\"key\":\"traffic_dencity\",\"value\":0}]}" } } }""");
    }

    public override void Dispose()
    {
        Analytics.Sink = null!;
        base.Dispose();
    }

    /// <summary>The game as started afresh over the data folder: launch, menu, game scene.</summary>
    private GameController StartGame()
    {
        Preferences.Use(PreferencesStore.Open(Folder));
        GameData.ResetLiveStore();
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 5, "the main menu");
        MenuSteps.StartFreeRide();
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex && GameController.Instance != null, 10, "the game scene");
        Frames(3);
        return GameController.Instance!;
    }

    /// <summary>A quarter of an hour and a second of play in one frame of the fixed clock, then a won delivery.</summary>
    private static void WinAMissionAfter901Seconds(GameController game)
    {
        Engine.Loop.RunFrame(901.0);
        Assert.True(Engine.Time.Uptime - game.launchTime > GameController.TIME_TO_SHOW_RATE_DIALOG);
        var delivery = MissionManager.Instance!.missions.OfType<ObjectTransportationMission>().Single(m => m.missionID == TransportMissionsBuilder.ParcelsId);
        delivery.StartMission();
        delivery.FinishMission(Mission.MissionResult.SUCCESS);
    }

    [Fact]
    public void A_won_mission_after_a_quarter_hour_opens_the_dialog_3_s_later_and_the_mail_choice_is_kept_for_good()
    {
        var game = StartGame();
        var rater = Assert.Single(SceneObject.FindAll<AppRater>());
        Assert.Same(rater, AppRater.Instance);
        Assert.NotNull(rater.SceneObject.GetAbove<UiCanvas>());
        Assert.Equal("", rater.email);
        Assert.Equal(2, rater.rateTreshold);
        Assert.False(rater.mainUI!.IsShown);

        WinAMissionAfter901Seconds(game);
        Seconds(2.9);
        Assert.False(rater.mainUI.IsShown);
        Seconds(0.3);
        Assert.True(rater.mainUI.IsShown);
        Assert.True(rater.rateButton!.SceneObject.IsLive);

        // Two stars: the mail choice, to the test address.
        rater.email = Address;
        var stars = rater.ratingBar!.SceneObject.GetAllBelow<UiToggle>();
        Assert.Equal(5, stars.Length);
        stars[1].Submit();
        Assert.True(rater.emailButton!.SceneObject.IsLive);
        Assert.False(rater.rateButton.SceneObject.IsLive);
        Button(rater, GameSceneRating.EmailButtonName).Click();
        Assert.Equal(new[] { new[] { AppRater.MailLink(Address, AppInfo.ProductName, AppInfo.Version) } }, starter.Started);
        Seconds(0.5);
        Assert.False(rater.mainUI.IsShown);
        Assert.Contains("game_rated", File.ReadAllText(Path.Combine(Folder, "preferences.json")));
        var reported = File.ReadAllLines(Path.Combine(Folder, "analytics.jsonl")).Where(l => l.Contains(AppRater.EVENT_NAME)).ToArray();
        Assert.Single(reported);
        Assert.Contains("\"stars\":1", reported[0]);
        Assert.Contains("\"scene\":\"" + SceneCatalog.GameSceneName + "\"", reported[0]);

        // A restart of the game: rated, so a won mission after as long again asks nothing.
        ResetProcessStatics();
        game = StartGame();
        Assert.True(AppRater.Rated);
        WinAMissionAfter901Seconds(game);
        Seconds(4);
        Assert.False(AppRater.Instance!.mainUI!.IsShown);
    }

    [Fact]
    public void The_share_button_ends_the_pause_and_without_a_window_shares_nothing_with_one_error()
    {
        StartGame();
        GamePause.Instance!.SetPause(true);
        Frames(2);
        var share = SceneObject.FindByName(GameScenePause.ShareButtonName)!.Get<UiButton>()!;
        Assert.NotNull(share.Get<NativeShare>());
        share.Click();
        Frames(2);

        Assert.False(GamePause.Paused);
        Assert.False(SceneObject.FindAll<PauseUI>(includeInactive: true).Single().SceneObject.IsLive);
        Assert.Empty(starter.Started);
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("could not be captured"));
        Assert.False(File.Exists(NativeShare.ScreenshotPath));
    }
}
