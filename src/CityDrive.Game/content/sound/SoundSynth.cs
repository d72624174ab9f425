namespace CityDrive.Game.content.sound;

/// <summary>
/// The small synthesiser the sound library is made with: band-limited oscillators, noise, envelopes,
/// filters, distortion, a room reverb and the finishing steps (loop seams, fades, levels). Everything
/// works on plain float buffers at 44.1 kHz and is deterministic: noise comes from a seeded generator.
/// </summary>
internal static class SoundSynth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Frames(seconds)];

    // ---- sources ------------------------------------------------------------------------------

    /// <summary>A deterministic white-noise generator (xorshift), −1..1.</summary>
    public struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>The PolyBLEP correction that takes the alias out of a saw or square edge.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited sawtooth at phase 0..1 with phase step dt.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>A band-limited pulse of the given width.</summary>
    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        var v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, dt);
        var shifted = phase - width;
        if (shifted < 0f) shifted += 1f;
        v -= PolyBlep(shifted, dt);
        return v;
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Adds a sine sweeping from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially) with an exponential decay.</summary>
    public static void AddSweep(Span<float> buffer, int start, double seconds, float from, float to, float amplitude, float decaySeconds, float phase = 0f)
    {
        var n = Math.Min(Frames(seconds), buffer.Length - start);
        var p = phase;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = from * MathF.Pow(to / from, (float)(i / (double)n));
            var env = decaySeconds > 0 ? MathF.Exp(-t / decaySeconds) : 1f;
            buffer[start + i] += amplitude * env * MathF.Sin(p);
            p += TwoPi * f / Rate;
            if (p > TwoPi) p -= TwoPi;
        }
    }

    /// <summary>Adds decaying partials (frequency, relative level, decay in seconds): bells, metal, glass, wood.</summary>
    public static void AddModes(Span<float> buffer, int start, float amplitude, ReadOnlySpan<(float Hz, float Level, float Decay)> modes, float attackSeconds = 0.001f)
    {
        var attack = Math.Max(1, Frames(attackSeconds));
        foreach (var (hz, level, decay) in modes)
        {
            var n = Math.Min(Frames(decay * 7f), buffer.Length - start);
            var w = TwoPi * hz / Rate;
            for (var i = 0; i < n; i++)
            {
                var env = MathF.Exp(-i / (decay * Rate));
                if (i < attack) env *= i / (float)attack;
                buffer[start + i] += amplitude * level * env * MathF.Sin(w * i);
            }
        }
    }

    /// <summary>Adds a burst of noise with a linear attack and an exponential decay.</summary>
    public static void AddNoiseBurst(Span<float> buffer, int start, double seconds, float amplitude, float attackSeconds, float decaySeconds, uint seed)
    {
        var noise = new Noise(seed);
        var n = Math.Min(Frames(seconds), buffer.Length - start);
        var attack = Math.Max(1, Frames(attackSeconds));
        for (var i = 0; i < n; i++)
        {
            var env = MathF.Exp(-i / (decaySeconds * Rate));
            if (i < attack) env *= i / (float)attack;
            buffer[start + i] += amplitude * env * noise.Next();
        }
    }

    /// <summary>An FM tone (carrier and modulator ratio, index decaying): electric pianos, bells, brass.</summary>
    public static void AddFm(Span<float> buffer, int start, double seconds, float hz, float amplitude, float ratio, float index, float indexDecay, float ampDecay, float attackSeconds = 0.002f, float releaseSeconds = 0.05f)
    {
        var n = Math.Min(Frames(seconds + releaseSeconds), buffer.Length - start);
        var held = Frames(seconds);
        var attack = Math.Max(1, Frames(attackSeconds));
        var release = Math.Max(1, Frames(releaseSeconds));
        var wc = TwoPi * hz / Rate;
        var wm = wc * ratio;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-t / ampDecay);
            if (i < attack) env *= i / (float)attack;
            if (i > held) env *= Math.Max(0f, 1f - (i - held) / (float)release);
            var k = index * MathF.Exp(-t / indexDecay);
            buffer[start + i] += amplitude * env * MathF.Sin(wc * i + k * MathF.Sin(wm * i));
        }
    }

    // ---- filters ------------------------------------------------------------------------------

    /// <summary>A second-order filter; the kinds cover what the recipes need.</summary>
    public struct Biquad
    {
        private float b0, b1, b2, a1, a2;
        private float x1, x2, y1, y2;

        public static Biquad LowPass(float hz, float q = 0.7071f) => Make(hz, q, 0);

        public static Biquad HighPass(float hz, float q = 0.7071f) => Make(hz, q, 1);

        public static Biquad BandPass(float hz, float q) => Make(hz, q, 2);

        public static Biquad Peak(float hz, float q, float gainDb) => Make(hz, q, 3, gainDb);

        private static Biquad Make(float hz, float q, int kind, float gainDb = 0f)
        {
            var f = Math.Clamp(hz, 5f, 0.45f * Rate);
            var w0 = 2.0 * Math.PI * f / Rate;
            var cos = Math.Cos(w0);
            var alpha = Math.Sin(w0) / (2.0 * q);
            double b0, b1, b2, a0, a1, a2;
            switch (kind)
            {
                case 0:
                    b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                    break;
                case 1:
                    b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                    break;
                case 2:
                    b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                    break;
                default:
                    var a = Math.Pow(10, gainDb / 40);
                    b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a; a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                    break;
            }
            return new Biquad
            {
                b0 = (float)(b0 / a0), b1 = (float)(b1 / a0), b2 = (float)(b2 / a0),
                a1 = (float)(a1 / a0), a2 = (float)(a2 / a0),
            };
        }

        public float Process(float x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = MathF.Abs(y) < 1e-25f ? 0f : y;
            return y1;
        }

        public void Run(Span<float> buffer, int start = 0, int count = -1)
        {
            var end = count < 0 ? buffer.Length : Math.Min(buffer.Length, start + count);
            for (var i = start; i < end; i++) buffer[i] = Process(buffer[i]);
        }
    }

    /// <summary>
    /// A state-variable filter whose cutoff may change every sample (sweeps, envelopes, wah): low-pass
    /// output, resonance 0 (none) to about 0.9.
    /// </summary>
    public struct SweepFilter
    {
        private float low, band;

        public float LowPass(float x, float hz, float resonance)
        {
            var f = 2f * MathF.Sin(MathF.PI * Math.Clamp(hz, 10f, 0.2f * Rate) / Rate);
            var q = 1f - Math.Clamp(resonance, 0f, 0.95f);
            // Two passes per sample keep the filter stable at high cutoffs.
            for (var k = 0; k < 2; k++)
            {
                low += f * 0.5f * band;
                var high = x - low - 2f * q * band;
                band += f * 0.5f * high;
            }
            return low;
        }

        public float BandPass => band;
    }

    public static void LowPass(Span<float> buffer, float hz, float q = 0.7071f)
    {
        var f = Biquad.LowPass(hz, q);
        f.Run(buffer);
    }

    public static void HighPass(Span<float> buffer, float hz, float q = 0.7071f)
    {
        var f = Biquad.HighPass(hz, q);
        f.Run(buffer);
    }

    public static void BandPass(Span<float> buffer, float hz, float q)
    {
        var f = Biquad.BandPass(hz, q);
        f.Run(buffer);
    }

    public static void PeakEq(Span<float> buffer, float hz, float q, float gainDb)
    {
        var f = Biquad.Peak(hz, q, gainDb);
        f.Run(buffer);
    }

    // ---- shaping ------------------------------------------------------------------------------

    /// <summary>Warm saturation: tanh of the driven signal, scaled so a full-scale input stays at full scale.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>A linear fade over the first and the last seconds given.</summary>
    public static void Fade(Span<float> buffer, double inSeconds, double outSeconds, int channels = 1)
    {
        var frames = buffer.Length / channels;
        var fin = Math.Min(frames, Frames(inSeconds));
        var fout = Math.Min(frames, Frames(outSeconds));
        for (var i = 0; i < fin; i++)
            for (var c = 0; c < channels; c++) buffer[i * channels + c] *= i / (float)fin;
        for (var i = 0; i < fout; i++)
            for (var c = 0; c < channels; c++) buffer[(frames - 1 - i) * channels + c] *= i / (float)fout;
    }

    /// <summary>Scales so the highest peak is <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        Normalize(buffer, [], peak);
        return buffer;
    }

    /// <summary>Scales a pair of channels by one gain so the higher peak of the two is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> left, Span<float> right, float peak)
    {
        var max = MathF.Max(Peak(left), Peak(right));
        if (max < 1e-9f) return;
        var g = peak / max;
        for (var i = 0; i < left.Length; i++) left[i] *= g;
        for (var i = 0; i < right.Length; i++) right[i] *= g;
    }

    /// <summary>The highest level in <paramref name="buffer"/>, either sign.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopFrames"/> frames from a longer take: the extra tail
    /// beyond the loop is cross-faded into its head, so the end runs on into the start without a click.
    /// </summary>
    /// <remarks>
    /// A periodic take (an engine, a motor) is correlated across the seam and fades linearly; noise-like
    /// takes (water, wind) are not and fade with equal power, so neither swells nor dips at the seam.
    /// </remarks>
    public static float[] LoopSeam(float[] take, int loopFrames, int channels = 1, bool periodic = false)
    {
        var tail = take.Length / channels - loopFrames;
        if (tail <= 0) return take;
        var loop = new float[loopFrames * channels];
        Array.Copy(take, loop, loop.Length);
        for (var i = 0; i < tail && i < loopFrames; i++)
        {
            var w = i / (float)tail;
            // Equal-power weights keep the level steady through the seam.
            var fadeIn = periodic ? w : MathF.Sin(w * MathF.PI / 2f);
            var fadeOut = periodic ? 1f - w : MathF.Cos(w * MathF.PI / 2f);
            for (var c = 0; c < channels; c++)
            {
                var at = i * channels + c;
                loop[at] = loop[at] * fadeIn + take[(loopFrames + i) * channels + c] * fadeOut;
            }
        }
        return loop;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from a frame, scaled.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, int start = 0, float gain = 1f)
    {
        var n = Math.Min(source.Length, target.Length - start);
        for (var i = 0; i < n; i++) target[start + i] += source[i] * gain;
    }

    /// <summary>A mono buffer placed in a stereo one with a constant-power pan (−1 left to 1 right).</summary>
    public static void MixPanned(float[] stereo, float[] mono, int startFrame, float gain, float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var l = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        var r = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        var n = Math.Min(mono.Length, stereo.Length / 2 - startFrame);
        for (var i = 0; i < n; i++)
        {
            stereo[2 * (startFrame + i)] += mono[i] * l;
            stereo[2 * (startFrame + i) + 1] += mono[i] * r;
        }
    }

    public static float[] Interleave(float[] left, float[] right)
    {
        var n = Math.Min(left.Length, right.Length);
        var stereo = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right[i];
        }
        return stereo;
    }

    // ---- space --------------------------------------------------------------------------------

    /// <summary>
    /// A small room or hall: parallel damped comb filters into series all-pass filters, per channel
    /// with slightly different lengths for width. Returns only the wet signal of a mono input, as stereo.
    /// </summary>
    public static float[] Reverb(float[] mono, float size, float damping, int extraFrames = 0)
    {
        var room = new RoomReverb(size, damping);
        var frames = mono.Length + extraFrames;
        var output = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var input = i < mono.Length ? mono[i] : 0f;
            output[2 * i] = room.Left(input);
            output[2 * i + 1] = room.Right(input);
        }
        return output;
    }

    /// <summary>A mono sound given a touch of room, as stereo: the dry sound in the middle plus the wet tail.</summary>
    public static float[] WithRoom(float[] mono, float wet, float size = 0.78f, float damping = 0.35f, double tailSeconds = 0.4)
    {
        var tail = Frames(tailSeconds);
        var room = Reverb(mono, size, damping, tail);
        for (var i = 0; i < mono.Length; i++)
        {
            room[2 * i] = mono[i] + room[2 * i] * wet;
            room[2 * i + 1] = mono[i] + room[2 * i + 1] * wet;
        }
        for (var i = mono.Length; i < mono.Length + tail; i++)
        {
            room[2 * i] *= wet;
            room[2 * i + 1] *= wet;
        }
        return room;
    }

    // ---- pitch --------------------------------------------------------------------------------

    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
