/*
 * Tests the simplified far versions of city blocks in two ways. Some tests load the city scene,
 * place a camera or change materials, run a frame and read which renderers are visible, enabled or
 * tinted. The others skip the scene: they generate the plan, build near and far geometry with
 * CityBuildingMeshes and compare points. The data folder override and the content registry are
 * static, so the constructor sets them up and Dispose puts them back for each test.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The blocks' far versions: where each version is drawn, that the near one covers the far one, the far lights and tints.</summary>
public sealed class CityFarBlockTests : IDisposable
{
    private readonly TempFolder data = new("citydrive-far-");

    public CityFarBlockTests()
    {
        DataFolder.Override = data.Path;
        ContentRegistry.Clear();
    }

    public void Dispose()
    {
        // The override is lifted before the temporary folder is disposed, so nothing is pointed at
        // a folder that is gone.
        DataFolder.Override = null;
        ContentRegistry.Clear();
        data.Dispose();
    }

    private static CityInfo Load(string scene = CityScene.SceneName)
    {
        TestEngine.Reset();
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(scene);
        // The scene's own cameras are switched off so that visibility depends only on the camera a
        // test adds. The list is copied first because switching a camera off may change it.
        foreach (var c in Engine.Rendering.Cameras.ToList()) c.SceneObject.SetLive(false);
        return CityInfo.Find()!;
    }

    /// <summary>
    /// Blocks without a far version, or whose far version has no facades, are passed over; the null
    /// checks let the search go on past them.
    /// </summary>
    private static Transform FarBlock(CityInfo city) =>
        city.SceneObject.Transform.FindChild("Blocks")!.Children.First(b => b.FindChild(CityViewDistances.FarVersionName)?.FindChild("Facades") != null);

    // A camera high on the far side of the block's box, looking at its middle, its nearest point at `nearest` metres.
    private static void LookFrom(AxisBox box, float nearest)
    {
        // The factors 0.8 and 0.6 make a 3-4-5 triangle, so the eye is exactly `nearest` from the
        // box's top edge. For 100 m it stands 80 m out and 60 m up.
        var eye = new Vector3(box.Max.X + nearest * 0.8f, box.Max.Y + nearest * 0.6f, box.Center.Z);
        var look = Vector3.Normalize(box.Center - eye);
        var camera = new SceneObject("camera").Attach<Camera>();
        camera.FarPlane = 2600f;
        CityViewDistances.Apply(camera);
        camera.Transform.Position = eye;
        // Forward is +z and a positive pitch tips the view down, hence the minus on Y. A look of
        // (-0.8, -0.6, 0) gives a yaw of -90 degrees and a pitch of about 37.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), MathF.Asin(-look.Y), 0f);
        // Visibility is worked out as a frame runs, so the caller can read IsVisible only after
        // this.
        Engine.Loop.RunFrame(1.0 / 60);
    }

    [Theory]
    // Short of the hand-over only the near version; with the hand-over inside the box both; past it only the far one.
    [InlineData(-1, true, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    public void A_block_draws_its_near_version_within_its_hand_over_and_its_far_version_beyond(int side, bool near, bool far)
    {
        var city = Load();
        var block = FarBlock(city);
        var walls = block.FindChild("Walls")!.SceneObject.Get<MeshRenderer>()!;
        var facades = block.FindChild(CityViewDistances.FarVersionName)!.FindChild("Facades")!.SceneObject.Get<MeshRenderer>()!;
        var from = facades.DrawnFrom;
        // The far version must start exactly where the near one stops, or a block would vanish or
        // be drawn twice over a stretch of distance.
        Assert.Equal(from, walls.DrawnUpTo);
        Assert.InRange(from, CityViewDistances.FarBlocksNearest, CityViewDistances.StaticWorld);
        var box = walls.WorldBounds.Include(facades.WorldBounds);
        // The whole box nearer than the hand-over needs it deeper than the box: stand within it then.
        var nearest = side switch { < 0 => 1f, 0 => from - 5f, _ => from + 20f };
        LookFrom(box, nearest);
        Assert.Equal(near, walls.IsVisible);
        Assert.Equal(far, facades.IsVisible);
    }

    [Fact]
    public void Every_far_wall_and_window_stands_inside_its_buildings_near_walls_and_under_its_roof()
    {
        var plan = CityGenerator.Generate(CityGenerator.GameSeed);
        // Picks a block that mixes houses and offices, so both roof allowances below are used, and
        // that has no landmark.
        var block = plan.Blocks.First(b => b.Buildings.Count(x => x.Style == CityBuildingStyle.Residential) > 3 && b.Buildings.Any(x => x.Style == CityBuildingStyle.Office)
            && b.Buildings.All(x => x.Style != CityBuildingStyle.Landmark));
        var meshes = new CityBuildingMeshes(block);
        meshes.BuildFar();
        var parts = new List<Mesh> { meshes.Facades.ToMesh("facades"), meshes.Walls.ToMesh("walls"), meshes.DarkGlass.ToMesh("dark") };
        parts.AddRange(meshes.LitWindows.Where(w => !w.IsEmpty).Select(w => w.ToMesh("lit")));
        Span<Vector2> k = stackalloc Vector2[4];
        var checkedPoints = 0;
        foreach (var mesh in parts)
        foreach (var p in mesh.Positions)
        {
            // Inside some building's footprint by at least the gap the depth buffer needs at the static world's end.
            var inside = false;
            foreach (var b in block.Buildings)
            {
                b.Corners(k);
                var depth = float.MaxValue;
                for (var i = 0; i < 4; i++)
                {
                    var edge = Vector2.Normalize(k[(i + 1) % 4] - k[i]);
                    // The edge turned a quarter, pointing out of the footprint for the order in
                    // which Corners gives its points. An edge along (1, 0) gives (0, -1).
                    var outward = new Vector2(edge.Y, -edge.X);
                    // The least distance inward from the four edges is how deep the point lies. A
                    // point 3 m inside three walls and 0.2 m inside the fourth has depth 0.2; one
                    // outside gets a negative depth.
                    depth = MathF.Min(depth, -Vector2.Dot(new Vector2(p.X, p.Z) - k[i], outward));
                }
                // Under the near roof too, but for the plant rooms and gables standing on it.
                var top = CityJunctionShaper.SidewalkHeight + b.Height + (b.Style == CityBuildingStyle.Office ? 3.5f : 8f);
                // One building that holds the point is enough, but that same building must meet
                // both the depth and the height limit.
                inside |= depth >= 0.12f && p.Y <= top;
            }
            Assert.True(inside, $"far point {p} is not 0.12 m inside a near building");
            checkedPoints++;
        }
        Assert.True(checkedPoints > 100);
    }

    [Fact]
    public void The_far_offices_light_the_same_stretches_of_glass_as_the_near_ones()
    {
        // Laid out along its own shorter walls the far version would cut the glass differently and light other stretches.
        var plan = CityGenerator.Generate(CityGenerator.GameSeed);
        var meshes = new CityBuildingMeshes(plan.Blocks[0]);
        var compared = 0;
        foreach (var block in plan.Blocks.Where(b => b.Buildings.Any(x => x.Style == CityBuildingStyle.Office)))
        {
            // The one builder is refilled for each pass, so Reuse must come before Build and again
            // before BuildFar, and the near mesh is taken out in between.
            meshes.Reuse(block);
            meshes.Build();
            var near = meshes.LitWindows[(int)CityBuildingStyle.Office].ToMesh("near");
            meshes.Reuse(block);
            meshes.BuildFar();
            var far = meshes.LitWindows[(int)CityBuildingStyle.Office].ToMesh("far");
            // Equal counts catch near panes that the far version leaves out; the loop after it
            // only looks from far to near.
            Assert.Equal(near.TriangleCount, far.TriangleCount);
            // A far pane sits slightly behind its near one, so an exact match is not expected. A
            // corner moved in by one inset from two walls at right angles shifts by 1.41 insets,
            // still within the 1.5 allowed.
            foreach (var p in far.Positions)
                Assert.True(near.Positions.Any(q => Vector3.Distance(p, q) <= CityBuildingMeshes.FarInset * 1.5f), $"far lit glass at {p} has no near pane there");
            compared += far.TriangleCount;
        }
        Assert.True(compared > 0);
    }

    [Fact]
    public void The_far_houses_lit_windows_show_only_while_the_windows_glow()
    {
        var city = Load();
        var lights = city.SceneObject.Transform.FindChild("Blocks")!.SceneObject.Get<CityFarLights>()!;
        // Inactive objects are included because a far version may be switched off when the list is
        // made.
        var panes = city.SceneObject.Transform.FindChild("Blocks")!.SceneObject.GetAllBelow<MeshRenderer>(includeInactive: true)
            .Where(r => r.Transform.Parent?.SceneObject.Name == CityViewDistances.FarVersionName && r.SceneObject.Name == "Windows Residential").ToList();
        Assert.NotEmpty(panes);
        Engine.Loop.RunFrame(1.0 / 60);
        // By day the panes must be disabled, not just unlit. Each change of SetNight is followed
        // by a frame, as the panes are switched while the loop runs.
        Assert.All(panes, p => Assert.False(p.Enabled));
        city.materials!.SetNight(0.6f);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(lights.Glowing);
        Assert.All(panes, p => Assert.True(p.Enabled));
        city.materials.SetNight(0f);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.All(panes, p => Assert.False(p.Enabled));
    }

    [Fact]
    public void A_far_version_takes_the_tint_its_near_walls_were_given()
    {
        var city = Load();
        var block = FarBlock(city);
        var near = block.FindChild("Walls")!.SceneObject.Get<MeshRenderer>()!;
        var far = block.FindChild(CityViewDistances.FarVersionName)!;
        var farWalls = far.FindChild("Walls")!.SceneObject.Get<MeshRenderer>()!;
        var facades = far.FindChild("Facades")!.SceneObject.Get<MeshRenderer>()!;
        // Kept to show later that the facades take only the tint and go on using their own
        // picture.
        var picture = facades.CommonMaterial!.BaseTexture;
        var warm = new Material(city.materials!.Walls) { Name = "Walls Warm", Color = new Color(1f, 0.95f, 0.88f) };
        near.CommonMaterial = warm;
        // Switching the far version off and on makes it take over the near walls' present
        // material; setting the material alone is not relied on here.
        far.SceneObject.SetLive(false);
        far.SceneObject.SetLive(true);
        Assert.Same(warm, farWalls.CommonMaterial);
        Assert.Equal(warm.Color, facades.CommonMaterial!.Color);
        Assert.Same(picture, facades.CommonMaterial.BaseTexture);
        // Going back to the shared material must clear the tint as well, so the facades return to
        // white and do not stay warm.
        near.CommonMaterial = city.materials.Walls;
        far.SceneObject.SetLive(false);
        far.SceneObject.SetLive(true);
        Assert.Same(city.materials.Walls, farWalls.CommonMaterial);
        Assert.Equal(Color.White, facades.CommonMaterial!.Color);
    }
}
