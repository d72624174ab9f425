/*
 * Guards the translated texts against edits that leave languages out of step. It loads the
 * settings and each configured language's XML, and fails on a missing, extra or repeated id or a
 * blank text.
 */
using CityDrive.Platform.Core;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

/// <summary>The language files the game ships: every configured language has one, with exactly English's ids.</summary>
public sealed class LanguageFilesTests
{
    [Fact]
    public void EveryShippedLanguageHasTheSameIdsAsEnglish()
    {
        // Another test may have left its own asset folder or settings in these static classes, so
        // both are reset before anything is read.
        Assets.SetFolder(null);
        LocalizationSettings.ResetForTests();
        try
        {
            var settings = LocalizationSettings.GetSettings();
            Assert.NotNull(settings);
            Assert.True(settings.Languages.Count >= 3);
            Assert.Equal(UserLanguage.English, settings.defaultLanguage);

            var english = LocalizationXmlUtil.LoadFile("English/Data");
            Assert.NotNull(english);
            var ids = LocalizationXmlUtil.GetKeys(english);
            // GetKeys gives a repeated id once while GetValues gives one text per entry, so a
            // repeat makes the two counts differ.
            Assert.Equal(ids.Count, LocalizationXmlUtil.GetValues(english).Count); // no id twice
            foreach (var language in settings.Languages)
            {
                var document = LocalizationXmlUtil.LoadFile(language + "/Data");
                Assert.NotNull(document);
                var theirs = LocalizationXmlUtil.GetKeys(document);
                // Both sides are sorted by ordinal value, so the entries may stand in any order in
                // a file.
                Assert.Equal(ids.Order(StringComparer.Ordinal), theirs.Order(StringComparer.Ordinal));
                Assert.Equal(theirs.Count, LocalizationXmlUtil.GetValues(document).Count);
                Assert.All(LocalizationXmlUtil.GetValues(document), v => Assert.False(string.IsNullOrWhiteSpace(v)));
            }
        }
        finally
        {
            LocalizationSettings.ResetForTests();
        }
    }
}
