/*
 * Synthesizes single notes and drum hits, frame by frame, for a song's arrangement to place. Each
 * method takes its buffers from the arena it is handed, fills them from oscillators or seeded
 * noise shaped by envelopes and filters, and hands back the arena's own memory, so the caller must
 * mix a note before asking for the next. A layer that needs its own filter is rendered in a second
 * buffer and mixed in afterwards. Phases and filter state start afresh in each call. Pitched notes
 * get buffers longer than the length asked for, which leaves room for their tails.
 */
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// The radio band's instruments: each renders one note or hit as a mono buffer taken from the song's
/// <see cref="NoteArena"/> (valid until the song's next note begins).
/// </summary>
internal static class SoundInstruments
{
    /// <summary>
    /// A sine whose pitch drops from 48 + 110 * punch Hz (158 at punch 1) towards 48 Hz with a 35
    /// ms time constant, plus a short noise click.
    /// </summary>
    public static Span<float> Kick(NoteArena notes, float punch = 1f)
    {
        var b = notes.Buffer(0.45);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var hz = 48f + 110f * MathF.Exp(-t / 0.035f) * punch;
            // The phase is summed step by step because the pitch moves; taking the sine of hz * t
            // would bend the sweep.
            phase += TwoPi * hz / Rate;
            b[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.16f) * Math.Min(1f, i / 30f);
        }
        var click = notes.Buffer(0.01);
        AddNoiseBurst(click, 0, 0.01, 0.3f * punch, 0.0002f, 0.0015f, 601);
        // The click has its own buffer so that this filter leaves the drum's body alone.
        LowPass(click, 4000f);
        Mix(b, click);
        Saturate(b, 1.6f);
        return b;
    }

    /// <summary>
    /// A short falling tone for the drum's skin, with high-passed noise over it for the wires; the
    /// seed lets repeated hits differ.
    /// </summary>
    public static Span<float> Snare(NoteArena notes, uint seed, float tone = 1f)
    {
        var b = notes.Buffer(0.3);
        AddSweep(b, 0, 0.12, 230f * tone, 180f * tone, 0.5f, 0.035f);
        var rattle = notes.Buffer(0.3);
        AddNoiseBurst(rattle, 0, 0.3, 0.7f, 0.0005f, 0.07f, seed);
        HighPass(rattle, 1200f);
        PeakEq(rattle, 5000f, 1f, 4f);
        Mix(b, rattle);
        return b;
    }

    /// <summary>
    /// Four noise bursts 9 ms apart (0, 9, 18 and 27 ms): three short ones, then a louder one with
    /// ten times the decay as the tail. Taking 0.009 * k off the length makes them all end at 0.3
    /// s, and each gets its own seed.
    /// </summary>
    public static Span<float> Clap(NoteArena notes, uint seed)
    {
        var b = notes.Buffer(0.35);
        for (var k = 0; k < 4; k++)
            AddNoiseBurst(b, Frames(0.009 * k), 0.3 - 0.009 * k, k == 3 ? 0.8f : 0.5f, 0.0004f, k == 3 ? 0.06f : 0.006f, seed + (uint)k);
        BandPass(b, 1500f, 0.9f);
        return b;
    }

    public static Span<float> Hat(NoteArena notes, uint seed, bool open)
    {
        var b = notes.Buffer(open ? 0.35 : 0.08);
        AddNoiseBurst(b, 0, b.Length / (double)Rate, 0.5f, 0.0003f, open ? 0.11f : 0.018f, seed);
        // Metallic tint: a few square-ish partials mixed under the noise.
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var m = MathF.Sign(MathF.Sin(TwoPi * 3970f * t)) + MathF.Sign(MathF.Sin(TwoPi * 5860f * t)) + MathF.Sign(MathF.Sin(TwoPi * 8130f * t));
            // The three signs sum to at most 3, so the partials peak at 0.12 against the noise's
            // 0.5.
            b[i] += 0.04f * m * MathF.Exp(-t / (open ? 0.1f : 0.015f));
        }
        HighPass(b, 7000f);
        return b;
    }

    /// <summary>
    /// The 12 ms attack, against well under 1 ms for the other drums, makes this a swish rather
    /// than a hit.
    /// </summary>
    public static Span<float> Shaker(NoteArena notes, uint seed)
    {
        var b = notes.Buffer(0.1);
        AddNoiseBurst(b, 0, 0.1, 0.35f, 0.012f, 0.025f, seed);
        BandPass(b, 6500f, 1.2f);
        return b;
    }

    /// <summary>A synth bass: two slightly detuned saws and a sub sine, through a low-pass that snaps open on each note.</summary>
    public static Span<float> SynthBass(NoteArena notes, float hz, double length, float bite)
    {
        var b = notes.Buffer(length + 0.05);
        var p1 = 0f;
        // Starting a quarter cycle away keeps the two saws from lining up at the note's start.
        var p2 = 0.25f;
        var filter = new SweepFilter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var dt = hz / Rate;
            p1 += dt;
            if (p1 >= 1f) p1 -= 1f;
            p2 += dt * 1.006f;
            if (p2 >= 1f) p2 -= 1f;
            // The first 60 frames ramp up to avoid a click; past the length the level falls
            // linearly to zero over 50 ms, the extra time in the buffer.
            var env = Math.Min(1f, i / 60f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.05f) : 1f);
            // The sub sine runs on the first saw's phase, so those two stay locked while the
            // second saw drifts.
            var v = 0.4f * (Saw(p1, dt) + Saw(p2, dt)) + 0.6f * MathF.Sin(TwoPi * p1);
            var cutoff = hz * 2f + 2200f * bite * MathF.Exp(-t / 0.09f);
            b[i] = filter.LowPass(v, cutoff, 0.45f) * env;
        }
        return b;
    }

    /// <summary>A round, plucked bass (upright or fingered): a sine with a soft harmonic and a thump.</summary>
    public static Span<float> RoundBass(NoteArena notes, float hz, double length)
    {
        var b = notes.Buffer(length + 0.08);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var env = Math.Min(1f, i / 90f) * MathF.Exp(-t / 0.9f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.08f) : 1f);
            var p = TwoPi * hz * t;
            // The pitch is fixed, so the phase can come straight from t. The upper harmonics die
            // in 0.15 and 0.06 s, leaving a nearly pure sine.
            b[i] = env * (0.8f * MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) * MathF.Exp(-t / 0.15f) + 0.1f * MathF.Sin(3f * p) * MathF.Exp(-t / 0.06f));
        }
        AddNoiseBurst(b, 0, 0.03, 0.08f, 0.001f, 0.006f, 611);
        return b;
    }

    /// <summary>A slap-style funk bass: brighter attack, quicker decay.</summary>
    public static Span<float> FunkBass(NoteArena notes, float hz, double length)
    {
        var b = SynthBass(notes, hz, length, 1.4f);
        // This is taken while the bass note is still in use, so the arena must not begin a new
        // note between the two.
        var pop = notes.Buffer(0.04);
        AddNoiseBurst(pop, 0, 0.04, 0.25f, 0.0003f, 0.005f, 617);
        BandPass(pop, 2400f, 1f);
        Mix(b, pop);
        return b;
    }

    /// <summary>A warm pad chord: three detuned saws per note, slow attack and release, darker in the left ear than the right.</summary>
    public static void Pad(NoteArena arena, ReadOnlySpan<float> notes, double length, float brightness, out Span<float> left, out Span<float> right)
    {
        var attack = 0.4;
        var release = 0.7;
        var l = arena.Buffer(length + release);
        var r = arena.Buffer(length + release);
        // The fixed seed gives each saw its own starting phase, the same on every call. Levels are
        // not shared out, so a chord with more notes is louder.
        var noise = new Noise(621);
        foreach (var note in notes)
        {
            var hz = NoteHz(note);
            for (var voice = 0; voice < 3; voice++)
            {
                var detune = 1f + (voice - 1) * 0.0045f;
                var phase = noise.Unit();
                // The middle voice sits in both ears, the outer two one ear each.
                var target = voice == 0 ? l : r;
                for (var i = 0; i < l.Length; i++)
                {
                    var t = i / (float)Rate;
                    var dt = hz * detune / Rate;
                    phase += dt;
                    if (phase >= 1f) phase -= 1f;
                    // Attack and release multiply, so a chord shorter than the 0.4 s attack never
                    // reaches full level: at length 0.2 it peaks near half.
                    var env = (float)Math.Min(1, t / attack) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / (float)release) : 1f);
                    var v = Saw(phase, dt) * env * 0.12f;
                    if (voice == 1)
                    {
                        l[i] += v * 0.7f;
                        r[i] += v * 0.7f;
                    }
                    else
                    {
                        target[i] += v;
                    }
                }
            }
        }
        var cut = 900f + 2200f * brightness;
        LowPass(l, cut, 0.8f);
        LowPass(r, cut * 1.1f, 0.8f);
        left = l;
        right = r;
    }

    /// <summary>An electric piano: FM tine and body, softer with age.</summary>
    public static Span<float> ElectricPiano(NoteArena notes, float hz, double length, float velocity)
    {
        var b = notes.Buffer(length + 0.4);
        // Velocity scales the modulation as well as the level, so a harder note is brighter, not
        // just louder.
        AddFm(b, 0, length, hz, 0.5f * velocity, 1f, 1.6f * velocity, 0.35f, 1.4f, 0.002f, 0.35f);
        AddFm(b, 0, Math.Min(length, 0.2), hz * 2f, 0.06f * velocity, 7f, 1.2f, 0.05f, 0.15f, 0.001f, 0.05f);
        return b;
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise in a tuned, damped loop.</summary>
    public static Span<float> Pluck(NoteArena notes, float hz, double length, float brightness, uint seed)
    {
        var b = notes.Buffer(length + 0.3);
        // The loop length sets the pitch and must be whole frames: a Rate / hz of 100.4 becomes
        // 100, slightly sharp. At least 2 keeps the two cells averaged below distinct.
        var period = Math.Max(2, (int)Math.Round(Rate / hz));
        var line = notes.Take(period);
        var noise = new Noise(seed);
        var smooth = 0f;
        for (var i = 0; i < period; i++)
        {
            // Brightness 1 passes the noise unchanged, and 0 moves only 30% of the way each step,
            // which dulls the pluck.
            smooth += (noise.Next() - smooth) * (0.3f + 0.7f * brightness);
            line[i] = smooth;
        }
        var index = 0;
        const float damping = 0.5f;
        var held = Frames(length);
        for (var i = 0; i < b.Length; i++)
        {
            var next = index + 1 == period ? 0 : index + 1;
            var v = line[index];
            // Averaging neighbouring cells wears the high partials away first. The last factor
            // must stay below 1 or the string would not die: it is 0.9999 at brightness 1, and
            // 0.97 once the note is let go.
            line[index] = (v + line[next]) * damping * (i > held ? 0.97f : 0.9993f + 0.0006f * brightness);
            b[i] = v;
            index = next;
        }
        return b;
    }

    /// <summary>A singing lead: a pulse with vibrato through a low-pass that follows the note.</summary>
    public static Span<float> Lead(NoteArena notes, float hz, double length, float width = 0.35f)
    {
        var b = notes.Buffer(length + 0.15);
        var phase = 0f;
        var filter = new SweepFilter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // The vibrato fades in over the first quarter second, so the note starts on pitch.
            var vib = 1f + 0.006f * MathF.Sin(TwoPi * 5.2f * t) * Math.Min(1f, t / 0.25f);
            var dt = hz * vib / Rate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            var env = Math.Min(1f, t / 0.015f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.15f) : 1f) * (0.8f + 0.2f * MathF.Exp(-t / 0.2f));
            var v = 0.6f * Pulse(phase, dt, width) + 0.4f * Saw(phase, dt);
            b[i] = filter.LowPass(v, hz * 5f + 1200f * MathF.Exp(-t / 0.3f), 0.25f) * env * 0.5f;
        }
        return b;
    }

    /// <summary>A short bright arpeggio blip.</summary>
    public static Span<float> Blip(NoteArena notes, float hz, double length)
    {
        var b = notes.Buffer(length + 0.05);
        var phase = 0f;
        var filter = new SweepFilter();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var dt = hz / Rate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            // The decay is fixed; the length only sets how much of it is rendered.
            var env = MathF.Exp(-t / 0.09f) * Math.Min(1f, i / 40f);
            b[i] = filter.LowPass(Pulse(phase, dt, 0.5f), 600f + 5000f * MathF.Exp(-t / 0.05f), 0.5f) * env * 0.4f;
        }
        return b;
    }
}
