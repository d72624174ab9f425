using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The test scene for sound: the sunlit street with a car driving by (engine through the gears, horn,
/// gear clunks), the radio playing the game's songs and an interface click now and then.
/// </summary>
public static class SoundTestScene
{
    public const string SceneName = "sound-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        FirstLightScene.Build(scene);
        new SceneObject("Car").Attach<SoundDemoDriver>();

        var config = GlobalAudioSystem.Config;
        var radio = new SceneObject("Radio");
        radio.SetLive(false);
        var source = radio.Attach<SoundSource>();
        source.PlayOnWake = false;
        source.Group = config?.BACKGROUND_MUSIC;
        source.Volume = config?.musicVolume ?? 0.7f;
        var music = radio.Attach<StaticSoundManager>();
        if (config != null) music.musicLoop.AddRange(config.musicClips);
        radio.SetLive(true);
    }
}
