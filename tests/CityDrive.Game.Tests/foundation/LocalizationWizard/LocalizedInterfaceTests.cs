/*
 * Runs the interface components against one text manager with English and German tables. The
 * constructor writes the files and stores the language before it creates the manager, so each test
 * starts in English. Text and Chooser build their objects out of play and then enable them,
 * because the components take their content on enabling. The tests then change the language
 * through the chooser or the preference and read back the visible text.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

/// <summary>Texts, pictures and the language chooser following the user's language.</summary>
public sealed class LocalizedInterfaceTests : LocalizationTest
{
    public LocalizedInterfaceTests()
    {
        WriteSettings("English", "English", "German", "Russian");
        // "stray" has an unmatched closing brace and "second" asks for argument 1 when just
        // argument 0 is supplied; both are format strings that cannot be filled.
        WriteFile("English", "<text id=\"hello\">Hello</text><text id=\"km\">{0} km</text><text id=\"stray\">{0} km}</text><text id=\"second\">{1} and {0}</text>");
        WriteFile("German", "<text id=\"hello\">Hallo</text><text id=\"km\">{0} km</text>");
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "English");
        Manager<TextLocalizationManager>();
    }

    /// <summary>
    /// The id is assigned before the object goes live, since the text is looked up on enabling.
    /// With active false the object has never been enabled when it is returned.
    /// </summary>
    private static UiText Text(string id, bool active = true)
    {
        var obj = new SceneObject("text " + id);
        obj.SetLive(false);
        var text = obj.Attach<UiText>();
        obj.Attach<TextLocalizableEntity>().ID = id;
        obj.SetLive(active);
        return text;
    }

    private static UiDropDown Chooser()
    {
        var obj = new SceneObject("languages");
        obj.SetLive(false);
        var dropdown = obj.Attach<UiDropDown>();
        obj.Attach<LanguageDropDown>();
        obj.SetLive(true);
        return dropdown;
    }

    [Fact]
    public void ChoosingALanguageUpdatesEveryEnabledTextAtOnceAndADisabledOneWhenEnabled()
    {
        var shown = Text("hello");
        var hidden = Text("hello", active: false);
        var missing = Text("nothing");
        Assert.Equal("Hello", shown.Text);
        Assert.Equal(string.Empty, missing.Text);

        var chooser = Chooser();
        Assert.Equal(["English", "German", "Russian"], chooser.Options.ConvertAll(o => o.Text));
        Assert.Equal(0, chooser.Value);
        // Index 1 is German in the order given to WriteSettings. Assigning it goes through the
        // chooser's own handler, which changes the language and stores the preference.
        chooser.Value = 1;

        Assert.Equal("Hallo", shown.Text);
        // Not yet enabled, so it missed the change; enabling it below looks the id up in the
        // current language.
        Assert.Equal(string.Empty, hidden.Text);
        hidden.SceneObject.SetLive(true);
        Assert.Equal("Hallo", hidden.Text);
        Assert.Equal("German", Preferences.Current.GetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG));
    }

    [Fact]
    public void TheChooserShowsTheUserLanguageOrTheDefaultAndNeverDuplicatesItsEntries()
    {
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "Russian");
        var chooser = Chooser();
        Assert.Equal(2, chooser.Value);

        chooser.SceneObject.SetLive(false);
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "Italian"); // not configured
        // Enabling for the second time fills the list again, and three options rather than six
        // show that the old ones were replaced. Italian is not among them, so the default, English
        // at index 0, is shown.
        chooser.SceneObject.SetLive(true);
        Assert.Equal(3, chooser.Options.Count);
        Assert.Equal(0, chooser.Value);

        // Index 7 is beyond the three options and is ignored. That Italian is still stored also
        // shows that displaying the default did not overwrite the user's preference.
        chooser.Get<LanguageDropDown>()!.OnValueChanged(7);
        Assert.Equal("Italian", Preferences.Current.GetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG));
    }

    /// <summary>
    /// The id is looked up first and the result is used as the format: "km" gives "{0} km", which
    /// with "12" becomes "12 km". Without an id the argument stands alone.
    /// </summary>
    [Theory]
    [InlineData("km", "12", "12 km")]
    [InlineData("no such format {0}!", "12", "no such format 12!")] // an id without an entry is its own format
    [InlineData("stray", "12", "{0} km}")]                          // a broken format shows as written
    [InlineData("second", "12", "{1} and {0}")]                     // so does one that wants a second argument
    [InlineData(null, "12", "12")]
    public void AFormatTextFillsItsArgumentIntoTheLocalizedFormat(string? formatId, string arg, string expected)
    {
        var obj = new SceneObject("distance");
        obj.SetLive(false);
        var text = obj.Attach<UiText>();
        var format = obj.Attach<LocalizedFormatText>();
        format.formatId = formatId;
        format.arg = arg;
        obj.SetLive(true);

        Assert.Equal(expected, text.Text);
    }
}
