/*
 * Checks how AdsSettingsV2 is loaded from JSON and how MarketObject uses it. Instance reads the
 * asset once and keeps the result, with defaults when the file is missing or unusable; Parse takes
 * the text directly and replaces a bad field alone. Log lines are part of what is checked: a good
 * text logs nothing, an unusable file one error, a bad field one warning.
 */
using CityDrive.Game.services;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.services;

public sealed class AdsSettingsTests : ServicesTest
{
    /// <summary>
    /// The bad-field test edits this text, so it must close with a brace on its own line and name
    /// its fields as the C# fields are named.
    /// </summary>
    private const string Valid = """
        {
          "AdsShowOrder": ["Mirova", "OrvelAds"],
          "market": "AppStore",
          "appLinkAppStore": "https://example.org/app",
          "pubLinkAppStore": "https://example.org/dev",
          "appStoreConfig": { "appId": "a", "zone": "z1", "zoneV4VC": "z2" },
          "useCurrentOrvelProject": false,
          "orvelAdsZone": "bonus",
          "delayBetweenAds": 45.5,
          "loggingEnabled": true
        }
        """;

    public override void Dispose()
    {
        // Undoes the folder set by the unreadable-asset test, so that later loads do not look
        // there.
        Assets.SetFolder(null);
        base.Dispose();
    }

    [Fact]
    public void The_committed_asset_reads_without_a_word_and_holds_no_ids_or_links()
    {
        var settings = AdsSettingsV2.Instance;
        Assert.Empty(Logged);
        Assert.Equal(new[] { AdsType.OrvelAds, AdsType.Tessan, AdsType.Mirova }, settings.AdsShowOrder);
        Assert.Equal(AdsMarket.GooglePlay, settings.market);
        Assert.Equal(90f, settings.delayBetweenAds);
        Assert.False(settings.loggingEnabled);
        Assert.True(settings.useCurrentOrvelProject);
        Assert.All(new[] { settings.AppMarketURL, settings.DeveloperURL, settings.googlePlayConfig.appId, settings.googlePlayConfig.zone, settings.googlePlayConfig.zoneV4VC, settings.orvelAdsProjectId },
            Assert.Empty);
    }

    /// <summary>
    /// Null means no file is written; [1, 2] is valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_missing_or_unreadable_asset_logs_one_error_and_the_defaults_are_used_for_the_run(string? text)
    {
        var folder = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(folder);
        if (text != null) File.WriteAllText(Path.Combine(folder, "AdsSettings.json"), text);
        Assets.SetFolder(folder);

        var settings = AdsSettingsV2.Instance;
        // The second access returns the same object, and the single error below shows that the
        // load was not tried again.
        Assert.Same(settings, AdsSettingsV2.Instance);

        Assert.Single(Lines(LogLevel.Error));
        Assert.Equal(AdsSettingsV2.DefaultShowOrder(), settings.AdsShowOrder);
        Assert.Equal(0f, settings.delayBetweenAds);
        Assert.True(settings.useCurrentOrvelProject);
    }

    [Fact]
    public void Good_fields_are_read_with_their_store_links_and_placement()
    {
        var settings = AdsSettingsV2.Parse(Valid);
        Assert.Empty(Logged);
        Assert.Equal(new[] { AdsType.Mirova, AdsType.OrvelAds }, settings.AdsShowOrder);
        Assert.Equal("https://example.org/app", settings.AppMarketURL);
        Assert.Equal("https://example.org/dev", settings.DeveloperURL);
        Assert.Equal("z2", settings.appStoreConfig.zoneV4VC);
        Assert.Equal("bonus", settings.OrvelAdsZone);
        Assert.True(settings.IsMarketUsingOrvelAds);
        Assert.Equal(45.5f, settings.delayBetweenAds);

        // The properties follow the fields as they are now, not as they were parsed. With the
        // current project in use the zone is fixed, and the "bonus" from the text is passed over.
        settings.useCurrentOrvelProject = true;
        Assert.Equal("rewardedVideo", settings.OrvelAdsZone);
        settings.market = AdsMarket.Amazon;
        Assert.False(settings.IsMarketUsingOrvelAds);
    }

    /// <summary>
    /// A list with one bad entry fails as a whole: USE_ORDER is refused, so Mirova beside it is
    /// dropped too and the default order stays.
    /// </summary>
    [Theory]
    [InlineData("\"AdsShowOrder\": [\"Mirova\", \"USE_ORDER\"]")]
    [InlineData("\"AdsShowOrder\": []")]
    [InlineData("\"AdsShowOrder\": [\"Nobody\"]")]
    [InlineData("\"AdsShowOrder\": \"Mirova\"")]
    [InlineData("\"market\": \"Huawei\"")]
    [InlineData("\"market\": 7")]
    [InlineData("\"delayBetweenAds\": -3")]
    [InlineData("\"loggingEnabled\": \"yes\"")]
    [InlineData("\"appStoreConfig\": { \"appId\": 5 }")]
    [InlineData("\"appLinkAppStore\": 12")]
    public void A_bad_field_logs_a_warning_and_only_that_field_keeps_its_default(string bad)
    {
        var name = bad[1..bad.IndexOf('"', 1)];
        // Swaps the good field for the bad one. With "market": 7 the old key becomes
        // ignored_market, the closing brace is cut and the bad pair is added with a new brace, so
        // the key appears once. The renamed key draws an unknown-field warning, which the filter
        // below leaves out.
        var text = Valid.Replace("\"" + name + "\"", "\"ignored_" + name + "\"").TrimEnd().TrimEnd('}') + ", " + bad + " }";

        var settings = AdsSettingsV2.Parse(text);

        var warnings = Lines(LogLevel.Warning).Where(l => !l.Contains("unknown field")).ToList();
        Assert.Contains(name, Assert.Single(warnings));
        var defaults = new AdsSettingsV2();
        var good = AdsSettingsV2.Parse(Valid);
        // Goes over the public fields by reflection, so one added later is checked without a
        // change here. Configs and lists are compared by content.
        foreach (var field in typeof(AdsSettingsV2).GetFields())
        {
            var expected = field.Name == name ? field.GetValue(defaults) : field.GetValue(good);
            var actual = field.GetValue(settings);
            if (expected is AdsSettingsV2.TessanConfig e && actual is AdsSettingsV2.TessanConfig a)
                Assert.Equal((e.appId, e.zone, e.zoneV4VC), (a.appId, a.zone, a.zoneV4VC));
            else if (expected is List<AdsType> list) Assert.Equal(list, (List<AdsType>)actual!);
            else Assert.Equal(expected, actual);
        }
    }

    [Theory]
    [InlineData(AdsMarket.Amazon, false)]
    [InlineData(AdsMarket.AppStore, true)]
    public void A_market_object_hides_itself_in_a_build_for_another_store(AdsMarket market, bool stays)
    {
        AdsSettingsV2.ResetForTests(new AdsSettingsV2 { market = market });
        var template = SceneObject.CreateTemplate("store badge");
        template.Attach<MarketObject>().availableMarkets.AddRange(new[] { AdsMarket.GooglePlay, AdsMarket.AppStore });
        var badge = SceneObject.Clone(template);
        // Going live triggers the market check, and on a mismatch the object turns itself off
        // again, so LiveSelf is false straight after SetLive(true).
        badge.SetLive(true);
        Assert.Equal(stays, badge.LiveSelf);

        var empty = SceneObject.CreateTemplate("empty");
        // An empty list allows no market, so the object hides in both rows.
        empty.Attach<MarketObject>();
        var clone = SceneObject.Clone(empty);
        clone.SetLive(true);
        Assert.False(clone.LiveSelf);
    }
}
