/*
 * Tests that keyboard and gamepad work the controls of the driving display just as a finger does.
 * Each test builds a DrivingControlsFixture, reports keys or pad state to the engine, runs frames
 * and reads the values in Buttons or the texts in Raised. The fixture's buttons take 60 frames to
 * ramp, so 70 frames are run where a value must have settled at its end. Key presses last until
 * they are released or the fixture is disposed.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.Tests.vehicle.DrivingControlsFixture;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The desktop's keys and gamepad on the driving display's controls.</summary>
public sealed class DrivingKeysTests
{
    /// <summary>
    /// Leaves the keys down; frames have to run before the controls show it.
    /// </summary>
    private static void Press(params Key[] keys)
    {
        foreach (var k in keys) Engine.Keyboard.Press(k);
    }

    private static void Release(params Key[] keys)
    {
        foreach (var k in keys) Engine.Keyboard.Release(k);
    }

    /// <summary>
    /// The frame with the key down lets the press be noticed, and the frame after the release lets
    /// a second tap of the same key count as a new press.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Frames(1);
        Engine.Keyboard.Release(key);
        Frames(1);
    }

    [Fact]
    public void Several_keys_held_at_once_each_hold_their_own_control_and_a_finger_still_works()
    {
        using var f = new DrivingControlsFixture();
        Press(Key.W, Key.A, Key.Space, Key.LeftShift);
        Frames(70);
        var b = f.Buttons;
        // The boost value runs from 1 when let go to 2.5 when fully held, unlike the others, which
        // run from 0 to 1.
        Assert.Equal((1f, 1f, 0f, 1f, 2.5f), (b.gasInput, b.leftInput, b.rightInput, b.handbrakeInput, b.NOSInput));

        // Let go of the gas only; the mouse presses the brake while the keys still hold the rest.
        Release(Key.W);
        Engine.Input.Touches.Press(0, ScreenPoint(f.Brake));
        Frames(70);
        Assert.Equal((0f, 1f, 1f, 1f, 2.5f), (b.gasInput, b.brakeInput, b.leftInput, b.handbrakeInput, b.NOSInput));

        // The second key of a pair holds the same control: ↑ after W, → with D.
        Release(Key.A, Key.Space, Key.LeftShift);
        Press(Key.Up, Key.Right);
        Engine.Input.Touches.Release(0, ScreenPoint(f.Brake));
        Frames(70);
        Assert.Equal((1f, 0f, 0f, 1f, 0f, 1f), (b.gasInput, b.brakeInput, b.leftInput, b.rightInput, b.handbrakeInput, b.NOSInput));
        // Both keys of the pair are down together, and the brake still reads 1, not a sum.
        Press(Key.S, Key.Down);
        Frames(70);
        Assert.Equal(1f, b.brakeInput);
    }

    [Fact]
    public void With_the_steering_wheel_chosen_the_steering_keys_turn_the_wheel_and_it_springs_back()
    {
        using var f = new DrivingControlsFixture(VehicleSettings.ControlType.STEERING_WHEEL);
        Press(Key.A);
        Frames(10);
        Assert.True(f.Buttons.steeringWheelInput < -0.2f, "turning left");
        Assert.True(f.Wheel.Angle < 0f, "the wheel on screen turned");
        Frames(50);
        // After 60 frames in all the wheel is at its end stop, exactly -1, and stays at the limit
        // of the range.
        Assert.Equal(-1f, f.Buttons.steeringWheelInput);
        Assert.Equal(0f, f.Buttons.leftInput); // the arrows are hidden
        Release(Key.A);
        Frames(60);
        Assert.Equal(0f, f.Buttons.steeringWheelInput);
        Press(Key.Right);
        Frames(60);
        Assert.Equal(1f, f.Buttons.steeringWheelInput);
    }

    [Fact]
    public void With_tilt_chosen_the_steering_keys_tilt_and_the_tilt_stops_standing_in_when_the_display_goes()
    {
        using var f = new DrivingControlsFixture(VehicleSettings.ControlType.ACCELEROMETER);
        // The tilt is taken over only once a frame has run with the display live.
        Frames(1);
        Assert.True(Engine.Input.Tilt.Emulated);
        Press(Key.D);
        Frames(30);
        Assert.True(f.Buttons.gyroInput > 0.4f, $"tilted right: {f.Buttons.gyroInput}");
        Release(Key.D);
        Press(Key.A);
        // Twice as long as before, because the tilt has to come back from the right before it can
        // lean left.
        Frames(60);
        Assert.True(f.Buttons.gyroInput < -0.4f, $"tilted left: {f.Buttons.gyroInput}");
        Assert.Equal(0f, f.Buttons.leftInput);

        f.Display.SetLive(false);
        Assert.False(Engine.Input.Tilt.Emulated);
    }

    [Fact]
    public void The_switch_keys_flip_the_toggles_once_per_press_and_the_hold_keys_hold()
    {
        using var f = new DrivingControlsFixture();
        Frames(1);
        Tap(Key.L);
        Tap(Key.Z);
        Tap(Key.X);
        Tap(Key.V);
        Tap(Key.L);
        Tap(Key.C);
        Tap(Key.R);
        // Seven taps give seven entries: the second L switches the lights off again, and switching
        // one indicator on raises nothing for the other.
        Assert.Equal(["Lights on", "Left indicator on", "Right indicator on", "Hazard on", "Lights off", "Camera", "Radio"], f.Raised);

        f.Raised.Clear();
        Press(Key.H, Key.B);
        Frames(5);
        Release(Key.H);
        Frames(5);
        Assert.Equal(["Horn held", "Look back held", "Horn let go"], f.Raised);
        // B was never released, so look back is still held when the display is hidden below.
        Assert.True(f.LookBack.IsHeld);

        // Hidden while held: let go at once, and the keys no longer reach it.
        f.Display.SetLive(false);
        Assert.Equal("Look back let go", f.Raised[^1]);
        Assert.False(f.Gas.KeyHeld);
    }

    [Fact]
    public void A_hidden_toggle_is_not_switched_and_a_focused_text_field_takes_the_keys()
    {
        using var f = new DrivingControlsFixture();
        f.Lights.SceneObject.SetLive(false);
        Tap(Key.L);
        Assert.Empty(f.Raised);

        var field = new SceneObject("Chat");
        field.Transform.SetParent(f.Canvas.Transform, false);
        field.Attach<CityDrive.Platform.UI.UiRect>();
        var text = field.Attach<CityDrive.Platform.UI.UiTextField>();
        Press(Key.W);
        Frames(30);
        Assert.True(f.Buttons.gasInput > 0f);
        text.Focus();
        Frames(70);
        // W is still down, but the focused field takes it away from the gas, which has had longer
        // than its 60 frame fall to reach 0.
        Assert.Equal(0f, f.Buttons.gasInput);
        Tap(Key.Z);
        Assert.Empty(f.Raised);
    }

    [Fact]
    public void A_gamepad_drives_the_same_controls()
    {
        using var f = new DrivingControlsFixture();
        var buttons = new bool[(int)GamepadButton.Count];
        buttons[(int)GamepadButton.West] = true;
        // The last two numbers are the triggers, brake then gas. The brake trigger at 0.1 must
        // still read as not pressed, while the stick steers left and the west button boosts.
        Engine.Input.Gamepad.Report(true, "pad", new Vector2(-1f, 0f), Vector2.Zero, 0.1f, 1f, buttons);
        Frames(70);
        var b = f.Buttons;
        Assert.Equal((1f, 0f, 1f, 0f, 2.5f), (b.gasInput, b.brakeInput, b.leftInput, b.rightInput, b.NOSInput));

        buttons[(int)GamepadButton.West] = false;
        buttons[(int)GamepadButton.DpadUp] = true;
        Engine.Input.Gamepad.Report(true, "pad", Vector2.Zero, Vector2.Zero, 1f, 0f, buttons);
        Frames(70);
        Assert.Equal((0f, 1f, 0f, 1f), (b.gasInput, b.brakeInput, b.leftInput, b.NOSInput));
        // The pad's up button stays down for all 70 frames and flips the lights only once.
        Assert.Equal(["Lights on"], f.Raised);
        // Reports the pad as gone, because the fixture's clean-up releases only the keyboard.
        Engine.Input.Gamepad.Report(false, null, Vector2.Zero, Vector2.Zero, 0f, 0f, buttons);
    }
}
