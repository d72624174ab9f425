using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.sound;

/// <summary>The mixer's seven buses: MASTER and the six that feed it, registered by path for the audio configuration.</summary>
public static class SoundMixer
{
    public const string Folder = "Audio/Mixer/";
    public const string MASTER = Folder + "MASTER";
    public const string GUI = Folder + "GUI";
    public const string CAR_SOUND = Folder + "CAR_SOUND";
    public const string AMBIENT = Folder + "AMBIENT";
    public const string BACKGROUND_MUSIC = Folder + "BACKGROUND_MUSIC";
    public const string WEAPON = Folder + "WEAPON";
    public const string FX = Folder + "FX";

    /// <summary>Makes and registers the buses (again replacing earlier ones), with their designed levels.</summary>
    public static void Register()
    {
        var master = new MixerGroup("MASTER");
        ContentRegistry.Register(MASTER, master);
        Child(GUI, "GUI", master, 0.9f);
        Child(CAR_SOUND, "CAR_SOUND", master, 0.85f);
        Child(AMBIENT, "AMBIENT", master, 0.7f);
        Child(BACKGROUND_MUSIC, "BACKGROUND_MUSIC", master, 0.75f);
        Child(WEAPON, "WEAPON", master, 0.9f);
        Child(FX, "FX", master, 0.85f);
    }

    private static void Child(string path, string name, MixerGroup master, float volume) =>
        ContentRegistry.Register(path, new MixerGroup(name, master) { Volume = volume });
}
