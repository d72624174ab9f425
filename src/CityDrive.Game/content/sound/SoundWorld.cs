/*
 * Synthesises the world's one-shot and looping sounds from sweeps, noise and filters, and returns
 * them as sample arrays. A recipe adds its layers into one buffer; a layer that needs its own
 * filter is first made in a scratch buffer, because the filters work in place, and is then mixed
 * in. Normalize comes last in each recipe, so the final level doesn't depend on how the layers add
 * up. The recipes share no state and can be called in any order. Water and Pump render more than
 * they return, which gives LoopSeam the surplus it needs to close the loop.
 */
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>Recipes of the world's sounds: footsteps, water, pickups, the fuel pump and hose, and the weapons.</summary>
internal static class SoundWorld
{
    /// <summary>A shoe on pavement: heel, grit, toe; <paramref name="variant"/> changes the weight and the texture.</summary>
    public static float[] Footstep(int variant)
    {
        var b = Buffer(0.26);
        // One generator supplies the weight, the two filter centres and the toe's delay, in that
        // order. Adding or moving a draw changes every value drawn after it, and so the sound of
        // each variant.
        var noise = new Noise((uint)(401 + variant * 13));
        var weight = 0.85f + 0.3f * noise.Unit();
        AddSweep(b, 0, 0.08, 120f * weight, 70f * weight, 0.5f, 0.022f);
        var grit = Buffer(0.09);
        AddNoiseBurst(grit, 0, 0.09, 0.5f, 0.0008f, 0.018f, (uint)(409 + variant));
        BandPass(grit, 1700f + 900f * noise.Unit(), 0.9f);
        Mix(b, grit);
        var toe = Buffer(0.07);
        AddNoiseBurst(toe, 0, 0.07, 0.3f, 0.0006f, 0.012f, (uint)(419 + variant));
        BandPass(toe, 2600f + 800f * noise.Unit(), 1.1f);
        Mix(b, toe, Frames(0.055 + 0.02 * noise.Unit()));
        AddSweep(b, Frames(0.06), 0.05, 180f * weight, 120f, 0.15f, 0.012f);
        Fade(b, 0, 0.03);
        return Normalize(b, 0.6f);
    }

    /// <summary>Lapping water: noise through wandering resonances, with bubbles; a seamless stereo loop.</summary>
    public static float[] Water(double seconds)
    {
        var loopFrames = Frames(seconds);
        // Half a second is rendered beyond the loop; LoopSeam gets the whole take together with
        // the length to keep.
        var seam = Frames(0.5);
        var frames = loopFrames + seam;
        var left = new float[frames];
        var right = new float[frames];
        for (var channel = 0; channel < 2; channel++)
        {
            var output = channel == 0 ? left : right;
            var noise = new Noise((uint)(431 + channel * 101));
            // The elements are used without being constructed, so SweepFilter has to be a value
            // type. Its state lives in the array: call through filters[k], since a local copy
            // would lose the state from sample to sample.
            var filters = new SweepFilter[3];
            var centres = new float[] { 420f, 900f, 1900f };
            var drift = new float[3];
            for (var i = 0; i < frames; i++)
            {
                var x = noise.Next();
                var v = 0f;
                for (var k = 0; k < 3; k++)
                {
                    // A random walk with a slight pull back to zero, which keeps the drift from
                    // running away. The sine below then bounds the centre to 35% either way: 420
                    // Hz stays between 273 and 567 Hz.
                    drift[k] += (noise.Next() * 0.02f - drift[k] * 0.0002f);
                    var hz = centres[k] * (1f + 0.35f * MathF.Sin(drift[k]));
                    // Called only to advance the filter by one sample; the low-pass result is
                    // dropped and the band-pass output of the same step is read next.
                    filters[k].LowPass(x, hz, 0.82f);
                    v += filters[k].BandPass * (0.5f - 0.12f * k);
                }
                var t = i / (float)Rate;
                // The swell moves between 0.4 and 1.0 about every 2.7 seconds. Adding the channel
                // number shifts the right side by one radian, so the two sides don't rise
                // together.
                output[i] = v * (0.7f + 0.3f * MathF.Sin(TwoPi * 0.37f * t + channel));
            }
            for (var k = 0; k < (int)(seconds * 9); k++)
            {
                // A bubble lasts at most 0.03 + 0.05 = 0.08 s, so keeping the start that far from
                // the end lets it finish inside the take.
                var at = (int)(noise.Unit() * (frames - Frames(0.08)));
                var from = 350f + 700f * noise.Unit();
                AddSweep(output, at, 0.03 + 0.05 * noise.Unit(), from, from * (1.6f + noise.Unit()), 0.12f + 0.12f * noise.Unit(), 0.02f);
            }
        }
        var stereo = Interleave(left, right);
        return Normalize(LoopSeam(stereo, loopFrames, 2), 0.5f);
    }

    /// <summary>Falling into water: the smack, the rush and the bubbles rising.</summary>
    public static float[] Splash()
    {
        var b = Buffer(1.4);
        var rush = Buffer(0.9);
        var noise = new Noise(449);
        var filter = new SweepFilter();
        for (var i = 0; i < rush.Length; i++)
        {
            var t = i / (float)Rate;
            var env = Math.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.25f);
            // The cutoff falls from 3800 Hz towards 300 Hz, so the rush darkens as it fades; after
            // 0.3 s it is near 1590 Hz.
            filter.LowPass(noise.Next(), 3500f * MathF.Exp(-t / 0.3f) + 300f, 0.5f);
            rush[i] = filter.BandPass * env;
        }
        Mix(b, rush, 0, 0.9f);
        AddSweep(b, 0, 0.2, 90f, 45f, 0.6f, 0.06f);
        for (var k = 0; k < 25; k++)
        {
            // Multiplying two draws crowds the bubbles towards the start: two middling draws of
            // 0.5 give 0.15 + 0.25 = 0.4 s. The latest start, 1.15 s, still leaves room for the
            // longest bubble in the 1.4 s buffer.
            var at = Frames(0.15 + 1.0 * noise.Unit() * noise.Unit());
            var from = 300f + 900f * noise.Unit();
            AddSweep(b, at, 0.04 + 0.05 * noise.Unit(), from, from * 1.8f, 0.08f + 0.1f * noise.Unit(), 0.025f);
        }
        Fade(b, 0, 0.2);
        return Normalize(b, 0.8f);
    }

    /// <summary>Something good picked up: two bright notes and a glint.</summary>
    public static float[] Pickup()
    {
        var b = Buffer(0.7);
        SoundInterface.Bell(b, 0, NoteHz(93), 0.45f, 0.18f, ratio: 3.5f);
        // Bell takes its start in seconds, whereas Mix, AddSweep and Click take frames. The glint
        // below is placed at the same 0.07 s, so it lands on this second note.
        SoundInterface.Bell(b, 0.07, NoteHz(100), 0.45f, 0.3f, ratio: 3.5f);
        var glint = Buffer(0.3);
        AddNoiseBurst(glint, 0, 0.3, 0.12f, 0.01f, 0.05f, 457);
        HighPass(glint, 8000f);
        Mix(b, glint, Frames(0.07));
        return Normalize(b, 0.7f);
    }

    /// <summary>A fuel pump running: the motor's hum and whine and the flow; two seconds, looping.</summary>
    public static float[] Pump()
    {
        var loopFrames = Frames(2.0);
        var take = new float[loopFrames + Frames(0.2)];
        var noise = new Noise(463);
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Rate;
            // Each tone here and in the whine, its 5 Hz wobble included, completes whole cycles in
            // two seconds (850 Hz makes 1700), so the phases match where the loop joins. A new
            // frequency must do the same; only the noise differs at the join.
            var hum = 0.4f * MathF.Sin(TwoPi * 100f * t) + 0.2f * MathF.Sin(TwoPi * 200f * t + 0.4f) + 0.1f * MathF.Sin(TwoPi * 300f * t + 1.1f);
            var whine = 0.08f * MathF.Sin(TwoPi * 850f * t + 0.6f * MathF.Sin(TwoPi * 5f * t));
            take[i] = hum + whine + 0.25f * noise.Next();
        }
        var flow = Biquad.BandPass(650f, 0.9f);
        var body = Biquad.LowPass(2500f);
        // The flow is a band of the same signal added back over a reduced dry part, then dulled by
        // the body filter. Both filters carry state, so the samples must go through in order.
        for (var i = 0; i < take.Length; i++) take[i] = body.Process(0.6f * take[i] + flow.Process(take[i]));
        Saturate(take, 1.4f);
        return Normalize(LoopSeam(take, loopFrames, periodic: true), 0.6f);
    }

    /// <summary>The fuel hose ripped off: a rubbery snap, a twang and a spray.</summary>
    public static float[] HoseTear()
    {
        var b = Buffer(0.8);
        var snap = Buffer(0.03);
        AddNoiseBurst(snap, 0, 0.03, 0.9f, 0.0002f, 0.003f, 467);
        // Filtered before it is mixed, so that only the snap loses its low end; the twang's sweeps
        // go straight into the main buffer and keep theirs.
        HighPass(snap, 1200f);
        Mix(b, snap);
        AddSweep(b, 0, 0.35, 240f, 85f, 0.5f, 0.09f);
        AddSweep(b, 0, 0.2, 520f, 190f, 0.2f, 0.05f);
        var spray = Buffer(0.6);
        AddNoiseBurst(spray, 0, 0.6, 0.35f, 0.01f, 0.18f, 479);
        BandPass(spray, 3200f, 0.8f);
        Mix(b, spray, Frames(0.02));
        return Normalize(b, 0.75f);
    }

    /// <summary>
    /// A gunshot: the supersonic crack, the muzzle's body and boom, the action's click, a street's echo.
    /// <paramref name="kind"/>: 0 pistol, 1 rifle, 2 shotgun.
    /// </summary>
    public static float[] Shot(int kind)
    {
        // The kind also sets seeds, filter limits, body length and echo delay further down, so a
        // new weapon needs a choice at each of those places as well as a length here.
        var seconds = kind switch { 0 => 0.9, 1 => 1.1, _ => 1.3 };
        var b = Buffer(seconds);
        var crack = Buffer(0.05);
        AddNoiseBurst(crack, 0, 0.05, 1f, 0.0002f, kind == 1 ? 0.006f : 0.004f, (uint)(501 + kind));
        HighPass(crack, kind == 1 ? 1800f : 1200f);
        Mix(b, crack);
        var bodyLength = 0.12 + 0.08 * kind;
        var body = Buffer(bodyLength);
        AddNoiseBurst(body, 0, bodyLength, 0.9f, 0.0005f, kind == 2 ? 0.05f : 0.025f, (uint)(509 + kind));
        LowPass(body, kind == 2 ? 900f : 1500f);
        Mix(b, body);
        AddSweep(b, 0, 0.2, kind == 2 ? 120f : 170f, kind == 2 ? 45f : 60f, 0.7f, kind == 2 ? 0.07f : 0.045f);
        SoundVehicle.Click(b, Frames(0.004), 0.2f, 3100f, (uint)(521 + kind));
        // Saturation comes before the echo is copied, so the reflections repeat the finished,
        // driven shot and are not themselves distorted together with it.
        Saturate(b, 2.2f);
        // The echo off the street: the shot, darker, from a hundred metres away.
        var echo = (float[])b.Clone();
        LowPass(echo, 1200f);
        var delay = Frames(0.13 + 0.03 * kind);
        var reflected = new float[b.Length];
        // Two reflections are read from the darkened copy. For a pistol they arrive at 0.13 s with
        // gain 0.28 and at 0.26 s with gain 0.1; the test keeps the second from reading before the
        // start of the array.
        for (var i = delay; i < b.Length; i++) reflected[i] = echo[i - delay] * 0.28f + (i - 2 * delay >= 0 ? echo[i - 2 * delay] * 0.1f : 0f);
        Mix(b, reflected);
        // The room's output is folded back to one channel, and the fade follows so that it covers
        // the room's tail as well.
        var roomed = SoundInterface.Mono(WithRoom(b, 0.22f, 0.84f, 0.4f, 0.4));
        Fade(roomed, 0, 0.2);
        return Normalize(roomed, 0.9f);
    }

    /// <summary>A magazine out, the slide back, a magazine in, the slide home.</summary>
    public static float[] Reload()
    {
        var b = Buffer(0.9);
        SoundVehicle.Click(b, 0, 0.5f, 2400f, 531);
        AddModes(b, 0, 0.2f, [(1650f, 1f, 0.02f), (3900f, 0.5f, 0.01f)]);
        var slide = Buffer(0.14);
        var noise = new Noise(541);
        var filter = new SweepFilter();
        for (var i = 0; i < slide.Length; i++)
        {
            var t = i / (float)Rate;
            filter.LowPass(noise.Next(), 1800f + 4000f * t / 0.14f, 0.7f);
            // Half a sine wave opens and closes the slide at zero, so it has no hard edge, while
            // the rising cutoff brightens it. Mixed in at 0.17 s, it ends at 0.31 s, before the
            // next click at 0.38 s.
            slide[i] = filter.BandPass * MathF.Sin(MathF.PI * t / 0.14f) * 0.5f;
        }
        Mix(b, slide, Frames(0.17));
        SoundVehicle.Click(b, Frames(0.38), 0.7f, 1900f, 547);
        // The ringing modes start on the same frame as their click so that the two are heard as
        // one impact; move both together.
        AddModes(b, Frames(0.38), 0.3f, [(820f, 1f, 0.03f), (2200f, 0.6f, 0.015f)]);
        SoundVehicle.Click(b, Frames(0.62), 0.8f, 2800f, 557);
        AddModes(b, Frames(0.62), 0.3f, [(1210f, 1f, 0.025f), (3350f, 0.5f, 0.012f)]);
        return Normalize(b, 0.75f);
    }
}
