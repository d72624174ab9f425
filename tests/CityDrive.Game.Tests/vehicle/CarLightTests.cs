/*
 * Checks how a car's lamps take a target from the controller, ease towards it and pass the result
 * on to flares, lights and glowing glass. Each test makes a LampRig, asks it for lamps of a given
 * type, sets controller fields and then advances frames, because a lamp changes only on every
 * fifth frame. RecordingLamp serves where the intensity alone matters, while the later tests use
 * lamps and an emission driver that write to real materials. Those tests compare Material.Version
 * before and after to tell whether a write took place.
 */
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>A lamp for the tests: records what it was asked to show.</summary>
public sealed class RecordingLamp : ZRT_LightBase
{
    /// <summary>
    /// Gains one entry per Lighting call, so its length shows how many times the lamp has stepped.
    /// </summary>
    public readonly List<float> Shown = new();

    public override void Lighting(float intencityDot) => Shown.Add(intencityDot);
}

public sealed class CarLightTests
{
    /// <summary>
    /// The emission of an untouched material, read from the platform instead of written out here,
    /// for proving that a shared material was left alone.
    /// </summary>
    private static readonly Color Unlit = new Material().GetColor(Material.EmissionName);

    /// <summary>
    /// Each row holds a label, the lamp type, the controller change and the expected intensity. The
    /// brake threshold is inclusive, so 0.1 lights the lamp and 0.099 does not, and a full pedal
    /// gives 0 while direction is -1. The running light is the one whose lit target is below 1, at
    /// 0.95.
    /// </summary>
    public static TheoryData<string, ZRT_LightType, Action<VehicleController>, float> Targets => new()
    {
        { "head, low beam", ZRT_LightType.HeadLight, c => c.lowBeam = true, 1f },
        { "head, high beam", ZRT_LightType.HeadLight, c => c.highBeam = true, 1f },
        { "head, off", ZRT_LightType.HeadLight, _ => { }, 0f },
        { "brake at 0.1", ZRT_LightType.BrakeLight, c => c.brake = 0.1f, 1f },
        { "brake at 0.099", ZRT_LightType.BrakeLight, c => c.brake = 0.099f, 0f },
        { "brake pedal while reversing", ZRT_LightType.BrakeLight, c => { c.brake = 1f; c.direction = -1; }, 0f },
        { "reverse", ZRT_LightType.ReverseLight, c => c.direction = -1, 1f },
        { "reverse, driving forward", ZRT_LightType.ReverseLight, c => c.direction = 1, 0f },
        { "running, engine on", ZRT_LightType.RunningLight, c => c.engineRunning = true, 0.95f },
        { "running, engine off", ZRT_LightType.RunningLight, c => c.engineRunning = false, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_lamp_type_takes_its_target_from_the_controller(string _, ZRT_LightType type, Action<VehicleController> set, float expected)
    {
        var rig = new LampRig();
        // Snapping makes the lamp reach its target in one step, so the value read is the target
        // itself and not a point on the way there.
        var lamp = rig.Lamp<RecordingLamp>(type, snap: true);
        set(rig.Controller);
        LampRig.ToNextStep();
        Assert.Equal(expected, lamp.LightIntencity, 5);
        // Exactly one Lighting call must have been made, with the same value that LightIntencity
        // reports.
        Assert.Equal(expected, Assert.Single(lamp.Shown), 5);
    }

    [Theory]
    [InlineData(VehicleController.IndicatorsOn.Off, false, false, false)]
    [InlineData(VehicleController.IndicatorsOn.Right, false, true, true)]
    [InlineData(VehicleController.IndicatorsOn.Left, true, true, false)]
    [InlineData(VehicleController.IndicatorsOn.All, true, true, true)]
    public void Indicators_blink_by_side_in_a_shared_phase_lit_in_the_first_half_second(
        VehicleController.IndicatorsOn mode, bool leftBlinks, bool middleBlinks, bool rightBlinks)
    {
        var rig = new LampRig();
        // A lamp's side comes from its x position: negative is left, positive is right, and one at
        // 0 belongs to both, so it blinks for Left, Right and All.
        var left = rig.Lamp<RecordingLamp>(ZRT_LightType.Indicator, x: -0.8f, snap: true);
        var middle = rig.Lamp<RecordingLamp>(ZRT_LightType.Indicator, x: 0f, snap: true);
        var right = rig.Lamp<RecordingLamp>(ZRT_LightType.Indicator, x: 0.8f, snap: true);
        rig.Controller.Indicators = mode;

        LampRig.Run(5); // 0.083 s into the level: the lit half
        Assert.Equal(leftBlinks ? 1f : 0f, left.LightIntencity, 5);
        Assert.Equal(middleBlinks ? 1f : 0f, middle.LightIntencity, 5);
        Assert.Equal(rightBlinks ? 1f : 0f, right.LightIntencity, 5);

        // That makes 35 frames in all, again a multiple of five, so the lamps step on this very
        // frame and their values are current.
        LampRig.Run(30); // 0.583 s: the dark half, for every lamp
        Assert.Equal(0f, left.LightIntencity, 5);
        Assert.Equal(0f, middle.LightIntencity, 5);
        Assert.Equal(0f, right.LightIntencity, 5);
    }

    /// <summary>
    /// The fraction per step is the rate times a single frame's time, although five frames pass
    /// between steps: 40 / 60 by default and 20 / 60 with overrideInertia.
    /// </summary>
    [Theory]
    [InlineData(false, 40f / 60f)]
    [InlineData(true, 20f / 60f)]
    public void A_lamp_eases_only_on_every_fifth_frame_by_the_frame_time_times_its_rate(bool overrideInertia, float step)
    {
        var rig = new LampRig();
        var lamp = rig.Lamp<RecordingLamp>(ZRT_LightType.HeadLight, setUp: l => l.overrideInertia = overrideInertia);
        rig.Controller.lowBeam = true;

        // The first four frames must do nothing at all: no change in intensity and no Lighting
        // call.
        LampRig.Run(4);
        Assert.Equal(0f, lamp.LightIntencity);
        Assert.Empty(lamp.Shown);

        LampRig.Run(1);
        Assert.Equal(step, lamp.LightIntencity, 5);
        LampRig.Run(5);
        // Each step covers the same share of what remains: at 40 / 60 the lamp goes from 0.667 to
        // 0.667 + 0.333 * 0.667 = 0.889, and at 20 / 60 from 0.333 to 0.556.
        Assert.Equal(step + (1f - step) * step, lamp.LightIntencity, 5);
        Assert.Equal(2, lamp.Shown.Count);

        // Going out eases down the same way.
        rig.Controller.lowBeam = false;
        var before = lamp.LightIntencity;
        LampRig.Run(5);
        // With the target at 0 the remaining share is multiplied in: 0.889 * 0.333 = 0.296 at the
        // default rate.
        Assert.Equal(before * (1f - step), lamp.LightIntencity, 5);
    }

    [Fact]
    public void A_target_set_from_outside_lasts_only_until_the_next_step()
    {
        var rig = new LampRig();
        var lamp = rig.Lamp<RecordingLamp>(ZRT_LightType.HeadLight, snap: true);
        // No beam is on, so the step works out a target of 0 and overwrites this one. As the lamp
        // snaps, a surviving target would show up as 1.
        lamp.SetTargetIntencity(1f);
        LampRig.ToNextStep();
        Assert.Equal(0f, lamp.LightIntencity);
    }

    [Fact]
    public void The_generic_lamp_eases_its_active_flares_and_lights_and_glows_its_valid_glass_slots()
    {
        var rig = new LampRig();
        var shared = new Material("lens");
        var otherShared = new Material("lens trim");
        // These are filled in by the setUp callback, which has to run before Lamp returns, as the
        // assertions right after it use them.
        MeshRenderer glass = null!;
        LensFlare flare = null!, hiddenFlare = null!;
        Light light = null!;
        var lamp = rig.Lamp<ZRT_LightGeneric>(ZRT_LightType.HeadLight, snap: true, setUp: l =>
        {
            flare = Child(l.SceneObject, "flare").Attach<LensFlare>();
            flare.Brightness = 0f;
            // A flare on a switched-off object, which the lamp must neither collect nor brighten.
            var hidden = Child(l.SceneObject, "spare flare");
            hiddenFlare = hidden.Attach<LensFlare>();
            hiddenFlare.Brightness = 0f;
            hidden.SetLive(false);
            light = Child(l.SceneObject, "beam").Attach<Light>();
            light.Intensity = 0f;
            glass = Child(l.SceneObject, "glass").Attach<MeshRenderer>();
            glass.CommonMaterials = [shared, otherShared];
            l.maxFlareBrightness = 2f;
            l.maxLightIntencity = 3f;
            // The renderer has two materials, so index 1 is the last valid slot and index 2 lies
            // past the end; the second entry must be passed over without adding a material.
            l.emitRenderers =
            [
                new ZRT_LightGeneric.EmissiveRenderer { renderer = glass, material = 1, color = ColorGradient.Between(Color.Black, Color.Red) },
                new ZRT_LightGeneric.EmissiveRenderer { renderer = glass, material = 2, color = ColorGradient.Between(Color.Black, Color.Blue) },
            ];
            // Seeds the list with the wrong flare: the lamp has to replace it with the active ones
            // it finds below itself.
            l.flares = [hiddenFlare];
        });
        Assert.Equal([flare], lamp.flares);
        Assert.Equal([light], lamp.lights);

        rig.Controller.lowBeam = true;
        LampRig.ToNextStep();
        // The lamp is at 1 now; its flare and light follow at 5 per second: 5/60 of the way.
        Assert.Equal(2f * 5f / 60f, flare.Brightness, 5);
        Assert.Equal(3f * 5f / 60f, light.Intensity, 5);
        Assert.Equal(0f, hiddenFlare.Brightness);
        LampRig.ToNextStep();
        // The flare eases on its own, on top of the snapped lamp: after two steps 55/60 squared,
        // or 0.840, of the way is left, so it stands at 2 * 0.160 = 0.319.
        Assert.Equal(2f * (1f - MathF.Pow(1f - 5f / 60f, 2)), flare.Brightness, 5);

        // Slot 1 glows on the renderer's own copy; the shared materials stay as they were; slot 2 does not exist.
        Assert.Equal(2, glass.MaterialCount);
        // Reading the slot after the steps returns the material the lamp wrote to, which must be a
        // different object from the one assigned in setUp.
        var own = glass.GetCommonMaterial(1)!;
        Assert.NotSame(otherShared, own);
        Assert.Equal(Color.Red, own.GetColor(Material.EmissionName));
        Assert.Equal(Unlit, otherShared.GetColor(Material.EmissionName));
        Assert.Equal(Unlit, shared.GetColor(Material.EmissionName));
    }

    [Fact]
    public void The_emission_driver_sums_its_lamps_and_writes_only_when_the_colour_changes()
    {
        var rig = new LampRig();
        var brake = rig.Lamp<RecordingLamp>(ZRT_LightType.BrakeLight, snap: true);
        var running = rig.Lamp<RecordingLamp>(ZRT_LightType.RunningLight, snap: true);
        var shared = new Material("rear glass");
        var glassObject = Child(rig.Car, "rear glass");
        // Kept off until the material, the driver and its lamp list are all set, so its first
        // frame already works on the full setup.
        glassObject.SetLive(false);
        var glass = glassObject.Attach<MeshRenderer>();
        glass.CommonMaterial = shared;
        var emission = glassObject.Attach<ZRT_LightEmission>();
        // Both gradients have zero alpha at either end, yet the written colour must have alpha 1,
        // so the driver supplies the alpha itself and does not sum it.
        emission.lightConfigs =
        [
            new ZRT_LightEmission.LightConfig { sharedLight = brake, color = ColorGradient.Between(Color.Clear, new Color(0.8f, 0f, 0f, 0f)) },
            new ZRT_LightEmission.LightConfig { sharedLight = running, color = ColorGradient.Between(Color.Clear, new Color(0.2f, 0f, 0f, 0f)) },
        ];
        glassObject.SetLive(true);

        LampRig.Run(1);
        Assert.Equal(Color.Black, shared.GetColor(Material.EmissionName)); // the first frame always writes
        // The version rises with each write, so an equal number later means that nothing was
        // written in between.
        var version = shared.Version;
        LampRig.Run(3);
        Assert.Equal(version, shared.Version);

        rig.Controller.brake = 1f;
        rig.Controller.engineRunning = true;
        LampRig.ToNextStep();
        var lit = shared.GetColor(Material.EmissionName);
        // Brake at 1 adds 0.8 and running at 0.95 adds 0.19, for 0.99 in all. Both lamps change in
        // the same step, and the version goes up by just one.
        Assert.Equal(0.8f + 0.2f * 0.95f, lit.r, 5);
        Assert.Equal(1f, lit.a, 5);
        Assert.Equal(version + 1, shared.Version);
        LampRig.Run(4);
        Assert.Equal(version + 1, shared.Version);

        // Not shared: the renderer's own copy takes the colour. A slot past the list writes nothing.
        emission.shared = false;
        rig.Controller.brake = 0f;
        LampRig.ToNextStep();
        Assert.Equal(lit, shared.GetColor(Material.EmissionName));
        Assert.Equal(0.2f * 0.95f, glass.CommonMaterial!.GetColor(Material.EmissionName).r, 5);
        // The renderer has a single material, so slot 1 does not exist. The engine is switched off
        // as well to make the colour change; otherwise the unchanged version would prove nothing.
        emission.material = 1;
        rig.Controller.engineRunning = false;
        var ownVersion = glass.CommonMaterial.Version;
        LampRig.ToNextStep();
        Assert.Equal(ownVersion, glass.CommonMaterial.Version);
    }

    [Fact]
    public void The_kit_lamp_shows_the_shared_easing_on_its_glass_and_light()
    {
        var rig = new LampRig();
        var glass = new Material("glass");
        // This light hangs from the car, not from the lamp, and is handed over through the lamp
        // field.
        var light = Child(rig.Car, "beam").Attach<Light>();
        var lamp = rig.Lamp<VehicleLight>(ZRT_LightType.ReverseLight, setUp: l =>
        {
            l.glass = glass;
            l.litColor = new Color(1f, 1f, 1f, 1f);
            l.lamp = light;
            l.maxLightIntensity = 2f;
        });
        // The lamp does not snap, so one step brings it to 40 / 60. Glass and light take that
        // value directly, the light scaled to 2 * 0.667 = 1.333, with no second easing like the
        // generic lamp's.
        rig.Controller.direction = -1;
        LampRig.ToNextStep();
        Assert.Equal(40f / 60f, lamp.LightIntencity, 5);
        Assert.Equal(40f / 60f, glass.Emission.r, 5);
        Assert.Equal(2f * 40f / 60f, light.Intensity, 5);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
