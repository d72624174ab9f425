using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// One song being put together: a stereo bus, a reverb send and a beat clock. Parts place notes by beat;
/// <see cref="Master"/> adds the room, glues the mix and sets the level.
/// </summary>
internal sealed class SoundArrangement
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly float[] send;
    private readonly float beatSeconds;
    private readonly float swing;

    /// <param name="swing">How late the off-beat sixteenths fall, as a share of a sixteenth (0 straight).</param>
    public SoundArrangement(float bpm, double seconds, float swing = 0f)
    {
        beatSeconds = 60f / bpm;
        this.swing = swing;
        left = Buffer(seconds);
        right = Buffer(seconds);
        send = Buffer(seconds);
    }

    public float BeatSeconds => beatSeconds;

    public double Seconds => left.Length / (double)Rate;

    /// <summary>The frame where a beat falls (with swing applied to odd sixteenths).</summary>
    public int At(double beat)
    {
        var sixteenth = beat * 4;
        var whole = Math.Floor(sixteenth + 1e-6);
        var odd = (long)whole % 2 == 1 && Math.Abs(sixteenth - whole) < 1e-6;
        var time = beat * beatSeconds + (odd ? swing * beatSeconds / 4 : 0);
        return Frames(time);
    }

    public double Beats(double count) => count * beatSeconds;

    /// <summary>Places a mono sound at a beat with a level, a pan (−1..1) and a reverb send.</summary>
    public void Add(float[] mono, double beat, float gain, float pan = 0f, float reverb = 0f)
    {
        var start = At(beat);
        if (start >= left.Length) return;
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var l = gain * MathF.Cos(angle) * MathF.Sqrt(2f) * 0.7071f;
        var r = gain * MathF.Sin(angle) * MathF.Sqrt(2f) * 0.7071f;
        var n = Math.Min(mono.Length, left.Length - start);
        for (var i = 0; i < n; i++)
        {
            left[start + i] += mono[i] * l;
            right[start + i] += mono[i] * r;
            send[start + i] += mono[i] * gain * reverb;
        }
    }

    /// <summary>Places a stereo pair at a beat.</summary>
    public void Add((float[] Left, float[] Right) pair, double beat, float gain, float reverb = 0f)
    {
        var start = At(beat);
        if (start >= left.Length) return;
        var n = Math.Min(pair.Left.Length, left.Length - start);
        for (var i = 0; i < n; i++)
        {
            left[start + i] += pair.Left[i] * gain;
            right[start + i] += pair.Right[i] * gain;
            send[start + i] += 0.5f * (pair.Left[i] + pair.Right[i]) * gain * reverb;
        }
    }

    /// <summary>Adds a tempo-synced echo of a mono part already rendered: the feedback repeats alternate sides.</summary>
    public void Echo(float[] mono, double beat, float gain, double delayBeats, float feedback, int repeats)
    {
        var level = gain;
        for (var k = 1; k <= repeats; k++)
        {
            level *= feedback;
            Add(mono, beat + k * delayBeats, level, k % 2 == 1 ? -0.6f : 0.6f, 0.3f);
        }
    }

    /// <summary>
    /// The finished stereo clip: the reverb of the send, a gentle bus compression and saturation, a
    /// tone shape, a fade at both ends and the level.
    /// </summary>
    public float[] Master(float room = 0.82f, float damping = 0.3f, float warmth = 1.2f, float topCut = 16000f, double fadeOut = 2.0)
    {
        // The dry mix goes onto the room's stereo in place: a song's length in floats less to hold at once.
        var stereo = Reverb(send, room, damping);
        for (var i = 0; i < left.Length; i++)
        {
            stereo[2 * i] = left[i] + stereo[2 * i];
            stereo[2 * i + 1] = right[i] + stereo[2 * i + 1];
        }
        // Bus compression: an envelope follower pulls loud passages down a little, so the mix sits together.
        var envelope = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            var peak = MathF.Max(MathF.Abs(stereo[2 * i]), MathF.Abs(stereo[2 * i + 1]));
            envelope = peak > envelope ? envelope + (peak - envelope) * 0.01f : envelope * 0.9999f;
            var gain = envelope > 0.5f ? MathF.Pow(0.5f / envelope, 0.4f) : 1f;
            stereo[2 * i] *= gain;
            stereo[2 * i + 1] *= gain;
        }
        Normalize(stereo, 0.9f);
        var leftTone = Biquad.LowPass(topCut);
        var rightTone = Biquad.LowPass(topCut);
        var leftLow = Biquad.HighPass(30f);
        var rightLow = Biquad.HighPass(30f);
        var norm = 1f / MathF.Tanh(warmth);
        for (var i = 0; i < left.Length; i++)
        {
            stereo[2 * i] = leftLow.Process(leftTone.Process(MathF.Tanh(stereo[2 * i] * warmth) * norm));
            stereo[2 * i + 1] = rightLow.Process(rightTone.Process(MathF.Tanh(stereo[2 * i + 1] * warmth) * norm));
        }
        Fade(stereo, 0.02, fadeOut, 2);
        return Normalize(stereo, 0.8f);
    }
}
