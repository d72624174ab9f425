using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// A car's radio. Each interaction toggles play and pause; while it plays it moves from one random
/// music clip of the audio configuration to another, and it sounds more muffled the farther the camera
/// is from the car. Every play or pause raises the hub's car-music event.
/// </summary>
public class MusicPlayer : InteractiveObject
{
    private const float OpenCutoff = LowPassFilter.MaxCutoff;
    private const float ClosedCutoff = LowPassFilter.MinCutoff;

    /// <summary>The radio's speaker.</summary>
    [NotCloned] public SoundSource? source;

    /// <summary>Muffles the speaker with distance.</summary>
    [NotCloned] public LowPassFilter? filter;

    /// <summary>The current clip in the configuration's music clips; -1 before the first.</summary>
    [NotCloned] public int index = -1;

    [NotCloned] public float lastChangeTime;

    /// <summary>Scaled seconds the current clip has played.</summary>
    [NotCloned] public float playingTime;

    /// <summary>Real time since start-up at which the current clip was started.</summary>
    [NotCloned] public float clipStartedTime;

    [NotCloned] private Routine? nextClip;
    [NotCloned] private Action? settingsClosed;
    [NotCloned] private readonly WaitSeconds clipWait = new(0f);

    /// <summary>The speaker is playing.</summary>
    public bool IsPlaying => source != null && !source.IsDestroyed && source.IsPlaying;

    /// <summary>The configuration's music clips; empty without a configuration.</summary>
    public IReadOnlyList<AudioClip> playlist => (IReadOnlyList<AudioClip>?)GlobalAudioSystemConfig.Instance?.musicClips ?? Array.Empty<AudioClip>();

    private static float MusicVolume => GlobalAudioSystemConfig.Instance?.musicVolume ?? 1f;

    protected override void OnWake()
    {
        index = -1;
        source = GlobalAudioSystem.InstantiateSource(Transform.Position, Transform);
        if (source == null)
        {
            // No pooled template to take a speaker from: the radio still gets one of its own.
            var speaker = new SceneObject("Radio speaker");
            speaker.Transform.SetParent(Transform, false);
            source = GlobalAudioSystem.CreateAudioSource(speaker, null);
        }
        source.Volume = MusicVolume;
        source.Loop = true;
        source.PlayOnWake = false;
        source.SkipEffects = false;
        source.SkipListenerEffects = true;
        source.SkipReverb = true;
        source.Group = null;
        filter = source.SceneObject.Get<LowPassFilter>() ?? source.SceneObject.Attach<LowPassFilter>();
        filter.CutoffFrequency = OpenCutoff;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetMusicVolume();
        settingsClosed ??= SetMusicVolume;
        GameSettings.onSettingsClosed += settingsClosed;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopAllRoutines();
        nextClip = null;
        if (settingsClosed != null) GameSettings.onSettingsClosed -= settingsClosed;
    }

    protected override void StartInteraction()
    {
        if (IsPlaying) Pause();
        else Play();
        base.StartInteraction();
    }

    public override bool IsAvailable() => true;

    public void Play()
    {
        var s = source;
        if (s == null || s.IsDestroyed) return;
        var wait = 0f;
        bool willPlay;
        if (s.Clip != null)
        {
            // Resuming: play on, and switch when the rest of the clip has played.
            if (s.IsPaused)
            {
                s.Resume();
            }
            else if (!s.IsPlaying)
            {
                // Stopped while the car was switched off: start again where it was.
                s.Time = playingTime;
                s.Play();
            }
            wait = s.Clip.Length - playingTime;
            willPlay = true;
        }
        else
        {
            willPlay = playlist.Count > 0;
        }
        StopNextClip();
        nextClip = StartRoutine(NextClip(wait));
        GlobalEvents.OnCarMusic(this, willPlay);
    }

    public void Pause()
    {
        // Only the pending clip switch stops: the interaction that paused runs on to its finish step.
        StopNextClip();
        source?.Pause();
        GlobalEvents.OnCarMusic(this, IsPlaying);
    }

    /// <summary>A random clip index other than <paramref name="current"/> (the only one when there is one clip).</summary>
    public int NextRandomIndex(int current)
    {
        var count = playlist.Count;
        if (count <= 1) return 0;
        int next;
        do next = RandomSource.Shared.Next(count);
        while (next == current);
        return next;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        playingTime += Engine.Time.Delta;
        if (!GameTimer.MediumUpdateInterfal || filter == null) return;
        var distance = System.Numerics.Vector3.Distance(StaticCamera.Position, Transform.Position);
        filter.CutoffFrequency = DistanceCutoff(distance, source!.MinDistance, source.MaxDistance);
    }

    /// <summary>
    /// The cutoff for a listener <paramref name="distance"/> away: open up to the speaker's minimum
    /// distance, closing along a cube towards 10 Hz at its maximum.
    /// </summary>
    public static float DistanceCutoff(float distance, float minDistance, float maxDistance)
    {
        var t = MathUtil.InverseLerp(maxDistance, minDistance, distance);
        return MathUtil.Lerp(ClosedCutoff, OpenCutoff, t * t * t);
    }

    private void SetMusicVolume()
    {
        if (source != null && !source.IsDestroyed) source.Volume = MusicVolume;
    }

    private void StopNextClip()
    {
        if (nextClip != null) StopRoutine(nextClip);
        nextClip = null;
    }

    private IEnumerator NextClip(float wait)
    {
        while (true)
        {
            clipWait.Seconds = wait;
            yield return clipWait;
            var clips = playlist;
            var s = source;
            if (clips.Count == 0 || s == null || s.IsDestroyed) yield break;
            index = NextRandomIndex(index);
            var clip = clips[index];
            s.Clip = clip;
            s.Play();
            playingTime = 0f;
            clipStartedTime = Engine.Time.Uptime;
            wait = clip.Length;
        }
    }
}
