/*
 * Checks the angles, timing and distances of three cameras that look at a car. The static helpers
 * are tested with plain numbers, the cameras by running frames from a freshly reset engine and
 * reading their wanted angles or position. Drags are passed straight to OnDrag as hand-made
 * pointer data, without going through the input system. Cameras that need a target get it while
 * their object is off, so that it is there when they go live.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.@interface;

/// <summary>The showcase orbit camera, the circling loading camera and the showroom camera.</summary>
public sealed class CameraRigTests
{
    public CameraRigTests() => TestEngine.Reset();

    private static void Frames(int n, double dt = 1.0 / 60) => Engine.Loop.RunFrames(n, dt);

    /// <summary>
    /// PointerData has a non-public constructor, so the instance is made through reflection and
    /// only its Delta is filled in. A change to the constructor's parameters breaks this at run
    /// time, not at compile time.
    /// </summary>
    private static PointerData Drag(Vector2 delta)
    {
        var p = (PointerData)Activator.CreateInstance(typeof(PointerData), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [0], null)!;
        typeof(PointerData).GetProperty(nameof(PointerData.Delta))!.SetValue(p, delta);
        return p;
    }

    /// <summary>
    /// One full turn is added or taken where needed: 270 - 360 = -90, -200 + 360 = 160 and 190 -
    /// 360 = -170. Angles already within the half turn stay as they are.
    /// </summary>
    [Theory]
    [InlineData(270f, 0f, -90f, 0f)]
    [InlineData(-200f, 190f, 160f, -170f)]
    [InlineData(45f, -45f, 45f, -45f)]
    public void set_angle_brings_each_wanted_angle_once_into_the_half_turn(float x, float y, float wantX, float wantY)
    {
        var orbit = new SceneObject("camera").Attach<MouseOrbitImproved>();
        orbit.SetAngle(x, y);
        Assert.Equal((wantX, wantY), (orbit.targetX, orbit.targetY));
    }

    /// <summary>
    /// The turn is corrected before the limits apply: -400 becomes -40 and is raised to 10, while
    /// 400 becomes 40 and fits. 100 and 5 need no turn and are simply cut to 80 and 10.
    /// </summary>
    [Theory]
    [InlineData(-400f, 10f, 80f, 10f)]
    [InlineData(400f, 10f, 80f, 40f)]
    [InlineData(100f, 10f, 80f, 80f)]
    [InlineData(5f, 10f, 80f, 10f)]
    public void clamp_angle_unwinds_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseOrbitImproved.ClampAngle(angle, min, max));

    [Fact]
    public void the_orbit_does_nothing_without_a_target_and_turns_again_five_seconds_after_a_drag()
    {
        var orbit = new SceneObject("camera").Attach<MouseOrbitImproved>();
        orbit.Transform.Position = new Vector3(1f, 2f, 3f);
        Frames(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), orbit.Transform.Position);
        Assert.Equal(0f, orbit.targetX);

        orbit.target = new SceneObject("car").Transform;
        // A huge upward delta shows that the pitch stops at its upper limit instead of running
        // past it.
        orbit.OnDrag(Drag(new Vector2(0f, -10000f)));
        Assert.Equal(orbit.yMaxLimit, orbit.targetY);
        var held = orbit.targetX;
        // Four seconds after the drag the angle is still held. Two more make six, so the automatic
        // turn has run for about one second and covered over 100 degrees.
        Frames(60 * 4);
        Assert.Equal(held, orbit.targetX);
        Frames(60 * 2);
        Assert.True(orbit.targetX > held + 100f);

        orbit.autoRotate = false;
        var still = orbit.targetX;
        Frames(60);
        Assert.Equal(still, orbit.targetX);
    }

    [Fact]
    public void the_loading_camera_circles_six_units_from_above_its_target_once_in_36_seconds()
    {
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(10f, 0f, -4f);
        var o = new SceneObject("camera");
        o.SetLive(false);
        var view = o.Attach<OrbitViewCamera>();
        view.target = car.Transform;
        o.SetLive(true);
        Frames(60);
        // The camera circles a point 0.7 above the target's origin. With a pitch of 30 degrees it
        // stands sin(30) * 6 = 3 units over that point.
        var centre = car.Transform.Position + new Vector3(0f, 0.7f, 0f);
        var offset = o.Transform.Position - centre;
        Assert.Equal(6f, offset.Length(), 3);
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f) * 6f, offset.Y, 2);
        Assert.Equal(10f, view.CurrentAngle, 2);
        // 60 + 2100 frames are 36 s at 10 degrees a second. The angle is expected at 360, not
        // wrapped back to 0.
        Frames(60 * 35);
        Assert.Equal(360f, view.CurrentAngle, 1);
    }

    private static CarServiceCamera Showroom()
    {
        var o = new SceneObject("camera");
        o.SetLive(false);
        var camera = o.Attach<CarServiceCamera>();
        camera.target = new SceneObject("spot").Transform;
        o.SetLive(true);
        return camera;
    }

    [Fact]
    public void the_showroom_camera_settles_on_its_preset_and_turns_the_short_way_to_a_new_one()
    {
        var camera = Showroom();
        // Ten seconds give the smoothing time to settle. The target lies at the origin, so the
        // length of the position is the viewing distance.
        Frames(600);
        Assert.Equal(25f, camera.x, 1);
        Assert.Equal(-130f, camera.y, 1);
        Assert.Equal(1.5f, camera.Transform.Position.Length(), 2);

        // From 170 to -130 is 300 degrees backwards but only 60 forwards, so the wanted angle
        // becomes -130 + 360 = 230.
        camera.targetY = 170f;
        camera.settings = new CarServiceCameraSettings { startAngle = new Vector2(25f, -130f) };
        camera.RefreshCamera();
        Assert.Equal(230f, camera.targetY);
    }

    [Fact]
    public void a_drag_lowers_the_wanted_pitch_by_its_pixels_times_the_frame_and_only_when_the_preset_allows()
    {
        var camera = Showroom();
        camera.targetX = 40f;
        Engine.Loop.RunFrame(0.02);
        // Set again because the frame just run may have changed the wanted pitch.
        camera.targetX = 40f;
        // OnDrag is called outside the loop here, so the step is driven by hand to fix the frame
        // time: 100 pixels * 0.02 = 2 degrees, from 40 to 38.
        Engine.Time.BeginDrivenStep(0.02f);
        camera.OnDrag(Drag(new Vector2(0f, 100f)));
        Assert.Equal(38f, camera.targetX, 3);
        // The same drag would give 11 - 2 = 9, but the lower limit holds it at 10.
        camera.targetX = 11f;
        camera.OnDrag(Drag(new Vector2(0f, 100f)));
        Assert.Equal(10f, camera.targetX, 3);

        camera.settings.interactable = false;
        // Cleared first, so the last assert proves that a refused drag does not mark the camera as
        // turned by hand either.
        camera.isManualRotate = false;
        camera.OnDrag(Drag(new Vector2(0f, 100f)));
        Engine.Time.EndDrivenStep();
        Assert.Equal(10f, camera.targetX, 3);
        Assert.False(camera.isManualRotate);
    }

    /// <summary>
    /// The indexer returns the stored preset object itself for a known category. For one that is
    /// not in the list it falls back to the settings of the showroom camera, which has to exist
    /// beforehand.
    /// </summary>
    [Fact]
    public void a_category_without_a_preset_uses_the_default_one()
    {
        var camera = Showroom();
        var o = new SceneObject("positions");
        o.SetLive(false);
        var positions = o.Attach<CameraPositions>();
        var wheels = new CarServiceCameraSettings { type = CategoryType.Wheels, distance = 3f };
        positions.settings.Add(wheels);
        o.SetLive(true);
        Frames(1);
        Assert.Same(wheels, positions[CategoryType.Wheels]);
        Assert.Same(camera.settings, positions[CategoryType.Doors]);
    }
}
