/*
 * Checks what one frame of culling leaves behind: which renderers are visible, which events are
 * raised, and which draws and lamps end up in each camera's view. A test calls Start for a clean
 * engine, places cameras and boxes, runs Frame, and then reads the renderers and Engine.Rendering.
 * Changes to a pose, layer or switch show in those views only after another Frame. Engine state is
 * static and shared, so Start has to come before any object is made. Views follow camera order, so
 * index 0 is the sole camera or the one drawn first.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>What the cameras see: frustum, layers and distances, the visibility events, and the draw order culling leaves.</summary>
public class CullingTests
{
    /// <summary>
    /// Unlike a helper that resets the engine, this can be called several times in one test to have
    /// more than one camera. The 60 degree view and the 500 m far plane are what the placements
    /// below are measured against.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float yaw = 0f)
    {
        var cam = new SceneObject("camera").Attach<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Angles = new Vector3(0f, yaw, 0f);
        cam.FieldOfView = 60f;
        cam.FarPlane = 500f;
        return cam;
    }

    /// <summary>
    /// The box is one unit across, so its bounds reach 0.5 to each side of the given point. A null
    /// material still makes an opaque draw, as the placement test counts one for such a box.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Material? material = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.CommonMaterial = material;
        return r;
    }

    /// <summary>
    /// Culling runs inside the loop, so a test has to step a frame before it reads visibility,
    /// views or events.
    /// </summary>
    private static void Frame() => Engine.Loop.RunFrame(1.0 / 60);

    private static void Start()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// At 20 m ahead a 60 degree view reaches about 11.5 m up and, at 16:9, about 20.5 m to each
    /// side, so 40 up and 60 left are well outside. The box at 499 ends at 499.5, inside the far
    /// plane of 500.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Placements => new()
    {
        { "ahead", 0f, 0f, 20f, true },
        { "behind", 0f, 0f, -20f, false },
        { "far left, outside the view", -60f, 0f, 20f, false },
        { "at the edge, half inside", 11.5f, 0f, 20f, true },
        { "above the view", 0f, 40f, 20f, false },
        { "beyond the far plane", 0f, 0f, 520f, false },
        { "just inside the far plane", 0f, 0f, 499f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_renderer_is_seen_only_inside_the_view(string where, float x, float y, float z, bool seen)
    {
        Start();
        MakeCamera(Vector3.Zero);
        var r = Box(where, new Vector3(x, y, z));
        Frame();
        Assert.Equal(seen, r.IsVisible);
        Assert.Equal(seen, Engine.Rendering.VisibleRenderers.Contains(r));
        // The flag, the list and the draw count are separate results of the same culling, and all
        // three have to agree.
        Assert.Equal(seen ? 1 : 0, Engine.Rendering.Views[0].Opaque.Count);
    }

    [Fact]
    public void Layer_masks_and_layer_cull_distances_leave_renderers_out()
    {
        Start();
        var cam = MakeCamera(Vector3.Zero);
        var near = Box("near prop", new Vector3(0f, 0f, 30f), layer: 9);
        var far = Box("far prop", new Vector3(2f, 0f, 80f), layer: 9);
        var building = Box("far building", new Vector3(-2f, 0f, 80f), layer: 0);
        var hidden = Box("hidden layer", new Vector3(0f, 2f, 20f), layer: 5);
        var distances = new float[32];
        // The entries left at zero mean no limit of their own, so layer 0 is still seen at 80 m
        // while layer 9 stops at 50 m.
        distances[9] = 50f;
        cam.LayerViewDistances = distances;
        cam.VisibleLayers = ~(1 << 5);
        Frame();
        Assert.True(near.IsVisible);
        Assert.False(far.IsVisible, "a layer-9 prop beyond its 50 m cull distance was drawn");
        Assert.True(building.IsVisible, "layer 0 keeps the far plane");
        Assert.False(hidden.IsVisible, "a layer the camera does not draw was drawn");
        // Two boxes are left out but the count is 1, so a renderer dropped by its layer and one
        // dropped by its distance are not both counted as culled.
        Assert.Equal(1, Engine.Rendering.Views[0].Culled);

        // Nearest point of the bounds counts: a box whose near face is within the distance is drawn.
        far.Transform.Position = new Vector3(2f, 0f, 50.4f);
        Frame();
        // The box's near face is at 50.4 - 0.5 = 49.9 and its closest corner is about 49.92 m from
        // the camera, just under the limit, although its centre is beyond it.
        Assert.True(far.IsVisible);
    }

    [Fact]
    public void Turning_the_camera_raises_became_invisible_and_became_visible_once_each()
    {
        Start();
        var cam = MakeCamera(Vector3.Zero);
        var r = Box("lamp", new Vector3(0f, 0f, 20f));
        var events = new List<string>();
        r.CameIntoView += () => events.Add("visible");
        r.WentOutOfView += () => events.Add("invisible");

        // Each state is held for two frames, so an event raised again on every visible or hidden
        // frame would show up as an extra entry. A new renderer counts as unseen, which is why the
        // first frame already reports it.
        Frame();
        Frame();
        Assert.Equal(new[] { "visible" }, events);
        cam.Transform.Angles = new Vector3(0f, 180f, 0f);
        Frame();
        Frame();
        Assert.Equal(new[] { "visible", "invisible" }, events);
        Assert.False(r.IsVisible);
        // Ten degrees of yaw still leaves the lamp well within the view, so coming back does not
        // need the exact first pose.
        cam.Transform.Angles = new Vector3(0f, 10f, 0f);
        Frame();
        Assert.Equal(new[] { "visible", "invisible", "visible" }, events);
    }

    [Fact]
    public void A_handler_taken_off_is_not_told_and_one_never_put_on_takes_nothing_off()
    {
        Start();
        MakeCamera(Vector3.Zero);
        var r = Box("lamp", new Vector3(0f, 0f, 20f));
        var quiet = Box("quiet", new Vector3(1f, 0f, 20f));
        var events = new List<string>();
        Action kept = () => events.Add("kept");
        Action dropped = () => events.Add("dropped");
        // Taking a handler off an event that has none must neither throw nor disturb the
        // renderer's visibility, which is checked at the end.
        quiet.CameIntoView -= kept;
        r.CameIntoView += dropped;
        r.CameIntoView += kept;
        r.CameIntoView -= dropped;
        // The handler was put on the other event only, so removing it here has nothing to remove.
        r.WentOutOfView -= dropped;
        Frame();
        Assert.Equal(new[] { "kept" }, events);
        Assert.True(quiet.IsVisible);
    }

    /// <summary>
    /// A parent that is scaled unevenly and a child that is turned under it give a sheared world
    /// matrix, which position, rotation and scale alone cannot express. The prepared pose must
    /// therefore come from the full product of the matrices.
    /// </summary>
    [Fact]
    public void The_pose_culling_prepares_is_the_world_matrix_of_a_turned_scaled_object_under_a_moved_parent()
    {
        Start();
        MakeCamera(Vector3.Zero);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 15f);
        parent.Transform.Angles = new Vector3(10f, 30f, 5f);
        parent.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var r = Box("sign", Vector3.Zero);
        r.Transform.SetParent(parent.Transform, keepWorldPose: false);
        r.Transform.LocalPosition = new Vector3(0.5f, 1f, 3f);
        r.Transform.LocalAngles = new Vector3(0f, 70f, 20f);
        r.Transform.LocalScale = new Vector3(0.5f, 1.5f, 2f);
        Frame();
        // Matrix4x4 compares element by element without a tolerance, so culling must arrive at
        // exactly the same floats as LocalToWorld.
        Assert.Equal(r.Transform.LocalToWorld, r.FrameMatrix);
        Assert.Equal(r.Transform.LocalToWorld, Engine.Rendering.Views[0].Opaque.Items.ToArray().Single(d => d.Renderer == r).World);

        // Only the parent moves, so the child's prepared matrix is right here only if changes
        // further up the hierarchy reach it.
        parent.Transform.Position += new Vector3(0f, 0f, 5f);
        Frame();
        Assert.Equal(r.Transform.LocalToWorld, r.FrameMatrix);
    }

    [Fact]
    public void Visibility_needs_an_enabled_camera_and_an_enabled_active_renderer()
    {
        Start();
        var cam = MakeCamera(Vector3.Zero);
        var r = Box("sign", new Vector3(0f, 0f, 10f));
        var invisible = 0;
        r.WentOutOfView += () => invisible++;
        Frame();
        Assert.True(r.IsVisible);

        // With no enabled camera left, nothing can see the box; the next frame must still run
        // culling so that it is told.
        cam.Enabled = false;
        Frame();
        Assert.False(r.IsVisible);
        Assert.Equal(1, invisible);

        cam.Enabled = true;
        Frame();
        Assert.True(r.IsVisible);
        // Switching the renderer off while seen reads as invisible at once and reports it at the next culling.
        r.Enabled = false;
        // The flag drops without a frame, while the event count reaches 2 only after the next one.
        // A handler therefore runs during the loop and not inside the setter.
        Assert.False(r.IsVisible);
        Frame();
        Assert.Equal(2, invisible);
        r.SceneObject.SetLive(true);
        r.Enabled = true;
        Frame();
        Assert.True(r.IsVisible);
        // Switching the whole object off, rather than the renderer, has to end visibility and
        // raise the event in the same way.
        r.SceneObject.SetLive(false);
        Frame();
        Assert.Equal(3, invisible);
    }

    [Fact]
    public void A_render_target_camera_counts_for_visibility_and_does_not_place_flares()
    {
        Start();
        var screen = MakeCamera(Vector3.Zero);
        var preview = MakeCamera(new Vector3(100f, 0f, 0f));
        preview.OutputTexture = new OffscreenTexture(128, 128);
        // A lower depth sorts first, so the preview becomes Views[0] even though it was made
        // second.
        preview.Depth = -5f;
        var showroomCar = Box("showroom car", new Vector3(100f, 0f, 10f));
        var street = Box("street", new Vector3(0f, 0f, 10f));
        var flare = new SceneObject("flare").Attach<LensFlare>();
        flare.Transform.Position = new Vector3(0f, 0f, 30f);
        Frame();
        // The two cameras are 100 m apart and each box is in front of just one of them, so
        // visibility has to be the union over the cameras, texture targets included.
        Assert.True(showroomCar.IsVisible);
        Assert.True(street.IsVisible);
        Assert.Equal(new[] { preview, screen }, Engine.Rendering.CamerasInOrder);
        Assert.Equal(new[] { showroomCar }, Engine.Rendering.Views[0].Opaque.Items.ToArray().Select(d => d.Renderer));
        // The preview is drawn first, yet flares and shadows are tied to the camera that draws to
        // the screen.
        Assert.Same(screen, Engine.Rendering.FlareCamera(0));
        Assert.Same(screen, Engine.Rendering.ShadowCamera);
    }

    /// <summary>
    /// Handlers run while visibility is being reported, so one may disable or destroy renderers
    /// that the same pass is still going through. The pass must finish without throwing.
    /// </summary>
    [Fact]
    public void A_handler_that_switches_renderers_off_does_not_upset_the_culling_step()
    {
        Start();
        MakeCamera(Vector3.Zero);
        var boxes = Enumerable.Range(0, 6).Select(i => Box("b" + i, new Vector3(i - 3f, 0f, 15f))).ToList();
        var seen = new List<string>();
        foreach (var b in boxes)
        {
            // The name is copied out so that the handler does not have to read it from a box that
            // may be destroyed by then.
            var name = b.Name;
            b.CameIntoView += () =>
            {
                seen.Add(name);
                // The first one to be told switches two others off.
                if (seen.Count == 1) { boxes[4].Enabled = false; boxes[5].SceneObject.Destroy(); }
            };
        }
        Frame();
        // Five of the six are told: of the two boxes switched off by the first handler, one drops
        // out before its turn and one is still told. The next frame leaves 6 - 2 = 4 visible.
        Assert.Equal(5, seen.Count);
        Frame();
        Assert.Equal(4, Engine.Rendering.VisibleRenderers.Count);
    }

    /// <summary>
    /// The queue is compared before the distance: "early far" is 300 m away but leads with its
    /// lower queue of 1500. Within a queue, opaque draws run from 5 m to 200 m and glass from 90 m
    /// to 8 m. Walls hidden behind each other still make their draws, as culling does not test for
    /// cover.
    /// </summary>
    [Fact]
    public void Opaque_draws_go_front_to_back_and_transparent_ones_back_to_front_by_queue()
    {
        Start();
        MakeCamera(Vector3.Zero);
        var wall = new Material("wall");
        var glass = new Material(Shader.Find(Shader.TransparentName), "glass");
        var overlay = new Material(Shader.Find(Shader.TransparentName), "overlay") { RenderQueue = 3100 };
        var early = new Material("early") { RenderQueue = 1500 };
        Box("wall far", new Vector3(0f, 0f, 200f), wall);
        Box("wall near", new Vector3(0f, 0f, 5f), wall);
        Box("wall mid", new Vector3(0f, 0f, 40f), wall);
        Box("early far", new Vector3(1f, 0f, 300f), early);
        Box("glass near", new Vector3(0f, 1f, 8f), glass);
        Box("glass far", new Vector3(0f, 1f, 90f), glass);
        Box("overlay near", new Vector3(0f, -1f, 6f), overlay);
        Frame();
        var view = Engine.Rendering.Views[0];
        Assert.Equal(new[] { "early far", "wall near", "wall mid", "wall far" }, view.Opaque.Items.ToArray().Select(d => d.Renderer.Name));
        Assert.Equal(new[] { "glass far", "glass near", "overlay near" }, view.Transparent.Items.ToArray().Select(d => d.Renderer.Name));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_slot_material_and_missing_slots_are_skipped()
    {
        Start();
        MakeCamera(Vector3.Zero);
        var parts = new[]
        {
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity, 0),
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(2f, 0f, 0f), 1),
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(4f, 0f, 0f), 2),
        };
        // The combined mesh uses slots 0, 1 and 2 but gets only two materials, so the third part
        // has nothing to be drawn with.
        var r = Box("car", new Vector3(0f, 0f, 20f));
        r.Mesh = MeshBuilder.Combine(parts);
        var paint = new Material("paint");
        var chrome = new Material("chrome");
        r.CommonMaterials = new Material?[] { paint, chrome };
        Frame();
        var draws = Engine.Rendering.Views[0].Opaque.Items.ToArray();
        Assert.Equal(2, draws.Length);
        // Sorting by sub-mesh keeps this check independent of the order in which the draws are
        // queued.
        Assert.Equal(new[] { (0, paint), (1, chrome) }, draws.Select(d => (d.SubMesh, d.Material!)).OrderBy(d => d.SubMesh));

        // A slot whose run of triangles is empty (a window without glass) makes no draw.
        var glassless = MeshBuilder.Box(Vector3.One);
        glassless.SetSubMeshes(new[] { new SubMesh(0, glassless.Indices.Length), new SubMesh(0, 0) });
        // Slot 1 still has its chrome material, so the missing draw can come only from the empty
        // run.
        r.Mesh = glassless;
        Frame();
        Assert.Equal(new[] { (0, paint) }, Engine.Rendering.Views[0].Opaque.Items.ToArray().Select(d => (d.SubMesh, d.Material!)));
    }

    [Fact]
    public void Each_object_is_lit_by_its_own_nearest_lamps_that_reach_it_up_to_the_levels_count()
    {
        Start();
        MakeCamera(Vector3.Zero);
        Engine.Rendering.Quality.Level = RenderQuality.Low;
        // A street of twenty lamps every 8 m, reaching 6 m each, and two that give no light here.
        var lamps = new List<Light>();
        for (var i = 0; i < 20; i++)
        {
            var l = new SceneObject("lamp " + i).Attach<Light>();
            l.Kind = LightKind.Point;
            l.Range = 6f;
            // Lamp i stands at z = 10 + 8i, from 10 to 162, so the order they are made in is also
            // their order from the camera.
            l.Transform.Position = new Vector3(2f, 3f, 10f + i * 8f);
            lamps.Add(l);
        }
        var behind = new SceneObject("behind").Attach<Light>();
        behind.Kind = LightKind.Point;
        behind.Transform.Position = new Vector3(0f, 0f, -30f);
        var off = new SceneObject("off").Attach<Light>();
        off.Kind = LightKind.Spot;
        off.Intensity = 0f;
        off.Transform.Position = new Vector3(0f, 0f, 3f);
        Engine.Loop.RunFrame(1.0 / 60);

        var view = Engine.Rendering.Views[0];
        // The view keeps every lamp that reaches into it, nearest to the camera first.
        Assert.Equal(lamps, view.Lamps);
        // LampsFor writes indices into view.Lamps here and returns how many it wrote; entries from
        // that count on are not part of the answer.
        Span<int> chosen = stackalloc int[RenderQuality.MaxLampSlots];

        // A car far down the street gets the two lamps beside it, nearest first, not the ones near the camera.
        var car = AxisBox.FromCenter(new Vector3(2f, 0.7f, 113f), new Vector3(2f, 1.4f, 4.5f));
        // The car spans z from 110.75 to 115.25. Lamp 13 at 114 is 1.6 m above its roof, lamp 12
        // at 106 is about 5 m from the box, and lamp 14 at 122 is at least 6.75 m away, beyond its
        // 6 m range.
        var n = view.LampsFor(car, Engine.Rendering.Quality.Current.MaxLamps, chosen);
        Assert.Equal(new[] { lamps[13], lamps[12] }, chosen[..n].ToArray().Select(i => view.Lamps[i]));

        // A long merged block touched by every lamp gets as many as the level allows, nearest to it first.
        var block = new AxisBox(new Vector3(-1f, 0f, 0f), new Vector3(3f, 10f, 40f));
        n = view.LampsFor(block, Engine.Rendering.Quality.Current.MaxLamps, chosen);
        // Lamps 0 to 3 stand inside the block and lamp 4, at z = 42, is 2 m past its end; lamp 5
        // at 50 is 10 m past it. Those inside tie at distance zero, so they are sorted by z before
        // being compared.
        Assert.Equal(5, n);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => lamps[i]), chosen[..n].ToArray().Select(i => view.Lamps[i]).OrderBy(l => l.Transform.Position.Z));
        // This box runs from z = -20 to 180 and holds the whole row of twenty lamps, so the result
        // is limited by the level's count.
        var all = AxisBox.FromCenter(new Vector3(2f, 3f, 80f), new Vector3(4f, 6f, 200f));
        Assert.Equal(Engine.Rendering.Quality.Current.MaxLamps, view.LampsFor(all, Engine.Rendering.Quality.Current.MaxLamps, chosen));

        // Out of every lamp's reach: none.
        Assert.Equal(0, view.LampsFor(AxisBox.FromCenter(new Vector3(40f, 0f, 50f), Vector3.One), 8, chosen));
    }
}
