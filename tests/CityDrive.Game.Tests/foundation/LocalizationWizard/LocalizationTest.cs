/*
 * Gives localization tests a clean state and helpers that write settings and language files. The
 * constructor clears engine, app and localization state and points Assets at a Resources folder
 * under the base class's Folder. A test then writes its files and creates a manager to read them,
 * and Dispose takes the shared state down again.
 */
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

/// <summary>A fresh engine and preferences, with a resources folder of the test's own languages.</summary>
public abstract class LocalizationTest : SaveStoreTest
{
    protected readonly string Resources;

    protected LocalizationTest()
    {
        TestEngine.Reset();
        AppInfo.Reset();
        Resources = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Resources);
        Assets.SetFolder(Resources);
        LocalizationSettings.ResetForTests();
        // The manager is static and would outlive its test, so it is cleared both here and in
        // Dispose.
        TextLocalization.manager = null;
    }

    public override void Dispose()
    {
        Assets.SetFolder(null);
        LocalizationSettings.ResetForTests();
        TextLocalization.manager = null;
        AppInfo.Reset();
        base.Dispose();
    }

    protected void WriteSettings(string defaultLanguage, params string[] languages)
    {
        // Each name fills both fields: "German" becomes {"name":"German","language":"German"}.
        var states = string.Join(",", Array.ConvertAll(languages, l => $"{{\"name\":\"{l}\",\"language\":\"{l}\"}}"));
        File.WriteAllText(Path.Combine(Resources, "Settings.json"), $"{{\"defaultLanguage\":\"{defaultLanguage}\",\"LanguageStates\":[{states}]}}");
        LocalizationSettings.ResetForTests();
    }

    /// <summary>Writes "{language}/{file}.xml" with the given entries (already XML-escaped where needed).</summary>
    protected void WriteFile(string language, string entries, string file = "Data")
    {
        // Creating an existing folder does nothing, so one language can receive several files; the
        // same file name is overwritten.
        Directory.CreateDirectory(Path.Combine(Resources, language));
        File.WriteAllText(Path.Combine(Resources, language, file + ".xml"), "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<data>" + entries + "</data>");
    }

    protected static T Manager<T>(string name = "localization") where T : ILocalizationManager, new()
    {
        var obj = new SceneObject(name);
        return obj.Attach<T>();
    }
}
