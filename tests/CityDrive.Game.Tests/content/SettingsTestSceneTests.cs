/*
 * Loads the settings test scene once per language and checks the texts found in it, the presence
 * of its option components and that no error was logged.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using LocalizationWizard;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The settings test scene built headless: every option in place and every text in the player's language.</summary>
public sealed class SettingsTestSceneTests : AudioTestScene
{
    [Theory]
    [InlineData("English", "Settings", "Delete saved game")]
    [InlineData("German", "Einstellungen", "Spielstand löschen")]
    [InlineData("Russian", "Настройки", "Удалить сохранение")]
    public void TheScreenComesUpInThePlayersLanguageWithEveryOption(string language, string title, string clear)
    {
        // The language has to be stored before the scene loads, because the screen is expected to
        // come up in it without any further switch.
        Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, language);
        // Localization state is static and outlives a test case; without these two resets a case
        // could show the language of the one before.
        LocalizationSettings.ResetForTests();
        TextLocalization.manager = null;
        Engine.Scenes.AddTestScene(SettingsTestScene.Definition());
        Engine.Scenes.Load(SettingsTestScene.SceneName);
        Run(20);

        var texts = SceneObject.FindAll<UiText>();
        Assert.Contains(texts, t => t.Text == title);
        Assert.Contains(texts, t => t.Text == clear);
        // A text that still begins with this prefix is a raw localization key, shown because no
        // translation replaced it.
        Assert.DoesNotContain(texts, t => t.Text.StartsWith("settings_", StringComparison.Ordinal));
        Assert.NotNull(SceneObject.FindFirst<ControlsTypeSettings>());
        Assert.NotNull(SceneObject.FindFirst<SentsivitySettings>());
        Assert.NotNull(SceneObject.FindFirst<GraphicSettings>());
        Assert.NotNull(SceneObject.FindFirst<ShadowSettings>());
        Assert.NotNull(SceneObject.FindFirst<ScreenResolutionSettings>());
        Assert.NotNull(SceneObject.FindFirst<LanguageDropDown>());
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }
}
