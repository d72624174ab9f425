/*
 * Builds the radio songs from note tables and loops over bars. Each song method opens a
 * SoundArrangement on the scratch it is given, then walks the bars in order, rendering one
 * instrument voice at a time and mixing it in at a beat counted from the start of the song. The
 * melody goes on in a second pass, and Master runs once every voice is in. The arrangement is
 * returned to SongMaker through the delegates that SoundLibrary registers. The length constants
 * here are shared with that registration, so both sides agree on the number of frames.
 */
using static CityDrive.Game.content.sound.SoundInstruments;
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// The car radio's three songs, written and played by the game's own little band: a night-time synth
/// drive in A minor, a sunny funk tune in C and a dusty lo-fi groove in D. Each is put together in a
/// <see cref="SongScratch"/> and handed back finished, to be packed straight from it.
/// </summary>
internal static class SoundMusic
{
    /// <summary>
    /// Must cover all the bars plus a tail: 13 bars of 4 beats at 100 bpm are 52 beats of 0.6 s, or
    /// 31.2 s, which leaves 1.8 s for the last notes to ring. SoundLibrary also takes the longest
    /// of the three lengths when it creates the SongMaker.
    /// </summary>
    public const double NightDriveSeconds = 33.0;
    /// <summary>
    /// 15 bars at 112 bpm last about 32.1 s, so adding a chord to the song means raising this too.
    /// </summary>
    public const double SunnyAvenueSeconds = 33.7;
    /// <summary>
    /// 11 bars at 82 bpm last about 32.2 s; the rest is tail.
    /// </summary>
    public const double DowntownSeconds = 34.5;

    /// <summary>
    /// Beat is absolute, counted from the start of the song and not of the bar, so 16 is the first
    /// beat of bar 4 when bars count from 0. Length is in beats as well.
    /// </summary>
    private readonly record struct Note(double Beat, int Midi, double Length);

    /// <summary>Synthwave at 100 bpm: pads, an echoing sixteenth arpeggio, pumping octave bass and a singing lead.</summary>
    public static SoundArrangement NightDrive(SongScratch scratch)
    {
        var song = new SoundArrangement(scratch, 100f, NightDriveSeconds);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [33, 29, 36, 31];
        // Three rounds of the four chords plus one bar, so the last bar (12 % 4 = 0) lands back on
        // the A minor chord.
        const int bars = 13;
        for (var bar = 0; bar < bars; bar++)
        {
            var c = bar % 4;
            var beat = bar * 4.0;
            var last = bar == bars - 1;
            // Drums and the pumping bass play only in bars 2 to 9; the two bars before and the two
            // after keep the pad, the arpeggio and one held bass note.
            var full = bar >= 2 && bar < 10;

            var notes = new float[chords[c].Length];
            for (var i = 0; i < notes.Length; i++) notes[i] = chords[c][i];
            // Every pad but the last runs 0.05 beat (30 ms) into the next bar, so the chords
            // overlap instead of leaving a gap at the bar line.
            Pad(song.Notes(), notes, song.Beats(last ? 4 : 4.05), full ? 0.6f : 0.35f, out var padLeft, out var padRight);
            song.Add(padLeft, padRight, beat, last ? 0.5f : 0.38f, reverb: 0.5f);

            if (!last)
            {
                for (var s = 0; s < 16; s++)
                {
                    int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2, 0, 1, 2, 1, 2, 1, 0, 1];
                    // The pattern picks one of the three chord tones, raised an octave; steps 12
                    // and 14 go up one more. In bar 0, step 12 gives 64 + 12 + 12 = 88 and step 13
                    // gives 60 + 12 = 72.
                    var note = chords[c][pattern[s]] + 12 + (s >= 12 && s % 2 == 0 ? 12 : 0);
                    var blip = Blip(song.Notes(), NoteHz(note), song.Beats(0.2));
                    var at = beat + s * 0.25;
                    var level = 0.18f * (s % 4 == 0 ? 1.2f : 1f) * (full ? 1f : 0.8f);
                    song.Add(blip, at, level, pan: 0.25f, reverb: 0.25f);
                    // Only every other step is echoed, which keeps the repeats from crowding the
                    // sixteenths.
                    if (s % 2 == 0) song.Echo(blip, at, level, 0.75, 0.45f, 2);
                }
            }

            if (full)
            {
                for (var k = 0; k < 4; k++)
                {
                    song.Add(Kick(song.Notes()), beat + k, 0.85f);
                    // The number passed grows by 8 a bar and k stays below 4, so no two hats in
                    // this song get the same one.
                    song.Add(Hat(song.Notes(), (uint)(700 + bar * 8 + k), open: true), beat + k + 0.5, 0.22f, pan: 0.3f, reverb: 0.1f);
                }
                song.Add(Snare(song.Notes(), (uint)(740 + bar), 1f), beat + 1, 0.55f, pan: -0.05f, reverb: 0.45f);
                song.Add(Snare(song.Notes(), (uint)(760 + bar), 1f), beat + 3, 0.55f, pan: -0.05f, reverb: 0.45f);
                for (var e = 0; e < 8; e++)
                {
                    // Even eighths play the root an octave above the table and odd ones an octave
                    // higher still: 45 and 57 in bar 0. Each note lasts 0.42 of its 0.5 beat step,
                    // so there is a small gap before the next.
                    var root = roots[c] + (e % 2 == 1 ? 12 : 0) + 12;
                    song.Add(SynthBass(song.Notes(), NoteHz(root), song.Beats(0.42), 0.7f), beat + e * 0.5, 0.5f);
                }
            }
            else if (!last)
            {
                song.Add(SynthBass(song.Notes(), NoteHz(roots[c] + 12), song.Beats(3.8), 0.2f), beat, 0.42f);
            }
        }
        Note[] lead =
        [
            new(16, 76, 1.5), new(17.5, 74, 0.5), new(18, 72, 1), new(19, 71, 0.5), new(19.5, 72, 0.5),
            new(20, 69, 2), new(22, 72, 1), new(23, 76, 1),
            new(24, 79, 1.5), new(25.5, 76, 0.5), new(26, 74, 1), new(27, 72, 1),
            new(28, 74, 2), new(30, 71, 1), new(31, 74, 1),
            new(32, 76, 1), new(33, 81, 1.5), new(34.5, 79, 0.5), new(35, 76, 1),
            new(36, 77, 1.5), new(37.5, 76, 0.5), new(38, 72, 2),
            new(40, 76, 3), new(44, 74, 2), new(46, 71, 2), new(48, 69, 4),
        ];
        // The lead enters at beat 16, and its last note starts with the final bar at beat 48.
        // Notes are shortened to 95% so that neighbours stay apart.
        foreach (var n in lead)
        {
            var tone = Lead(song.Notes(), NoteHz(n.Midi), song.Beats(n.Length * 0.95));
            song.Add(tone, n.Beat, 0.34f, pan: -0.1f, reverb: 0.55f);
            song.Echo(tone, n.Beat, 0.34f, 0.75, 0.35f, 2);
        }
        // Has to come after the last Add and Echo, since it works on the finished mix. Songs do
        // not pass through SoundLibrary's Fit, so the fade at the end is asked for here.
        song.Master(room: 0.86f, damping: 0.25f, warmth: 1.3f, topCut: 15000f, fadeOut: 2.5);
        return song;
    }

    /// <summary>Funk-pop at 112 bpm with a little swing: syncopated bass, off-beat piano stabs, claps and a plucked hook.</summary>
    public static SoundArrangement SunnyAvenue(SongScratch scratch)
    {
        var song = new SoundArrangement(scratch, 112f, SunnyAvenueSeconds, swing: 0.12f);
        // C, Am, Dm, G, C, Am, F, G, F, G, Em, Am, Dm, G, C as seventh chords.
        int[][] chords =
        [
            [60, 64, 67, 71], [57, 60, 64, 67], [62, 65, 69, 72], [55, 59, 62, 65],
            [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65],
            [53, 57, 60, 64], [55, 59, 62, 65], [52, 55, 59, 62], [57, 60, 64, 67],
            [62, 65, 69, 72], [55, 59, 62, 65], [60, 64, 67, 71],
        ];
        // Read by the same bar index as the chords, so the two tables must keep equal lengths; the
        // chord table sets the number of bars.
        int[] roots = [36, 33, 38, 31, 36, 33, 29, 31, 29, 31, 28, 33, 38, 31, 36];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var last = bar == chords.Length - 1;
            var root = roots[bar];

            // The stabs avoid the downbeats, except in the last bar, which is one long chord on
            // beat 0.
            double[] stabs = last ? [0.0] : [0.5, 1.5, 2.5, 3.25];
            foreach (var at in stabs)
            {
                // The stab at 1.5 is cut shorter than the others. Below, each chord tone starts
                // 0.004 beat after the one before, so the fourth is about 6 ms late, like fingers
                // landing unevenly, and the tones spread from pan -0.35 to 0.25.
                var length = last ? 3.5 : at == 1.5 ? 0.25 : 0.4;
                for (var k = 0; k < chords[bar].Length; k++)
                    song.Add(ElectricPiano(song.Notes(), NoteHz(chords[bar][k]), song.Beats(length), 0.8f), beat + at + 0.004 * k, 0.2f, pan: -0.35f + 0.2f * k, reverb: 0.3f);
            }

            (double At, int Step, double Length)[] line = last
                ? [(0, 0, 3.5)]
                : [(0, 0, 0.45), (0.75, 12, 0.2), (1.5, 0, 0.4), (2.5, 7, 0.4), (3, 12, 0.2), (3.5, 10, 0.3)];
            // Step is in semitones above the root: 12 is the octave, 7 the fifth and 10 the minor
            // seventh.
            foreach (var (at, step, length) in line) song.Add(FunkBass(song.Notes(), NoteHz(root + 12 + step), song.Beats(length)), beat + at, 0.48f);

            // The opening bar has hats as its only percussion, over the chords and bass already
            // added above.
            if (bar == 0)
            {
                for (var s = 0; s < 16; s++) song.Add(Hat(song.Notes(), (uint)(800 + s), open: false), beat + s * 0.25, s % 4 == 0 ? 0.2f : 0.12f, pan: 0.35f);
                continue;
            }
            double[] kicks = last ? [0.0] : [0.0, 1.75, 2.5];
            foreach (var k in kicks) song.Add(Kick(song.Notes(), 0.9f), beat + k, 0.8f);
            // The closing bar keeps its single kick and skips the rest of the beat.
            if (last) continue;
            song.Add(Clap(song.Notes(), (uint)(820 + bar)), beat + 1, 0.5f, pan: 0.05f, reverb: 0.35f);
            song.Add(Clap(song.Notes(), (uint)(840 + bar)), beat + 3, 0.5f, pan: 0.05f, reverb: 0.35f);
            song.Add(Snare(song.Notes(), (uint)(860 + bar), 1.2f), beat + 3, 0.25f, reverb: 0.3f);
            for (var s = 0; s < 16; s++)
            {
                var open = s == 14;
                song.Add(Hat(song.Notes(), (uint)(900 + bar * 16 + s), open), beat + s * 0.25, open ? 0.16f : s % 2 == 0 ? 0.16f : 0.09f, pan: 0.35f);
            }
            for (var e = 0; e < 8; e++) song.Add(Shaker(song.Notes(), (uint)(1200 + bar * 8 + e)), beat + e * 0.5 + 0.25, 0.12f, pan: -0.5f);
        }
        Note[] hook =
        [
            new(16, 76, 0.5), new(16.5, 79, 0.5), new(17, 81, 1), new(18, 79, 0.5), new(18.5, 76, 0.5), new(19, 74, 1),
            new(20, 72, 1.5), new(21.5, 69, 0.5), new(22, 72, 0.5), new(22.5, 74, 0.5), new(23, 76, 1),
            new(24, 81, 1), new(25, 79, 0.5), new(25.5, 77, 0.5), new(26, 76, 1), new(27, 72, 1),
            new(28, 74, 2), new(30, 71, 0.5), new(30.5, 74, 0.5), new(31, 79, 1),
            new(32, 81, 0.5), new(32.5, 84, 0.5), new(33, 81, 1), new(34, 79, 1), new(35, 77, 1),
            new(36, 79, 1.5), new(37.5, 74, 0.5), new(38, 71, 1), new(39, 74, 1),
            new(40, 76, 1), new(41, 79, 1), new(42, 83, 2),
            new(44, 81, 1.5), new(45.5, 79, 0.5), new(46, 76, 2),
        ];
        // Goes up with each note, so every pluck is given a different seed.
        uint seed = 1300;
        foreach (var n in hook)
        {
            var tone = Pluck(song.Notes(), NoteHz(n.Midi), song.Beats(n.Length), 0.75f, seed++);
            song.Add(tone, n.Beat, 0.5f, pan: 0.2f, reverb: 0.3f);
            song.Echo(tone, n.Beat, 0.5f, 0.5, 0.3f, 1);
        }
        song.Master(room: 0.78f, damping: 0.35f, warmth: 1.25f, topCut: 16000f, fadeOut: 2.0);
        return song;
    }

    /// <summary>Lo-fi at 82 bpm, heavily swung: soft electric piano sevenths, round bass, dusty drums, a mellow lead and vinyl.</summary>
    public static SoundArrangement Downtown(SongScratch scratch)
    {
        var song = new SoundArrangement(scratch, 82f, DowntownSeconds, swing: 0.28f);
        int[][] chords =
        [
            [50, 54, 57, 61], [47, 50, 54, 57], [52, 55, 59, 62], [45, 55, 61, 64],
            [50, 54, 57, 61], [47, 50, 54, 57], [52, 55, 59, 62], [45, 55, 61, 64],
            [43, 47, 50, 54], [42, 49, 52, 57], [50, 54, 57, 61],
        ];
        // One root for each of the 11 chords, read by the same bar index.
        int[] roots = [38, 35, 40, 33, 38, 35, 40, 33, 31, 30, 38];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var last = bar == chords.Length - 1;
            double[] hits = last ? [0.0] : [0.0, 2.5];
            foreach (var at in hits)
            {
                var length = last ? 4.0 : 1.6;
                // The tones are spread wider than in SunnyAvenue: the fourth comes 0.036 beat
                // late, about 26 ms at this tempo, which sounds like a lazy roll.
                for (var k = 0; k < chords[bar].Length; k++)
                    song.Add(ElectricPiano(song.Notes(), NoteHz(chords[bar][k]), song.Beats(length), 0.65f), beat + at + 0.012 * k, 0.26f, pan: -0.25f + 0.17f * k, reverb: 0.4f);
            }
            var root = roots[bar];
            (double At, int Step, double Length)[] line = last ? [(0, 0, 3.5)] : [(0, 0, 1.4), (1.5, 7, 0.45), (2.5, 0, 0.9), (3.5, 11, 0.4)];
            foreach (var (at, step, length) in line) song.Add(RoundBass(song.Notes(), NoteHz(root + 12 + step), song.Beats(length)), beat + at, 0.62f);

            // The first and last bars have no groove; the last gets one soft kick under its held
            // chord.
            if (bar == 0 || last)
            {
                if (last) song.Add(Kick(song.Notes(), 0.6f), beat, 0.6f);
                continue;
            }
            song.Add(Kick(song.Notes(), 0.6f), beat, 0.7f);
            song.Add(Kick(song.Notes(), 0.6f), beat + 2.25, 0.55f);
            song.Add(Kick(song.Notes(), 0.6f), beat + 2.5, 0.45f);
            song.Add(Snare(song.Notes(), (uint)(1400 + bar), 0.8f), beat + 1, 0.42f, reverb: 0.35f);
            song.Add(Snare(song.Notes(), (uint)(1420 + bar), 0.8f), beat + 3, 0.42f, reverb: 0.35f);
            for (var e = 0; e < 8; e++) song.Add(Hat(song.Notes(), (uint)(1450 + bar * 8 + e), open: false), beat + e * 0.5 + (e % 2 == 1 ? 0.0 : 0.0), e % 2 == 0 ? 0.14f : 0.09f, pan: 0.3f);
            for (var s = 0; s < 16; s += 2) song.Add(Shaker(song.Notes(), (uint)(1600 + bar * 16 + s)), beat + s * 0.25 + 0.25, 0.07f, pan: -0.4f);
        }
        // Runs from beat 8 to beat 40, where the last bar begins, so the final chord sounds
        // without the lead.
        Note[] melody =
        [
            new(8, 71, 1), new(9, 69, 0.5), new(9.5, 66, 1.5), new(11, 64, 1),
            new(12, 73, 1.5), new(13.5, 71, 0.5), new(14, 69, 2),
            new(16, 78, 1), new(17, 76, 0.5), new(17.5, 74, 0.5), new(18, 69, 2),
            new(20, 71, 1.5), new(21.5, 74, 0.5), new(22, 78, 1), new(23, 76, 1),
            new(24, 79, 1), new(25, 78, 0.5), new(25.5, 76, 0.5), new(26, 74, 1), new(27, 71, 1),
            new(28, 73, 2), new(30, 76, 1), new(31, 69, 1),
            new(32, 74, 1.5), new(33.5, 71, 0.5), new(34, 69, 2),
            new(36, 66, 2), new(38, 69, 2),
        ];
        foreach (var n in melody)
        {
            var tone = Lead(song.Notes(), NoteHz(n.Midi), song.Beats(n.Length * 0.9), width: 0.5f);
            // Filters the tone in place, so it must happen before the tone is added to the mix.
            LowPass(tone, 2200f);
            song.Add(tone, n.Beat, 0.3f, pan: 0.15f, reverb: 0.6f);
        }
        song.Master(room: 0.8f, damping: 0.5f, warmth: 1.6f, topCut: 7500f, fadeOut: 2.5);
        // Added after Master so that the song's top cut and closing fade do not touch the crackle.
        // It raises the level of the finished mix, which is why Normalize follows.
        AddVinyl(song.Left, song.Right, 1700);
        song.Normalize(0.8f);
        return song;
    }

    /// <summary>The record's surface: a soft hiss and sparse crackles, slightly different on each side.</summary>
    private static void AddVinyl(Span<float> left, Span<float> right, uint seed)
    {
        // One generator feeds both sides and the crackles in turn, so adding or removing a draw
        // changes everything after it.
        var noise = new Noise(seed);
        var hissL = Biquad.BandPass(3500f, 0.5f);
        var hissR = Biquad.BandPass(3700f, 0.5f);
        for (var i = 0; i < left.Length; i++)
        {
            left[i] += 0.012f * hissL.Process(noise.Next());
            right[i] += 0.012f * hissR.Process(noise.Next());
            // Tested once per frame; with evenly spread draws from 0 to 1, that is one crackle in
            // about 2500 frames.
            if (noise.Unit() < 0.0004f)
            {
                // Multiplying two draws favours quiet pops; the level runs from 0.05 up to about
                // 0.17.
                var pop = 0.05f + 0.12f * noise.Unit() * noise.Unit();
                // The chosen span still points at the song's own samples, so writing to it changes
                // the mix.
                var side = noise.Unit() < 0.5f ? left : right;
                // A pop is 12 samples of alternating sign that die away: 1, then about -0.43, then
                // 0.51 of its level. The bound stops a pop near the end from running past it; it
                // checks only the left side, so the right must be at least as long.
                for (var k = 0; k < 12 && i + k < left.Length; k++)
                    side[i + k] += pop * (k % 2 == 0 ? 1f : -0.6f) * MathF.Exp(-k / 3f);
            }
        }
    }
}
