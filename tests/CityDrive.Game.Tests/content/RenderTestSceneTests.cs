/*
 * Loads the render test scenes and checks what the renderer gathered for them: materials drawn,
 * lamps, flares, shadows and camera order. Each test begins with Start, which resets the shared
 * static engine, so everything read from Engine afterwards belongs to the scene just loaded. Press
 * then changes the day stage or the quality level through the keyboard, as a player would.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public class RenderTestSceneTests
{
    private static RenderTestDaylight Start(string scene)
    {
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(scene));
        // The tests read views and draw lists straight after Start, so frames have to run before
        // it returns.
        Engine.Loop.RunFrames(2);
        return SceneObject.FindFirst<RenderTestDaylight>()!;
    }

    /// <summary>What the main camera sees (the street screen's camera draws first, into its texture).</summary>
    private static CameraView MainView() => Engine.Rendering.Views.Single(v => v.Camera.OutputTexture == null);

    /// <summary>
    /// The key is down for one whole frame and up for the next, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private static void Press(Key key)
    {
        Engine.Keyboard.Press(key);
        Engine.Loop.RunFrame(1.0 / 60);
        Engine.Keyboard.Release(key);
        Engine.Loop.RunFrame(1.0 / 60);
    }

    [Fact]
    public void At_noon_the_camera_sees_the_sky_the_water_the_cars_and_merged_blocks_with_shadows()
    {
        var daylight = Start(RenderTestScene.SceneName);
        var world = Engine.Rendering;
        Assert.Equal(0, daylight.stage);
        Assert.NotNull(world.Lighting.SkyMaterial);
        Assert.Equal(ShaderFamily.Sky, world.Lighting.SkyMaterial!.Shader.Family);
        Assert.True(world.Lighting.FogEnabled);
        Assert.Equal(LightShadows.Soft, world.SunShadows);
        Assert.NotEmpty(world.ShadowCasters);

        var view = MainView();
        // Both lists are joined so that the checks hold whichever pass a material is drawn in.
        var seen = view.Opaque.Items.ToArray().Concat(view.Transparent.Items.ToArray()).ToList();
        Assert.Contains(seen, d => d.Material?.Shader.Family == ShaderFamily.Water);
        Assert.Contains(seen, d => d.Material?.Shader.Family == ShaderFamily.Masked);
        Assert.Contains(seen, d => d.Material?.Shader.Family == ShaderFamily.Transparent);
        // Blocks are merged: far fewer draws than pieces built.
        Assert.InRange(view.Opaque.Count + view.Transparent.Count, 20, 400);
        // The draw count alone could be met by a sparse scene; a mesh of more than three submeshes
        // shows that pieces really were joined.
        Assert.Contains(seen, d => d.Mesh.SubMeshCount > 3);
        Assert.Empty(view.Lamps);
    }

    [Fact]
    public void T_turns_the_day_to_evening_and_night_and_the_lamps_and_windows_come_on()
    {
        var daylight = Start(RenderTestScene.SceneName);
        var windows = daylight.warmWindows[0];
        // Black at noon is the baseline for the glow checked at night.
        Assert.Equal(Color.Black, windows.Emission);
        Press(Key.T);
        Assert.Equal(1, daylight.stage);
        Press(Key.T);
        Assert.Equal(2, daylight.stage);
        // The sun turns at its own pace toward the night's pitch.
        Engine.Loop.RunFrames(300);
        // The stage changes with the key press but the pitch only follows over later frames, so a
        // match to two decimals needs the turn to have ended.
        Assert.Equal(RenderTestDaylight.StagePitch[2], daylight.Pitch, 2);
        var world = Engine.Rendering;
        Assert.True(windows.Emission.r > 0.5f, "lit windows should glow at night");
        Assert.Equal(LightShadows.None, world.SunShadows);
        // With more lamps in view than the limit for one object, the scene really puts that limit
        // to use.
        Assert.True(MainView().Lamps.Count > world.Quality.Current.MaxLamps, "the street lamps in view should outnumber what one object takes");
        Assert.Contains(world.Flares, f => f.Brightness > 0f && f.OnScreen);
        Assert.True(world.Lighting.AmbientIntensity < 0.8f);
    }

    [Fact]
    public void The_street_screen_shows_a_second_camera_drawing_into_a_texture_first()
    {
        Start(RenderTestScene.SceneName);
        var world = Engine.Rendering;
        var screenCamera = world.CamerasInOrder[0];
        Assert.NotNull(screenCamera.OutputTexture);
        // The screen is found by its texture: a draw whose material shows what the first camera
        // renders, in whichever view it appears.
        var picture = world.Views.SelectMany(v => v.Opaque.Items.ToArray().Concat(v.Transparent.Items.ToArray()))
            .Where(d => d.Material?.BaseTexture == screenCamera.OutputTexture).ToList();
        Assert.NotEmpty(picture);
        // The car it films is seen by it: the render texture's camera counts for visibility.
        Assert.Contains(world.Views[0].Opaque.Items.ToArray(), d => d.Material?.Shader.Family == ShaderFamily.Masked);
    }

    [Fact]
    public void Q_steps_the_quality_level_round()
    {
        Start(RenderTestScene.SceneName);
        var quality = Engine.Rendering.Quality;
        // The level starts at the top, so the first press wraps from High to Low and the second
        // climbs to Medium.
        Assert.Equal(RenderQuality.High, quality.Level);
        Press(Key.Q);
        Assert.Equal(RenderQuality.Low, quality.Level);
        Press(Key.Q);
        Assert.Equal(RenderQuality.Medium, quality.Level);
    }

    [Fact]
    public void The_night_scene_starts_at_night()
    {
        var daylight = Start(RenderTestScene.NightSceneName);
        // No key is pressed here: the scene comes up in the stage that the noon scene reaches
        // after two presses of T.
        Assert.Equal(2, daylight.stage);
        Assert.All(daylight.lamps, l => Assert.True(l.Intensity > 0f));
    }
}
