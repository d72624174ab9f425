/*
 * Checks small scenery behaviours, each on a few objects built by hand in a freshly reset engine:
 * camera cull distances, terrain detail, billboards, scene load zones, path movers, water and
 * random materials. Where a component reads its settings on being enabled, the object is switched
 * off first, filled, and then switched on. Time moves only through Engine.Loop, in frames of a
 * chosen length, so expected values can be worked out by hand.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.world;

namespace CityDrive.Game.Tests.world;

public sealed class SceneryHelperTests : IDisposable
{
    public SceneryHelperTests() => TestEngine.Reset();

    public void Dispose() => TestEngine.Reset();

    /// <summary>
    /// Each frame lasts exactly one fixed step, which keeps physics and frames in step, so a body
    /// moved before the call has its triggers handled by the end of it.
    /// </summary>
    private static void Steps(int n = 2) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    /// <summary>
    /// The entry's 300 is multiplied by the level's detail scale: 0.6 gives 180 at Low, 1 gives 300
    /// at Medium and 1.5 gives 450 at High.
    /// </summary>
    [Theory]
    [InlineData(RenderQuality.Low, 180f)]
    [InlineData(RenderQuality.Medium, 300f)]
    [InlineData(RenderQuality.High, 450f)]
    public void a_cull_entry_scales_its_distance_by_the_quality_level_and_later_entries_win(int level, float expected)
    {
        Engine.Rendering.Quality.Level = level;
        var settings = new SceneObject("Cull").Attach<LayerCullDistances>();
        settings.layerDistances.Add(new LayerCullDistances.LayerDistance { mask = (1 << 8) | (1 << 9) | (1 << 12), distance = 300 });
        // Layer 12 is in both masks. The later entry wins, so it ends at 100 times the scale, a
        // third of what layers 8 and 9 get.
        settings.layerDistances.Add(new LayerCullDistances.LayerDistance { mask = 1 << 12, distance = 100 });
        var o = new SceneObject("Eye");
        o.SetLive(false);
        var cam = o.Attach<Camera>();
        var start = new float[Camera.LayerCount];
        // Layer 3 is in neither mask, so its distance has to come through untouched and unscaled.
        start[3] = 42f;
        cam.LayerViewDistances = start;
        o.Attach<LayerCullableCamera>();
        o.SetLive(true);
        var d = cam.LayerViewDistances;
        Assert.Equal(expected, d[8], 3);
        Assert.Equal(expected, d[9], 3);
        Assert.Equal(expected / 3f, d[12], 3);
        Assert.Equal(42f, d[3]);

        // A new level reaches the camera at once.
        Engine.Rendering.Quality.Level = level == RenderQuality.Low ? RenderQuality.High : RenderQuality.Low;
        GlobalEvents.OnQualitylevelChanged(Engine.Rendering.Quality.Level);
        // Starting from Low the level becomes High and layer 8 reads 450; from the other two it
        // becomes Low and reads 180.
        Assert.Equal(300f * Engine.Rendering.Quality.DetailScale, cam.LayerViewDistances[8], 3);
    }

    [Fact]
    public void the_terrain_takes_its_levels_entry_and_levels_past_the_list_take_the_last_and_the_trees_follow()
    {
        Engine.Rendering.Quality.Level = RenderQuality.High;
        var o = new SceneObject("Ground");
        o.SetLive(false);
        var detail = o.Attach<GroundDetail>();
        var tree = new SceneObject("Tree").Attach<MeshRenderer>();
        detail.AddTree(tree);
        // The list is indexed by quality level. High lies past its two entries and takes the last
        // one, 250, while Low takes the first, 100.
        var t = o.Attach<TerrainGameSettings>();
        t.settings.Add(new TerrainGameSettings.Settings { treeDistance = 100f });
        t.settings.Add(new TerrainGameSettings.Settings { treeDistance = 250f });
        o.SetLive(true);
        Assert.Equal(250f, tree.DrawnUpTo);
        Engine.Rendering.Quality.Level = RenderQuality.Low;
        t.RefreshSettings();
        Assert.Equal(100f, tree.DrawnUpTo);
        // With no entries there is nothing to apply, so a refresh must neither throw nor change
        // the distance set before.
        t.settings.Clear();
        t.RefreshSettings();
        Assert.Equal(100f, tree.DrawnUpTo);
    }

    [Fact]
    public void a_billboard_with_only_y_set_turns_about_the_vertical_axis_only()
    {
        var eye = new SceneObject("Eye");
        eye.Attach<Camera>();
        // Seen from the sprite at the origin the eye is 10 along both X and Z, a yaw of 45
        // degrees. Its height of 10 would add a pitch if the X axis were not held.
        eye.Transform.Position = new Vector3(10f, 10f, 10f);
        var o = new SceneObject("Sprite");
        var b = o.Attach<Billboard>();
        b.x = false;
        b.z = false;
        Steps();
        Assert.Equal(0f, b.rotation.X);
        Assert.Equal(0f, b.rotation.Z);
        Assert.Equal(45f, Rotation.Wrap360(b.rotation.Y), 1);
    }

    [Fact]
    public void a_load_zone_entered_twice_loads_once_and_an_unload_zone_for_a_scene_not_loaded_does_nothing()
    {
        var builds = 0;
        // The counter rises when a build starts, and the ten yields spread the build out, so the
        // zone can be entered again while the first load is still under way.
        IEnumerable<float> Slow(Scene _)
        {
            builds++;
            for (var i = 0; i < 10; i++) yield return i / 10f;
        }
        // The position in this list is the scene index: both zones name 1, "extra", and the test
        // starts in 0.
        Engine.Scenes.SetBuildList([new SceneDefinition("main", _ => { }), new SceneDefinition("extra", Slow)]);
        Engine.Scenes.Load(0);
        var load = Zone(AdditionalSceneZone.ZoneType.LOAD, new Vector3(0f, 0f, 0f));
        var unload = Zone(AdditionalSceneZone.ZoneType.UNLOAD, new Vector3(50f, 0f, 0f));
        // Layer 3 is the single bit in the zones' mask; on another layer the mover would be
        // ignored.
        var mover = new SceneObject("Mover") { Layer = 3 };
        mover.Attach<ColliderSphere>().Radius = 0.5f;
        var body = mover.Attach<PhysicsBody>();
        body.HasGravity = false;

        body.Position = new Vector3(50f, 0f, 0f);
        Steps();
        Assert.Single(Engine.Scenes.LoadedScenes);
        // Lifting the mover 30 m clears the 4 m box, so the second round is a true new entry and
        // not a longer stay.
        for (var k = 0; k < 2; k++)
        {
            body.Position = new Vector3(0f, 0f, 0f);
            Steps();
            body.Position = new Vector3(0f, 30f, 0f);
            Steps();
        }
        // Either state is right here, since the load may or may not have finished; the 30 frames
        // that follow let it end before builds are counted.
        Assert.True(load.IsLoading || Engine.Scenes.LoadedScenes.Count == 2);
        Engine.Loop.RunFrames(30, Engine.Time.FixedDelta);
        Assert.Equal(1, builds);
        Assert.Equal(2, Engine.Scenes.LoadedScenes.Count);
        body.Position = new Vector3(50f, 0f, 0f);
        Steps();
        Assert.Single(Engine.Scenes.LoadedScenes);
        _ = unload;
    }

    private static AdditionalSceneZone Zone(AdditionalSceneZone.ZoneType type, Vector3 at)
    {
        var o = new SceneObject("Zone " + type);
        o.Transform.Position = at;
        var box = o.Attach<ColliderBox>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var z = o.Attach<AdditionalSceneZone>();
        z.mask = 1 << 3;
        z.type = type;
        z.sceneIndex = 1;
        return z;
    }

    [Fact]
    public void the_path_mover_pushes_in_the_fixed_step_with_the_steps_length_whatever_the_frame_rate()
    {
        // Resets the engine so that both runs start alike, then lets the mover go for two seconds:
        // 120 frames at 60 a second, 40 at 20.
        float Travelled(float frame)
        {
            TestEngine.Reset();
            var path = WorldScenery.Loop(new SceneObject("Paths").Transform, "Path", new Vector3(0f, 20f, 0f), new Vector2(200f, 200f), 4);
            var o = new SceneObject("Bird");
            o.SetLive(false);
            o.Attach<ColliderSphere>().Radius = 0.3f;
            var body = o.Attach<PhysicsBody>();
            body.Mass = 100f;
            body.HasGravity = false;
            var m = o.Attach<WaypointsMoveObject>();
            m.waypoints = path;
            o.SetLive(true);
            var start = o.Transform.Position;
            Engine.Loop.RunFrames((int)MathF.Round(2f / frame), frame);
            return Vector3.Distance(start, body.Position);
        }
        var at60 = Travelled(1f / 60f);
        var at20 = Travelled(1f / 20f);
        // Keeps the ratio below meaningful, as two bodies that barely moved could also agree.
        Assert.True(at60 > 1f);
        // A push given once a frame with the fixed step's length would come 40 times instead of
        // 120 at the lower rate and fall far outside this range.
        Assert.InRange(at20 / at60, 0.9f, 1.1f);
    }

    [Fact]
    public void the_water_slides_its_shared_texture_to_and_fro_and_a_random_material_takes_its_slot()
    {
        var material = new Material("Water");
        var o = new SceneObject("Water");
        o.SetLive(false);
        var r = o.Attach<MeshRenderer>();
        r.Material = material;
        var w = o.Attach<WaterScript>();
        w.speed = 2f;
        w.renderQueue = 2900;
        o.SetLive(true);
        // One second at speed 2 gives an offset near 2; the range below allows for a few frames'
        // difference.
        Engine.Loop.RunFrames(60, 1f / 60f);
        // Read from the very material handed to the renderer, so a private copy made by the script
        // would fail here.
        Assert.Equal(new Vector2(w.moveWater, w.moveWater), material.GetTileOffset(Material.BaseTextureName));
        Assert.InRange(w.moveWater, 1.9f, 2.1f);
        Assert.Equal(2900, material.RenderQueue);

        var other = new Material("Other");
        var walls = new SceneObject("Walls");
        walls.SetLive(false);
        walls.Attach<MeshRenderer>().Material = material;
        // With one candidate the random pick is certain. It is set before the object goes live,
        // when the choice is made.
        walls.Attach<RandomMaterial>().materials = [other];
        walls.SetLive(true);
        Assert.Same(other, walls.Get<MeshRenderer>()!.CommonMaterial);
    }
}
