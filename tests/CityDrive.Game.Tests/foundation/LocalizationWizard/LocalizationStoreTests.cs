/*
 * Checks how the localization picks a language, loads its XML file and answers lookups by id. The
 * language comes from a stored preference, the system language or a default; setting it stores the
 * choice and makes enabled TextLocalizationManager objects reload and notify their listeners. The
 * tests write settings, files and preferences first, because a manager loads its data when it is
 * made. TextLocalization sits on top and returns the id itself when no text is found.
 */
using System.Xml;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

public sealed class LocalizationStoreTests : LocalizationTest
{
    private const string Key = LocalizationWizardUtil.LANGUAGE_PREF_TAG;

    [Theory]
    // stored value,    system language, expected,   stored afterwards
    [InlineData(null,      "German",  "German",  "German")]   // first launch, system language configured
    [InlineData(null,      "Italian", "Spanish", "Spanish")]  // not configured: the default, stored
    [InlineData("French",  "German",  "French",  "French")]   // a stored language wins, configured or not
    [InlineData("english", "German",  "German",  "German")]   // names match exactly or not at all
    [InlineData("10",      "German",  "German",  "German")]   // numbers are no names
    [InlineData("../English", "German", "German", "German")]  // and nothing else becomes part of a path
    [InlineData("English, German", "Italian", "Spanish", "Spanish")]
    public void TheUserLanguageIsTheStoredOneThenTheSystemOneThenTheDefault(string? stored, string system, string expected, string after)
    {
        // The first argument is the default, the others are the configured languages. French is
        // not among them, so its row shows that a stored name is not checked against that list.
        WriteSettings("Spanish", "English", "German", "Spanish");
        if (stored != null) Preferences.Current.SetString(Key, stored);
        AppInfo.UserLanguage = Enum.Parse<UserLanguage>(system);

        // Reading the property also stores the chosen language, so it has to come before the
        // preference is checked. Enum.Parse would accept both "10" and "English, German", so the
        // property needs a stricter match than that.
        Assert.Equal(Enum.Parse<UserLanguage>(expected), LocalizationSettings.UserLanguage);
        Assert.Equal(after, Preferences.Current.GetString(Key));
    }

    [Fact]
    public void WithoutTheSettingsAssetEnglishIsUsedAndAStoredLanguageStillCounts()
    {
        AppInfo.UserLanguage = UserLanguage.German;
        Assert.Null(LocalizationSettings.GetSettings());
        // The system language is German, but without settings there is no configured list to find
        // it in, so English is used.
        Assert.Equal(UserLanguage.English, LocalizationSettings.UserLanguage);

        Preferences.Current.SetString(Key, "Russian");
        Assert.Equal(UserLanguage.Russian, LocalizationSettings.UserLanguage);
    }

    [Fact]
    public void AManagerLoadsTheFileOfTheUserLanguageAndLooksEntriesUpById()
    {
        // The preference and the file have to exist before the manager is made, since nothing in
        // this test calls LoadData.
        Preferences.Current.SetString(Key, "German");
        WriteFile("German", """
            <text id="greeting">Hallo</text>
            <text id="greeting">Zweiter</text>
            <text id="rich">Ein <b>fetter</b> Text</text>
            <text id="it's">Apostroph</text>
            <text id="x' or '1'='1">Trick</text>
            """);
        var manager = Manager<TextLocalizationManager>();

        Assert.Equal("German/Data", manager.GetFileName(LocalizationSettings.UserLanguage));
        Assert.True(manager.IsAvailable());
        // When an id occurs twice, the first entry wins.
        Assert.Equal("Hallo", manager.GetValue("greeting"));
        // Only the text inside the entry is returned; the tags within it are dropped.
        Assert.Equal("Ein fetter Text", manager.GetValue("rich"));
        Assert.Equal("Apostroph", manager.GetValue("it's"));
        // Quotes in an id are ordinary characters. This id finds its own entry, and the similar
        // text looked up next, which is no id, gives null instead of matching some entry.
        Assert.Equal("Trick", manager.GetValue("x' or '1'='1"));
        Assert.Null(manager.GetValue("' or '1'='1"));
        Assert.Null(manager.GetValue("missing"));
    }

    [Fact]
    public void WithoutAFileLookupsYieldNothingAndSayWhy()
    {
        Preferences.Current.SetString(Key, "German");
        var manager = Manager<TextLocalizationManager>();

        // No German file was written, so the manager exists without data; a lookup then returns
        // null and logs an error but does not throw.
        Assert.False(manager.IsAvailable());
        Assert.Null(manager.GetValue("greeting"));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text == ILocalizationManager.NotInitializedError);

        WriteFile("English", "<text id=\"a\">unclosed");
        Preferences.Current.SetString(Key, "English");
        // LoadData reads the user language again, so it now goes to the English file. The unclosed
        // element makes it return false and log the reason.
        Assert.False(manager.LoadData());
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("not valid XML"));
    }

    [Fact]
    public void SettingTheLanguageReloadsEveryEnabledManagerEvenForTheSameLanguage()
    {
        WriteSettings("English", "English", "German");
        WriteFile("English", "<text id=\"hello\">Hello</text>");
        WriteFile("German", "<text id=\"hello\">Hallo</text>");
        Preferences.Current.SetString(Key, "English");
        var first = Manager<TextLocalizationManager>("first");
        var second = Manager<TextLocalizationManager>("second");
        var disabled = Manager<TextLocalizationManager>("disabled");
        // Disabled only after it was made, so it has already loaded the English text and keeps it
        // when the others reload.
        disabled.Enabled = false;
        var heard = new List<string>();
        first.onLanguageUpdated.AddListener(l => heard.Add("first " + l));
        second.onLanguageUpdated.AddListener(l => heard.Add("second " + l));
        disabled.onLanguageUpdated.AddListener(l => heard.Add("disabled " + l));

        LocalizationSettings.UserLanguage = UserLanguage.German;
        Assert.Equal("Hallo", first.GetValue("hello"));
        Assert.Equal("Hallo", second.GetValue("hello"));
        Assert.Equal("Hello", disabled.GetValue("hello"));
        Assert.Equal("German", Preferences.Current.GetString(Key));

        // Setting the same language again still reloads: two enabled managers times two settings
        // make four notices, in the order the managers were made.
        LocalizationSettings.UserLanguage = UserLanguage.German;
        Assert.Equal(["first German", "second German", "first German", "second German"], heard);
    }

    [Fact]
    public void LanguageListenersChangedDuringAnUpdateChangeOnlyLaterUpdates()
    {
        var updated = new SystemLanguageOrvelEvent();
        var heard = new List<string>();
        Action<UserLanguage> late = l => heard.Add("late " + l);
        Action<UserLanguage> twice = l => heard.Add("twice " + l);
        Action<UserLanguage>? first = null;
        first = l =>
        {
            heard.Add("first " + l);
            updated.RemoveListener(first!);
            updated.RemoveListener(twice);
            updated.AddListener(late);
        };
        updated.AddListener(first);
        updated.AddListener(twice);
        updated.AddListener(twice);

        updated.Invoke(UserLanguage.German);
        updated.Invoke(UserLanguage.French);

        // The removal takes the later of the two subscriptions; the first update still calls all three.
        Assert.Equal(["first German", "twice German", "twice German", "twice French", "late French"], heard);
        // Three subscriptions, less first and one twice, plus late: 3 - 2 + 1 = 2.
        Assert.Equal(2, updated.ListenerCount);
    }

    [Fact]
    public void WritingEntriesMovesThemToTheFrontAndDeletingRemovesTheFirst()
    {
        var document = LocalizationXmlUtil.EmptyXml;
        LocalizationXmlUtil.WriteValue(document, "a", "1");
        LocalizationXmlUtil.WriteValue(document, "b", "2");
        // Writing an existing id replaces its entry. The order goes from a to b, a and then to a,
        // b, with a now holding 3.
        LocalizationXmlUtil.WriteValue(document, "a", "3");

        Assert.Equal(["a", "b"], LocalizationXmlUtil.GetKeys(document));
        Assert.Equal(["3", "2"], LocalizationXmlUtil.GetValues(document));
        Assert.True(LocalizationXmlUtil.DeleteValue(document, "a"));
        // The first call removed the only entry for a, so the second finds nothing and returns
        // false.
        Assert.False(LocalizationXmlUtil.DeleteValue(document, "a"));
        Assert.False(LocalizationXmlUtil.ContainsValue(document, "a"));

        var other = new XmlDocument();
        other.LoadXml("<data><text id=\"c\">4</text><text id=\"b\">5</text></data>");
        // After the deletion the first document holds only b and the other holds c and b; an id
        // found in both is listed once.
        Assert.Equal(["b", "c"], LocalizationXmlUtil.GetKeys([document, other]));
        Assert.Equal("Assets/LocalizationWizard/Resources/Settings.asset", LocalizationWizardUtil.GetPath("Settings"));
        // A resource name is the path without the resources folder and the extension. A path
        // outside that folder gives an empty string, as the next check shows.
        Assert.Equal("German/Data", LocalizationWizardUtil.GetResourceName("Assets/LocalizationWizard/Resources/German/Data.xml"));
        Assert.Equal(string.Empty, LocalizationWizardUtil.GetResourceName("Assets/Other/German/Data.xml"));
    }

    [Fact]
    public void TextLocalizationFallsBackToTheIdAndFollowsTheLanguage()
    {
        Assert.Equal("hello", TextLocalization.Localize("hello")); // no manager at all

        WriteFile("English", "<text id=\"hello\">Hello</text>");
        WriteFile("German", "<text id=\"hello\">Hallo</text>");
        Preferences.Current.SetString(Key, "English");
        var manager = Manager<TextLocalizationManager>();
        Assert.Equal("Hello", TextLocalization.Localize("hello"));
        // A loaded manager without this id gives the same fallback as having no manager: the id
        // itself.
        Assert.Equal("nothing", TextLocalization.Localize("nothing"));

        LocalizationSettings.UserLanguage = UserLanguage.German;
        Assert.Equal("Hallo", TextLocalization.Localize("hello"));

        manager.SceneObject.Destroy();
        // A frame is run after Destroy so that the manager is gone before the lookup, which then
        // falls back to the id.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal("hello", TextLocalization.Localize("hello"));
    }
}
