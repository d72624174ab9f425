using CityDrive.Platform.Core;

namespace CityDrive.Game.content;

/// <summary>The game's scenes: the build list (index 0 is where the game starts) and the test scenes started by name.</summary>
public static class SceneCatalog
{
    public static SceneDefinition[] BuildList() => new[] { LaunchScene.Definition() };

    public static SceneDefinition[] TestScenes() => new[] { FirstLightScene.Definition(), PhysicsTestScene.Definition(), UiTestScene.Definition(), RenderTestScene.Definition(), RenderTestScene.NightDefinition(), SoundTestScene.Definition(), SettingsTestScene.Definition(), CityScene.Definition(), CityScene.DuskDefinition(), DriveTestScene.Definition() };

    /// <summary>Gives the scene system the build list and every test scene, and registers the sounds they use.</summary>
    public static void Register(SceneSystem scenes)
    {
        SoundLibrary.Register();
        scenes.SetBuildList(BuildList());
        foreach (var scene in TestScenes()) scenes.AddTestScene(scene);
    }
}
