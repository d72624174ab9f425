using System.Runtime.InteropServices;
using CityDrive.Platform.Audio;
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// One song being put together in a <see cref="SongScratch"/>: a stereo bus, a reverb send and a beat clock.
/// Parts place notes by beat (rendered in <see cref="Notes"/>); <see cref="Master"/> adds the room, glues the
/// mix and sets the level in place, and <see cref="Pack"/> packs the finished song straight from the bus.
/// </summary>
internal sealed class SoundArrangement
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly float[] send;
    private readonly int frames;
    private readonly NoteArena notes;
    private readonly float beatSeconds;
    private readonly float swing;

    /// <param name="swing">How late the off-beat sixteenths fall, as a share of a sixteenth (0 straight).</param>
    public SoundArrangement(SongScratch scratch, float bpm, double seconds, float swing = 0f)
    {
        frames = Frames(seconds);
        if (frames > scratch.Frames) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"The scratch holds {scratch.Frames} frames");
        beatSeconds = 60f / bpm;
        this.swing = swing;
        left = scratch.Left;
        right = scratch.Right;
        send = scratch.Send;
        notes = scratch.Notes;
        // The scratch still holds the song made before this one.
        left.AsSpan(0, frames).Clear();
        right.AsSpan(0, frames).Clear();
        send.AsSpan(0, frames).Clear();
    }

    public float BeatSeconds => beatSeconds;

    public double Seconds => frames / (double)Rate;

    /// <summary>The finished left channel (after <see cref="Master"/>), to be worked on in place.</summary>
    public Span<float> Left => left.AsSpan(0, frames);

    /// <summary>The finished right channel (after <see cref="Master"/>), to be worked on in place.</summary>
    public Span<float> Right => right.AsSpan(0, frames);

    /// <summary>The room for the next note's buffers: those of the notes made before are given back.</summary>
    public NoteArena Notes() => notes.Begin();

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
    public void Add(ReadOnlySpan<float> mono, double beat, float gain, float pan = 0f, float reverb = 0f)
    {
        var start = At(beat);
        if (start >= frames) return;
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var l = gain * MathF.Cos(angle) * MathF.Sqrt(2f) * 0.7071f;
        var r = gain * MathF.Sin(angle) * MathF.Sqrt(2f) * 0.7071f;
        var n = Math.Min(mono.Length, frames - start);
        for (var i = 0; i < n; i++)
        {
            left[start + i] += mono[i] * l;
            right[start + i] += mono[i] * r;
            send[start + i] += mono[i] * gain * reverb;
        }
    }

    /// <summary>Places a stereo pair at a beat.</summary>
    public void Add(ReadOnlySpan<float> pairLeft, ReadOnlySpan<float> pairRight, double beat, float gain, float reverb = 0f)
    {
        var start = At(beat);
        if (start >= frames) return;
        var n = Math.Min(pairLeft.Length, frames - start);
        for (var i = 0; i < n; i++)
        {
            left[start + i] += pairLeft[i] * gain;
            right[start + i] += pairRight[i] * gain;
            send[start + i] += 0.5f * (pairLeft[i] + pairRight[i]) * gain * reverb;
        }
    }

    /// <summary>Adds a tempo-synced echo of a mono part already rendered: the feedback repeats alternate sides.</summary>
    public void Echo(ReadOnlySpan<float> mono, double beat, float gain, double delayBeats, float feedback, int repeats)
    {
        var level = gain;
        for (var k = 1; k <= repeats; k++)
        {
            level *= feedback;
            Add(mono, beat + k * delayBeats, level, k % 2 == 1 ? -0.6f : 0.6f, 0.3f);
        }
    }

    /// <summary>
    /// Finishes the song in place: the reverb of the send, a gentle bus compression and saturation, a
    /// tone shape, a fade at both ends and the level.
    /// </summary>
    public void Master(float room = 0.82f, float damping = 0.3f, float warmth = 1.2f, float topCut = 16000f, double fadeOut = 2.0)
    {
        // The room is written straight onto the dry mix as it is made: no stereo copy of the song.
        var reverb = new RoomReverb(room, damping);
        for (var i = 0; i < frames; i++)
        {
            var input = send[i];
            left[i] = left[i] + reverb.Left(input);
            right[i] = right[i] + reverb.Right(input);
        }
        // Bus compression: an envelope follower pulls loud passages down a little, so the mix sits together.
        var envelope = 0f;
        for (var i = 0; i < frames; i++)
        {
            var peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            envelope = peak > envelope ? envelope + (peak - envelope) * 0.01f : envelope * 0.9999f;
            var gain = envelope > 0.5f ? MathF.Pow(0.5f / envelope, 0.4f) : 1f;
            left[i] *= gain;
            right[i] *= gain;
        }
        Normalize(0.9f);
        var leftTone = Biquad.LowPass(topCut);
        var rightTone = Biquad.LowPass(topCut);
        var leftLow = Biquad.HighPass(30f);
        var rightLow = Biquad.HighPass(30f);
        var norm = 1f / MathF.Tanh(warmth);
        for (var i = 0; i < frames; i++)
        {
            left[i] = leftLow.Process(leftTone.Process(MathF.Tanh(left[i] * warmth) * norm));
            right[i] = rightLow.Process(rightTone.Process(MathF.Tanh(right[i] * warmth) * norm));
        }
        Fade(Left, 0.02, fadeOut);
        Fade(Right, 0.02, fadeOut);
        Normalize(0.8f);
    }

    /// <summary>Scales both channels by one gain so the higher peak is <paramref name="peak"/>.</summary>
    public void Normalize(float peak) => SoundSynth.Normalize(Left, Right, peak);

    /// <summary>
    /// The finished song packed as <paramref name="packedFrames"/> frames (cut, or padded with silence),
    /// ending on a short fade so it never ends on a click however it was cut. The packer writes into the
    /// send, which the room no longer needs, so the only new bytes are the packed ones.
    /// </summary>
    public PackedPcm Pack(int packedFrames)
    {
        var fade = Math.Min(packedFrames, Frames(0.012));
        for (var i = 0; i < fade; i++)
        {
            var at = packedFrames - 1 - i;
            if (at >= frames) continue;
            left[at] *= i / (float)fade;
            right[at] *= i / (float)fade;
        }
        return PackedPcm.Pack(2, packedFrames, (first, into) =>
        {
            for (var i = 0; i < into.Length / 2; i++)
            {
                var at = first + i;
                into[2 * i] = at < frames ? AudioClip.ToPcm(left[at]) : (short)0;
                into[2 * i + 1] = at < frames ? AudioClip.ToPcm(right[at]) : (short)0;
            }
        }, MemoryMarshal.AsBytes(send.AsSpan()));
    }
}
