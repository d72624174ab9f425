using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>The grid of still renderers against the check of every renderer, levels of detail by distance, and the visibility events.</summary>
public class StillCullingTests
{
    private static void Frame() => Engine.Loop.RunFrame(1.0 / 60);

    private static MeshRenderer Box(Vector3 at, float size, int layer, bool still)
    {
        var o = new SceneObject("box") { Layer = layer };
        o.Transform.Position = at;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(size));
        r.StandsStill = still;
        return r;
    }

    private static Camera MakeCamera()
    {
        var cam = new SceneObject("camera").Attach<Camera>();
        cam.FarPlane = 800f;
        var d = new float[32];
        d[3] = 120f;
        cam.LayerViewDistances = d;
        return cam;
    }

    [Fact]
    public void the_grid_sees_and_reports_exactly_what_checking_every_renderer_does_on_a_random_scene()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var random = new Random(1234);
        var cam = MakeCamera();
        // A second camera drawing two layers farther out, looking up or down: what lies above or below
        // the first one's view shares its ground with what the first sees.
        var high = new SceneObject("second camera").Attach<Camera>();
        high.FarPlane = 2500f;
        high.Depth = 1f;
        high.VisibleLayers = (1 << 1) | (1 << 3);
        // A sun, so that the shadow casters within reach are gathered too.
        new SceneObject("sun").Attach<Light>().Transform.Angles = new Vector3(50f, 30f, 0f);
        var all = new List<MeshRenderer>();
        for (var i = 0; i < 900; i++)
        {
            // Most in a town round the cameras; the rest spread far and wide, high above it and deep below.
            var at = i < 600
                ? new Vector3(random.NextSingle() * 1200f - 600f, random.NextSingle() * 40f - 10f, random.NextSingle() * 1200f - 600f)
                : new Vector3(random.NextSingle() * 6000f - 3000f, random.NextSingle() * 4000f - 2500f, random.NextSingle() * 6000f - 3000f);
            var r = Box(at, 0.5f + random.NextSingle() * 30f, random.Next(4), still: random.Next(4) != 0);
            if (random.Next(5) == 0) r.DrawnUpTo = 200f;
            else if (random.Next(5) == 0) r.DrawnFrom = 150f;
            all.Add(r);
        }
        // Walls that hide some of them, as a city's buildings do.
        for (var i = 0; i < 40; i++)
        {
            var wall = new SceneObject("wall") { Layer = random.Next(4) }.Attach<SightBlocker>();
            var size = new Vector3(5f + random.NextSingle() * 40f, 5f + random.NextSingle() * 40f, 5f + random.NextSingle() * 40f);
            wall.AddBox(new Vector3(random.NextSingle() * 1200f - 600f, size.Y / 2f, random.NextSingle() * 1200f - 600f), size,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f));
        }
        var events = new Dictionary<MeshRenderer, int>();
        foreach (var r in all)
        {
            events[r] = 0;
            r.CameIntoView += () => events[r]++;
            r.WentOutOfView += () => events[r]--;
        }
        Frame();
        int seen = 0, culled = 0, casters = 0;
        for (var step = 0; step < 12; step++)
        {
            cam.Transform.Position = new Vector3(random.NextSingle() * 400f - 200f, 2f, random.NextSingle() * 400f - 200f);
            cam.Transform.Angles = new Vector3(0f, random.NextSingle() * 360f, 0f);
            high.Transform.Position = new Vector3(random.NextSingle() * 400f - 200f, random.NextSingle() * 300f - 100f, random.NextSingle() * 400f - 200f);
            high.Transform.Angles = new Vector3(random.NextSingle() * 180f - 90f, random.NextSingle() * 360f, 0f);
            // Some still renderers move and some leave or come back, as a city's may: a short way every
            // other step (into blocks that are there already), far every other.
            for (var k = 0; k < 20; k++)
            {
                var moved = all[random.Next(all.Count)];
                var way = step % 2 == 0 ? 40f : 1500f;
                moved.Transform.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * way;
                all[random.Next(all.Count)].Enabled = random.Next(2) == 0;
            }

            var world = Engine.Rendering;
            world.ChecksEveryRenderer = true;
            Frame();
            var reference = Snapshot(world);
            var referenceVisible = all.Select(r => r.IsVisible).ToArray();
            // Back to last frame's state of visibility for the grid's run: the same pose again gives no change.
            world.ChecksEveryRenderer = false;
            Frame();
            Assert.Equal(reference.Visible, Snapshot(world).Visible);
            Assert.Equal(reference.Casters, Snapshot(world).Casters);
            Assert.Equal(reference.Culled, Snapshot(world).Culled);
            Assert.Equal(referenceVisible, all.Select(r => r.IsVisible).ToArray());
            seen += reference.Visible.Count;
            culled += reference.Culled;
            casters += reference.Casters.Count;
        }
        // The scene is one in which both the grid's cuts and its passes are met.
        Assert.True(seen > 0 && culled > 0 && casters > 0, $"seen {seen}, culled {culled}, casters {casters}");
        // Every came-into-view was matched by the state it left: +1 for seen now, 0 for not.
        foreach (var r in all) Assert.Equal(r.IsVisible ? 1 : 0, events[r]);
    }

    private static (HashSet<Renderer> Visible, HashSet<Renderer> Casters, int Culled) Snapshot(RenderWorld world) =>
        (world.VisibleRenderers.ToHashSet(), world.ShadowCasters.ToHashSet(), world.Stats.Culled);

    public static TheoryData<string, float, bool, bool> Distances => new()
    {
        { "near: the near version only", 50f, true, false },
        { "in the hand-over band: both", 190f, true, true },
        { "far: the far version only", 400f, false, true },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void levels_of_detail_and_layer_distances_switch_where_expected(string where, float distance, bool nearSeen, bool farSeen)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = MakeCamera();
        var nearVersion = Box(new Vector3(0f, 0f, distance), 1f, 0, still: true);
        nearVersion.DrawnUpTo = 200f;
        var farVersion = Box(new Vector3(0f, 0f, distance), 1f, 0, still: true);
        farVersion.DrawnFrom = 180f;
        var prop = Box(new Vector3(1f, 0f, distance), 1f, 3, still: true);
        Frame();
        Assert.True(nearSeen == nearVersion.IsVisible, where);
        Assert.True(farSeen == farVersion.IsVisible, where);
        Assert.Equal(distance < 120f, prop.IsVisible);
    }

    [Theory]
    [InlineData(95f, true, false)]
    [InlineData(99.9f, true, false)]
    [InlineData(100.1f, false, true)]
    [InlineData(105f, false, true)]
    public void versions_handed_over_at_their_middle_switch_at_one_distance_however_deep_their_box(float distance, bool nearSeen, bool farSeen)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        MakeCamera();
        // Ten metres deep: by its near and far points both would be drawn from 95 to 105 m.
        var nearVersion = Box(new Vector3(0f, 0f, distance), 10f, 0, still: false);
        nearVersion.DrawnUpTo = 100f;
        nearVersion.DetailFromMiddle = true;
        var farVersion = Box(new Vector3(0f, 0f, distance), 10f, 0, still: false);
        farVersion.DrawnFrom = 100f;
        farVersion.DetailFromMiddle = true;
        Frame();
        Assert.Equal((nearSeen, farSeen), (nearVersion.IsVisible, farVersion.IsVisible));
    }

    [Fact]
    public void a_view_reaching_more_blocks_of_still_renderers_than_ever_before_allocates_nothing()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = new SceneObject("camera").Attach<Camera>();
        cam.Transform.Position = new Vector3(35f, 0f, 0f);
        // A street in front in one block, seen from the start, and a row of far blocks straight ahead
        // beyond it, one box each: fewer boxes than the street has, so only the blocks are new.
        for (var i = 0; i < 100; i++) Box(new Vector3(10f + i % 10 * 5f, 0f, 40f + i / 10 * 4f), 1f, 0, still: true);
        for (var k = 0; k < 20; k++) Box(new Vector3(35f, 0f, 1000f + k * 600f), 4f, 0, still: true);
        long Round(float far)
        {
            cam.FarPlane = far;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round(500f);
        Round(500f);
        Assert.Equal(100, Engine.Rendering.VisibleRenderers.Count);
        Assert.Equal(0, Round(20000f));
        Assert.Equal(120, Engine.Rendering.VisibleRenderers.Count);
    }

    /// <summary>
    /// A block's windows, dark by day, and more walls than they are filed in their cube after they went
    /// dark (as a city's far windows are switched off while the city is built, and the rest filed at the
    /// first frame): lit at dusk, they find their room kept. The first block lit warms the code.
    /// </summary>
    [Theory]
    [InlineData("switched off before its first frame")]
    [InlineData("switched off after it was filed")]
    [InlineData("told it stands still while off")]
    [InlineData("switched off before its object first came alive")]
    public void windows_lit_at_dusk_beside_walls_filed_after_they_went_dark_allocate_nothing(string how)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = MakeCamera();
        List<MeshRenderer> Block(float x)
        {
            var windows = new List<MeshRenderer>();
            for (var i = 0; i < 8; i++)
            {
                var asleep = how == "switched off before its object first came alive";
                var o = new SceneObject("window");
                if (asleep) o.SetLive(false);
                o.Transform.Position = new Vector3(x + i * 2f, 2f, 30f);
                var w = o.Attach<MeshRenderer>();
                w.Mesh = MeshBuilder.Box(new Vector3(0.5f));
                w.StandsStill = how != "told it stands still while off";
                if (how == "switched off after it was filed") Frame();
                w.Enabled = false;
                w.StandsStill = true;
                if (asleep) o.SetLive(true);
                windows.Add(w);
            }
            for (var i = 0; i < 16; i++) Box(new Vector3(x + i * 2f, 6f, 31f), 0.5f, 0, still: true);
            Frame();
            return windows;
        }
        long Dusk(List<MeshRenderer> windows)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var w in windows) w.Enabled = true;
            Frame();
            Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Each block in one cube, both behind the camera: only the filing is counted, not lists of what is seen.
        var first = Block(-3200f);
        var second = Block(3200f);
        cam.Transform.Angles = new Vector3(0f, 180f, 0f);
        Dusk(first);
        Assert.Equal(0, Dusk(second));
        cam.Transform.Position = new Vector3(3215f, 2f, 0f);
        cam.Transform.Angles = Vector3.Zero;
        Frame();
        Assert.All(second, w => Assert.True(w.IsVisible));
    }

    [Fact]
    public void a_still_renderer_raises_its_events_as_it_comes_and_goes_and_follows_its_parent_when_moved()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        MakeCamera();
        var parent = new SceneObject("parent");
        var r = Box(new Vector3(0f, 0f, 30f), 1f, 0, still: true);
        r.Transform.SetParent(parent.Transform, true);
        var came = 0;
        var went = 0;
        r.CameIntoView += () => came++;
        r.WentOutOfView += () => went++;
        Frame();
        Assert.Equal((1, 0), (came, went));
        parent.Transform.Position = new Vector3(0f, 0f, -100f);
        Frame();
        Assert.Equal((1, 1), (came, went));
        parent.Transform.Position = Vector3.Zero;
        Frame();
        Frame();
        Assert.Equal((2, 1), (came, went));
        r.Enabled = false;
        Frame();
        Assert.Equal((2, 2), (came, went));
    }

    [Fact]
    public void still_renderers_sharing_one_object_all_follow_it_each_time_it_moves()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        MakeCamera();
        var first = Box(new Vector3(0f, 0f, 30f), 1f, 0, still: true);
        var o = first.SceneObject;
        // Each stops listening to the object while the object tells them it moved.
        var all = new List<MeshRenderer> { first };
        for (var i = 0; i < 2; i++)
        {
            var r = o.Attach<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(Vector3.One);
            r.StandsStill = true;
            all.Add(r);
        }
        Frame();
        Assert.All(all, r => Assert.True(r.IsVisible));
        for (var round = 0; round < 3; round++)
        {
            o.Transform.Position = new Vector3(0f, 0f, -100f);
            Frame();
            Assert.All(all, r => Assert.False(r.IsVisible));
            o.Transform.Position = new Vector3(0f, 0f, 30f);
            Frame();
            Frame();
            Assert.All(all, r => Assert.True(r.IsVisible));
        }
    }
}
