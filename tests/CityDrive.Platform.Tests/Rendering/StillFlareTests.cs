/*
 * Checks that still lens flares are shown just as when every flare is placed in every frame, that
 * a flare's reach limits it, and that lighting, moving and fading flares allocates no memory. Roam
 * plays one seeded scene twice, first with ChecksEveryFlare on and then off, and the two
 * recordings are compared frame by frame and flare by flare. The allocation tests first play
 * rounds that let lists grow, then read the thread's allocated bytes around one more. Everything
 * runs on the shared Engine, so each scene starts with a reset.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>The grid of still flares against placing every flare in every step, the flares' reach, and the step's bytes.</summary>
public class StillFlareTests
{
    /// <summary>
    /// What one flare showed after one frame, copied out as values so that a recording outlives the
    /// engine's next reset.
    /// </summary>
    private readonly record struct Seen(bool OnScreen, float Visibility, Vector3 Screen);

    /// <summary>
    /// A town of flares, most of them still, some beyond the far plane, some with a short reach, on layers
    /// of two screen cameras, of a picture camera and of none; the cameras roam and turn at uneven frame
    /// times while flares move, leave, come back, change reach and are reported covered: what each flare
    /// showed in each frame.
    /// </summary>
    private static List<Seen[]> Roam(bool everyFlare, out int visited, out int listed)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var world = Engine.Rendering;
        world.ChecksEveryFlare = everyFlare;
        // Both runs must draw the same numbers in the same order, so no draw below may hang on a
        // result that the two ways of placing flares could give differently.
        var random = new Random(77);
        var near = new SceneObject("camera").Attach<Camera>();
        near.FarPlane = 600f;
        // Layer 1 is drawn by both screen cameras, layer 0 by this one alone, layer 2 by the
        // second alone, layer 3 only into the texture and layer 4 by none.
        near.VisibleLayers = 0b011;
        var far = new SceneObject("second camera").Attach<Camera>();
        far.VisibleLayers = 0b110;
        far.Depth = 1f;
        far.FieldOfView = 40f;
        var picture = new SceneObject("picture camera").Attach<Camera>();
        picture.VisibleLayers = 0b1000;
        picture.OutputTexture = new OffscreenTexture(64, 64);
        var sun = new SceneObject("sun");
        sun.Transform.Angles = new Vector3(20f, 40f, 0f);
        sun.Attach<Light>();
        // The sun's flare takes index 0, and the loops that move and change flares start at 1, so
        // it is left as it is throughout.
        var flares = new List<LensFlare> { sun.Attach<LensFlare>() };
        for (var i = 0; i < 700; i++)
        {
            var at = i < 600
                ? new Vector3(random.NextSingle() * 1400f - 700f, random.NextSingle() * 12f, random.NextSingle() * 1400f - 700f)
                : new Vector3(random.NextSingle() * 6000f - 3000f, random.NextSingle() * 200f, random.NextSingle() * 6000f - 3000f);
            var o = new SceneObject("flare") { Layer = random.Next(10) switch { < 5 => 0, < 7 => 1, 7 => 2, 8 => 3, _ => 4 } };
            o.Transform.Position = at;
            var f = o.Attach<LensFlare>();
            f.StandsStill = random.Next(5) != 0;
            // On average half of the town's flares reach 60, a third 150 and a sixth without
            // limit; the 100 scattered ones keep the default and make no draw here.
            if (i < 600) f.Reach = random.Next(6) switch { 0 => float.PositiveInfinity, < 3 => 150f, _ => 60f };
            flares.Add(f);
        }
        var seen = new List<Seen[]>();
        visited = 0;
        listed = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            near.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 30f;
            near.Transform.Angles += new Vector3(0f, random.NextSingle() * 30f - 15f, 0f);
            far.Transform.Position = near.Transform.Position + new Vector3(0f, 40f, 0f);
            far.Transform.Angles = new Vector3(random.NextSingle() * 40f - 10f, random.NextSingle() * 360f, 0f);
            // Six times in the run, at frames 25, 75 and so on to 275, the first camera jumps
            // across town; the second was placed before the jump and follows only in the next
            // frame.
            if (frame % 50 == 25) near.Transform.Position = new Vector3(random.NextSingle() * 1000f - 500f, 2f, random.NextSingle() * 1000f - 500f);
            for (var i = 1; i < flares.Count; i++)
            {
                var f = flares[i];
                if (!f.StandsStill) f.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 6f;
                // The backend's late answers: for the flares on screen, covered or not.
                var covered = random.Next(4) == 0;
                // The draw comes before the test of OnScreen, so one flare differing between the
                // runs would not shift every later random number.
                if (f.OnScreen) f.ReportOcclusion(covered);
            }
            for (var k = 0; k < (frame % 4 == 0 ? 6 : 0); k++)
            {
                var f = flares[1 + random.Next(flares.Count - 1)];
                switch (random.Next(4))
                {
                    case 0: f.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 200f; break;
                    case 1: f.Enabled = !f.Enabled; break;
                    case 2: f.Reach = random.Next(2) == 0 ? 40f : float.PositiveInfinity; break;
                    default: f.StandsStill = !f.StandsStill; break;
                }
            }
            // Frames last from 1/20 down to 1/119 of a second, so fades are compared over uneven
            // steps.
            Engine.Loop.RunFrame(1.0 / (20 + random.Next(100)));
            visited += world.FlaresVisited;
            listed += world.Flares.Count;
            // ToArray reads the flares now, where a lazy query would give their state at some
            // later time. The index in the array stands for the same flare in both runs.
            seen.Add(flares.Select(f => new Seen(f.OnScreen, f.Visibility, f.ScreenPosition)).ToArray());
        }
        return seen;
    }

    [Fact]
    public void the_grid_of_still_flares_shows_every_flare_as_placing_them_all_does_on_a_roaming_camera()
    {
        var reference = Roam(everyFlare: true, out _, out _);
        var grid = Roam(everyFlare: false, out var visited, out var listed);
        var fadingAway = 0;
        for (var frame = 0; frame < reference.Count; frame++)
        {
            for (var i = 0; i < reference[frame].Length; i++)
            {
                var (want, got) = (reference[frame][i], grid[frame][i]);
                Assert.True(want.OnScreen == got.OnScreen, $"frame {frame}, flare {i}: on screen {want.OnScreen}, grid {got.OnScreen}");
                // Visibility is compared off screen as well, where a flare may still be fading,
                // and to within a millionth; OnScreen and the screen position must match exactly.
                Assert.True(MathF.Abs(want.Visibility - got.Visibility) <= 1e-6f, $"frame {frame}, flare {i}: visibility {want.Visibility}, grid {got.Visibility}");
                if (want.OnScreen) Assert.Equal(want.Screen, got.Screen);
                if (!want.OnScreen && want.Visibility is > 0f and < 1f) fadingAway++;
            }
        }
        // The scene is one in which flares fade out after leaving the view, and in which the grid leaves most of them alone.
        Assert.True(fadingAway > 100, $"{fadingAway} fading out");
        Assert.True(visited * 2 < listed, $"visited {visited} of {listed}");
    }

    public static TheoryData<string, float, bool> Reaches => new()
    {
        { "within its reach: shows", 50f, true },
        { "beyond its reach, though in view: off screen", 70f, false },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void a_flare_beyond_its_reach_is_off_screen_and_fades_out(string where, float distance, bool shows)
    {
        foreach (var still in new[] { false, true })
        {
            Engine.Reset();
            AppInfo.SetScreenSize(1280, 720);
            new SceneObject("camera").Attach<Camera>();
            var o = new SceneObject("lamp flare");
            o.Transform.Position = new Vector3(0f, 0f, distance);
            var flare = o.Attach<LensFlare>();
            flare.StandsStill = still;
            flare.Reach = 60f;
            // Eight frames, about 0.13 seconds, must be enough for a flare within reach to come up
            // to exactly 1.
            for (var i = 0; i < 8; i++) Engine.Loop.RunFrame(1.0 / 60);
            Assert.True(shows == flare.OnScreen, where);
            Assert.True((shows ? 1f : 0f) == flare.Visibility, where);
        }
    }

    private static LensFlare Lamp(Vector3 at)
    {
        var o = new SceneObject("lamp flare");
        o.Transform.Position = at;
        var f = o.Attach<LensFlare>();
        f.StandsStill = true;
        f.Reach = 200f;
        return f;
    }

    [Fact]
    public void the_flare_step_allocates_nothing_while_lamps_come_into_view_and_fade_out()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").Attach<Camera>();
        var random = new Random(5);
        for (var i = 0; i < 2000; i++) Lamp(new Vector3(random.NextSingle() * 2000f - 1000f, 6f, random.NextSingle() * 2000f - 1000f));
        void Turn(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Seven degrees a frame makes 60 frames a turn of 420 degrees, while all 180
                // frames carry the camera 540 along x and 180 along z, still among the lamps,
                // which lie within 1000 of the origin on each axis.
                cam.Transform.Angles += new Vector3(0f, 7f, 0f);
                cam.Transform.Position += new Vector3(3f, 0f, 1f);
                Engine.Loop.RunFrame(1.0 / 60);
            }
        }
        // Twice round, so every list has grown to the most it holds; counted on the third.
        Turn(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Turn(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void lamps_and_windows_lit_for_the_first_time_and_a_prop_knocked_into_new_streets_allocate_nothing()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").Attach<Camera>();
        var random = new Random(9);
        // Three districts far apart, each with its lamps, dark until their lamps are first seen (as the
        // game's lamp faders keep them), and a shop's windows, off until dusk; a prop flies through each
        // district's streets in its turn.
        var districts = new List<LensFlare>[3];
        var windows = new List<MeshRenderer>[3];
        for (var d = 0; d < districts.Length; d++)
        {
            windows[d] = new List<MeshRenderer>();
            for (var i = 0; i < 40; i++)
            {
                var w = new SceneObject("shop windows") { Layer = 2 };
                // Districts lie 3000 apart and their lamps within 300 of each centre, so the gap
                // of 2400 is far beyond a lamp's reach of 200.
                w.Transform.Position = new Vector3(d * 3000f + i * 0.5f, 3f, 10f);
                var r = w.Attach<MeshRenderer>();
                r.Mesh = MeshBuilder.Box(Vector3.One);
                r.Enabled = false;
                r.StandsStill = true;
                windows[d].Add(r);
            }
            districts[d] = new List<LensFlare>();
            for (var i = 0; i < 300; i++)
            {
                var f = Lamp(new Vector3(d * 3000f + random.NextSingle() * 600f - 300f, 6f, random.NextSingle() * 600f - 300f));
                f.Enabled = false;
                districts[d].Add(f);
            }
        }
        var prop = new SceneObject("knocked prop").Attach<MeshRenderer>();
        prop.Mesh = MeshBuilder.Box(Vector3.One);
        prop.StandsStill = true;
        Engine.Loop.RunFrames(2);
        long Drive(int d)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Switching on falls inside the count, as does switching off with the two frames after
            // it; foreach over a List uses a struct enumerator and adds no bytes itself.
            foreach (var f in districts[d]) f.Enabled = true;
            foreach (var w in windows[d]) w.Enabled = true;
            for (var i = 0; i < 90; i++)
            {
                cam.Transform.Position = new Vector3(d * 3000f - 250f + i * 6f, 2f, 0f);
                cam.Transform.Angles = new Vector3(0f, i * 8f, 0f);
                // The prop runs from 300 before the district's centre to 323 past it, climbing
                // from 1 to 30 and dropping back every 30 frames; though marked still, it moves in
                // every one.
                prop.Transform.Position = new Vector3(d * 3000f - 300f + i * 7f, 1f + i % 30, 40f);
                Engine.Loop.RunFrame(1.0 / 60);
            }
            foreach (var f in districts[d]) f.Enabled = false;
            foreach (var w in windows[d]) w.Enabled = false;
            Engine.Loop.RunFrames(2);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two districts to grow every list to what one holds; the third is counted.
        Drive(0);
        Drive(1);
        // District 2 has not been entered before: its lamps and windows are lit for the first time
        // and the prop crosses ground new to it, with lists already grown by the first two drives.
        Assert.Equal(0, Drive(2));
    }
}
