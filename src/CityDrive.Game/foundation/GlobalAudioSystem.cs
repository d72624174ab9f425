using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The sounds that belong to no one car or object: interface sounds on one shared 2D source, and
/// one-shots at a world position on short-lived pooled sources. One per scene, made on first use.
/// </summary>
public class GlobalAudioSystem : Behaviour
{
    /// <summary>The shared interface source; set in the scene or made at wake.</summary>
    public SoundSource? guiSource;

    private static GlobalAudioSystem? mInstance;

    /// <summary>Every interface sound asked for, with its volume (the debug overlay and tests listen).</summary>
    internal static event Action<AudioClip, float>? GuiSoundRequested;

    /// <summary>The scene's audio system: the cached one, else the first in the loaded scenes, else a new one.</summary>
    public static GlobalAudioSystem Instance
    {
        get
        {
            if (mInstance != null && !mInstance.IsDestroyed) return mInstance;
            mInstance = SceneObject.FindFirst<GlobalAudioSystem>();
            if (mInstance != null) return mInstance;
            mInstance = new SceneObject("GlobalAudioSystem").Attach<GlobalAudioSystem>();
            return mInstance;
        }
    }

    public static GlobalAudioSystemConfig? Config => GlobalAudioSystemConfig.Instance;

    protected override void OnWake()
    {
        mInstance ??= this;
        if (guiSource == null || guiSource.IsDestroyed) guiSource = SceneObject.Attach<SoundSource>();
        // Interface sounds are heard at full level during the pause and whatever the listener volume.
        guiSource.SpatialAmount = 0f;
        guiSource.IgnoresMasterVolume = true;
        guiSource.PlaysThroughPause = true;
        guiSource.SkipListenerEffects = true;
        guiSource.SkipReverb = true;
        guiSource.SkipEffects = true;
        guiSource.PlayOnWake = false;
    }

    protected override void OnDestroyed()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Plays the clip once on the shared interface source; overlapping calls mix. No clip, no sound.</summary>
    public static void PlayGuiSound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        GuiSoundRequested?.Invoke(clip, volume);
        Instance.guiSource?.PlayOnce(clip, volume);
    }

    /// <summary>
    /// Plays the clip once at <paramref name="position"/> from a pooled one-shot source, following
    /// <paramref name="attachment"/> when given; the source goes back to the pool after the clip's
    /// length in game time.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume, MixerGroup? group, Transform? attachment, float dopplerLevel = 0f)
    {
        if (clip == null) return;
        var template = Config?.oneShotPrefab;
        if (template == null) return;
        var system = Instance;
        var obj = PrefabPool.Instantiate(template, position, Quaternion.Identity, attachment ?? system.Transform);
        var source = obj.Get<SoundSource>();
        if (source == null)
        {
            PrefabPool.Destroy(template, obj);
            return;
        }
        source.Group = group ?? GlobalAudioSystemConfig.FX_GROUP;
        source.DopplerScale = dopplerLevel;
        source.Pitch = 1f;
        source.Volume = 1f;
        source.PlayOnce(clip, volume);
        (obj.Get<OneShotReturn>() ?? obj.Attach<OneShotReturn>()).ReturnAfter(system, clip.Length);
    }

    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, MixerGroup? group = null) =>
        PlayClipAtPoint(clip, position, volume, group, null, 0f);

    /// <summary>
    /// A pooled one-shot source at the position under <paramref name="root"/> (the audio system's object
    /// when none), routed to the group (FX when none), for the caller to play and give back with
    /// <see cref="DestroyAudioSource"/>; none without a configuration or template.
    /// </summary>
    public static SoundSource? InstantiateSource(Vector3 position, Transform? root, MixerGroup? group = null)
    {
        var template = Config?.oneShotPrefab;
        if (template == null) return null;
        var obj = PrefabPool.Instantiate(template, position, Quaternion.Identity, root ?? Instance.Transform);
        var source = obj.Get<SoundSource>();
        if (source == null)
        {
            PrefabPool.Destroy(template, obj);
            return null;
        }
        source.Group = group ?? GlobalAudioSystemConfig.FX_GROUP;
        source.DopplerScale = 0f;
        source.Pitch = 1f;
        source.Volume = 1f;
        return source;
    }

    /// <summary>Clears the source, sets its pitch and volume back to 1 and hands its object back to the pool.</summary>
    public static void DestroyAudioSource(SoundSource? source)
    {
        if (source == null || source.IsDestroyed) return;
        source.Clip = null;
        source.Pitch = 1f;
        source.Volume = 1f;
        var template = Config?.oneShotPrefab;
        if (template == null)
        {
            source.SceneObject.Destroy();
            return;
        }
        PrefabPool.Destroy(template, source.SceneObject);
    }

    /// <summary>A new source on <paramref name="owner"/>, routed to the group.</summary>
    public static SoundSource CreateAudioSource(SceneObject owner, MixerGroup? group)
    {
        var source = owner.Attach<SoundSource>();
        source.Group = group;
        return source;
    }

    /// <summary>A new source on <paramref name="owner"/>, routed to MASTER.</summary>
    public static SoundSource CreateAudioSource(SceneObject owner) => CreateAudioSource(owner, GlobalAudioSystemConfig.MASTER_GROUP);

    /// <summary>Forgets the cached instance (tests start a fresh engine).</summary>
    internal static void ResetForTests() => mInstance = null;
}
