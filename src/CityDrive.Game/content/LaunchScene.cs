using CityDrive.Platform.Core;

namespace CityDrive.Game.content;

/// <summary>The scene the game starts in; for now it shows the sunlit street.</summary>
public static class LaunchScene
{
    public const string SceneName = "launch";

    public static SceneDefinition Definition() => new(SceneName, FirstLightScene.Build);
}
