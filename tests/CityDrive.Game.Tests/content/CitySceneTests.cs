/*
 * Builds the game's city scenes in a test engine and compares what comes out with the plan they
 * were generated from: the object tree, shared materials, colliders, trigger zones, view distances
 * and the map picture. Apart from the frame-by-frame loading and the pinned counts, the tests go
 * through Load, which resets the engine, loads a scene by name and returns its CityInfo, whose
 * plan gives the expected numbers. Engine, ContentRegistry and DataFolder are static state shared
 * between tests, so the constructor and Dispose put the latter two back round each test.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public sealed class CitySceneTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, because loading a city writes its map picture below the data
    /// folder and a picture left by another test would be found and kept.
    /// </summary>
    private readonly TempFolder data = new("citydrive-city-");

    public CitySceneTests()
    {
        // Must be in place before any scene loads, or the map picture would go to the real data
        // folder.
        DataFolder.Override = data.Path;
        ContentRegistry.Clear();
    }

    public void Dispose()
    {
        // The override goes before the folder does, so the static path never names a deleted
        // folder.
        DataFolder.Override = null;
        ContentRegistry.Clear();
        data.Dispose();
    }

    /// <summary>
    /// Starts from a reset engine on each call, so a test may load twice and the second city is
    /// built anew. Objects from an earlier call belong to the engine before the reset; take what
    /// you need from them first.
    /// </summary>
    private static (CityInfo City, Scene Scene) Load(string name = CityScene.SceneName)
    {
        TestEngine.Reset();
        SceneCatalog.Register(Engine.Scenes);
        var scene = Engine.Scenes.Load(name)!;
        var city = CityInfo.Find()!;
        return (city, scene);
    }

    [Fact]
    public void The_city_scene_loads_over_several_frames_with_rising_progress()
    {
        // This test repeats the setup of Load because it needs the asynchronous load and has to
        // run the frames itself.
        TestEngine.Reset();
        SceneCatalog.Register(Engine.Scenes);
        var load = Engine.Scenes.LoadAsync(CityScene.SceneName)!;
        var seen = new List<float>();
        // The cap of 200 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        for (var i = 0; i < 200 && !load.IsDone; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            // Only changes are recorded, so frames without progress are allowed, but a step
            // backwards is a change too and is caught by the strict comparison below.
            if (seen.Count == 0 || load.Progress != seen[^1]) seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        Assert.True(seen.Count >= 6, $"progress took {seen.Count} steps");
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.Equal(1f, seen[^1]);
        var city = CityInfo.Find();
        Assert.NotNull(city);
        Assert.Same(city.navMesh, NavigationWorld.Current.Mesh);
    }

    [Fact]
    public void The_same_seed_builds_the_same_city()
    {
        // The first city is turned into plain strings before the second Load resets the engine, so
        // the comparison needs nothing from the old objects.
        var first = Describe(Load().City.SceneObject);
        var second = Describe(Load().City.SceneObject);
        // Comparing the counts first gives a short message when objects are missing or added,
        // before the line-by-line comparison.
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_game_city_has_pinned_counts()
    {
        // Names, ids and counts are the same on every run and every machine.
        var plan = CityGenerator.Generate(CityGenerator.GameSeed);
        // The numbers are joined in the order listed above PinnedCounts, so one failure shows
        // every count at once. A deliberate change to the generator that moves any of them needs
        // the constant updated in the same order.
        var counts = string.Join(" ", plan.Nodes.Count, plan.Roads.Count, plan.Junctions.Count, plan.Lanes.Count, plan.LanePoints.Count,
            plan.Crossings.Count, plan.SignalHeads.Count, plan.Blocks.Count, plan.Blocks.Sum(b => b.Buildings.Count), plan.Props.Count,
            plan.PedestrianPoints.Count, plan.Sites.Count, plan.Water.Count);
        Assert.Equal(PinnedCounts, counts);
    }

    // Nodes, roads, junctions, lanes, road points, crossings, signal heads, blocks, buildings, props, pedestrian points, sites, water bodies.
    private const string PinnedCounts = "134 241 134 698 19015 480 1442 108 1508 4784 2197 75 5";

    [Fact]
    public void Blocks_and_streets_are_combined_meshes_and_props_are_their_own_objects()
    {
        var (city, _) = Load();
        var plan = city.plan!;
        var root = city.SceneObject.Transform;

        // Collects the meshes drawn by props, so that the end of the test can show that no block
        // or street renderer uses one of them, that is, no prop was left drawing as part of the
        // static city.
        var propMeshes = new HashSet<Mesh>();
        var props = root.FindChild("Props")!;
        var propObjects = 0;
        // Props are two levels down: a group by kind, such as Street Lights, then the props
        // themselves. The parts of a lamp lie one level deeper and are not counted.
        foreach (Transform group in props.Children)
        foreach (Transform prop in group.Children)
        {
            propObjects++;
            Assert.Equal(CityLayers.Props, prop.SceneObject.Layer);
            var r = prop.SceneObject.Get<MeshRenderer>();
            Assert.NotNull(r);
            propMeshes.Add(r.Mesh!);
        }
        Assert.Equal(plan.Props.Count, propObjects);
        // Both lamp kinds share one group, so the expected number is the sum of street and highway
        // lamps.
        Assert.Equal(plan.Props.Count(p => p.Kind is CityPropKind.StreetLamp or CityPropKind.HighwayLamp), props.FindChild("Street Lights")!.ChildCount);
        foreach (Transform lamp in props.FindChild("Street Lights")!.Children)
        {
            Assert.NotNull(lamp.FindChild("Lamp"));
            Assert.Equal(LightKind.Point, lamp.FindChild("Light")!.SceneObject.Get<Light>()!.Kind);
            Assert.NotNull(lamp.FindChild("Flare")!.SceneObject.Get<LensFlare>());
        }

        var heads = 0;
        foreach (Transform junction in root.FindChild("Signals")!.Children)
        foreach (Transform head in junction.Children)
        {
            heads++;
            Assert.Equal(new[] { "Red", "Yellow", "Green" }, head.Children.Select(c => c.SceneObject.Name));
            // Three lights hang on each head, and exactly one may be live as the scene loads.
            Assert.Equal(1, head.Children.Count(c => c.SceneObject.LiveSelf));
        }
        Assert.Equal(plan.SignalHeads.Count, heads);

        // Heads and crossings come before the junctions in the tree, so they wake first.
        var order = root.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.True(order.IndexOf("Signals") < order.IndexOf("Junctions") && order.IndexOf("Crossings") < order.IndexOf("Junctions"));
        Assert.Equal(plan.Junctions.Select(j => j.Name), root.FindChild("Junctions")!.Children.Select(c => c.SceneObject.Name));

        foreach (var name in new[] { "Blocks", "Streets" })
        {
            var group = root.FindChild(name)!;
            Assert.Equal(name == "Blocks" ? plan.Blocks.Count : group.ChildCount, group.ChildCount);
            var renderers = new List<MeshRenderer>();
            group.SceneObject.GetAllBelow(renderers);
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                Assert.Equal(CityLayers.StaticWorld, r.SceneObject.Layer);
                Assert.DoesNotContain(r.Mesh!, propMeshes);
            }
        }
    }

    [Fact]
    public void solid_buildings_block_sight_and_each_block_draws_its_fine_trim_only_near_with_the_shared_trim_material()
    {
        var (city, _) = Load();
        var plan = city.plan!;
        var blocks = city.SceneObject.Transform.FindChild("Blocks")!;
        // Each building adds one sight box except showrooms and landmarks, which are left out of
        // the expected sum. Boxes are added up because a single SightBlocker can hold several.
        var solid = plan.Blocks.Sum(b => b.Buildings.Count(u => u.Style is not (CityBuildingStyle.Showroom or CityBuildingStyle.Landmark)));
        Assert.Equal(solid, blocks.SceneObject.GetAllBelow<SightBlocker>().Sum(s => s.BoxCount));
        var fine = blocks.SceneObject.GetAllBelow<MeshRenderer>().Where(r => r.SceneObject.Name == "Fine Trim").ToList();
        // Not every block needs fine trim, but more than half must have it: with the pinned 108
        // blocks, at least 55. It also keeps the check below from passing on an empty list.
        Assert.True(fine.Count > plan.Blocks.Count / 2, $"{fine.Count} blocks with fine trim");
        Assert.All(fine, r =>
        {
            Assert.Equal(CityFineDetail.DrawnUpTo, r.DrawnUpTo);
            Assert.Same(city.materials!.Trim, r.CommonMaterial);
        });
    }

    [Fact]
    public void Lit_windows_of_one_shared_material_glow_in_many_lights_homes_warm_offices_mostly_cool()
    {
        var (city, _) = Load(CityScene.DuskSceneName);
        var renderers = new List<MeshRenderer>();
        city.SceneObject.Transform.FindChild("Blocks")!.SceneObject.GetAllBelow(renderers);
        foreach (var (style, warmMost) in new[] { ("Residential", true), ("Office", false) })
        {
            var material = ContentRegistry.Get<Material>(CityMaterials.Folder + "Windows " + style)!;
            Assert.Equal(1f, material.GetFloat(Material.GlowFromVertexName));
            // The glow is stored in vertex colours, so the counts below are of vertices, not of
            // windows.
            var glows = renderers.Where(r => r.SceneObject.Name == "Windows " + style).SelectMany(r => r.Mesh!.Colors!).ToList();
            Assert.True(glows.Distinct().Count() >= 5, $"{style}: {glows.Distinct().Count()} lights");
            // Warm light: more red than blue; cool: the other way round.
            var warm = glows.Count(c => c.r > c.b);
            Assert.Equal(warmMost, warm > glows.Count / 2);
            // At least a twentieth of the vertices must be of each kind: out of 1000, between 50
            // and 950 warm. Homes thus have some cool windows and offices some warm ones.
            Assert.InRange(warm, glows.Count / 20, glows.Count - glows.Count / 20);
            // Rooms lit brighter and dimmer, not every window at one level.
            var levels = glows.Select(c => MathF.Max(c.r, MathF.Max(c.g, c.b))).ToList();
            Assert.True(levels.Max() > 1.4f * levels.Min(), $"{style}: levels {levels.Min()}..{levels.Max()}");
        }
        // The lit shader reads the height up each lit pane from its alpha: 0 at the sill, 1 at the head.
        foreach (var r in renderers.Where(r => r.Material?.GetFloat(Material.GlowFromVertexName) == 1f))
        {
            var mesh = r.Mesh!;
            // Takes every ordered pair of corners in each triangle. Where one lies more than a
            // centimetre below the other, it must have alpha 0 and the other alpha 1; level pairs
            // are skipped. With corners at heights 1, 1 and 2.5, only the two pairs from 1 to 2.5
            // are checked.
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            for (var j = 0; j < 3; j++)
            for (var k = 0; k < 3; k++)
            {
                int p = mesh.Indices[i + j], q = mesh.Indices[i + k];
                if (mesh.Positions[p].Y < mesh.Positions[q].Y - 0.01f)
                    Assert.True(mesh.Colors![p].a == 0f && mesh.Colors[q].a == 1f, $"{r.SceneObject.Name}: a pane's alpha does not rise to its head");
            }
        }
    }

    [Theory]
    [InlineData(CityScene.SceneName, false)]
    [InlineData(CityScene.DuskSceneName, true)]
    [InlineData(CityScene.NightSceneName, true)]
    public void Lamps_shine_and_windows_glow_at_dusk_from_shared_materials(string scene, bool night)
    {
        var (city, _) = Load(scene);
        var lamps = city.SceneObject.Transform.FindPath("Props/Street Lights")!;
        foreach (Transform lamp in lamps.Children)
        {
            // The light component is switched by Enabled while the flare's whole object is
            // switched live or not, so each is read in its own way.
            Assert.Equal(night, lamp.FindChild("Light")!.SceneObject.Get<Light>()!.Enabled);
            Assert.Equal(night, lamp.FindChild("Flare")!.SceneObject.LiveSelf);
        }

        // Every lit window of a style, all over the city, is one shared material.
        var office = ContentRegistry.Get<Material>(CityMaterials.Folder + "Windows Office")!;
        var renderers = new List<MeshRenderer>();
        city.SceneObject.Transform.FindChild("Blocks")!.SceneObject.GetAllBelow(renderers);
        var offices = renderers.Where(r => r.SceneObject.Name == "Windows Office").ToList();
        Assert.True(offices.Count > 10);
        Assert.All(offices, r => Assert.Same(office, r.Material));
        // Compares two truths, so it works both ways: the red emission must be above 0.3 at dusk
        // and night, and must not be by day.
        Assert.Equal(night, office.Emission.r > 0.3f);
        // Holds in the day scene too, so the list of night glows does not depend on whether they
        // are lit.
        Assert.Contains(office, city.materials!.NightGlows());

        var water = city.SceneObject.Transform.FindPath("Water/River/Surface")!.SceneObject.Get<MeshRenderer>()!.Material!;
        Assert.Equal(Shader.WaterName, water.Shader.Name);
        Assert.Equal(3000, water.RenderQueue);
        Assert.NotNull(water.BaseTexture);
    }

    [Fact]
    public void Crossings_sites_spawns_water_and_the_map_are_in_the_scene()
    {
        var (city, _) = Load();
        var plan = city.plan!;
        var root = city.SceneObject.Transform;

        var links = new List<NavigationLink>();
        root.FindChild("Crossings")!.SceneObject.GetAllBelow(links);
        Assert.Equal(plan.Crossings.Count, links.Count);
        Assert.All(links, l => Assert.True(l.IsConnected && l.Area == CityLayers.CrosswalkArea && l.Bidirectional));

        var sites = root.FindChild("Sites")!;
        foreach (var site in plan.Sites)
        {
            // Spawns are not placed under Sites; they have their own branch, Spawn Points, which
            // is checked further down.
            if (site.Kind is CitySiteTable.CarSpawn or CitySiteTable.PlayerSpawn) continue;
            var o = sites.FindChild(site.Id);
            Assert.NotNull(o);
            Assert.Equal(site.Id, o.SceneObject.Get<CitySiteMarker>()!.id);
        }
        var members = sites.FindChild("pickup_collection_01")!.Children.Select(c => c.SceneObject.Name).ToList();
        // The names run from member_01 to member_08, and their order in the tree counts as well.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"member_{i:00}"), members);

        var cars = root.FindPath("Spawn Points/Cars")!;
        // Compares the sequence, not just the set, so the cars' spawn points keep the plan's
        // order.
        Assert.Equal(plan.CarSpawns.Select(s => s.Id), cars.Children.Select(c => c.SceneObject.Name));
        Assert.NotNull(root.FindPath("Spawn Points/player_spawn_01"));

        var water = new List<CityWaterMarker>();
        root.FindChild("Water")!.SceneObject.GetAllBelow(water);
        Assert.Equal(plan.Water.Count, water.Count);
        foreach (var w in water)
        {
            Assert.Equal(CityLayers.TriggerZones, w.SceneObject.Layer);
            Assert.NotNull(w.Transform.FindChild("Underwater")!.SceneObject.Get<CityZone>());
            Assert.NotNull(w.Transform.FindChild("Surface")!.SceneObject.Get<CityZone>());
        }
        Assert.Equal(plan.WaterLevel, root.FindChild("Environment")!.SceneObject.Get<CityEnvironmentMarker>()!.waterLevel);

        var map = root.FindChild("Map")!;
        // The plan's corners are two-dimensional: their Y is the world's Z, and the height is
        // zero.
        Assert.Equal(new Vector3(plan.Min.X, 0f, plan.Min.Y), map.FindChild("Calibration Min")!.Position);
        Assert.Equal(new Vector3(plan.Max.X, 0f, plan.Max.Y), map.FindChild("Calibration Max")!.Position);
    }

    /// <summary>
    /// The two cases lie either side of the distance at which the painted lines stop being drawn;
    /// the asphalt has to be visible in both.
    /// </summary>
    [Theory]
    [InlineData(250f, true)]
    [InlineData(350f, false)]
    public void A_street_tile_draws_its_painted_lines_only_up_to_their_distance_and_its_asphalt_beyond(float away, bool lines)
    {
        var (city, _) = Load();
        // Not every tile has painted lines, so the first one with a Markings child is used.
        var tile = city.SceneObject.Transform.FindChild("Streets")!.Children.First(t => t.FindChild("Markings") != null);
        var paint = tile.FindChild("Markings")!.SceneObject.Get<MeshRenderer>()!;
        var asphalt = tile.FindChild("Asphalt")!.SceneObject.Get<MeshRenderer>()!;
        // Leaves the test's camera as the only live one, so no other camera can make the paint
        // visible. The list is copied because switching an object off may change the collection
        // being walked.
        foreach (var c in Engine.Rendering.Cameras.ToList()) c.SceneObject.SetLive(false);
        // From high over the road beside the tile, looking down at its middle: away metres past its edge.
        var box = paint.WorldBounds;
        // With paint near height zero, the straight line from the eye to the tile's edge is about
        // 277 m for 250 away and 370 m for 350 away.
        var eye = new Vector3(box.Max.X + away, 120f, box.Center.Z);
        var look = Vector3.Normalize(box.Center - eye);
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.FarPlane = 2600f;
        CityViewDistances.Apply(camera);
        camera.Transform.Position = eye;
        // Yaw turns from +Z towards +X. Pitch takes the negated Y, as a positive turn about X tips
        // +Z downwards: looking down gives a negative look.Y and so a positive pitch.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), MathF.Asin(-look.Y), 0f);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(asphalt.IsVisible);
        Assert.Equal(lines, paint.IsVisible);
    }

    [Fact]
    public void The_map_picture_is_made_once_per_seed_in_the_data_folder()
    {
        var (city, _) = Load();
        var marker = SceneObject.FindFirst<CityMapMarker>()!;
        var path = marker.picturePath;
        Assert.Equal(CityMapPicture.PathFor(CityGenerator.GameSeed), path);
        Assert.StartsWith(data.Path, path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        // The width starts at byte 16, after the 8-byte signature and the header chunk's 4-byte
        // length and 4-byte name; the height follows at 20.
        Assert.Equal(CityMapPicture.Size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(CityMapPicture.Size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

        // Kept: a second city of the same seed finds the picture and does not draw it again.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Sets the file's time far in the past, so that any rewrite by the second load would show
        // as a newer time.
        File.SetLastWriteTimeUtc(path, stamp);
        Load();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));

        // Its pixels: water where the river is, road where a road is.
        var pixels = CityMapPicture.Render(city.plan!);
        var river = CityMapPicture.ToPixel(city.plan!, new Vector2(city.plan!.Water[0].MarkerPosition.X, city.plan.Water[0].MarkerPosition.Z));
        // Pixels are stored row by row with three bytes each, so the index is (y * Size + x) * 3,
        // with red first and blue two bytes on. The casts drop the fraction to get whole pixels.
        var at = ((int)river.Y * CityMapPicture.Size + (int)river.X) * 3;
        Assert.True(pixels[at + 2] > pixels[at] + 40, "water is blue");
    }

    [Fact]
    public void A_map_picture_that_cannot_be_written_is_logged_and_the_city_is_built_without_it()
    {
        // A file where the maps folder would go: the picture, drawn while the streets are built, cannot be kept.
        File.WriteAllText(Path.Combine(data.Path, "maps"), "");
        // Has to be listening before Load, since the error is logged while the city is being
        // built.
        using var log = new LogCapture();
        Load();
        Assert.Equal("", SceneObject.FindFirst<CityMapMarker>()!.picturePath);
        Assert.Contains(log, line => line.Level == LogLevel.Error && line.Text.Contains("city map picture"));
        // The navigation mesh shows that the build went on to its other results after the picture
        // failed.
        Assert.NotNull(NavigationWorld.Current.Mesh);
    }

    [Fact]
    public void Ground_roads_buildings_and_props_collide_and_the_zones_are_triggers()
    {
        var (city, _) = Load();
        var plan = city.plan!;
        Engine.Loop.RunFrame(1.0 / 60);
        var physics = Engine.Physics;
        var down = -Vector3.UnitY;
        // Layers are bit positions in the query mask; this one takes in the static world and the
        // props and leaves the trigger zones out.
        var solid = (1 << CityLayers.StaticWorld) | (1 << CityLayers.Props);

        // The ray starts 5 m above the spawn and is 10 m long, so it reaches 5 m below it. The hit
        // must be at pavement height, to two decimals.
        Assert.True(physics.Raycast(plan.PlayerSpawn.Position + new Vector3(0f, 5f, 0f), down, out var hit, 10f, solid, TriggerQuery.Ignore));
        Assert.Equal(CityJunctionShaper.SidewalkHeight, hit.Point.Y, 2);
        Assert.Equal(CityLayers.StaticWorld, hit.Collider!.SceneObject.Layer);

        // A lane holds indices into the plan's shared LanePoints, not positions. The carriageway
        // lies at height 0, unlike the raised pavement above.
        var lane = plan.LanePoints[plan.Lanes[0].Points[1]].Position;
        Assert.True(physics.Raycast(lane + new Vector3(0f, 5f, 0f), down, out hit, 10f, solid, TriggerQuery.Ignore));
        Assert.Equal(0f, hit.Point.Y, 2);

        var building = plan.Blocks.First(b => b.Buildings.Count > 0 && b.Kind == CityBlockKind.Buildings).Buildings[0];
        // Starts 6 m in front of the facade at a height of 2 m and looks back 12 m, far enough to
        // reach 6 m behind the front: for a building 20 m deep, from 16 m to 4 m from its centre.
        var front = CityPolyline.To3(building.Center + building.Front * (building.Depth / 2f + 6f), 2f);
        Assert.True(physics.Raycast(front, -CityPolyline.To3(building.Front), out hit, 12f, solid, TriggerQuery.Ignore));
        Assert.Equal(CityLayers.StaticWorld, hit.Collider!.SceneObject.Layer);

        // Every street tile and the countryside round them collide, whenever the build made their colliders.
        foreach (var tile in city.SceneObject.Transform.FindChild("Streets")!.Children)
            Assert.True(tile.SceneObject.Get<ColliderMesh>()?.Mesh != null, $"{tile.SceneObject.Name} has no collider");
        Assert.NotNull(city.SceneObject.Transform.FindChild("Countryside")!.SceneObject.Get<ColliderMesh>()?.Mesh);

        var lamp = plan.Props.First(p => p.Kind == CityPropKind.StreetLamp).Position;
        // Comes in from 3 m to the side at a height of 2 m and searches only the props layer, so
        // neither the ground nor a building can be the hit.
        Assert.True(physics.Raycast(lamp + new Vector3(3f, 2f, 0f), -Vector3.UnitX, out hit, 6f, 1 << CityLayers.Props, TriggerQuery.Ignore));
        Assert.Equal("street_lamp_0001", hit.Collider!.SceneObject.Name);

        var found = new List<Collider>();
        // A sphere of half a metre, centred 1 m below the marker, has to touch both water zones at
        // once.
        physics.OverlapSphere(plan.Water[0].MarkerPosition - new Vector3(0f, 1f, 0f), 0.5f, found, 1 << CityLayers.TriggerZones);
        Assert.Contains(found, c => c.IsTrigger && c.SceneObject.Name == "Underwater");
        Assert.Contains(found, c => c.IsTrigger && c.SceneObject.Name == "Surface");
        var camera = plan.Sites.First(s => s.Kind == CitySiteTable.SpeedCamera).Point("zone")!.Value.Position;
        // The list is reused, so it is emptied to keep the water's zones from being counted for
        // the speed camera.
        found.Clear();
        physics.OverlapSphere(camera, 0.5f, found, 1 << CityLayers.TriggerZones);
        Assert.Contains(found, c => c.IsTrigger && c.SceneObject.Name == "zone");
    }

    /// <summary>
    /// Writes one line for each object, depth first: path, layer, position and triangle count.
    /// Equal lists therefore mean the same tree in the same order; an object without a mesh leaves
    /// the last field blank.
    /// </summary>
    private static List<string> Describe(SceneObject root)
    {
        var list = new List<Transform>();
        root.Transform.CollectDepthFirst(list);
        var result = new List<string>(list.Count);
        foreach (var t in list)
        {
            var p = t.Position;
            var renderer = t.SceneObject.Get<MeshRenderer>();
            // The invariant culture and the R format keep each coordinate exact and independent of
            // the machine's language, so even the smallest drift between two builds shows.
            result.Add(FormattableString.Invariant($"{Path(t)} {t.SceneObject.Layer} {p.X:R} {p.Y:R} {p.Z:R} {renderer?.Mesh?.TriangleCount}"));
        }
        return result;

        // Climbs to the root and joins the names from the top down. Inside Describe this function
        // hides System.IO.Path.
        static string Path(Transform t) => t.Parent == null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
    }
}
