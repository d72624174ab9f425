/*
 * Builds the launch canvas in a test scene and drives its conflict dialog and status panels
 * through the save manager, the cloud state and the sign-in. The constructor finds both displays
 * once, and the tests then read their texts, icons and visibility. Conflicts come from pairs of
 * documents with different first launches, offered while a local save is loaded. The static
 * formatting helpers for money, dates and progress are checked directly, without going through the
 * displays.
 */
using System.Buffers.Binary;
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.foundation;

/// <summary>The launch scene's save displays, as the scene builds them.</summary>
public sealed class SaveDisplayTests : ServicesTest
{
    /// <summary>
    /// Kept as ticks, the form in which documents hold their times. Adding a single tick to one
    /// document's first launch is enough to make two documents conflict.
    /// </summary>
    private static readonly long May2019 = new DateTime(2019, 5, 1, 8, 30, 0).Ticks;
    private static readonly long NewYear = new DateTime(2020, 1, 1).Ticks;

    private GameSaveConflictUI dialog = null!;
    private GameSavingUI status = null!;

    /// <summary>
    /// The language is set before the scene loads, because the canvas takes its texts while it is
    /// built. The frames at the end let the new objects start before a test looks at them.
    /// </summary>
    public SaveDisplayTests()
    {
        // The texts in English, whatever the machine's language.
        Platform.Storage.Preferences.Current.SetString("application_current_language", "English");
        Engine.Scenes.AddTestScene(new SceneDefinition("displays", _ =>
        {
            LaunchSceneCanvas.EnsureLocalization();
            LaunchSceneCanvas.Build();
        }));
        Engine.Scenes.Load("displays");
        dialog = SceneObject.FindFirst<GameSaveConflictUI>()!;
        // Other GameSavingUI components may exist without a connecting panel. Single fails the
        // test unless exactly one has it, so the tests cannot pick the wrong display.
        status = SceneObject.FindAll<GameSavingUI>().Single(s => s.connecting != null);
        Frames();
    }

    /// <summary>
    /// Builds a document without touching the live store. A money value replaces moneyText and is
    /// stored as four little-endian bytes in base64 under a hashed key: 1500 is DC 05 00 00, so
    /// "3AUAAA==". Leaving both out stores no money record, which the dialog shows differently from
    /// an unreadable one.
    /// </summary>
    private static GameData Document(int who, long firstLaunch, long lastSave, int? money = null, string? moneyText = null, string? car = null)
    {
        var data = new GameData(null) { firstLaunch = firstLaunch, lastSave = lastSave };
        data.integers.Add(new GameData.IntValue("who", who));
        if (money is { } m)
        {
            var bytes = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, m);
            moneyText = Convert.ToBase64String(bytes);
        }
        if (moneyText != null) data.strings.Add(new GameData.StringValue(HashedKey.Of("player_money"), moneyText));
        if (car != null) data.strings.Add(new GameData.StringValue("player_car", car));
        return data;
    }

    private static GUIGroupState Panels(GameSavingUI ui) => new(
        ui.connecting!.SceneObject.LiveSelf, ui.loadingFail!.SceneObject.LiveSelf, ui.saving!.SceneObject.LiveSelf, ui.saved!.SceneObject.LiveSelf);

    /// <summary>
    /// Record equality compares the four flags at once, so a test also notices a panel that should
    /// have been hidden.
    /// </summary>
    private readonly record struct GUIGroupState(bool Connecting, bool LoadingFail, bool Saving, bool Saved);

    [Fact]
    public void The_conflict_dialog_fills_each_card_and_shows_Error_only_where_a_value_cannot_be_read()
    {
        // A local save has to be live first: without one, the manager applies the cloud document
        // straight away and no dialog opens.
        GameData.Load(Document(1, NewYear - 10, NewYear - 5));
        Assert.False(dialog.ui!.SceneObject.LiveSelf);

        GameSaveManager.TryToResolveConflict(
            Document(1, May2019, NewYear, money: 1500, car: "roadster"),
            Document(2, May2019 + 1, NewYear, moneyText: null));

        Assert.True(dialog.ui.SceneObject.LiveSelf);
        Assert.Equal("1500", dialog.local.money!.Text);
        // The cloud document has no money record, so its card shows the starting amount of 5000,
        // not an error.
        Assert.Equal("5000", dialog.cloud.money!.Text);
        Assert.Equal(new DateTime(2019, 5, 1, 8, 30, 0).ToString(), dialog.local.created!.Text);
        Assert.Equal(new DateTime(2020, 1, 1).ToString(), dialog.local.lastSave!.Text);
        // Without a catalogue no car is found: the card says so and shows no icon.
        Assert.Equal(GameSaveConflictUI.ERROR_TEXT, dialog.local.carName!.Text);
        Assert.Null(dialog.local.icon!.Sprite);
    }

    [Fact]
    public void The_conflict_dialog_shows_the_catalogue_car_of_each_document_and_the_first_car_without_one()
    {
        var icons = new[] { new UiSprite(new ImageTexture(2, 2), "estate"), new UiSprite(new ImageTexture(2, 2), "hatch") };
        var catalogue = new CarSettings();
        catalogue.cars.Add(new CarState { id = "estate", icon = icons[0] });
        catalogue.cars.Add(new CarState { id = "hatch", icon = icons[1] });
        // The catalogue is a static instance shared with other tests, hence the reset in finally
        // even when an assertion fails.
        CarSettings.SetInstanceForTests(catalogue);
        try
        {
            GameData.Load(Document(1, NewYear - 10, NewYear - 5));
            GameSaveManager.TryToResolveConflict(
                Document(1, May2019, NewYear, money: 1500, car: "hatch"),
                Document(2, May2019 + 1, NewYear));

            Assert.Equal(("hatch", "1500"), (dialog.local.carName!.Text, dialog.local.money!.Text));
            Assert.Same(icons[1], dialog.local.icon!.Sprite);
            // This document names no car, so the card falls back to the first catalogue entry, the
            // estate.
            Assert.Equal(("estate", "5000"), (dialog.cloud.carName!.Text, dialog.cloud.money!.Text));
            Assert.Same(icons[0], dialog.cloud.icon!.Sprite);
        }
        finally
        {
            CarSettings.SetInstanceForTests(null);
        }
    }

    /// <summary>
    /// "AQI=" is valid base64 but holds two bytes, too few for an int. "/////w==" is four FF bytes,
    /// which read as -1, and "AAAAgA==" is 00 00 00 80, where the 80 comes last and so supplies the
    /// sign bit.
    /// </summary>
    [Theory]
    [InlineData("not base64!", "Error")]
    [InlineData("AQI=", "Error")]
    [InlineData("", "5000")]
    [InlineData("/////w==", "-1")]
    [InlineData("AAAAgA==", "-2147483648")]
    public void Money_reads_as_a_little_endian_int_in_base64(string text, string shown) =>
        Assert.Equal(shown, GameSaveConflictUI.MoneyText(Document(1, 1, 1, moneyText: text)));

    /// <summary>
    /// Both values lie outside the range DateTime accepts, one below zero and one beyond the last
    /// day of year 9999.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void Ticks_that_are_no_date_show_Error(long ticks) => Assert.Equal("Error", GameSaveConflictUI.DateText(ticks));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_card_applies_its_document_and_closes_the_dialog(bool chooseLocal)
    {
        GameData.Load(Document(1, NewYear - 10, NewYear - 5));
        var resolved = new List<int>();
        GameSaveManager.onConflictResolved += d => resolved.Add(d.FindInt("who", 0));
        // First launches of 100 and 300 differ, so the manager asks the player although the cloud
        // document is the later one.
        GameSaveManager.TryToResolveConflict(Document(1, 100, 200), Document(2, 300, 400));
        Seconds(0.5);

        (chooseLocal ? dialog.local : dialog.cloud).button!.Click();
        Seconds(0.5);

        var chosen = chooseLocal ? 1 : 2;
        Assert.Equal(new[] { chosen }, resolved);
        Assert.Equal(chosen, GameData.GetInt("who", 0));
        // The date is the chosen document's own last save, 200 or 400, which shows that applying
        // it stamps no new time.
        Assert.Equal(chooseLocal ? 200 : 400, GameData.Date);
        Assert.False(dialog.ui!.SceneObject.LiveSelf);

        // A second conflict rebinds the buttons: the earlier documents are not applied again.
        GameSaveManager.TryToResolveConflict(Document(3, 1, 2), Document(4, 5, 6));
        dialog.cloud.button!.Click();
        // Had the first handlers stayed bound, this click would also have added an earlier
        // document's number to the list.
        Assert.Equal(new[] { chosen, 4 }, resolved);
    }

    [Fact]
    public void The_status_panels_follow_the_sign_in_and_the_latest_cloud_state()
    {
        Assert.Equal(new GUIGroupState(false, false, false, false), Panels(status));
        var social = new SceneObject("social").Attach<Game.services.SocialInstance>();
        // With sign-in refused, the connecting panel shows as soon as Connect is called and must
        // go again once the refusal has been handled.
        Platform.Services.PlatformServices.GamesServices.AcceptsSignIn = false;
        social.Connect();
        Assert.True(Panels(status).Connecting);
        Frames(); // the refusal
        Seconds(0.5);
        Assert.False(Panels(status).Connecting);

        Platform.Services.PlatformServices.GamesServices.AcceptsSignIn = true;
        SignIn();
        GameData.Load();
        GameSaveManager.Save(false);
        // The save completes inside the call, so the saved panel is already up with no frame in
        // between.
        Assert.Equal(new GUIGroupState(false, false, false, true), Panels(status));
        // The state is set directly, since this part checks how the panels react and not how a
        // load fails. The error also has to replace the saved panel that is still showing.
        SocialCloud.ChangeState(SocialCloud.State.LOADING_ERROR);
        Seconds(0.5);
        Assert.Equal(new GUIGroupState(false, true, false, false), Panels(status));
        SocialCloud.ChangeState(SocialCloud.State.NONE);
        Seconds(0.5);
        Assert.Equal(new GUIGroupState(false, false, false, false), Panels(status));
    }

    [Fact]
    public void The_saved_panel_says_this_computer_and_hides_by_itself()
    {
        SignIn();
        GameData.Load();
        GameSaveManager.Save(false);
        var text = status.saved!.SceneObject.GetBelow<UiText>()!.Text;
        Assert.Equal("Saved on this computer", text);
        Seconds(4);
        Assert.False(status.saved.SceneObject.LiveSelf);
    }

    /// <summary>
    /// 0.999 stays at 99% because the fraction is dropped. 0.45f is slightly below 0.45: multiplied
    /// in double precision it gives 44.9999988 and would be cut to 44, while in single precision
    /// the product rounds to 45 first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "45%")]
    [InlineData(0.9f, "90%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void Progress_shows_as_a_whole_percentage_cut_in_single_precision(float progress, string text) =>
        Assert.Equal(text, SceneLoaderCanvas.ProgressText(progress));
}
