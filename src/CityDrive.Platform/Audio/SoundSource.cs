using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// Plays clips into the mixer: one main clip (play, stop, pause and resume, looping, a playback time)
/// and any number of overlapping one-shots. A source with a spatial blend above 0 is heard from its
/// object's position relative to the listener, with logarithmic roll-off between its minimum and
/// maximum distance (the level holds beyond the maximum), panning and an optional doppler shift.
/// </summary>
/// <remarks>
/// Playback advances in the frame's audio phase by the frame's real time, whether or not a sound device
/// listens, so the playing state, the time and the end of a clip are the same headless. A disabled
/// source (or one on an inactive object) cannot play; disabling it stops everything it plays.
/// </remarks>
public sealed class SoundSource : Behaviour
{
    /// <summary>The most important priority; 256 is the least.</summary>
    public const int HighestPriority = 0;
    public const int DefaultPriority = 128;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool playOnWake = true;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float dopplerLevel = 1f;
    private bool ignoreListenerVolume;
    private bool ignoreListenerPause;
    private bool bypassEffects;
    private bool bypassListenerEffects;
    private bool bypassReverbZones;
    private MixerGroup? group;
    private int priority = DefaultPriority;

    // Playback state belongs to this instance only; a clone starts silent.
    [NotCloned] internal Voice? MainVoice;
    [NotCloned] internal int OneShotCount;
    [NotCloned] internal bool Paused;
    [NotCloned] private double startTime;
    [NotCloned] internal LowPassFilter? Filter;
    [NotCloned] private bool warnedInactive;

    // Parameters the mixer works out once per mixed span, shared by this source's voices.
    [NotCloned] internal long ParamStamp = -1;
    [NotCloned] internal float MixGainLeft, MixGainRight, MixRate, MixAudibility;
    [NotCloned] internal bool MixHeld;
    [NotCloned] internal Vector3 LastPosition;
    [NotCloned] internal bool HasLastPosition;
    [NotCloned] internal float DopplerFactor = 1f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            // A new clip ends the old one, as a tape change would.
            StopMain();
            startTime = 0;
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Clamp(value, 0f, 1f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0 to 3 (the clip is resampled).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Clamp(value, 0f, 3f, 1f);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Whether enabling the source starts its clip.</summary>
    public bool PlayOnWake
    {
        get => playOnWake;
        set => playOnWake = value;
    }

    /// <summary>0 is heard the same everywhere (interface, music); 1 is fully positional.</summary>
    public float SpatialAmount
    {
        get => spatialBlend;
        set => spatialBlend = Clamp(value, 0f, 1f, 0f);
    }

    /// <summary>Within this distance the source is heard at full level (at least 0.01).</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = Clamp(value, 0.01f, 1e6f, 1f);
            if (maxDistance < minDistance) maxDistance = minDistance;
        }
    }

    /// <summary>Beyond this distance the level stops falling (never below <see cref="MinDistance"/>).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(minDistance, Clamp(value, 0.01f, 1e6f, 500f));
    }

    /// <summary>How strongly relative motion shifts the pitch, 0 (none) to 5.</summary>
    public float DopplerScale
    {
        get => dopplerLevel;
        set => dopplerLevel = Clamp(value, 0f, 5f, 1f);
    }

    /// <summary>Played at its own level whatever the listener volume (interface sounds).</summary>
    public bool IgnoresMasterVolume
    {
        get => ignoreListenerVolume;
        set => ignoreListenerVolume = value;
    }

    /// <summary>Keeps playing while the listener is paused (interface sounds during the pause).</summary>
    public bool PlaysThroughPause
    {
        get => ignoreListenerPause;
        set => ignoreListenerPause = value;
    }

    /// <summary>Skips the filters on the source's own object.</summary>
    public bool SkipEffects
    {
        get => bypassEffects;
        set => bypassEffects = value;
    }

    /// <summary>Kept for the listener's effects; the listener has none yet.</summary>
    public bool SkipListenerEffects
    {
        get => bypassListenerEffects;
        set => bypassListenerEffects = value;
    }

    /// <summary>Kept for reverb zones; the mixer has none yet.</summary>
    public bool SkipReverb
    {
        get => bypassReverbZones;
        set => bypassReverbZones = value;
    }

    /// <summary>The bus the source feeds; none feeds the output directly.</summary>
    public MixerGroup? Group
    {
        get => group;
        set => group = value;
    }

    /// <summary>0 (most important) to 256; when more voices play than the mixer mixes, the least important and quietest go silent first.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Whether the main clip or a one-shot is playing (a paused source is not).</summary>
    public bool IsPlaying => !Paused && (MainVoice != null || OneShotCount > 0);

    /// <summary>Whether <see cref="Pause"/> holds the source.</summary>
    public bool IsPaused => Paused && (MainVoice != null || OneShotCount > 0);

    /// <summary>
    /// The main clip's playback position in seconds. Set while playing or paused it seeks; set while
    /// stopped it is where the next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get
        {
            if (MainVoice != null && clip != null) return (float)(MainVoice.Position / clip.SampleRate);
            return (float)startTime;
        }
        set
        {
            var seconds = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (clip != null) seconds = Math.Min(seconds, clip.Length);
            if (MainVoice != null && clip != null) MainVoice.Position = seconds * (double)clip.SampleRate;
            else startTime = seconds;
        }
    }

    /// <summary>Starts the main clip from the start (or from a time set while stopped); restarts it when it plays.</summary>
    public void Play()
    {
        if (clip == null || !CanPlay()) return;
        var start = MainVoice == null ? startTime * clip.SampleRate : 0.0;
        StopMain();
        // Playing lets go of a pause, for the one-shots too.
        Paused = false;
        var voice = Engine.Audio.StartVoice(this, clip, 1f, oneShot: false);
        voice.Position = Math.Min(start, clip.FrameCount);
        MainVoice = voice;
        startTime = 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once, over whatever already plays, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOnce(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay()) return;
        Engine.Audio.StartVoice(this, oneShot, Clamp(volumeScale, 0f, 16f, 1f), oneShot: true);
        OneShotCount++;
    }

    /// <summary>Stops the main clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        Engine.Audio.StopOneShots(this);
        Paused = false;
        startTime = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (MainVoice != null || OneShotCount > 0) Paused = true;
    }

    /// <summary>Continues from where <see cref="Pause"/> held.</summary>
    public void Resume() => Paused = false;

    protected override void OnEnabled()
    {
        Filter = FindFilter();
        HasLastPosition = false;
        if (playOnWake && clip != null) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
    }

    protected override void OnDestroyed()
    {
        Stop();
    }

    /// <summary>The mixer calls this when the main clip has played to its end.</summary>
    internal void MainEnded(Voice voice)
    {
        if (MainVoice == voice) MainVoice = null;
        if (OneShotCount == 0) Paused = false;
    }

    internal void OneShotEnded()
    {
        if (OneShotCount > 0) OneShotCount--;
        if (MainVoice == null && OneShotCount == 0) Paused = false;
    }

    private void StopMain()
    {
        if (MainVoice == null) return;
        var voice = MainVoice;
        MainVoice = null;
        Engine.Audio.StopVoice(voice);
    }

    private bool CanPlay()
    {
        if (HasOwner && IsRunning) return true;
        if (!warnedInactive)
        {
            warnedInactive = true;
            Log.Warning("A sound source on {0} cannot play while it is disabled or its object is inactive", HasOwner ? Name : "no object");
        }
        return false;
    }

    internal LowPassFilter? FindFilter()
    {
        var filter = Get<LowPassFilter>();
        return filter is { IsRunning: true } ? filter : null;
    }

    private static float Clamp(float value, float min, float max, float nanValue) =>
        float.IsNaN(value) ? nanValue : Math.Clamp(value, min, max);
}
