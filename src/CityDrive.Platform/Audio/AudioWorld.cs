using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Audio;

/// <summary>
/// The game's own mixer. In the frame's audio phase it advances every playing voice by the frame's real
/// time and renders exactly that span, 44.1 kHz stereo, into <see cref="Output"/> for the sound device
/// (and into any capture). Playback therefore runs the same with a device, without one, and in tests.
/// </summary>
/// <remarks>
/// <para>Per span, each source's level is worked out once: its volume, the listener volume (unless the
/// source ignores it), its mixer group chain, and for positional sources the distance roll-off,
/// panning and doppler shift against the listener. Voices held by a pause neither advance nor sound.</para>
/// <para>At most <see cref="MaxVoices"/> voices are rendered; beyond that the least important
/// (highest priority number), then the quietest, run on silently and come back when there is room.
/// Level changes ramp over a few milliseconds, and a limiter on the sum keeps the output below full
/// scale, so a busy street never clips. Nothing is allocated per span once the pools have grown.</para>
/// </remarks>
public sealed class AudioWorld : IFrameSystem
{
    public const int SampleRate = 44100;
    public const int Channels = AudioRingBuffer.Channels;

    /// <summary>
    /// The longest span one frame renders. After a longer hitch playback still moves on by the whole
    /// time, silently, and only the last span is rendered: the gap is heard, the clocks stay true.
    /// </summary>
    public const double MaxSpanSeconds = 0.25;

    /// <summary>The output level the limiter holds peaks to (about −0.45 dBFS).</summary>
    public const float LimiterCeiling = 0.95f;

    private const int ChunkFrames = 512;
    private const int RampFrames = 256;
    private const float SpeedOfSound = 343f;
    private const float PanWidth = 0.6f;
    private const float LimiterReleaseSeconds = 0.15f;

    private readonly EngineTime time;
    private readonly List<Voice> voices = new(128);
    private readonly Stack<Voice> freeVoices = new(128);
    private readonly Stack<StreamWindow> freeWindows = new(4);
    private readonly List<SoundListener> listeners = new();
    private readonly List<IAudioCapture> captures = new();
    private readonly float[] mix = new float[ChunkFrames * Channels];
    private readonly float[] voiceBuffer = new float[ChunkFrames * Channels];
    private readonly float limiterRelease;
    private Voice[] order = new Voice[128];
    private float[] keys = new float[128];
    private double lastRealTime;
    private double fraction;
    private long stamp;
    private float limiterGain = 1f;
    private float listenerVolume = 1f;
    private int maxVoices = 40;
    private Vector3 listenerPosition;
    private Quaternion listenerRotation = Quaternion.Identity;
    private Vector3 lastListenerPosition;
    private bool hasLastListener;
    private Vector3 listenerVelocity;

    internal AudioWorld(EngineTime time)
    {
        this.time = time;
        limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    }

    /// <summary>The mixed audio waiting for the sound device (one second of room).</summary>
    public AudioRingBuffer Output { get; } = new(65536);

    /// <summary>The global volume, 0 to 1 (the pause and drowning lower it); sources may ignore it.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, every source that does not ignore the listener pause holds where it is.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>How many voices are rendered at most (1 to 1024).</summary>
    public int MaxVoices
    {
        get => maxVoices;
        set => maxVoices = Math.Clamp(value, 1, 1024);
    }

    /// <summary>Where to listen from when no listener is enabled; the current camera by default.</summary>
    public IListenerPose? FallbackPose { get; set; } = new CameraListenerPose();

    /// <summary>The listener in use: the most recently enabled one, or none.</summary>
    public SoundListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Voices playing or paused now (main clips and one-shots).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Voices rendered in the last span (the rest were silent for the voice limit or held).</summary>
    public int MixedVoiceCount { get; private set; }

    /// <summary>Frames rendered since the start.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The limiter's gain at the end of the last span (1 when it is not working).</summary>
    public float LimiterGain => limiterGain;

    /// <summary>The audio phase of the frame: mixes the real time since the last one.</summary>
    public void Run()
    {
        var now = time.UptimePrecise;
        var seconds = now - lastRealTime;
        lastRealTime = now;
        Advance(seconds);
    }

    public void AddCapture(IAudioCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        if (!captures.Contains(capture)) captures.Add(capture);
    }

    public void RemoveCapture(IAudioCapture capture) => captures.Remove(capture);

    /// <summary>Advances playback by <paramref name="seconds"/> and renders that span (its last <see cref="MaxSpanSeconds"/> when longer).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        var exact = seconds * SampleRate + fraction;
        // The tolerance keeps clock rounding (1/60 s summed up) from losing a frame now and then.
        var total = (long)Math.Floor(exact + 1e-6);
        fraction = exact - total;
        if (total <= 0) return;
        var frames = (int)Math.Min(total, (long)(MaxSpanSeconds * SampleRate));
        var skipped = total - frames;

        stamp++;
        var span = (float)(total / (double)SampleRate);
        UpdateListener(span);
        var candidates = CollectCandidates(span);
        if (skipped > 0)
        {
            for (var i = 0; i < candidates; i++)
                if (order[i].Live) AdvanceSilently(order[i], skipped);
        }
        var mixed = Math.Min(candidates, maxVoices);
        if (candidates > maxVoices) Array.Sort(keys, order, 0, candidates);
        MixedVoiceCount = mixed;

        for (var offset = 0; offset < frames; offset += ChunkFrames)
        {
            var n = Math.Min(ChunkFrames, frames - offset);
            var block = mix.AsSpan(0, n * Channels);
            block.Clear();
            for (var i = 0; i < mixed; i++)
                if (order[i].Live) Render(order[i], block, n);
            for (var i = mixed; i < candidates; i++)
                if (order[i].Live) AdvanceSilently(order[i], n);
            Limit(block);
            Output.Write(block);
            for (var i = 0; i < captures.Count; i++) captures[i].Write(block);
        }
        Array.Clear(order, 0, candidates);
        FramesMixed += frames;
        ReleaseEnded();
    }

    // ---- sources ----------------------------------------------------------------------------

    internal Voice StartVoice(SoundSource owner, AudioClip clip, float volumeScale, bool oneShot)
    {
        var voice = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        voice.Owner = owner;
        voice.Clip = clip;
        if (clip.IsStreamed)
        {
            // Nothing held yet: the first span unpacks the blocks where playback starts.
            voice.Window = freeWindows.Count > 0 ? freeWindows.Pop() : new StreamWindow();
            voice.Data = voice.Window.Samples;
            voice.HeldStart = voice.HeldEnd = 0;
            _ = clip.Packed;
        }
        else
        {
            voice.Data = clip.Pcm;
            voice.HeldStart = 0;
            voice.HeldEnd = clip.FrameCount;
        }
        voice.Position = 0;
        voice.VolumeScale = volumeScale;
        voice.OneShot = oneShot;
        voice.Live = true;
        voice.HasGains = false;
        voice.Fresh = true;
        voice.ClearFilter();
        voices.Add(voice);
        return voice;
    }

    internal void StopVoice(Voice voice)
    {
        var at = voices.IndexOf(voice);
        if (at < 0) return;
        voices.RemoveAt(at);
        Recycle(voice);
    }

    internal void StopOneShots(SoundSource owner)
    {
        if (owner.OneShotCount == 0) return;
        var write = 0;
        for (var read = 0; read < voices.Count; read++)
        {
            var v = voices[read];
            if (v.OneShot && v.Owner == owner) Recycle(v);
            else voices[write++] = v;
        }
        voices.RemoveRange(write, voices.Count - write);
        owner.OneShotCount = 0;
    }

    internal void AddListener(SoundListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(SoundListener listener) => listeners.Remove(listener);

    private void Recycle(Voice voice)
    {
        if (voice.Window != null) freeWindows.Push(voice.Window);
        voice.Reset();
        freeVoices.Push(voice);
    }

    private void ReleaseEnded()
    {
        var write = 0;
        for (var read = 0; read < voices.Count; read++)
        {
            var v = voices[read];
            if (v.Live)
            {
                voices[write++] = v;
                continue;
            }
            var owner = v.Owner;
            var oneShot = v.OneShot;
            Recycle(v);
            if (oneShot) owner.OneShotEnded();
            else owner.MainEnded(v);
        }
        voices.RemoveRange(write, voices.Count - write);
    }

    // ---- per-span parameters ------------------------------------------------------------------

    private void UpdateListener(float seconds)
    {
        var listener = Listener;
        Vector3 position;
        Quaternion rotation;
        if (listener != null && !listener.IsDestroyed)
        {
            position = listener.Transform.Position;
            rotation = listener.Transform.Rotation;
        }
        else if (FallbackPose == null || !FallbackPose.TryGetPose(out position, out rotation))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        listenerVelocity = hasLastListener ? ClampSpeed((position - lastListenerPosition) / seconds) : Vector3.Zero;
        lastListenerPosition = position;
        hasLastListener = true;
        listenerPosition = position;
        listenerRotation = rotation;
    }

    /// <summary>Works out each owner's parameters and lists the voices that sound this span, with their sort keys.</summary>
    private int CollectCandidates(float seconds)
    {
        if (order.Length < voices.Count)
        {
            var size = Math.Max(voices.Count, order.Length * 2);
            order = new Voice[size];
            keys = new float[size];
        }
        var count = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var owner = v.Owner;
            if (owner.ParamStamp != stamp) PrepareSource(owner, seconds);
            if (owner.MixHeld)
            {
                // Coming back from a hold fades in instead of starting at full level mid-sound.
                v.HasGains = false;
                v.Fresh = false;
                continue;
            }
            order[count] = v;
            var audibility = Math.Clamp(owner.MixAudibility * v.VolumeScale, 0f, 1f);
            keys[count] = owner.Priority + (1f - audibility) * 0.999f;
            count++;
        }
        return count;
    }

    private void PrepareSource(SoundSource s, float seconds)
    {
        s.ParamStamp = stamp;
        s.MixHeld = s.Paused || (ListenerPaused && !s.PlaysThroughPause);
        if (s.MixHeld)
        {
            s.HasLastPosition = false;
            return;
        }
        var gain = s.Volume * (s.IgnoresMasterVolume ? 1f : listenerVolume) * (s.Group?.EffectiveGain ?? 1f);
        var left = 1f;
        var right = 1f;
        var blend = s.SpatialAmount;
        var rate = s.Pitch;
        if (blend > 0f)
        {
            var position = s.Transform.Position;
            var toSource = position - listenerPosition;
            var distance = toSource.Length();
            var attenuation = distance <= s.MinDistance ? 1f : s.MinDistance / MathF.Min(distance, s.MaxDistance);
            var pan = 0f;
            if (distance > 1e-4f)
            {
                var direction = toSource / distance;
                var local = Vector3.Transform(direction, Quaternion.Conjugate(listenerRotation));
                pan = Math.Clamp(local.X, -1f, 1f) * PanWidth;
                if (s.DopplerScale > 0f && s.HasLastPosition)
                {
                    var sourceVelocity = ClampSpeed((position - s.LastPosition) / seconds);
                    var sourceAway = Vector3.Dot(sourceVelocity, direction);
                    var listenerToward = Vector3.Dot(listenerVelocity, direction);
                    var shift = (SpeedOfSound + listenerToward) / (SpeedOfSound + sourceAway);
                    var target = Math.Clamp(1f + s.DopplerScale * (shift - 1f), 0.5f, 2f);
                    // Smoothed, so a sudden change of speed (a crash, a teleport) glides instead of jumping.
                    s.DopplerFactor += (target - s.DopplerFactor) * MathF.Min(1f, seconds * 12f);
                }
            }
            if (s.DopplerScale <= 0f) s.DopplerFactor = 1f;
            s.LastPosition = position;
            s.HasLastPosition = true;
            rate *= s.DopplerFactor;

            var angle = (pan + 1f) * (MathF.PI / 4f);
            var panLeft = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
            var panRight = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
            left = 1f + (attenuation * panLeft - 1f) * blend;
            right = 1f + (attenuation * panRight - 1f) * blend;
        }
        s.MixGainLeft = gain * left;
        s.MixGainRight = gain * right;
        s.MixRate = rate;
        s.MixAudibility = MathF.Max(s.MixGainLeft, s.MixGainRight);
        if (s.Filter != null && !s.SkipEffects) s.Filter.PrepareCoefficients();
    }

    private static Vector3 ClampSpeed(Vector3 velocity)
    {
        // Anything faster than half the speed of sound is a jump (a teleport, a camera cut), not motion.
        const float limit = SpeedOfSound * 0.5f;
        var speed = velocity.Length();
        return speed > limit ? velocity * (limit / speed) : velocity;
    }

    // ---- rendering ----------------------------------------------------------------------------

    private void Render(Voice v, Span<float> mix, int frames)
    {
        var s = v.Owner;
        var clip = v.Clip;
        var stereo = clip.Channels == 2;
        var targetLeft = s.MixGainLeft * v.VolumeScale;
        var targetRight = s.MixGainRight * v.VolumeScale;
        if (!v.HasGains)
        {
            v.HasGains = true;
            v.GainLeft = v.Fresh ? targetLeft : 0f;
            v.GainRight = v.Fresh ? targetRight : 0f;
        }
        v.Fresh = false;

        var rendered = Resample(v, voiceBuffer, frames);
        var filter = s.SkipEffects ? null : s.Filter;
        if (filter != null) Filter(v, filter, voiceBuffer, rendered, stereo);

        var gainLeft = v.GainLeft;
        var gainRight = v.GainRight;
        var ramp = gainLeft == targetLeft && gainRight == targetRight ? 0 : Math.Min(RampFrames, rendered);
        if (ramp > 0)
        {
            // Ramp over the fixed length; a span shorter than that carries on towards the target next time.
            var stepLeft = (targetLeft - gainLeft) / RampFrames;
            var stepRight = (targetRight - gainRight) / RampFrames;
            for (var i = 0; i < ramp; i++)
            {
                gainLeft += stepLeft;
                gainRight += stepRight;
                var l = stereo ? voiceBuffer[2 * i] : voiceBuffer[i];
                var r = stereo ? voiceBuffer[2 * i + 1] : l;
                mix[2 * i] += l * gainLeft;
                mix[2 * i + 1] += r * gainRight;
            }
            if (ramp == RampFrames)
            {
                gainLeft = targetLeft;
                gainRight = targetRight;
            }
        }
        if (stereo)
        {
            for (var i = ramp; i < rendered; i++)
            {
                mix[2 * i] += voiceBuffer[2 * i] * gainLeft;
                mix[2 * i + 1] += voiceBuffer[2 * i + 1] * gainRight;
            }
        }
        else
        {
            for (var i = ramp; i < rendered; i++)
            {
                var m = voiceBuffer[i];
                mix[2 * i] += m * gainLeft;
                mix[2 * i + 1] += m * gainRight;
            }
        }
        v.GainLeft = gainLeft;
        v.GainRight = gainRight;
    }

    /// <summary>
    /// Reads the voice's clip at its rate into <paramref name="output"/> (mono or interleaved stereo, as the
    /// clip), with linear interpolation, wrapping when it loops; returns the frames made (fewer at the end).
    /// The 16-bit samples are interpolated as they are and scaled to levels after: the scale is a power of
    /// two, so that gives the very floats interpolating the levels would.
    /// </summary>
    private static int Resample(Voice v, float[] output, int frames)
    {
        const float scale = AudioClip.PcmScale;
        var s = v.Owner;
        var clip = v.Clip;
        var data = v.Data;
        var clipFrames = clip.FrameCount;
        var stereo = clip.Channels == 2;
        var loop = !v.OneShot && s.Loop;
        var step = s.MixRate * (double)clip.SampleRate / SampleRate;
        var pos = v.Position;
        var i = 0;
        while (i < frames)
        {
            if (pos >= clipFrames)
            {
                if (!loop || clipFrames == 0)
                {
                    v.Live = false;
                    break;
                }
                pos -= clipFrames * Math.Floor(pos / clipFrames);
            }
            // A streamed clip's window moves on once the frame read or its neighbour lies outside it.
            if (v.Window != null && ((int)pos < v.HeldStart || ((int)pos + 1 >= v.HeldEnd && v.HeldEnd < clipFrames)))
                v.Window.Fill(v, clip.Packed, (int)pos);
            var held = v.HeldStart;
            // The run of frames whose next sample is still held (the clip's own, or the window's) needs no checks.
            int run;
            if (step <= 0) run = clipFrames > 1 && pos < v.HeldEnd - 1 ? frames - i : 0;
            else
            {
                var safe = (v.HeldEnd - 1 - pos) / step;
                run = safe <= 0 ? 0 : (int)Math.Min(frames - i, Math.Ceiling(safe));
            }
            if (run == 0)
            {
                // The last frame of the clip: its neighbour is the first frame when looping.
                var i0 = (int)pos;
                var frac = (float)(pos - i0);
                var j0 = i0 - held;
                if (stereo)
                {
                    float a = data[2 * j0], b = data[2 * j0 + 1];
                    output[2 * i] = (a + (Neighbour(v, loop, j0, 2, 0) - a) * frac) * scale;
                    output[2 * i + 1] = (b + (Neighbour(v, loop, j0, 2, 1) - b) * frac) * scale;
                }
                else
                {
                    float a = data[j0];
                    output[i] = (a + (Neighbour(v, loop, j0, 1, 0) - a) * frac) * scale;
                }
                i++;
                pos += step;
                continue;
            }
            var end = i + run;
            if (stereo)
            {
                for (; i < end; i++)
                {
                    var i0 = (int)pos;
                    var frac = (float)(pos - i0);
                    var j = 2 * (i0 - held);
                    float a = data[j];
                    float b = data[j + 1];
                    output[2 * i] = (a + (data[j + 2] - a) * frac) * scale;
                    output[2 * i + 1] = (b + (data[j + 3] - b) * frac) * scale;
                    pos += step;
                }
            }
            else
            {
                for (; i < end; i++)
                {
                    var i0 = (int)pos;
                    var frac = (float)(pos - i0);
                    var j = i0 - held;
                    float a = data[j];
                    output[i] = (a + (data[j + 1] - a) * frac) * scale;
                    pos += step;
                }
            }
        }
        // A clip played to its last frame has ended, even when the span ends right there.
        if (!loop && pos >= clipFrames) v.Live = false;
        v.Position = pos;
        return i;
    }

    // The sample after the clip's last frame: the first frame's when looping (a streamed clip keeps it aside), else the last one's again.
    private static short Neighbour(Voice v, bool loop, int at, int channels, int channel)
    {
        if (!loop) return v.Data[at * channels + channel];
        return v.Window != null && v.HeldStart > 0 ? v.Clip.Packed.FirstSample(channel) : v.Data[channel];
    }

    private static void Filter(Voice v, LowPassFilter f, float[] buffer, int frames, bool stereo)
    {
        float b0 = f.B0, b1 = f.B1, b2 = f.B2, a1 = f.A1, a2 = f.A2;
        float x1 = v.L1, x2 = v.L2, y1 = v.Out1L, y2 = v.Out2L;
        var stride = stereo ? 2 : 1;
        for (var i = 0; i < frames; i++)
        {
            var x = buffer[i * stride];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            if (MathF.Abs(y) < 1e-20f) y = 0f;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[i * stride] = y;
        }
        v.L1 = x1;
        v.L2 = x2;
        v.Out1L = y1;
        v.Out2L = y2;
        if (!stereo) return;
        x1 = v.R1;
        x2 = v.R2;
        y1 = v.Out1R;
        y2 = v.Out2R;
        for (var i = 0; i < frames; i++)
        {
            var x = buffer[2 * i + 1];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            if (MathF.Abs(y) < 1e-20f) y = 0f;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[2 * i + 1] = y;
        }
        v.R1 = x1;
        v.R2 = x2;
        v.Out1R = y1;
        v.Out2R = y2;
    }

    private static void AdvanceSilently(Voice v, long frames)
    {
        var s = v.Owner;
        var clip = v.Clip;
        var pos = v.Position + s.MixRate * (double)clip.SampleRate / SampleRate * frames;
        if (pos >= clip.FrameCount)
        {
            if (!v.OneShot && s.Loop && clip.FrameCount > 0) pos -= clip.FrameCount * Math.Floor(pos / clip.FrameCount);
            else v.Live = false;
        }
        v.Position = pos;
        v.HasGains = false;
        v.Fresh = false;
    }

    private void Limit(Span<float> span)
    {
        var gain = limiterGain;
        for (var i = 0; i < span.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(span[i]), MathF.Abs(span[i + 1]));
            var needed = peak > LimiterCeiling ? LimiterCeiling / peak : 1f;
            if (needed < gain) gain = needed;
            else if (gain < 1f)
            {
                gain = MathF.Min(needed, gain + (1f - gain) * limiterRelease);
                if (gain > 0.99999f) gain = 1f;
            }
            if (gain < 1f)
            {
                span[i] *= gain;
                span[i + 1] *= gain;
            }
            // NaN from a broken clip must never reach the device.
            if (float.IsNaN(span[i])) span[i] = 0f;
            if (float.IsNaN(span[i + 1])) span[i + 1] = 0f;
        }
        limiterGain = gain;
    }
}
