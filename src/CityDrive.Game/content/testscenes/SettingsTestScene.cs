using CityDrive.Platform.Core;
using LocalizationWizard;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The test scene for the settings screen: the sunlit street behind the game's settings panel, every
/// option working (language, steering, sensitivity, graphics quality, shadows, music, resolution, clearing
/// the save), all of its texts in the player's language.
/// </summary>
public static class SettingsTestScene
{
    public const string SceneName = "settings-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        FirstLightScene.Build(scene);
        new SceneObject("Localization").Attach<TextLocalizationManager>();

        var canvas = UiKit.Canvas("Settings Canvas");
        var panel = SettingsPanelBuilder.Build(canvas.Transform);

        // The options take effect at scene start, as the game scene does it, before the panel shows.
        panel.Settings.Apply();
        panel.Root.SceneObject.SetLive(true);
    }
}
