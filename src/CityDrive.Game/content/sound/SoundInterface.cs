/*
 * Builds short one-shot sounds from noise bursts, struck modes, sweeps, FM tones and filtered
 * oscillators. A recipe allocates its buffers, adds layers at frame offsets, filters some of them
 * in place and ends by setting the peak level, so order matters: a filter colours whatever its
 * buffer already holds. Bells with room go through WithRoom and are folded back by Mono.
 * MissionComplete, MissionFail and Bonus instead place notes in left and right buffers, and
 * FinishStereo returns them interleaved, two floats a frame; the other recipes return mono. Noise
 * seeds are fixed numbers in the recipes, and no state is shared between calls.
 */
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the interface and game-event sounds: clicks, toggles, jingles, race signals, the workshop.</summary>
internal static class SoundInterface
{
    /// <summary>
    /// A tiny noise tick with two falling sweeps over it.
    /// </summary>
    public static float[] Click()
    {
        var b = Buffer(0.09);
        AddNoiseBurst(b, 0, 0.02, 0.7f, 0.0003f, 0.0025f, 11);
        // Filtered before the sweeps are added, so only the noise is narrowed to this band.
        BandPass(b, 3200f, 1.2f);
        AddSweep(b, 0, 0.06, 2300f, 1700f, 0.38f, 0.011f);
        AddSweep(b, 0, 0.03, 4600f, 3600f, 0.08f, 0.005f);
        Fade(b, 0, 0.01);
        return Normalize(b, 0.6f);
    }

    /// <summary>A soft two-step blip; rising for on, falling for off; neither for the plain toggle.</summary>
    public static float[] Toggle(int direction)
    {
        var b = Buffer(0.14);
        AddNoiseBurst(b, 0, 0.01, 0.35f, 0.0003f, 0.002f, 23);
        BandPass(b, 2500f, 1f);
        // Only the sign of the direction counts. Zero takes the middle note, and its second blip
        // is added at level 0 below, so just one is heard.
        var (first, second) = direction switch
        {
            > 0 => (NoteHz(84), NoteHz(91)),
            < 0 => (NoteHz(91), NoteHz(84)),
            _ => (NoteHz(86), NoteHz(86)),
        };
        AddModes(b, 0, 0.35f, [(first, 1f, 0.018f), (first * 2f, 0.25f, 0.01f)], 0.002f);
        AddModes(b, Frames(0.045), direction == 0 ? 0f : 0.3f, [(second, 1f, 0.022f), (second * 2f, 0.2f, 0.012f)], 0.002f);
        Fade(b, 0, 0.01);
        return Normalize(b, 0.55f);
    }

    /// <summary>A till's bell over a drawer's clack and a few coins.</summary>
    public static float[] Money()
    {
        var b = Buffer(1.0);
        AddNoiseBurst(b, 0, 0.05, 0.6f, 0.0005f, 0.008f, 31);
        BandPass(b, 1800f, 1.4f);
        AddModes(b, 0, 0.35f, [(180f, 1f, 0.03f), (420f, 0.5f, 0.02f)]);
        Bell(b, 0.05, NoteHz(96), 0.55f, 0.45f);
        Bell(b, 0.13, NoteHz(100), 0.45f, 0.6f);
        var noise = new Noise(37);
        for (var i = 0; i < 9; i++)
        {
            // The product of two draws leans towards small values, so the coins crowd in early and
            // thin out towards 0.38 s. All draws come from one generator, so adding one changes
            // every later coin.
            var at = 0.06 + 0.32 * noise.Unit() * noise.Unit();
            var hz = 3200f + 3800f * noise.Unit();
            AddModes(b, Frames(at), 0.05f + 0.05f * noise.Unit(), [(hz, 1f, 0.04f), (hz * 1.47f, 0.5f, 0.025f)]);
        }
        Fade(b, 0, 0.05);
        return Normalize(Mono(WithRoom(b, 0.18f, 0.7f)), 0.8f);
    }

    /// <summary>A full can set down: a hollow metal clunk and the fuel sloshing inside.</summary>
    public static float[] Canister()
    {
        var b = Buffer(0.9);
        var thump = Buffer(0.12);
        AddNoiseBurst(thump, 0, 0.12, 0.8f, 0.001f, 0.02f, 41);
        LowPass(thump, 700f);
        Mix(b, thump);
        AddModes(b, 0, 0.5f, [(176f, 1f, 0.09f), (412f, 0.7f, 0.07f), (731f, 0.45f, 0.05f), (1290f, 0.25f, 0.03f)]);
        var slosh = Buffer(0.6);
        var noise = new Noise(43);
        var sweep = new SweepFilter();
        for (var i = 0; i < slosh.Length; i++)
        {
            var t = i / (float)Rate;
            // A single swell that reaches zero at 0.55 s, inside the 0.6 s buffer, rippled at 7 Hz
            // between 0.2 and 1 of its level.
            var env = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.55f)) * (0.6f + 0.4f * MathF.Sin(TwoPi * 7f * t));
            var hz = 380f + 520f * (0.5f + 0.5f * MathF.Sin(TwoPi * 3.1f * t));
            // Called to push the noise through the filter; the result wanted is the band-pass
            // output read on the next line, so this call must come first.
            sweep.LowPass(noise.Next(), hz, 0.85f);
            slosh[i] = sweep.BandPass * env * 0.9f;
        }
        Mix(b, slosh, Frames(0.12));
        AddSweep(b, Frames(0.3), 0.12, 280f, 620f, 0.2f, 0.05f);
        Fade(b, 0, 0.1);
        return Normalize(b, 0.8f);
    }

    /// <summary>A bright rising arpeggio that settles on a chord.</summary>
    public static float[] Refuel()
    {
        var b = Buffer(1.3);
        int[] notes = [72, 76, 79, 84];
        // The bells sound twelve notes above the listed ones, 85 ms apart, and the last rings
        // longer to lead into the chord.
        for (var i = 0; i < notes.Length; i++) Bell(b, 0.085 * i, NoteHz(notes[i] + 12), 0.4f, i == notes.Length - 1 ? 0.7f : 0.3f, ratio: 3.5f);
        foreach (var n in (ReadOnlySpan<int>)[72, 76, 79])
            AddFm(b, Frames(0.34), 0.5, NoteHz(n), 0.12f, 1f, 1.2f, 0.3f, 0.45f, 0.01f, 0.3f);
        Fade(b, 0, 0.15);
        return Normalize(Mono(WithRoom(b, 0.25f, 0.8f)), 0.8f);
    }

    /// <summary>A short brass fanfare on a timpani stroke.</summary>
    public static float[] MissionComplete()
    {
        // The chord starts at 0.42 s and its brass lasts 1.4 + 0.25 s, ending at 2.07 s; the rest
        // is left for the room's tail.
        var seconds = 2.6;
        var left = Buffer(seconds);
        var right = Buffer(seconds);
        (int Note, double At, double Length, float Pan)[] line =
        [
            (67, 0.0, 0.13, -0.2f), (72, 0.14, 0.13, 0.2f), (76, 0.28, 0.13, -0.1f), (79, 0.42, 1.4, 0f),
            (72, 0.42, 1.4, -0.45f), (76, 0.42, 1.4, 0.45f), (60, 0.42, 1.4, 0f),
        ];
        foreach (var (note, at, length, pan) in line)
        {
            // The pick-up notes ring out alone; the final chord shares the level among its voices.
            var level = at < 0.4 ? 0.5f : note < 64 ? 0.26f : 0.3f;
            Place(left, right, Brass(NoteHz(note), length, level), Frames(at), pan);
        }
        var drum = Buffer(1.2);
        AddSweep(drum, 0, 1.2, 96f, 58f, 0.45f, 0.3f);
        AddNoiseBurst(drum, 0, 0.3, 0.25f, 0.001f, 0.05f, 53);
        LowPass(drum, 900f);
        // Lands on the same frame as the final chord.
        Place(left, right, drum, Frames(0.42), 0f);
        return FinishStereo(left, right, 0.3f, 0.82f);
    }

    /// <summary>A falling, drooping phrase: the sad trombone of a lost mission.</summary>
    public static float[] MissionFail()
    {
        var seconds = 2.3;
        var left = Buffer(seconds);
        var right = Buffer(seconds);
        (int Note, double At, double Length)[] line = [(67, 0.0, 0.3), (66, 0.33, 0.3), (65, 0.66, 0.3), (64, 1.0, 1.0)];
        for (var k = 0; k < line.Length; k++)
        {
            var (note, at, length) = line[k];
            var last = k == line.Length - 1;
            var tone = Buffer(length + 0.15);
            var phase = 0f;
            var filter = new SweepFilter();
            for (var i = 0; i < tone.Length; i++)
            {
                var t = i / (float)Rate;
                // Only the last note droops: it holds for 0.35 s, then sinks by 0.9 of a note
                // number per second, about 0.59 down at t = 1.
                var bend = last ? -0.9f * MathF.Max(0f, t - 0.35f) : 0f;
                var hz = NoteHz(note + bend) * (1f + 0.004f * MathF.Sin(TwoPi * 5f * t));
                var dt = hz / Rate;
                phase += dt;
                if (phase >= 1f) phase -= 1f;
                var env = Math.Min(1f, t / 0.04f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.15f) : 1f);
                // The last note's filter opens and closes 4.5 times a second; the earlier ones
                // keep it at a fixed opening.
                var wah = last ? 0.5f + 0.5f * MathF.Sin(TwoPi * 4.5f * t) : 0.6f;
                tone[i] = filter.LowPass(Saw(phase, dt), 350f + 1400f * wah * env, 0.35f) * env * 0.4f;
            }
            Place(left, right, tone, Frames(at), 0f);
        }
        return FinishStereo(left, right, 0.25f, 0.78f);
    }

    /// <summary>
    /// Two quick rising bells, the second 75 ms after the first, with a little room.
    /// </summary>
    public static float[] Checkpoint()
    {
        var b = Buffer(0.6);
        Bell(b, 0, NoteHz(88), 0.5f, 0.25f, ratio: 3.5f);
        Bell(b, 0.075, NoteHz(95), 0.5f, 0.35f, ratio: 3.5f);
        return Normalize(Mono(WithRoom(b, 0.15f, 0.7f, tailSeconds: 0.2)), 0.75f);
    }

    /// <summary>
    /// Three rising bells 0.1 s apart; a soft, high noise shimmer swells in under the last.
    /// </summary>
    public static float[] Lap()
    {
        var b = Buffer(1.0);
        Bell(b, 0, NoteHz(84), 0.45f, 0.3f, ratio: 3.5f);
        Bell(b, 0.1, NoteHz(88), 0.45f, 0.3f, ratio: 3.5f);
        Bell(b, 0.2, NoteHz(91), 0.5f, 0.6f, ratio: 3.5f);
        var shimmer = Buffer(0.5);
        AddNoiseBurst(shimmer, 0, 0.5, 0.08f, 0.05f, 0.12f, 61);
        HighPass(shimmer, 7000f);
        Mix(b, shimmer, Frames(0.2));
        return Normalize(Mono(WithRoom(b, 0.2f, 0.75f, tailSeconds: 0.25)), 0.75f);
    }

    /// <summary>The starting-light beep: a short mid tone for each count, a long high one for the start.</summary>
    public static float[] Beep(float hz, double length, float brightness)
    {
        var b = Buffer(length + 0.08);
        var phase = 0f;
        // The cutoff follows the pitch, from 2 times hz at brightness 0 to 6 times at 1. At 0 the
        // pulse below is silent too, which leaves a plain sine.
        var filter = Biquad.LowPass(hz * (2f + 4f * brightness));
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var dt = hz / Rate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            var env = Math.Min(1f, t / 0.004f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.06f) : 1f);
            var v = 0.6f * MathF.Sin(TwoPi * phase) + 0.4f * brightness * Pulse(phase, dt, 0.5f);
            // The envelope comes after the filter, so it also silences any ringing the filter has
            // left at the end.
            b[i] = filter.Process(v) * env;
        }
        return Normalize(b, 0.7f);
    }

    /// <summary>A pentatonic sparkle running up from left to right.</summary>
    public static float[] Bonus()
    {
        var seconds = 1.8;
        var left = Buffer(seconds);
        var right = Buffer(seconds);
        int[] scale = [0, 2, 4, 7, 9];
        for (var i = 0; i < 12; i++)
        {
            // Walks the five scale steps and goes up an octave after each round: i = 7 gives 79 +
            // 4 + 12 = 95, and the last, i = 11, gives 79 + 2 + 24 = 105.
            var note = 79 + scale[i % 5] + 12 * (i / 5);
            var tone = Buffer(0.6);
            Bell(tone, 0, NoteHz(note), 0.25f + 0.02f * i, 0.25f, ratio: 3.5f);
            // The pan goes evenly from -0.7 to 0.7 over the twelve notes, within the range Place
            // expects.
            Place(left, right, tone, Frames(0.06 * i), -0.7f + 1.4f * i / 11f);
        }
        return FinishStereo(left, right, 0.35f, 0.75f);
    }

    /// <summary>A tool picked up: a quick whoosh with a clack.</summary>
    public static float[] WorkshopDefault()
    {
        var b = Buffer(0.5);
        var noise = new Noise(71);
        var filter = new SweepFilter();
        for (var i = 0; i < Frames(0.3); i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Sin(MathF.PI * t / 0.3f);
            filter.LowPass(noise.Next(), 500f + 6000f * t / 0.3f, 0.6f);
            // Assigns rather than adds, so the whoosh has to be written before the clack.
            b[i] = filter.BandPass * env * 0.5f;
        }
        // The clack lands while the whoosh still has about 40% of its level, so the two run
        // together.
        AddNoiseBurst(b, Frames(0.26), 0.05, 0.6f, 0.0004f, 0.004f, 73);
        AddModes(b, Frames(0.26), 0.3f, [(1450f, 1f, 0.03f), (2900f, 0.4f, 0.02f)]);
        return Normalize(b, 0.7f);
    }

    /// <summary>An air strut: a hiss and a clunk as the car settles.</summary>
    public static float[] WorkshopSuspension()
    {
        var b = Buffer(1.0);
        var hiss = Buffer(0.7);
        AddNoiseBurst(hiss, 0, 0.7, 0.5f, 0.03f, 0.22f, 79);
        HighPass(hiss, 2500f);
        Mix(b, hiss);
        // The clunk and the hiss are filtered in opposite directions, so each needs its own
        // buffer; the struck modes start on the clunk's frame.
        var clunk = Buffer(0.3);
        AddNoiseBurst(clunk, 0, 0.3, 0.7f, 0.001f, 0.03f, 83);
        LowPass(clunk, 500f);
        Mix(b, clunk, Frames(0.42));
        AddModes(b, Frames(0.42), 0.5f, [(118f, 1f, 0.1f), (262f, 0.6f, 0.06f), (590f, 0.25f, 0.03f)]);
        return Normalize(b, 0.8f);
    }

    /// <summary>A spray can: the ball rattles twice, then the hiss.</summary>
    public static float[] WorkshopPaint()
    {
        var b = Buffer(1.3);
        for (var k = 0; k < 2; k++)
        {
            AddNoiseBurst(b, Frames(0.08 * k), 0.02, 0.35f, 0.0005f, 0.004f, (uint)(89 + k));
            AddModes(b, Frames(0.08 * k), 0.25f, [(2600f, 1f, 0.012f), (4100f, 0.6f, 0.008f)]);
        }
        var spray = Buffer(0.95);
        var noise = new Noise(97);
        for (var i = 0; i < spray.Length; i++)
        {
            var t = i / (float)Rate;
            // Closes to zero at 0.95 s, the buffer's own length. The two must change together: in
            // a longer buffer this factor would go negative and the spray would swell again.
            var env = Math.Min(1f, t / 0.04f) * Math.Min(1f, (0.95f - t) / 0.12f);
            spray[i] = noise.Next() * env * (0.9f + 0.1f * MathF.Sin(TwoPi * 13f * t));
        }
        BandPass(spray, 5500f, 0.7f);
        HighPass(spray, 2000f);
        Mix(b, spray, Frames(0.25), 0.8f);
        return Normalize(b, 0.7f);
    }

    /// <summary>A ratchet spun up, then a turbo's breath.</summary>
    public static float[] WorkshopPerformance()
    {
        var b = Buffer(1.3);
        for (var k = 0; k < 8; k++)
        {
            var at = Frames(0.055 * k);
            AddNoiseBurst(b, at, 0.015, 0.4f, 0.0003f, 0.0025f, (uint)(101 + k));
            // Each click is 40 Hz higher than the last, from 2200 to 2480 Hz, so the ratchet seems
            // to speed up.
            AddModes(b, at, 0.2f, [(2200f + 40f * k, 1f, 0.01f), (3650f, 0.5f, 0.007f)]);
        }
        var whoosh = Buffer(0.7);
        var noise = new Noise(113);
        var filter = new SweepFilter();
        for (var i = 0; i < whoosh.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Sin(MathF.PI * t / 0.7f);
            filter.LowPass(noise.Next(), 800f + 3500f * MathF.Sin(MathF.PI * t / 0.7f), 0.7f);
            whoosh[i] = filter.BandPass * env * 0.6f;
        }
        // Added after the loop because the loop overwrites the buffer. This is the turbo's faint
        // rising whistle.
        AddSweep(whoosh, 0, 0.6, 1800f, 3400f, 0.05f, 0.3f);
        Mix(b, whoosh, Frames(0.5));
        return Normalize(b, 0.75f);
    }

    // ---- pieces -------------------------------------------------------------------------------

    /// <summary>A bell or glockenspiel note (FM with an inharmonic ratio) added at a time.</summary>
    internal static void Bell(float[] b, double at, float hz, float amplitude, float decay, float ratio = 1.4f)
    {
        // The tone is asked for over four decay times, which can run past the buffer: Checkpoint's
        // second bell wants 1.4 s from 0.075 in a 0.6 s buffer. This relies on AddFm stopping at
        // the end of b.
        AddFm(b, Frames(at), decay * 4, hz, amplitude, ratio, 2.2f, decay * 0.5f, decay, 0.0015f, 0.02f);
        AddModes(b, Frames(at), amplitude * 0.3f, [(hz * 2f, 1f, decay * 0.4f)]);
    }

    /// <summary>A brass-like note: a saw opening through a resonant low-pass, with a touch of vibrato.</summary>
    internal static float[] Brass(float hz, double length, float amplitude)
    {
        var tone = Buffer(length + 0.25);
        var phase = 0f;
        var phase2 = 0.3f;
        var filter = new SweepFilter();
        for (var i = 0; i < tone.Length; i++)
        {
            var t = i / (float)Rate;
            var vibrato = 1f + 0.005f * MathF.Sin(TwoPi * 5.5f * t) * Math.Min(1f, t / 0.3f);
            var f = hz * vibrato;
            var dt = f / Rate;
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            phase2 += dt * 1.004f;
            if (phase2 >= 1f) phase2 -= 1f;
            var env = Math.Min(1f, t / 0.025f) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.25f) : 1f);
            // The brightness climbs to about 0.94 in the first 60 ms, then sinks back towards 0.4.
            // That moves the cutoff from 1.5 times hz to roughly 7 times and down again.
            var open = Math.Min(1f, t / 0.06f) * MathF.Exp(-t / 0.6f) * 0.6f + 0.4f;
            var v = 0.5f * (Saw(phase, dt) + Saw(phase2, dt));
            tone[i] = filter.LowPass(v, hz * (1.5f + 6f * open * env), 0.3f) * env * amplitude;
        }
        return tone;
    }

    /// <summary>
    /// Adds a mono sound at a frame with constant-power panning: pan 0 gives both sides a gain of
    /// 1, and -1 gives the left 1.41 and the right 0. The pan is not clamped, so callers keep it
    /// within -1..1.
    /// </summary>
    internal static void Place(float[] left, float[] right, float[] mono, int at, float pan)
    {
        var angle = (pan + 1f) * MathF.PI / 4f;
        var l = MathF.Cos(angle) * MathF.Sqrt(2f);
        var r = MathF.Sin(angle) * MathF.Sqrt(2f);
        // Cuts the sound at the buffer's end, and a start past the end adds nothing. Only the left
        // length is checked, so right must be at least as long, and at must not be negative.
        var n = Math.Min(mono.Length, left.Length - at);
        for (var i = 0; i < n; i++)
        {
            left[at + i] += mono[i] * l;
            right[at + i] += mono[i] * r;
        }
    }

    /// <summary>A stereo pair with room added and the level set, cut to the pair's length.</summary>
    internal static float[] FinishStereo(float[] left, float[] right, float wet, float peak)
    {
        // One room is made from the average of both sides, so hard-panned notes still get reverb
        // on each side.
        var mid = new float[left.Length];
        for (var i = 0; i < mid.Length; i++) mid[i] = 0.5f * (left[i] + right[i]);
        var room = Reverb(mid, 0.8f, 0.3f);
        // The output keeps the pair's length, so any reverb past it is dropped. Callers leave
        // quiet time after their last note, and the 0.2 s fade below closes what is left.
        var stereo = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            stereo[2 * i] = left[i] + wet * room[2 * i];
            stereo[2 * i + 1] = right[i] + wet * room[2 * i + 1];
        }
        Fade(stereo, 0, 0.2, 2);
        return Normalize(stereo, peak);
    }

    /// <summary>The left channel of a stereo sound, cut to the dry length it was made from (room tails fade inside it).</summary>
    internal static float[] Mono(float[] stereo)
    {
        // Averages each left and right sample, so the result has half as many floats but lasts as
        // long as the input.
        var mono = new float[stereo.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }
}
