using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The main menu with its workshop open on the shown car and money to spend (the privacy panel and the
/// first visit's tutorial taken as done). Keys step through what the workshop fits: R next rim, H ride
/// height and camber, D next door style (O opens the front doors), K next body kit, P next paint and
/// material, U the next piston and turbo level, Enter applies, Escape goes back.
/// </summary>
public static class WorkshopTestScene
{
    public const string SceneName = "workshop-test";
    public const int Budget = 50000;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        GameData.SetInt(MainMenuTutorial.PrefsTag, 1);
        MainMenuScene.Build(scene);
        new SceneObject("Workshop Test").Attach<WorkshopTestDriver>();
    }
}
