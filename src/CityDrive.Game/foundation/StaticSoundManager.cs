using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Background music that survives scene loads. A scene's music object brings its own manager: the new
/// one fades in from silence to its source's designer volume while the old one fades out and goes.
/// With one clip in the list the source loops it; with several, the end of a clip plays the next,
/// wrapping after the last.
/// </summary>
public sealed class StaticSoundManager : Behaviour
{
    public static StaticSoundManager? Instance { get; private set; }

    public bool playOnAwake = true;
    public List<AudioClip> musicLoop = new();
    public float fadeVolumeTime = 1f;
    public bool fadeVolumeAtStart = true;

    /// <summary>The source on the same object.</summary>
    [NotCloned] public SoundSource? Audio;

    public int currentSoundIndex;

    /// <summary>The volume to fade in to: the source's own at wake.</summary>
    [NotCloned] public float volume;

    [NotCloned] public bool isDestroying;

    // Set by Stop() and Pause(): the music stays where it was put instead of moving on to the next clip.
    [NotCloned] private bool held;

    protected override void OnWake()
    {
        Audio = Get<SoundSource>();
        volume = Audio?.Volume ?? 1f;
        if (fadeVolumeAtStart && Audio != null) Audio.Volume = 0f;
        isDestroying = false;
        if (Instance != null && Instance != this && !Instance.IsDestroyed) Instance.Destroy();
        Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Fades this manager out and destroys its object after <see cref="fadeVolumeTime"/> seconds.</summary>
    public void Destroy()
    {
        isDestroying = true;
        SceneObject.Destroy(fadeVolumeTime);
    }

    protected override void OnFirstFrame()
    {
        if (Audio == null) return;
        Audio.SkipReverb = true;
        Audio.SkipListenerEffects = true;
        Audio.SkipEffects = true;
        Audio.Loop = LoopsItsClip;
        if (playOnAwake && (Audio.Clip != null || musicLoop.Count > 0)) PlayCurrent();
    }

    /// <summary>Puts the current clip of the list on the source and plays it; nothing when the index lies outside the list.</summary>
    public void PlayCurrent()
    {
        if (Audio == null || currentSoundIndex < 0 || currentSoundIndex >= musicLoop.Count) return;
        var clip = musicLoop[currentSoundIndex];
        if (clip == null) return;
        held = false;
        Audio.Loop = LoopsItsClip;
        Audio.Clip = clip;
        Audio.Play();
    }

    /// <summary>Moves to the next clip of the list (wrapping; −1 for an empty list) and plays it.</summary>
    public void PlayNext()
    {
        currentSoundIndex = musicLoop.Count == 0 ? -1 : Math.Max(0, currentSoundIndex + 1) % musicLoop.Count;
        PlayCurrent();
    }

    /// <summary>Stops the music; it stays stopped until <see cref="Play"/> or the list is played again.</summary>
    public void Stop()
    {
        held = true;
        Audio?.Stop();
    }

    /// <summary>Pauses the music where it is; <see cref="Play"/> resumes it.</summary>
    public void Pause()
    {
        held = true;
        Audio?.Pause();
    }

    /// <summary>Resumes paused music, or starts the source's clip again when it was stopped.</summary>
    public void Play()
    {
        held = false;
        if (Audio == null) return;
        if (Audio.IsPaused) Audio.Resume();
        else if (!Audio.IsPlaying) Audio.Play();
    }

    protected override void OnFrame()
    {
        if (Audio == null) return;
        var step = Engine.Time.Delta / Math.Max(fadeVolumeTime, 1e-4f);
        if (isDestroying) Audio.Volume = MathUtil.StepToward(Audio.Volume, 0f, step);
        else if (fadeVolumeAtStart && Audio.Volume < volume) Audio.Volume = MathUtil.StepToward(Audio.Volume, volume, step);

        // Stopped or paused from outside, or a clip of the list played to its end: on to the next one.
        if (!held && !Audio.IsPlaying && Audio.Clip != null) PlayNext();
    }

    /// <summary>Forgets the playing manager (tests start a fresh engine).</summary>
    internal static void ResetForTests() => Instance = null;

    // One clip loops on the source; with several, each plays to its end so the list moves on. With an
    // empty list the source's own clip (played by the scene) keeps looping as the music it is.
    private bool LoopsItsClip => musicLoop.Count <= 1;
}
