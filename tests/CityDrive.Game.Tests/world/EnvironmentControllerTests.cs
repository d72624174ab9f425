/*
 * Checks how the time of day is turned into sunlight, fog, sky, glowing windows and street lamps.
 * Controller builds an EnvironmentController with a sun, the city's day curves and a water level
 * of 5, then wakes it; tests set the sun's angle with SetDayTime or let frames run, and compare
 * the shared Engine.Rendering.Lighting and the materials with the curves' own values. The camera
 * starts at height 20, above the water, and is moved to switch between the two sets of curves. The
 * last tests follow the lights' state on to the street lamps and their flares.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.world;

public sealed class EnvironmentControllerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Camera camera;
    private readonly Material sky = new(Shader.Find(Shader.SkyName), "sky");
    private readonly Material window = new("window");

    public EnvironmentControllerTests()
    {
        TestEngine.Reset();
        // Handed over after the reset and before a controller exists, so the tint and thickness
        // the controller writes can be read back from this material.
        Engine.Rendering.Lighting.SkyMaterial = sky;
        camera = new SceneObject("camera").Attach<Camera>();
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
    }

    public void Dispose() => log.Dispose();

    private EnvironmentController Controller()
    {
        var o = new SceneObject("Environment");
        // The object stays off until the sun, curves and materials are in place, because a
        // controller that wakes without a sun reports an error and disables itself.
        o.SetLive(false);
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(o.Transform, false);
        var e = o.Attach<EnvironmentController>();
        e.sun = sun.Attach<Light>();
        CityDayCurves.Apply(e);
        e.waterLevel = 5f;
        e.emitMaterials.Add(window);
        o.SetLive(true);
        return e;
    }

    [Fact]
    public void Setting_the_day_time_updates_light_fog_sky_glow_and_shadows_in_the_same_call()
    {
        var e = Controller();
        // Starts at night, where the sun casts no shadows, so the soft shadows seen after the call
        // with 90 must come from that call. No frame runs in between.
        e.SetDayTime(-60f);
        Assert.Equal(LightShadows.None, e.sun!.Shadows);
        var lighting = Engine.Rendering.Lighting;
        e.SetDayTime(90f);
        Assert.Equal(1f, e.DayValue, 3);
        Assert.Equal(e.sunIntencity.Evaluate(1f), e.sun.Intensity, 3);
        Assert.Equal(e.fogDensity.Evaluate(1f) * e.fogScale, lighting.FogDensity, 5);
        Assert.Equal(e.fogColor.Evaluate(1f), lighting.FogColor);
        Assert.Equal(e.skyboxTint.Evaluate(1f), sky.GetColor(Material.TintName));
        Assert.Equal(e.atmosphereThickness.Evaluate(1f), sky.GetFloat(Material.AtmosphereThicknessName), 3);
        Assert.Equal(e.emissionGradient.Evaluate(1f), window.Emission);
        Assert.Equal(LightShadows.Soft, e.sun.Shadows);
    }

    [Fact]
    public void Lights_come_on_below_the_threshold_only_and_the_event_tells_each_change_once()
    {
        var e = Controller();
        var heard = new List<bool>();
        e.onLightsStateChanged.Subscribe(heard.Add);
        e.SetDayTime(30f);
        // The threshold is set to the very day value that 30 degrees gives, so the next call
        // compares equal values and the lights must stay off. At -20 they come on, at -30 they are
        // already on and nothing is told, and at 60 they go off: two events in all.
        e.lightTreshold = e.DayValue;
        e.SetDayTime(30f);
        Assert.False(e.IsLightsEnabled);
        e.SetDayTime(-20f);
        e.SetDayTime(-30f);
        Assert.True(e.IsLightsEnabled);
        e.SetDayTime(60f);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void Under_water_the_second_set_applies_and_raising_the_camera_brings_the_first_back_in_one_refresh()
    {
        var e = Controller();
        // Height 2 is below the water level of 5, and 8 further down is above it.
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        e.SetDayTime(90f);
        Assert.True(e.IsPlayerUnderwater);
        Assert.Equal(e.underwaterFogDensity.Evaluate(1f), Engine.Rendering.Lighting.FogDensity, 5);
        Assert.Equal(e.underwaterSunIntencity.Evaluate(1f), e.sun!.Intensity, 3);
        camera.Transform.Position = new Vector3(0f, 8f, 0f);
        // No frame runs after the camera moves, so this one call has to notice the new height and
        // write the first set's values.
        e.RefreshEnvironment(false);
        Assert.False(e.IsPlayerUnderwater);
        Assert.Equal(e.fogDensity.Evaluate(1f), Engine.Rendering.Lighting.FogDensity, 5);
    }

    [Fact]
    public void The_day_turns_the_sun_and_a_disabled_controller_freezes_it()
    {
        var e = Controller();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(CityDayCurves.StartPitch, e.SunAngle, 1);
        FrameRunner.RunSeconds(10f);
        // The pitch falls by 180 degrees over DayDuration seconds, so ten seconds take off 10 *
        // 180 / DayDuration; it is compared in whole degrees, as frames do not add up exactly.
        Assert.Equal(CityDayCurves.StartPitch - 10f * 180f / CityDayCurves.DayDuration, e.SunAngle, 0);
        e.SetDaytimeEnabled(false);
        var frozen = e.SunAngle;
        FrameRunner.RunSeconds(5f);
        Assert.Equal(frozen, e.SunAngle, 3);
    }

    [Fact]
    public void Without_a_sun_it_reports_and_switches_itself_off()
    {
        // Attached to a live object, the controller wakes inside Attach, so its report and its
        // disabled state can be checked without running a frame.
        var e = new SceneObject("Environment").Attach<EnvironmentController>();
        Assert.False(e.Enabled);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("Sun variable is NULL!"));
        // 5400 s is one hour of 3600 s and 1800 s more, which is 30 minutes.
        Assert.Equal("01:30", EnvironmentController.FormatTime(5400f));
    }

    [Fact]
    public void Every_districts_lamps_are_made_in_the_first_frame_and_left_as_the_day_wants_before_a_draw()
    {
        // Two districts of one lamp each, built switched off as the city builds them: a head renderer,
        // under it the flare object with its flare and fader.
        var faders = new List<StreetLightFlare>();
        var districts = new List<StreetLightsController>();
        for (var d = 0; d < 2; d++)
        {
            var district = new SceneObject("District " + d);
            district.SetLive(false);
            var head = new SceneObject("Lamp");
            head.Transform.SetParent(district.Transform, false);
            head.Attach<MeshRenderer>();
            var flare = new SceneObject("Flare");
            flare.Transform.SetParent(head.Transform, false);
            flare.Attach<LensFlare>();
            faders.Add(flare.Attach<StreetLightFlare>());
            districts.Add(district.Attach<StreetLightsController>());
            district.SetLive(true);
        }
        // Waking a district does not yet build its lamps' parts, so finding them after the frame
        // below shows that the frame made them.
        Assert.All(faders, f => Assert.Null(f.rendererVisibility));
        var e = Controller();
        foreach (var d in districts) e.onLightsStateChanged.AddTarget(d, nameof(StreetLightsController.SetLightsEnabled));

        Engine.Loop.RunFrame(FrameRunner.Sixtieth);
        // Every lamp's parts exist before the first dusk, yet at day every lamp is out, and no flare is
        // left on for a lamp nobody sees.
        Assert.False(e.IsLightsEnabled);
        Assert.All(faders, f =>
        {
            Assert.NotNull(f.rendererVisibility);
            Assert.False(f.SceneObject.LiveSelf);
            Assert.False(f.Enabled);
            Assert.False(f.flare!.Enabled);
        });

        e.SetDayTime(-60f);
        Engine.Loop.RunFrame(FrameRunner.Sixtieth);
        Assert.True(e.IsLightsEnabled);
        Assert.All(faders, f =>
        {
            Assert.True(f.SceneObject.LiveSelf);
            // At night the flare object is live for each lamp, but its fader runs just where the
            // head's renderer is visible, so an unseen lamp costs no fading.
            Assert.Equal(f.rendererVisibility!.IsVisible, f.Enabled);
        });
    }

    [Fact]
    public void Street_lights_switch_their_flares_only_with_faders_on_and_a_directional_flare_shows_toward_its_face_only()
    {
        var group = new SceneObject("Street Lights");
        group.SetLive(false);
        var lamp = new SceneObject("lamp");
        lamp.Transform.SetParent(group.Transform, false);
        var flare = new SceneObject("Flare");
        flare.Transform.SetParent(lamp.Transform, false);
        flare.Attach<LensFlare>();
        flare.Attach<StreetLightFlare>();
        var lights = group.Attach<StreetLightsController>();
        group.SetLive(true);
        // With the faders off, asking for light leaves the flare object switched off; the same
        // request after they are turned on brings it up.
        lights.enableFaders = false;
        lights.SetLightsEnabled(true);
        Assert.False(flare.LiveSelf);
        lights.enableFaders = true;
        lights.SetLightsEnabled(true);
        Assert.True(flare.LiveSelf);

        var lens = new SceneObject("lens").Attach<DirectionalLensFlare>();
        // Far beyond the camera's height of 20, so distance should not decide the result and the
        // lens's direction does.
        lens.maxDistance = 1000f;
        // The camera looks along +z: a lens facing −z faces it, one facing +z shows its back, one facing +x its side.
        var cases = new (float Yaw, bool Shows)[] { (180f, true), (0f, false), (90f, false) };
        foreach (var (yaw, shows) in cases)
        {
            // The yaw is in degrees and the quaternion takes radians; 180 turns the lens's +z to
            // -z, toward the camera's view.
            lens.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad);
            Assert.Equal(shows, lens.GetFlareBrightness() > 0.5f);
        }
    }
}
