/*
 * Checks the on-screen driving controls by pressing fingers or keys, running frames and reading
 * the values the buttons object publishes. Each test builds its own DrivingControlsFixture, which
 * is disposed when the test ends, and time moves only through Frames, so a frame count stands for
 * how long something is held. The layout tests choose a steering type, call RefreshControllersUI
 * and compare which controls are live and where they stand. The steering type and tilt sensitivity
 * are static settings, shared by the code under test and the tests.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.Tests.vehicle.DrivingControlsFixture;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The touch driving controls: what each control reads, and the layout for each steering and the drag race.</summary>
public sealed class MobileButtonsTests
{
    /// <summary>
    /// A held button fills by 1/60 a frame, and the first frame is lost to the poll. So 31 frames
    /// give 0.5 × 2.5 = 1.25, and 19 give 0.3 × 2.5 = 0.75, which is raised to 1. After 90 frames
    /// the press has stopped at 1, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(31, 1.25f)] // half pressed (the finger lands at the next poll)
    [InlineData(19, 1f)]    // 0.3: below the boost's floor
    [InlineData(90, 2.5f)]  // full
    public void The_boost_reads_the_button_times_2_5_between_1_and_2_5(int framesHeld, float boost)
    {
        using var f = new DrivingControlsFixture();
        Frames(1);
        Engine.Input.Touches.Press(1, ScreenPoint(f.Nos));
        Frames(framesHeld);
        Assert.Equal(boost, f.Buttons.NOSInput, 2);
        Assert.Equal(0f, f.Buttons.gasInput);
    }

    [Fact]
    public void Fingers_on_the_pedals_arrows_and_wheel_read_into_their_inputs_and_both_arrows_cancel()
    {
        using var f = new DrivingControlsFixture();
        Frames(1);
        var touches = Engine.Input.Touches;
        touches.Press(1, ScreenPoint(f.Gas));
        touches.Press(2, ScreenPoint(f.Left));
        touches.Press(3, ScreenPoint(f.Right));
        touches.Press(4, ScreenPoint(f.Handbrake));
        // A full press takes about 60 frames, so 70 leave every held control at exactly 1 and
        // allow the exact comparisons.
        Frames(70);
        Assert.Equal(1f, f.Buttons.gasInput);
        Assert.Equal(1f, f.Buttons.leftInput);
        Assert.Equal(1f, f.Buttons.rightInput);
        Assert.Equal(f.Buttons.leftInput, f.Buttons.rightInput); // steer right − left = 0
        Assert.Equal(1f, f.Buttons.handbrakeInput);
        Assert.Equal(0f, f.Buttons.brakeInput);
        Assert.Equal(0f, f.Buttons.gyroInput);
        Assert.Equal(0f, f.Buttons.steeringWheelInput); // hidden with the arrows chosen
        touches.Release(1, ScreenPoint(f.Gas));
        // The same margin lets the released pedal fall all the way to 0, while the finger still on
        // the left arrow keeps it at 1.
        Frames(70);
        Assert.Equal(0f, f.Buttons.gasInput);
        Assert.Equal(1f, f.Buttons.leftInput);
    }

    [Fact]
    public void Missing_handbrake_and_boost_buttons_read_0_and_the_boost_stays_1()
    {
        using var f = new DrivingControlsFixture(handbrake: false, nos: false);
        // Keys are held down so that the resting values are checked under input. With no button to
        // read, the boost is 0 × 2.5, raised to its floor of 1.
        Engine.Keyboard.Press(CityDrive.Platform.Input.Key.Space);
        Engine.Keyboard.Press(CityDrive.Platform.Input.Key.LeftShift);
        Frames(30);
        Assert.Equal(0f, f.Buttons.handbrakeInput);
        Assert.Equal(1f, f.Buttons.NOSInput);
        Assert.Equal(0f, f.Buttons.GetInput(null));
    }

    [Fact]
    public void The_wheel_reads_its_turn_and_the_tilt_reads_only_when_tilt_steering_is_chosen()
    {
        using var f = new DrivingControlsFixture(VehicleSettings.ControlType.STEERING_WHEEL);
        Frames(1);
        Engine.Keyboard.Press(CityDrive.Platform.Input.Key.D);
        Frames(60);
        Assert.Equal(1f, f.Buttons.steeringWheelInput, 3);
        Engine.Keyboard.Release(CityDrive.Platform.Input.Key.D);

        // A phone's sensor: no keys stand in for it.
        f.Keys.Enabled = false;
        // The X of 0.3 times the sensitivity of 2 gives the 0.6 expected at the end; while the
        // wheel is chosen the same reading must give 0.
        Engine.Input.Tilt.ReportSensor(new Vector3(0.3f, -0.95f, 0f));
        VehicleSettings.gyroSensitivity = 2f;
        Frames(2);
        Assert.Equal(0f, f.Buttons.gyroInput);
        // The inputs look at this setting as frames run, so no layout refresh is needed before the
        // tilt is read.
        VehicleSettings.controlType = VehicleSettings.ControlType.ACCELEROMETER;
        Frames(2);
        Assert.Equal(0.6f, f.Buttons.gyroInput, 3);
    }

    /// <summary>
    /// Reads each object's own live flag, in the order wheel, left arrow, right arrow.
    /// </summary>
    private static (bool wheel, bool left, bool right) Shown(DrivingControlsFixture f) =>
        (f.Wheel.SceneObject.LiveSelf, f.Left.SceneObject.LiveSelf, f.Right.SceneObject.LiveSelf);

    /// <summary>
    /// A drag race hides the wheel and both arrows whatever the steering. It also keeps the brakes
    /// at their designed places under tilt steering, where they would otherwise take over the
    /// arrows' places.
    /// </summary>
    [Theory]
    [InlineData(VehicleSettings.ControlType.ARROWS, false, false, true, true)]
    [InlineData(VehicleSettings.ControlType.STEERING_WHEEL, false, true, false, false)]
    [InlineData(VehicleSettings.ControlType.ACCELEROMETER, true, false, false, false)]
    [InlineData(VehicleSettings.ControlType.ARROWS, false, false, false, false, true)]
    [InlineData(VehicleSettings.ControlType.ACCELEROMETER, false, false, false, false, true)]
    public void The_layout_follows_the_steering_and_the_drag_race(VehicleSettings.ControlType type, bool brakesOnArrows, bool wheel, bool left, bool right, bool drag = false)
    {
        using var f = new DrivingControlsFixture(type);
        // The designed places come from the origin markers, not from the buttons, because with
        // tilt steering the fixture has already moved the buttons onto the arrows.
        var brakeAt = f.Buttons.originBrakeButton!.Position;
        var handbrakeAt = f.Buttons.originHandbrakeButton!.Position;
        f.Buttons.DragMode = drag;
        f.Buttons.RefreshControllersUI();
        Assert.Equal((wheel, left, right), Shown(f));
        Assert.Equal(brakesOnArrows ? f.Left.Transform.Position : brakeAt, f.Brake.Transform.Position);
        Assert.Equal(brakesOnArrows ? f.Right.Transform.Position : handbrakeAt, f.Handbrake.Transform.Position);
        Assert.True(f.Gas.SceneObject.LiveSelf && f.Nos.SceneObject.LiveSelf, "gas and boost always show");
    }

    [Fact]
    public void Back_from_tilt_or_a_drag_race_the_buttons_return_to_their_designed_places()
    {
        using var f = new DrivingControlsFixture(VehicleSettings.ControlType.ACCELEROMETER);
        var designedBrake = f.Buttons.originBrakeButton!;
        var designedHandbrake = f.Buttons.originHandbrakeButton!;
        Assert.False(designedBrake.SceneObject.LiveSelf);
        Assert.Same(f.Brake.Transform.Parent, designedBrake.Parent);
        Assert.Equal(f.Left.Transform.Position, f.Brake.Transform.Position);

        // The player chose arrows in the settings: the layout changes when the screen closes.
        VehicleSettings.controlType = VehicleSettings.ControlType.ARROWS;
        Frames(2);
        // Changing the setting moves nothing by itself, even after two frames; only the refresh
        // below does.
        Assert.Equal(f.Left.Transform.Position, f.Brake.Transform.Position);
        f.Buttons.RefreshControllersUI();
        Assert.Equal(designedBrake.Position, f.Brake.Transform.Position);
        Assert.Equal(designedHandbrake.Position, f.Handbrake.Transform.Position);
        // Shows that the two places really differ, so the position checks above can tell them
        // apart.
        Assert.NotEqual(f.Left.Transform.Position, f.Brake.Transform.Position);

        f.Buttons.DragMode = true;
        f.Buttons.RefreshControllersUI();
        Assert.Equal((false, false, false), Shown(f));
        f.Buttons.DragMode = false;
        f.Buttons.RefreshControllersUI();
        Assert.Equal((false, true, true), Shown(f));

        // An unknown steering leaves the layout as it is.
        VehicleSettings.controlType = (VehicleSettings.ControlType)7;
        // The value 7 matches none of the three steering types, so the arrows shown by the
        // previous refresh must stay.
        f.Buttons.RefreshControllersUI();
        Assert.Equal((false, true, true), Shown(f));
    }
}
