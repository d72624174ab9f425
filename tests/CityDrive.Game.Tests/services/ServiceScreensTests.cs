/*
 * Drives the ad placard, the games-services screens, avatar loading and the rating dialog through
 * their game-side entry points, then checks what ends up on screen. Each test starts from the base
 * fixture's reset services and singletons, sets up the preferences, settings or sign-in it needs,
 * makes the call and moves time with Frames or Seconds where the result takes time. The waiting
 * matters because countdowns, key presses and image loading advance with the frame loop.
 */
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.services;

/// <summary>What the service stand-ins put on screen: the ad placard, the games-services screens, avatars, the rating dialog.</summary>
public sealed class ServiceScreensTests : ServicesTest
{
    private static bool Active(UiText? text) => text != null && text.SceneObject.IsLive;

    [Fact]
    public void The_placard_shows_over_everything_while_an_ad_is_open_and_its_button_closes_it()
    {
        // The language is stored before localization is set up, since the placard's texts are
        // compared in English below.
        Platform.Storage.Preferences.Current.SetString("application_current_language", "English");
        Game.content.scenes.LaunchSceneCanvas.EnsureLocalization();
        AdsSettingsV2.ResetForTests(new AdsSettingsV2());
        AdsShower.ShowAd(AdsType.OrvelAds, true);
        var panel = SceneObject.FindFirst<AdPlacardPanel>()!;
        Assert.Same(Engine.Scenes.PersistentScene, panel.SceneObject.Scene);
        Assert.Equal(AdPlacardPanel.SORTING_ORDER, panel.Get<UiCanvas>()!.SortingOrder);
        Frames();
        Assert.True(Active(panel.network));
        Assert.Equal("OrvelAds", panel.network!.Text);
        Assert.False(panel.closeButton!.SceneObject.LiveSelf); // an interstitial closes after its countdown
        Assert.Equal(("Advertisement", "You can close it in 5 s"), (panel.kind!.Text, panel.countdown!.Text));

        // The countdown starts at 5 s, so after 2 s it reads 3 s; the next 3.2 s bring the total
        // to 5.2 s, just past the end, and the close button appears.
        Seconds(2);
        Assert.Equal("You can close it in 3 s", panel.countdown.Text);
        Seconds(3.2);
        Assert.True(panel.closeButton.SceneObject.LiveSelf);
        panel.closeButton.Click();
        Frames();
        Assert.False(PlatformServices.Placard.IsShowing);
        Assert.False(Active(panel.network));
    }

    [Fact]
    public void The_placard_is_made_once_whatever_asks_for_ads()
    {
        AdsSettingsV2.ResetForTests(new AdsSettingsV2());
        AdsShower.ShowAd(AdsType.USE_ORDER, true);
        AdsManagerV2.CreateManager();
        Assert.Single(SceneObject.FindAll<AdPlacardPanel>());
    }

    [Fact]
    public void The_games_services_screens_list_the_configured_entries_and_close_with_the_back_key()
    {
        var social = new SceneObject("social").Attach<SocialInstance>();
        var screen = SceneObject.FindFirst<GamesServicesScreen>(includeInactive: true)!;
        SignIn();
        PlatformServices.GamesServices.SetScores("board_max_speed", new GameScore("x", 1, 21050, "210.50", DateTime.UnixEpoch));

        social.ShowAchievements();
        var achievements = screen.Rows().ToList();
        Assert.Equal(PlatformServices.GamesServices.Catalog.achievements.Count, achievements.Count);
        Assert.True(screen.content!.LiveSelf);

        social.ShowLeaderboards();
        Frames();
        var boards = screen.Rows().ToList();
        Assert.Equal(PlatformServices.GamesServices.Catalog.leaderboards.Count, boards.Count);
        Assert.Contains(boards, b => b.State == "210.50");

        // The key stays down for one whole frame so the loop can see the press, and is released
        // before the next.
        Engine.Keyboard.Press(Key.Escape);
        Frames();
        Engine.Keyboard.Release(Key.Escape);
        Frames();
        Assert.Equal(GamesScreen.None, PlatformServices.GamesServices.OpenScreen);
        Assert.False(screen.content.LiveSelf);
        Assert.Empty(screen.Rows());
    }

    [Fact]
    public void An_avatar_waits_for_its_image_and_is_made_once_per_user()
    {
        // Avatars are kept in static state, so a sprite left by another test could answer at once
        // and break the empty-list check below; the finally block clears it again for later tests.
        AvatarManager.ResetForTests();
        try
        {
            SignIn();
            var user = PlatformServices.GamesServices.LocalUser!;
            Assert.Null(user.Image);
            var got = new List<UiSprite>();
            AvatarManager.GetAvatar(user, (sprite, _) => got.Add(sprite));
            Assert.Empty(got);
            Seconds(2.5);
            var avatar = Assert.Single(got);
            Assert.Equal((64, 64, 100f), (avatar.PixelWidth, avatar.PixelHeight, avatar.PixelsPerUnit));

            // No frame runs between this request and the check, so the second answer comes during
            // the call itself, with the sprite made for the first.
            AvatarManager.GetAvatar(user, (sprite, _) => got.Add(sprite));
            Assert.Equal(2, got.Count);
            Assert.Same(got[0], got[1]);
        }
        finally
        {
            AvatarManager.ResetForTests();
        }
    }

    [Fact]
    public void The_rating_dialog_is_known_while_enabled_and_rated_follows_the_store()
    {
        // The rated flag is written to the game data as 1 under game_rated, so the data is loaded
        // first.
        Game.foundation.GameData.Load();
        Assert.False(AppRater.Rated);
        AppRater.Rated = true;
        Assert.Equal(1, Game.foundation.GameData.GetInt("game_rated", 0));

        var rater = new SceneObject("rater").Attach<AppRater>();
        Assert.Same(rater, AppRater.Instance);
        rater.Enabled = false;
        Assert.Null(AppRater.Instance);
    }
}
