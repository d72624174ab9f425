using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the car sounds: engine loops, horn, siren, gears, doors and crashes.</summary>
internal static class SoundVehicle
{
    /// <summary>
    /// A four-cylinder engine held at <paramref name="rpm"/>, as a seamless loop of about
    /// <paramref name="seconds"/>: exhaust pulses at the firing rate, each ringing the pipe, with the
    /// crank's low orders, some intake and valve noise that breathes with the firing, and the muffler.
    /// Played at another pitch it is the same engine at another speed.
    /// </summary>
    public static float[] Engine(float rpm, double seconds, float load, uint seed)
    {
        var framesPerFiring = FramesPerFiring(rpm);
        const int firingsPerCycle = 4;
        var loopFrames = EngineLoopFrames(rpm, seconds);
        // The take starts a little early, so the filters have settled where the loop begins.
        var preroll = framesPerFiring * firingsPerCycle * 4;
        var seam = Frames(0.08);
        var take = new float[preroll + loopFrames + seam];
        var hz = Rate / (float)framesPerFiring;

        // Each cylinder is a little different; that unevenness is what makes it sound like an engine.
        var noise = new Noise(seed);
        Span<float> strength = stackalloc float[firingsPerCycle];
        Span<float> ring = stackalloc float[firingsPerCycle];
        for (var c = 0; c < firingsPerCycle; c++)
        {
            strength[c] = 0.82f + 0.3f * noise.Unit();
            ring[c] = 0.93f + 0.14f * noise.Unit();
        }
        var pipeHz = 115f + 160f * load + 0.02f * rpm;
        var pulseDecay = 0.006f - 0.0025f * load;
        var pulseFrames = Math.Min(framesPerFiring * 3, Frames(0.05));
        var pulse = new float[pulseFrames];
        var firingCount = take.Length / framesPerFiring + 1;
        for (var k = 0; k < firingCount; k++)
        {
            var cylinder = k % firingsPerCycle;
            var start = k * framesPerFiring;
            var jitter = 1f + 0.04f * noise.Next();
            var w = TwoPi * pipeHz * ring[cylinder] / Rate;
            for (var i = 0; i < pulseFrames; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Exp(-t / pulseDecay) * Math.Min(1f, i / 12f);
                pulse[i] = env * (MathF.Sin(w * i) + 0.35f * MathF.Sin(2.7f * w * i));
            }
            var a = strength[cylinder] * jitter;
            var n = Math.Min(pulseFrames, take.Length - start);
            for (var i = 0; i < n; i++) take[start + i] += pulse[i] * a;
        }

        // The crank's half order and the firing order with its harmonics: the body of the sound.
        for (var i = 0; i < take.Length; i++)
        {
            var p = TwoPi * hz * i / Rate;
            take[i] += 0.22f * MathF.Sin(0.5f * p) + 0.35f * MathF.Sin(p) + 0.12f * MathF.Sin(2f * p + 0.6f) + 0.05f * MathF.Sin(3f * p + 1.1f);
        }

        // Intake and valve-train noise, loudest just after each firing.
        var hiss = new float[take.Length];
        for (var i = 0; i < hiss.Length; i++)
        {
            var phase = i % framesPerFiring / (float)framesPerFiring;
            hiss[i] = noise.Next() * (0.25f + 0.75f * MathF.Exp(-phase * 5f)) * (0.12f + 0.25f * load);
        }
        BandPass(hiss, 1400f + 1500f * load, 0.8f);
        Mix(take, hiss);

        Saturate(take, 1.2f + 1.6f * load);
        LowPass(take, 1600f + 3400f * load + 0.15f * rpm, 0.9f);
        HighPass(take, 28f);
        PeakEq(take, pipeHz * 0.9f, 1.2f, 3f);
        return Normalize(LoopSeam(take[preroll..], loopFrames, periodic: true), 0.8f);
    }

    /// <summary>The length of an engine loop: a whole number of engine cycles (two turns, four firings) near <paramref name="seconds"/>.</summary>
    public static int EngineLoopFrames(float rpm, double seconds)
    {
        var cycleFrames = FramesPerFiring(rpm) * 4;
        return Math.Max(2, (int)Math.Round(seconds * Rate / cycleFrames)) * cycleFrames;
    }

    // Four cylinders, four strokes: two firings per turn, on a whole number of frames so the loop is exact.
    private static int FramesPerFiring(float rpm) => (int)Math.Round(Rate / (rpm / 60f * 2f));

    /// <summary>A twin-tone horn, a major third apart, buzzy and nasal; exactly one second, so it loops while held.</summary>
    public static float[] Horn()
    {
        var warm = Frames(0.5);
        var length = Frames(1.0);
        var b = new float[warm + length];
        var low = Biquad.BandPass(2300f, 1.1f);
        var body = Biquad.LowPass(4200f);
        var notch = Biquad.Peak(900f, 1f, 4f);
        for (var i = 0; i < b.Length; i++)
        {
            var p1 = i * 420f / Rate % 1f;
            var p2 = i * 525f / Rate % 1f;
            var v = 0.5f * Pulse(p1, 420f / Rate, 0.28f) + 0.45f * Pulse(p2, 525f / Rate, 0.3f);
            v += 0.3f * MathF.Sin(TwoPi * p1) + 0.25f * MathF.Sin(TwoPi * p2);
            var shaped = 0.7f * v + 1.4f * low.Process(v);
            b[i] = notch.Process(body.Process(MathF.Tanh(shaped * 1.5f)));
        }
        // Both tones repeat exactly every second; taking a second after the filters settled loops cleanly.
        var loop = new float[length];
        Array.Copy(b, warm, loop, 0, length);
        return Normalize(loop, 0.8f);
    }

    /// <summary>
    /// The police wail: a rise and a slower fall between 650 and 1450 Hz through a horn speaker, one
    /// period long, with the frequency trimmed so the wave meets its own start at the loop point.
    /// </summary>
    public static float[] Siren()
    {
        const double period = 3.6;
        var n = Frames(period);
        var f = new float[n];
        double phaseTotal = 0;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var shape = u < 0.4f ? MathF.Sin(MathF.PI / 2f * u / 0.4f) : MathF.Cos(MathF.PI / 2f * (u - 0.4f) / 0.6f);
            f[i] = 650f + 800f * shape;
            phaseTotal += f[i] / Rate;
        }
        var trim = (float)(Math.Round(phaseTotal) / phaseTotal);
        var warm = Frames(0.3);
        var b = new float[warm + n];
        var speaker = Biquad.BandPass(1300f, 0.7f);
        var top = Biquad.LowPass(5000f);
        double phase = 0;
        for (var k = 0; k < b.Length; k++)
        {
            var i = (k - warm + n) % n;
            var hz = f[i] * trim;
            phase += hz / Rate;
            var p = (float)(phase - Math.Floor(phase));
            // A few odd harmonics made directly, not by clipping, so the sweep never aliases.
            var v = 0.8f * MathF.Sin(TwoPi * p) + 0.22f * MathF.Sin(TwoPi * 3f * p) + 0.09f * MathF.Sin(TwoPi * 5f * p) + 0.04f * MathF.Sin(TwoPi * 7f * p);
            b[k] = top.Process(0.6f * v + 0.9f * speaker.Process(v));
        }
        var loop = new float[n];
        Array.Copy(b, warm, loop, 0, n);
        return Normalize(loop, 0.8f);
    }

    /// <summary>
    /// Pads gripping a disc: a thin squeal that sags in pitch as the wheel slows, over the rough hiss of
    /// the friction, swelling in and dying away as the car comes to rest.
    /// </summary>
    public static float[] Brake()
    {
        const double seconds = 0.9;
        var b = Buffer(seconds);
        var noise = new Noise(307);
        var grind = Biquad.BandPass(1900f, 1.2f);
        var body = Biquad.LowPass(7000f);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var u = t / (float)seconds;
            // A fast swell as the pads bite, then a long fade while the disc slows.
            var level = MathF.Min(1f, t / 0.05f) * (1f - u) * (1f - u);
            var hz = 2950f - 500f * u + 25f * MathF.Sin(TwoPi * 7f * t);
            phase += hz / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var squeal = MathF.Sin(TwoPi * p) + 0.18f * MathF.Sin(TwoPi * 2f * p) + 0.07f * MathF.Sin(TwoPi * 3f * p);
            var friction = grind.Process(noise.Next());
            b[i] = body.Process(level * (0.55f * squeal + 1.6f * friction));
        }
        Saturate(b, 1.3f);
        return Normalize(b, 0.7f);
    }

    public static float[] GearShift()
    {
        var b = Buffer(0.35);
        var thud = Buffer(0.1);
        AddNoiseBurst(thud, 0, 0.1, 0.6f, 0.0008f, 0.012f, 201);
        LowPass(thud, 800f);
        Mix(b, thud);
        AddModes(b, 0, 0.5f, [(96f, 1f, 0.05f), (231f, 0.7f, 0.035f), (547f, 0.35f, 0.02f), (1310f, 0.15f, 0.01f)]);
        var click = Buffer(0.02);
        AddNoiseBurst(click, 0, 0.02, 0.5f, 0.0003f, 0.002f, 203);
        BandPass(click, 2600f, 1.5f);
        Mix(b, click, 0);
        Mix(b, click, Frames(0.09), 0.5f);
        AddModes(b, Frames(0.09), 0.2f, [(1840f, 1f, 0.012f)]);
        return Normalize(b, 0.75f);
    }

    /// <summary>The handle's click, the latch letting go and the seal parting.</summary>
    public static float[] DoorOpen()
    {
        var b = Buffer(0.8);
        Click(b, 0, 0.45f, 2100f, 211);
        var latch = Buffer(0.25);
        AddNoiseBurst(latch, 0, 0.25, 0.7f, 0.0008f, 0.018f, 213);
        LowPass(latch, 1300f);
        Mix(b, latch, Frames(0.07));
        AddModes(b, Frames(0.07), 0.35f, [(164f, 1f, 0.05f), (381f, 0.7f, 0.04f), (1120f, 0.3f, 0.02f), (2710f, 0.15f, 0.012f)]);
        var seal = Buffer(0.25);
        AddNoiseBurst(seal, 0, 0.25, 0.3f, 0.02f, 0.06f, 217);
        LowPass(seal, 450f);
        Mix(b, seal, Frames(0.11));
        return Normalize(Mono(WithRoom(b, 0.12f, 0.6f, tailSeconds: 0.1)), 0.75f);
    }

    /// <summary>The slam: the body's low thud, the latch catching, the panels ringing briefly.</summary>
    public static float[] DoorClose()
    {
        var b = Buffer(0.9);
        AddSweep(b, 0, 0.5, 78f, 52f, 0.9f, 0.09f);
        var thud = Buffer(0.3);
        AddNoiseBurst(thud, 0, 0.3, 0.9f, 0.001f, 0.035f, 221);
        LowPass(thud, 420f);
        Mix(b, thud);
        Click(b, Frames(0.012), 0.35f, 2300f, 223);
        AddModes(b, Frames(0.005), 0.25f, [(312f, 1f, 0.04f), (618f, 0.6f, 0.03f), (1247f, 0.3f, 0.02f), (2033f, 0.15f, 0.012f)]);
        Saturate(b, 1.3f);
        return Normalize(Mono(WithRoom(b, 0.15f, 0.65f, tailSeconds: 0.15)), 0.9f);
    }

    /// <summary>A bump (0), a dent (1) or a wreck with breaking glass (2).</summary>
    public static float[] Crash(int level)
    {
        var seconds = level switch { 0 => 0.6, 1 => 1.2, _ => 2.2 };
        var b = Buffer(seconds);
        var noise = new Noise((uint)(301 + level * 17));

        var boomLength = 0.25 + 0.25 * level;
        AddSweep(b, 0, boomLength, 95f - 15f * level, 42f, 0.7f + 0.15f * level, 0.06f + 0.09f * level);
        var body = Buffer(boomLength);
        AddNoiseBurst(body, 0, boomLength, 0.9f, 0.001f, 0.03f + 0.07f * level, noise.Next() > 0 ? 303u : 307u);
        LowPass(body, 700f + 300f * level);
        Mix(b, body);

        // Sheet metal: a few crunches, each ringing a set of inharmonic panel modes.
        var crunches = level switch { 0 => 1, 1 => 4, _ => 7 };
        Span<(float, float, float)> modes = stackalloc (float, float, float)[6];
        for (var k = 0; k < crunches; k++)
        {
            var at = Frames(k == 0 ? 0 : 0.02 + 0.05 * level * noise.Unit() + 0.02 * k);
            var crunch = Buffer(0.12);
            AddNoiseBurst(crunch, 0, 0.12, 0.6f, 0.0005f, 0.012f + 0.01f * level, (uint)(311 + k * 7 + level));
            BandPass(crunch, 900f + 2200f * noise.Unit(), 1.1f);
            Mix(b, crunch, at);
            for (var m = 0; m < modes.Length; m++)
                modes[m] = (380f + 3600f * noise.Unit() * noise.Unit(), 0.4f + 0.6f * noise.Unit(), 0.03f + 0.12f * noise.Unit() * (1 + level) * 0.5f);
            AddModes(b, at, 0.12f + 0.04f * level, modes);
        }

        if (level >= 2)
        {
            // Glass: many tiny bright shards, thick at first and thinning out as the pieces settle.
            for (var k = 0; k < 70; k++)
            {
                var t = 0.03 + 0.9 * Math.Pow(noise.Unit(), 2.2);
                var hz = 2800f + 7000f * noise.Unit();
                var decay = 0.008f + 0.05f * noise.Unit();
                AddModes(b, Frames(t), 0.05f + 0.06f * noise.Unit(), [(hz, 1f, decay), (hz * 1.53f, 0.6f, decay * 0.7f), (hz * 2.21f, 0.3f, decay * 0.5f)]);
            }
            var spray = Buffer(0.5);
            AddNoiseBurst(spray, 0, 0.5, 0.25f, 0.002f, 0.09f, 331);
            HighPass(spray, 5000f);
            Mix(b, spray, Frames(0.03));
        }
        Saturate(b, 1.5f + 0.5f * level);
        var roomed = Mono(WithRoom(b, 0.1f + 0.08f * level, 0.8f, tailSeconds: 0.3));
        Fade(roomed, 0, 0.15);
        return Normalize(roomed, 0.6f + 0.15f * level);
    }

    internal static void Click(float[] b, int at, float amplitude, float hz, uint seed)
    {
        var click = Buffer(0.03);
        AddNoiseBurst(click, 0, 0.03, amplitude, 0.0003f, 0.0025f, seed);
        BandPass(click, hz, 1.4f);
        Mix(b, click, at);
        AddModes(b, at, amplitude * 0.4f, [(hz * 0.8f, 1f, 0.008f), (hz * 1.9f, 0.5f, 0.005f)]);
    }

    private static float[] Mono(float[] stereo) => SoundInterface.Mono(stereo);
}
