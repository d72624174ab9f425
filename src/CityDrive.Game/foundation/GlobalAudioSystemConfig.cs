using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The audio configuration asset "AudioSystemConfig": the clips, volumes and mixer groups of the
/// sounds that belong to no one car or object, and the one-shot source template. Loaded on first use
/// and kept for the process; clips, groups and the template are named by their content paths.
/// </summary>
public sealed class GlobalAudioSystemConfig
{
    public const string RESOURCE_NAME = "AudioSystemConfig";

    public const float VOLUME_CHECKPOINT = 0.9f;
    public const float VOLUME_START = 1f;
    public const float VOLUME_COUNTDOWN = 1f;

    private static GlobalAudioSystemConfig? instance;

    public AudioClip? buttonClip;
    public AudioClip? toggleClip;
    public AudioClip? refuelClip;
    public float refuelVolume = 1f;
    public AudioClip? spendMoneyClip;
    public float moneyVolume = 1f;
    public AudioClip? canisterClip;
    public float canisterVolume = 1f;
    public AudioClip? missionCompleteClip;
    public AudioClip? missionFailClip;
    public AudioClip? checkpointPassedClip;
    public AudioClip? lapPassedClip;
    public AudioClip? countdownClip;
    public AudioClip? raceStartClip;
    public MixerGroup? MASTER;
    public MixerGroup? GUI;
    public MixerGroup? CAR_SOUND;
    public MixerGroup? AMBIENT;
    public MixerGroup? BACKGROUND_MUSIC;
    public MixerGroup? WEAPON;
    public MixerGroup? FX;
    public SceneObject? oneShotPrefab;
    public float musicVolume = 1f;
    public List<AudioClip> musicClips = new();

    /// <summary>The asset, loaded on first use; none when the resource is missing or unreadable.</summary>
    public static GlobalAudioSystemConfig? Instance
    {
        get
        {
            if (instance != null) return instance;
            var loaded = Assets.Load<GlobalAudioSystemConfig>(RESOURCE_NAME);
            if (loaded == null) return null;
            // A playlist entry whose path named nothing was already reported; it is simply not played.
            loaded.musicClips ??= new List<AudioClip>();
            loaded.musicClips.RemoveAll(static c => c == null);
            return instance = loaded;
        }
    }

    public static MixerGroup? MASTER_GROUP => Instance?.MASTER;
    public static MixerGroup? GUI_GROUP => Instance?.GUI;
    public static MixerGroup? CAR_SOUND_GROUP => Instance?.CAR_SOUND;
    public static MixerGroup? AMBIENT_GROUP => Instance?.AMBIENT;
    public static MixerGroup? BACKGROUND_MUSIC_GROUP => Instance?.BACKGROUND_MUSIC;
    public static MixerGroup? WEAPON_GROUP => Instance?.WEAPON;
    public static MixerGroup? FX_GROUP => Instance?.FX;

    /// <summary>Forgets the loaded asset, so the next use loads it again (tests).</summary>
    internal static void ResetForTests() => instance = null;
}
