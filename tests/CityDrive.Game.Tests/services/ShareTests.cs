/*
 * Checks the share flow from a capture request to the text on the clipboard and the folder handed
 * to the desktop, along with single screenshots, the list of other games and the about panel. The
 * constructor swaps the device's program starter and clipboard writer for in-memory recorders, so
 * the tests read what would have left the game. With a capture backend switched on, a request
 * stays pending until the test takes its path with TryTake and reports the outcome with
 * ReportSaved; without one it fails at once.
 */
using CityDrive.Game.services;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.services;

/// <summary>Sharing a picture of the game, and the links and name of the about panel.</summary>
public sealed class ShareTests : ServicesTest
{
    private readonly RecordingStarter starter = new();
    private readonly List<string> clipboard = new();
    private readonly NativeShare share;

    public ShareTests()
    {
        PlatformServices.Device.Starter = starter;
        PlatformServices.Device.ClipboardWriter = clipboard.Add;
        // The product name is static and goes into the shared text, so a fixed value is set here
        // and Dispose resets it.
        AppInfo.ProductName = "CityDrive";
        share = new SceneObject("Share").Attach<NativeShare>();
    }

    public override void Dispose()
    {
        AppInfo.Reset();
        base.Dispose();
    }

    private static string Picture => Path.Combine(PlatformServices.DataFolderPath, "screenshot.png");

    /// <summary>
    /// The market setting chooses which store link is shared, so the Google Play market is paired
    /// with the Google Play link field.
    /// </summary>
    private static void UseStoreLink(string link) => AdsSettingsV2.ResetForTests(new AdsSettingsV2 { market = AdsMarket.GooglePlay, appLinkGP = link });

    [Theory]
    [InlineData("https://example.org/citydrive", "Download now! Mobile game CityDrive\nhttps://example.org/citydrive")]
    [InlineData("", "Download now! Mobile game CityDrive\n")]
    public void The_picture_is_captured_first_and_shared_once_written_with_the_text_and_the_store_link(string link, string text)
    {
        UseStoreLink(link);
        var capture = Engine.Rendering.Capture;
        capture.HasBackend = true;
        share.Share();

        Assert.True(capture.TryTake(out var path));
        Assert.Equal(Picture, path);
        Assert.Empty(starter.Started);
        // Another picture written meanwhile (a player's photo) is not this share's.
        capture.ReportSaved(Path.Combine(PlatformServices.DataFolderPath, "photo.png"), true);
        Assert.Empty(starter.Started);

        File.WriteAllBytes(path, [1, 2, 3]);
        capture.ReportSaved(path, true);
        Assert.Equal(new[] { text }, clipboard);
        // The starter is given the folder that holds the picture, not the picture itself, as its
        // one argument.
        Assert.Equal(new[] { new[] { Path.GetFullPath(PlatformServices.DataFolderPath) } }, starter.Started);
        Assert.False(share.IsCapturing);

        // The next share waits for its own picture again.
        share.Share();
        // The same path is reported again and the clipboard grows from one text to two, so
        // finishing the first share does not stop a later one from completing.
        capture.ReportSaved(path, true);
        Assert.Equal(2, clipboard.Count);
    }

    [Fact]
    public void A_capture_that_fails_shares_nothing_and_logs_one_error()
    {
        // Headless: no window, so the capture fails at once.
        share.Share();
        Assert.Empty(starter.Started);
        Assert.Empty(clipboard);
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("could not be captured") && l.Contains("nothing is shared"));

        var capture = Engine.Rendering.Capture;
        capture.HasBackend = true;
        share.Share();
        Assert.True(capture.TryTake(out var path));
        capture.ReportSaved(path, false);
        Assert.Empty(starter.Started);
        Assert.Equal(2, Lines(LogLevel.Error).Count());
    }

    /// <summary>
    /// Only {0} can be filled, since a single value is passed. An unclosed brace, a lone closing
    /// brace or {1} cannot be formatted, so the text comes back unchanged with a warning; "Plain
    /// words" has no placeholder but is still a valid format and gives none.
    /// </summary>
    [Theory]
    [InlineData("Drive the city in {0}!", "Drive the city in CityDrive!", false)]
    [InlineData("Plain words", "Plain words", false)]
    [InlineData("Get {0 now", "Get {0 now", true)]
    [InlineData("{1} rocks", "{1} rocks", true)]
    [InlineData("a } b {0}", "a } b {0}", true)]
    public void A_message_that_is_no_format_for_one_value_is_used_as_it_stands_with_a_warning(string format, string text, bool warned)
    {
        Assert.Equal(text, NativeShare.MessageText(format, "CityDrive"));
        Assert.Equal(warned, Lines(LogLevel.Warning).Any(l => l.Contains("used as it stands")));
    }

    [Fact]
    public void A_screenshot_asked_for_by_name_lands_in_the_data_folder_and_runs_its_callback_once_written()
    {
        var capture = Engine.Rendering.Capture;
        capture.HasBackend = true;
        var called = 0;
        share.MakeScreenShot("shot.png", () => called++);
        Assert.True(capture.TryTake(out var path));
        Assert.Equal(Path.Combine(PlatformServices.DataFolderPath, "shot.png"), path);
        Assert.Equal(0, called);
        capture.ReportSaved(path, true);
        Assert.Equal(1, called);
        Assert.Empty(starter.Started);
    }

    [Fact]
    public void The_game_list_shows_one_child_per_link_with_its_icon_and_opens_its_page()
    {
        var icons = new[] { new UiSprite(new ImageTexture(4, 4, "a")), new UiSprite(new ImageTexture(4, 4, "b")), new UiSprite(new ImageTexture(4, 4, "c")) };
        var root = new SceneObject("Root");
        root.Attach<UiCanvas>();
        var list = UiKit.Element("List", root.Transform);
        // The list is switched off while it is built, so its children and links are in place by
        // the time it goes live.
        list.SceneObject.SetLive(false);
        var scroll = list.SceneObject.Attach<UiScrollView>();
        scroll.Content = UiKit.Element("Content", list.Transform);
        var buttons = new UiButton[5];
        for (var i = 0; i < 5; i++)
        {
            var child = UiKit.Element("Game " + i, scroll.Content.Transform);
            child.SceneObject.Attach<UiImage>();
            buttons[i] = child.SceneObject.Attach<UiButton>();
        }
        var games = list.SceneObject.Attach<MoreGamesScrollRect>();
        games.links = icons.Select((icon, i) => new MoreGamesScrollRect.GameLink { icon = icon, url = "https://example.org/game" + i }).ToArray();
        list.SceneObject.SetLive(true);

        // Three links against five prepared children: the first three show and get their icons in
        // link order, the other two are hidden.
        Assert.Equal(new[] { true, true, true, false, false }, buttons.Select(b => b.SceneObject.LiveSelf));
        Assert.Equal(icons, buttons.Take(3).Select(b => b.Get<UiImage>()!.Sprite));
        buttons[2].Click();
        Assert.Equal(new[] { new[] { "https://example.org/game2" } }, starter.Started);
    }

    [Fact]
    public void The_about_panel_names_the_product_and_shows_no_game_without_configured_links()
    {
        var root = new SceneObject("Root");
        root.Attach<UiCanvas>();
        var list = MainMenuAbout.Build(root.Transform);
        var name = root.GetAllBelow<UiText>().Single(t => t.SceneObject.Name == MainMenuAbout.NameLabelName);
        Assert.Equal("CityDrive", name.Text);
        Assert.Empty(list.links);
        var row = list.Get<UiScrollView>()!.Content!.Transform;
        Assert.Equal(MainMenuAbout.Slots, row.ChildCount);
        // The slots exist even with no links, but each is hidden, so the panel shows an empty row
        // instead of dead buttons.
        for (var i = 0; i < row.ChildCount; i++) Assert.False(row.GetChild(i).SceneObject.LiveSelf);
    }
}
