/*
 * Puts one driving widget on a fresh canvas, works it by touch, bound key or key property, and
 * checks the value it reports while frames of 1/60 s run. Widget resets the engine, so it comes
 * first in each test and touches or key bindings follow it. A touch stays down until it is
 * released, even across SecondsToFull, which presses and leaves the finger there. The sensitivity
 * is a static setting shared between tests, so Dispose reloads the settings after each one.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Platform.Tests.Vehicles;

/// <summary>The on-screen driving inputs, pressed through the interface as a finger or a key would.</summary>
public sealed class InputWidgetTests : IDisposable
{
    /// <summary>
    /// Half of the 1920 by 1080 screen that Widget sets up. Presses land here, so the widget has to
    /// cover this point.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    public void Dispose() => VehicleSettings.Reload();

    /// <summary>
    /// The input component goes on last, when its object already hangs under the canvas and has a
    /// rect and an image.
    /// </summary>
    private static T Widget<T>(string name) where T : Behaviour, new()
    {
        TestEngine.Reset(1920, 1080);
        var canvas = new SceneObject("Canvas").Attach<UiCanvas>();
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        var rect = o.Attach<UiRect>();
        rect.SizeOffset = new Vector2(200f, 200f);
        o.Attach<UiImage>();
        return o.Attach<T>();
    }

    /// <summary>
    /// Leaves the finger down, so the caller must release touch 0 before pressing it again. A
    /// button that never fills ends the loop at about 2 s, which falls outside the ranges asked
    /// for.
    /// </summary>
    private static float SecondsToFull(VehicleButtonInput button)
    {
        Engine.Input.Touches.Press(0, Centre);
        var t = 0f;
        while (button.Value < 1f && t < 2f)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            t += 1f / 60f;
        }
        return t;
    }

    /// <summary>
    /// The expected time is 0.25 s divided by the sensitivity: 2 gives 0.125 s and 0.5 gives 0.5 s.
    /// Frames last about 0.017 s, so the range allows roughly one frame early and two late.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    public void A_held_button_ramps_to_full_by_the_shared_sensitivity_and_falls_back_when_let_go(float sensitivity, float seconds)
    {
        var button = Widget<VehicleButtonInput>("Gas");
        VehicleSettings.buttonSensitivity = sensitivity;
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.InRange(SecondsToFull(button), seconds - 0.02f, seconds + 0.04f);
        Assert.True(button.IsPressed);
        Engine.Input.Touches.Release(0, Centre);
        Engine.Loop.RunFrames(30);
        Assert.False(button.IsPressed);
        Assert.Equal(0f, button.Value);
    }

    [Fact]
    public void A_button_hidden_or_switched_off_while_held_reads_0_at_once_and_stays_let_go()
    {
        var button = Widget<VehicleButtonInput>("Brake");
        Engine.Loop.RunFrame(1.0 / 60);
        SecondsToFull(button);
        // The finger stays down while the button is hidden and shown again, so the later zero
        // proves that an old press does not resume.
        button.SceneObject.SetLive(false);
        Assert.Equal(0f, button.Value);
        button.SceneObject.SetLive(true);
        Engine.Loop.RunFrames(10);
        Assert.Equal(0f, button.Value);

        // Lifts the old touch first, because SecondsToFull presses with the same id 0.
        Engine.Input.Touches.Release(0, Centre);
        Engine.Loop.RunFrames(2);
        SecondsToFull(button);
        button.Enabled = false;
        Assert.Equal(0f, button.Value);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_key_bound_to_the_button_presses_it_like_a_finger()
    {
        var button = Widget<VehicleButtonInput>("Gas");
        // The binding goes by name, the same one that was given to Widget.
        Engine.Interface.BindKey(Key.W, "Gas");
        Engine.Keyboard.Press(Key.W);
        Engine.Loop.RunFrames(30);
        Assert.Equal(1f, button.Value);
        Engine.Keyboard.Release(Key.W);
        Engine.Loop.RunFrames(30);
        Assert.Equal(0f, button.Value);
    }

    [Fact]
    public void The_wheel_turns_with_the_drag_round_its_centre_springs_back_and_reads_0_when_hidden()
    {
        var wheel = Widget<VehicleSteeringWheelInput>("Wheel");
        Engine.Loop.RunFrame(1.0 / 60);
        // From the top of the wheel a quarter turn clockwise, to its right-hand side.
        var top = Centre + new Vector2(0f, 80f);
        Engine.Input.Touches.Press(0, top);
        Engine.Loop.RunFrame(1.0 / 60);
        for (var i = 1; i <= 9; i++)
        {
            // Starts at 90 degrees and falls by 10 a step: i = 1 gives 80 and i = 9 gives 0, the
            // right-hand side. Each move gets its own frame, so the widget sees a drag and not a
            // jump.
            var a = MathF.PI / 2f - i * MathF.PI / 18f;
            Engine.Input.Touches.Move(0, Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f);
            Engine.Loop.RunFrame(1.0 / 60);
        }
        Assert.Equal(90f, wheel.Angle, 1f);
        Assert.Equal(90f / wheel.maxAngle, wheel.Value, 2);
        // After a quarter turn clockwise the graphic's own right-hand side points down the screen,
        // so its Y is close to -1.
        Assert.True(wheel.Transform.Right.Y < -0.9f, "the wheel graphic turned clockwise");

        Engine.Input.Touches.Release(0, Centre + new Vector2(80f, 0f));
        Engine.Loop.RunFrames(60);
        Assert.Equal(0f, wheel.Value);

        // Turned left, then hidden while held: 0 at once.
        Engine.Input.Touches.Press(0, top);
        Engine.Loop.RunFrame(1.0 / 60);
        // From the top to the left-hand side is a quarter turn anticlockwise, which reads as a
        // negative value.
        Engine.Input.Touches.Move(0, Centre + new Vector2(-80f, 0f));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(wheel.Value < -0.3f);
        wheel.SceneObject.SetLive(false);
        Assert.Equal(0f, wheel.Value);
    }

    [Fact]
    public void A_key_hold_and_a_finger_hold_the_button_together_and_hiding_it_drops_both()
    {
        var button = Widget<VehicleButtonInput>("Gas");
        Engine.Loop.RunFrame(1.0 / 60);
        // Key and finger are separate holds: the value stays at 1 until both are gone.
        button.KeyHeld = true;
        Engine.Input.Touches.Press(0, Centre);
        Engine.Loop.RunFrames(30);
        Assert.Equal(1f, button.Value);
        button.KeyHeld = false;
        Engine.Loop.RunFrames(30);
        Assert.Equal(1f, button.Value); // the finger still holds it
        button.KeyHeld = true;
        // The key is set again before the finger lifts, and no frame runs in between, so the
        // button is held throughout.
        Engine.Input.Touches.Release(0, Centre);
        Engine.Loop.RunFrames(30);
        Assert.True(button.IsPressed);
        button.SceneObject.SetLive(false);
        Assert.False(button.KeyHeld);
        button.KeyHeld = true; // hidden: ignored
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Keys_turn_the_wheel_towards_the_lock_asked_for_a_finger_wins_and_let_go_it_springs_back()
    {
        var wheel = Widget<VehicleSteeringWheelInput>("Wheel");
        Engine.Loop.RunFrame(1.0 / 60);
        // The key input is a share of full lock, so -0.5 asks for half lock to the left, and one
        // second of frames is enough to get there.
        wheel.KeyInput = -0.5f;
        Engine.Loop.RunFrames(60);
        Assert.Equal(-0.5f, wheel.Value, 3);
        // Out of range input is clamped to 1. No frame runs before the finger lands, so the wheel
        // is still at -0.5 when it is caught, and the request for full right lock waits until the
        // finger lets go.
        wheel.KeyInput = 3f;
        Assert.Equal(1f, wheel.KeyInput);

        // A finger on the wheel holds it where it is, whatever the keys ask.
        Engine.Input.Touches.Press(0, Centre + new Vector2(0f, 80f));
        Engine.Loop.RunFrames(30);
        Assert.Equal(-0.5f, wheel.Value, 3);
        Engine.Input.Touches.Release(0, Centre + new Vector2(0f, 80f));
        Engine.Loop.RunFrames(60);
        Assert.Equal(1f, wheel.Value, 3);
        wheel.KeyInput = 0f;
        Engine.Loop.RunFrames(60);
        Assert.Equal(0f, wheel.Value);
    }
}
