/*
 * Checks the game's money balance and the component that shows it. The constructor writes an audio
 * config and subscribes listeners for the new sum, the signed change and the sound, all feeding
 * one list, so a test can compare the order across them. Tests then set a balance through
 * PlayerMoney, or put raw text under its key in GameData, make a call and compare the sum, the
 * stored text and the list. The display tests enable scene objects carrying PlayerMoney and
 * collect the texts they send out.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.garage;

public sealed class PlayerMoneyTests : CatalogueTest
{
    /// <summary>
    /// Spelled out here instead of read from PREFS_TAG, so that the first test fails if the key
    /// changes; balances stored under the old key would no longer be found.
    /// </summary>
    private const string MoneyKey = "929481820";
    private const string ClipPath = "tests/money-clip";

    private readonly AudioClip clip = new();
    /// <summary>
    /// Shared by the three listeners, because separate lists could not show which event came first.
    /// </summary>
    private readonly List<string> heard = new();
    /// <summary>
    /// Kept in a field because unsubscribing in Dispose needs the same delegate that was added.
    /// </summary>
    private readonly Action<AudioClip, float> soundListener;

    public PlayerMoneyTests()
    {
        PrefabPool.ResetForTests();
        GlobalAudioSystem.ResetForTests();
        UseAudioConfig("{ \"spendMoneyClip\": \"" + ClipPath + "\", \"moneyVolume\": 0.6 }");
        soundListener = (c, volume) => heard.Add(c == clip ? $"sound {volume}" : "other sound");
        GlobalAudioSystem.GuiSoundRequested += soundListener;
        PlayerMoney.onMoneyUpdated += m => heard.Add($"updated {m}");
        PlayerMoney.onMoneyChange += m => heard.Add($"change {m}");
    }

    public override void Dispose()
    {
        // The static event would otherwise go on calling this instance's listener in later tests.
        // The asset folder, cached config and registered clip are undone here too, and the base
        // comes last.
        GlobalAudioSystem.GuiSoundRequested -= soundListener;
        Assets.SetFolder(null);
        GlobalAudioSystemConfig.ResetForTests();
        ContentRegistry.Remove(ClipPath);
        base.Dispose();
    }

    /// <summary>
    /// Can be called again within a test to replace the constructor's config, since it overwrites
    /// the same file. The config reset comes last, so a load after it finds the new text and the
    /// registered clip.
    /// </summary>
    private void UseAudioConfig(string json)
    {
        var resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, GlobalAudioSystemConfig.RESOURCE_NAME + ".json"), json);
        ContentRegistry.Register(ClipPath, clip);
        Assets.SetFolder(resources);
        GlobalAudioSystemConfig.ResetForTests();
    }

    /// <summary>
    /// Reads the raw text past PlayerMoney; null means that no balance has been stored.
    /// </summary>
    private static string? StoredMoney => GameData.GetString(MoneyKey, null);

    // ---- the balance -------------------------------------------------------------------------

    [Fact]
    public void A_new_game_has_5000_until_its_first_change_stores_the_sum_and_tells_everyone_in_order()
    {
        Assert.Equal(MoneyKey, PlayerMoney.PREFS_TAG);
        Assert.Equal(5000, PlayerMoney.Money);
        Assert.Equal("5.000", PlayerMoney.Format(PlayerMoney.Money));
        // Reading the balance three times must not create the key: the 5000 is only a default
        // until a change is made.
        Assert.False(GameData.HasKey(MoneyKey));

        PlayerMoney.AddMoney(500);

        // 5000 + 500 = 5500, which is 0x157C, so the encoded bytes are 7C 15 00 00.
        Assert.Equal("fBUAAA==", StoredMoney);
        Assert.Equal(5500, PlayerMoney.Money);
        Assert.Equal(new[] { "updated 5500", "change 500", "sound 0.6" }, heard);
        Assert.Null(StoredDocument); // the game's next save carries it
    }

    [Fact]
    public void Nothing_happens_for_zero()
    {
        PlayerMoney.AddMoney(0);
        // A spend of zero succeeds, yet it neither stores the default balance nor raises an event.
        Assert.True(PlayerMoney.GetMoney(0));
        Assert.Empty(heard);
        Assert.False(GameData.HasKey(MoneyKey));
    }

    [Fact]
    public void A_spend_needs_the_balance_to_cover_it()
    {
        // Assigning Money stores the sum without telling the listeners; the empty list below
        // covers both this assignment and the refused spend.
        PlayerMoney.Money = 1500;
        Assert.False(PlayerMoney.GetMoney(1501));
        Assert.Empty(heard);
        Assert.Equal(1500, PlayerMoney.Money);

        Assert.True(PlayerMoney.GetMoney(1500));
        Assert.Equal(0, PlayerMoney.Money);
        // Zero formats as an empty text, not as "0".
        Assert.Equal("", PlayerMoney.Format(PlayerMoney.Money));
        Assert.Equal(new[] { "updated 0", "change -1500", "sound 0.6" }, heard);

        heard.Clear();
        // A negative spend is a credit: 0 - (-300) = 300, reported as a change of +300.
        Assert.True(PlayerMoney.GetMoney(-300));
        Assert.Equal(300, PlayerMoney.Money);
        Assert.Equal(new[] { "updated 300", "change 300", "sound 0.6" }, heard);
    }

    [Fact]
    public void Without_a_money_clip_a_change_is_silent()
    {
        // Without the clip entry the sound is left out, but both money events still arrive.
        // AddMoney also accepts a negative amount: 5000 - 20 = 4980.
        UseAudioConfig("{ \"moneyVolume\": 0.6 }");
        PlayerMoney.AddMoney(-20);
        Assert.Equal(new[] { "updated 4980", "change -20" }, heard);
    }

    /// <summary>
    /// The low byte comes first: 5000 is 0x1388, so it is stored as 88 13 00 00, and -1 as four FF
    /// bytes. Changing this layout would make existing balances unreadable or wrong.
    /// </summary>
    [Theory]
    [InlineData(5000, "iBMAAA==")]
    [InlineData(500, "9AEAAA==")]
    [InlineData(0, "AAAAAA==")]
    [InlineData(-1, "/////w==")]
    [InlineData(int.MinValue, "AAAAgA==")]
    public void The_balance_is_stored_as_base64_of_a_little_endian_int(int money, string text)
    {
        PlayerMoney.Money = money;
        Assert.Equal(text, StoredMoney);
        Assert.Equal(text, PlayerMoney.StoredText);
        Assert.Empty(heard);

        // Writes the text straight to GameData, so that reading is checked without relying on the
        // setter.
        GameData.SetString(MoneyKey, text);
        Assert.Equal(money, PlayerMoney.Money);
    }

    /// <summary>
    /// The last row matters because int.MinValue has no positive int counterpart, so a formatter
    /// that negates the amount as an int would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(5000, "5.000")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1234567890, "1.234.567.890")]
    [InlineData(-1500, "-1.500")]
    [InlineData(0, "")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void Amounts_show_in_groups_of_three_split_by_points(int money, string text) =>
        Assert.Equal(text, PlayerMoney.Format(money));

    /// <summary>
    /// The report carries the requested amount, not the part that fitted: adding 100 with room for
    /// 10 still reports 100. Spending int.MinValue is first turned into a gain and capped at
    /// int.MaxValue, then added, so -5000 ends at int.MaxValue - 5000. Emptying a balance of
    /// int.MinValue therefore stops at -1, as the capped gain is one short.
    /// </summary>
    [Theory]
    // balance, operation, amount -> balance after, amount reported
    [InlineData(int.MaxValue - 10, "add", 100, int.MaxValue, 100)]
    [InlineData(int.MinValue + 5, "add", -100, int.MinValue, -100)]
    [InlineData(int.MaxValue, "add", int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5000, "get", int.MinValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5000, "get", int.MinValue, int.MaxValue - 5000, int.MaxValue)]
    [InlineData(int.MinValue, "all", 0, -1, int.MaxValue)]
    [InlineData(int.MaxValue, "all", 0, 0, -int.MaxValue)]
    public void Sums_stop_at_the_ends_of_the_int_range(int balance, string operation, int amount, int after, int reported)
    {
        PlayerMoney.Money = balance;
        switch (operation)
        {
            case "add": PlayerMoney.AddMoney(amount); break;
            case "get": Assert.True(PlayerMoney.GetMoney(amount)); break;
            default: PlayerMoney.GetAll(); break;
        }
        Assert.Equal(after, PlayerMoney.Money);
        Assert.Equal(new[] { $"updated {after}", $"change {reported}", "sound 0.6" }, heard);
    }

    /// <summary>
    /// The rows fail in different ways: characters outside base64, a valid text of only two bytes
    /// where an int needs four, and missing padding.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AQI=")]
    [InlineData("iBMAAA")]
    public void An_unreadable_balance_reads_as_5000_and_is_kept_aside_once_as_it_was(string text)
    {
        GameData.SetString(MoneyKey, text);
        Assert.Equal(5000, PlayerMoney.Money);
        // The second read shows that the error is logged once, not on each read.
        Assert.Equal(5000, PlayerMoney.Money);
        Assert.Equal(text, GameData.GetString(PlayerMoney.UNREADABLE_TAG, null));
        Assert.Equal(1, Count(LogLevel.Error));

        // The change starts from the default, 5000 + 100, and replaces the broken text under the
        // money key; only the copy under UNREADABLE_TAG still holds it.
        PlayerMoney.AddMoney(100);
        Assert.Equal(5100, PlayerMoney.Money);
        Assert.Equal(text, GameData.GetString(PlayerMoney.UNREADABLE_TAG, null));

        // Another broken text later in the run: still read as the start, and not reported again.
        GameData.SetString(MoneyKey, "%%%%");
        Assert.Equal(5000, PlayerMoney.Money);
        // The copy keeps the first broken text; a later one does not overwrite it.
        Assert.Equal(text, GameData.GetString(PlayerMoney.UNREADABLE_TAG, null));
        Assert.Equal(1, Count(LogLevel.Error));
    }

    /// <summary>
    /// Twelve characters with one padding sign make eight bytes, of which the first four give the
    /// balance.
    /// </summary>
    [Theory]
    [InlineData("", 5000)]
    [InlineData("iBMAAAAAAAA=", 5000)]
    public void An_empty_text_is_the_start_and_extra_bytes_are_ignored_without_a_report(string text, int money)
    {
        GameData.SetString(MoneyKey, text);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.False(GameData.HasKey(PlayerMoney.UNREADABLE_TAG));
        Assert.Equal(0, Count(LogLevel.Error));
    }

    // ---- the display -------------------------------------------------------------------------

    private static PlayerMoney Display(List<string> texts, bool active = true)
    {
        var obj = new SceneObject("Money");
        // The object is off while the listener is added, because enabling sends the first text and
        // a listener added later would miss it.
        obj.SetLive(false);
        var display = obj.Attach<PlayerMoney>();
        display.onMoneyUpdate.AddListener(texts.Add);
        if (active) obj.SetLive(true);
        return display;
    }

    [Fact]
    public void A_display_shows_the_balance_when_enabled_and_after_each_change_until_disabled()
    {
        var first = new List<string>();
        var second = new List<string>();
        var a = Display(first);
        Assert.Same(a, PlayerMoney.Instance);
        Assert.Equal(new[] { "5.000" }, first);
        Assert.False(GameData.HasKey(MoneyKey)); // showing alone stores nothing

        var b = Display(second);
        Assert.Same(b, PlayerMoney.Instance);
        // Enabling the second display refreshes the first as well, hence its repeated text.
        Assert.Equal(new[] { "5.000", "5.000" }, first);
        Assert.Equal(new[] { "5.000" }, second);

        b.SceneObject.SetLive(false);
        PlayerMoney.AddMoney(1234);
        Assert.Equal("6.234", first[^1]);
        Assert.Single(second);
        // Instance stays with the display enabled last, even once that one is disabled.
        Assert.Same(b, PlayerMoney.Instance);
    }

    [Fact]
    public void The_first_display_rewrites_a_stored_balance_in_its_short_form()
    {
        // An eight-byte text reads correctly but is longer than needed; enabling a display writes
        // it back as four bytes.
        GameData.SetString(MoneyKey, "iBMAAAAAAAA=");
        var texts = new List<string>();
        Display(texts);
        Assert.Equal("iBMAAA==", StoredMoney);
        Assert.Equal(new[] { "5.000" }, texts);
    }

    [Fact]
    public void Each_change_shows_a_popup_newest_first_with_its_signed_amount()
    {
        using var canvas = new Tests.@interface.InterfaceFixture();
        var container = canvas.Element("Popups");
        // Left off until the container, both templates and the listener are in place.
        var display = Display(new List<string>(), active: false);
        display.popupContainer = container;
        display.addMoneyPopup = PopupTemplate("Gain");
        display.getMoneyPopup = PopupTemplate("Spend");
        var amounts = new List<int>();
        display.onMoneyChanged.AddListener(amounts.Add);
        display.SceneObject.SetLive(true);

        PlayerMoney.AddMoney(1234);
        PlayerMoney.AddMoney(20000);
        Assert.True(PlayerMoney.GetMoney(20000));

        Assert.Equal(new[] { 1234, 20000, -20000 }, amounts);
        // Each new popup goes in as the first child, so child order is the reverse of the order of
        // changes. The sign picks the template, and a gain gets an explicit plus.
        var shown = container.Transform.Children.Select(c => (c.SceneObject.Name, c.SceneObject.GetBelow<UiText>()!.Text)).ToArray();
        Assert.Equal(new[] { ("Spend", "-20.000"), ("Gain", "+20.000"), ("Gain", "+1.234") }, shown);

        // Without a container the change event is still raised, but no popup is made, so the count
        // stays at three.
        display.popupContainer = null;
        PlayerMoney.AddMoney(1);
        Assert.Equal(1, amounts[^1]);
        Assert.Equal(3, container.Transform.ChildCount);
    }

    private static SceneObject PopupTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Attach<UiRect>();
        var label = new SceneObject("Label");
        // The text sits on a child, which is why the test looks for it below the popup's root.
        label.Transform.SetParent(template.Transform, keepWorldPose: false);
        label.Attach<UiRect>();
        label.Attach<UiText>();
        return template;
    }
}
