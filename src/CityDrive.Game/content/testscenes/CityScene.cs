using CityDrive.Platform.Core;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.testscenes;

/// <summary>The city test scenes: the game's city at noon ("city"), at dusk ("city-dusk") and at night ("city-night"), built over several frames.</summary>
public static class CityScene
{
    public const string SceneName = "city";
    public const string DuskSceneName = "city-dusk";
    public const string NightSceneName = "city-night";

    public static SceneDefinition Definition() => new(SceneName, scene => new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon).Build(scene));

    public static SceneDefinition DuskDefinition() => new(DuskSceneName, scene => new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Dusk).Build(scene));

    public static SceneDefinition NightDefinition() => new(NightSceneName, scene => new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Night).Build(scene));

    /// <summary>Every city scene.</summary>
    public static SceneDefinition[] Definitions() => new[] { Definition(), DuskDefinition(), NightDefinition() };
}
