/*
 * Loads the first-light scene at 1280 by 720 and checks what the renderer holds: one camera, a
 * sun, enough visible blocks and colours, and a camera path that stays out of the blocks. Start
 * resets the engine, registers the scenes, loads one by name and runs a single frame before a test
 * looks at the renderer. The build-list test loads no scene and only asks the registered list.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public class FirstLightSceneTests
{
    private static void Start(string scene)
    {
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(scene));
        Engine.Loop.RunFrame(1.0 / 60);
    }

    [Theory]
    [InlineData(FirstLightScene.SceneName)]
    public void The_street_has_a_camera_a_sun_and_many_lit_blocks(string scene)
    {
        Start(scene);
        var world = Engine.Rendering;
        Assert.Single(world.CamerasInOrder);
        Assert.NotNull(world.Sun);
        Assert.True(world.Sun!.Direction.Y < -0.3f, "the sun should shine down");
        Assert.True(world.VisibleRenderers.Count > 12);
        // Counts colours, not material objects: two blocks of equal colour add one.
        var materials = world.VisibleRenderers.Select(r => r.Material!.Color).Distinct().Count();
        Assert.True(materials >= 12, $"only {materials} colours");
    }

    [Fact]
    public void The_launch_scene_is_first_in_the_build_list()
    {
        TestEngine.Reset();
        SceneCatalog.Register(Engine.Scenes);
        Assert.Equal(LaunchScene.SceneName, Engine.Scenes.BuildSceneName(0));
        Assert.True(Engine.Scenes.HasScene(FirstLightScene.SceneName));
    }

    [Fact]
    public void The_camera_moves_outside_every_block_and_keeps_the_street_in_view()
    {
        Start(FirstLightScene.SceneName);
        var camera = Engine.Rendering.CamerasInOrder[0];
        // The bounds are taken once before the loop, so the check below holds only for blocks that
        // stand still.
        var boxes = Engine.Rendering.VisibleRenderers.Select(r => r.WorldBounds).ToList();
        var start = camera.Transform.Position;
        var moved = false;
        // A minute of frames, sampled every half second.
        for (var i = 0; i < 120; i++)
        {
            Engine.Loop.RunFrames(30);
            var eye = camera.Transform.Position;
            // Stays true once set, so a camera that circles back to its start still counts as
            // moved.
            moved |= Vector3.Distance(eye, start) > 0.5f;
            Assert.DoesNotContain(boxes, b => b.Contains(eye));
            var street = camera.WorldToScreen(new Vector3(0f, 0f, 0f));
            Assert.True(street.Z > 0f && street.X is > 0f and < 1280f && street.Y is > 0f and < 720f, $"the street's middle is off screen at {street}");
        }
        Assert.True(moved, "the camera never moved");
    }
}
