/*
 * Checks the input devices behind Engine.Input: touches, tilt, gamepad, mouse buttons and typed
 * text. A test reports raw input first and then runs a frame of Engine.Loop, because the reports
 * become readable state when a frame picks them up. Edges such as a press, a lift or typed text
 * last for one frame, so the number of frames run between two assertions is part of what is
 * tested. Engine is static and shared, hence the reset before the tests.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.Tests.UI;

public class InputDeviceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no keys, touches or time
    /// scale carry over from one to the next.
    /// </summary>
    public InputDeviceTests() => Engine.Reset();

    /// <summary>
    /// Gives null for an id that is not tracked, which lets a test tell a forgotten touch from one
    /// in some stage.
    /// </summary>
    private static TouchStage? StateOf(int id) => Engine.Input.Touches.TryGet(id, out var t) ? t.State : null;

    [Fact]
    public void TouchesGoThroughTheirStatesAndATapInsideOneFrameIsNotLost()
    {
        var touches = Engine.Input.Touches;
        touches.Press(3, new Vector2(10f, 10f));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Pressed, StateOf(3));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Held, StateOf(3));
        touches.Move(3, new Vector2(15f, 10f));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Dragged, StateOf(3));
        Assert.True(touches.TryGet(3, out var moved));
        // The delta covers the move since the previous frame: 15 − 10 = 5 along x.
        Assert.Equal(new Vector2(5f, 0f), moved.Delta);
        touches.Release(3, new Vector2(15f, 10f));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Lifted, StateOf(3));
        // Lifted is visible for one frame; after that the id is gone.
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Null(StateOf(3));

        // Down and up between two polls: began in one frame, ended in the next, where it was pressed.
        touches.Press(4, new Vector2(1f, 2f));
        touches.Release(4, new Vector2(1f, 2f));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Pressed, StateOf(4));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Lifted, StateOf(4));

        touches.Press(5, Vector2.Zero);
        Engine.Loop.RunFrame(1.0 / 60);
        // A cancelled touch ends as Lost rather than Lifted, so readers can tell an interruption
        // from a real release.
        touches.CancelAll();
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal(TouchStage.Lost, StateOf(5));
    }

    [Fact]
    public void HeldArrowsRampTheEmulatedTiltToHalfAGInAThirdOfASecondAndBack()
    {
        var tilt = Engine.Input.Tilt;
        Engine.Keyboard.Press(Key.Right);
        Engine.Loop.RunFrame(0.05);
        Assert.Equal(0f, tilt.Acceleration.X); // off until tilt steering is chosen
        tilt.Emulated = true;
        Engine.Loop.RunFrames(3, 0.05);
        // Three frames are 0.15 s, half of the 0.3 s that the ramp needs to reach 0.5. The frame
        // run before Emulated was set adds nothing, although the key was already down.
        Assert.Equal(0.25f, tilt.Acceleration.X, 3);
        Engine.Loop.RunFrames(3, 0.05);
        Assert.Equal(0.5f, tilt.Acceleration.X, 3);
        Engine.Loop.RunFrames(3, 0.05);
        Assert.Equal(0.5f, tilt.Acceleration.X, 3);
        // The vector keeps a length of 1 g while it tilts: with x at 0.5 the rest amounts to √(1 −
        // 0.25) ≈ 0.87.
        Assert.Equal(1f, tilt.Acceleration.Length(), 3);

        // From one side to the other is a whole g: twice the ramp.
        Engine.Keyboard.Release(Key.Right);
        Engine.Keyboard.Press(Key.Left);
        Engine.Loop.RunFrames(6, 0.05);
        Assert.Equal(0f, tilt.Acceleration.X, 3);
        Engine.Loop.RunFrames(6, 0.05);
        Assert.Equal(-0.5f, tilt.Acceleration.X, 3);
        Engine.Keyboard.Release(Key.Left);
        Engine.Loop.RunFrames(6, 0.05);
        Assert.Equal(0f, tilt.Acceleration.X, 3);

        // The ramp runs on real time: a paused game still steers by tilt.
        Engine.Time.Scale = 0f;
        Engine.Keyboard.Press(Key.Right);
        Engine.Loop.RunFrames(6, 0.05);
        Assert.Equal(0.5f, tilt.Acceleration.X, 3);
    }

    /// <summary>
    /// The live travel starts at 0.15: (0.575 − 0.15) / (1 − 0.15) = 0.5, and half of the 0.5 g
    /// maximum is 0.25. A single frame is enough for the full value, so the stick is not ramped as
    /// the arrow keys are.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, -0.5f)]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(0.575f, 0.25f)]  // halfway through the live travel
    public void AGamepadStickTiltsLinearlyToHalfAG(float stickX, float tiltX)
    {
        var input = Engine.Input;
        input.Tilt.Emulated = true;
        input.Gamepad.Report(true, "pad", new Vector2(stickX, 0f), Vector2.Zero, 0f, 0f, new bool[(int)GamepadButton.Count]);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(input.Gamepad.Connected);
        Assert.Equal(tiltX, input.Tilt.Acceleration.X, 3);
    }

    [Fact]
    public void GamepadButtonsAndMouseButtonsReportTheirEdges()
    {
        var input = Engine.Input;
        var buttons = new bool[(int)GamepadButton.Count];
        buttons[(int)GamepadButton.South] = true;
        // The last trigger value is out of range on purpose: 2 must be read back as 1.
        input.Gamepad.Report(true, "pad", Vector2.Zero, Vector2.Zero, 0.5f, 2f, buttons);
        input.Mouse.Press(MouseButton.Right);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(input.Gamepad.WentDown(GamepadButton.South));
        Assert.Equal(1f, input.Gamepad.RightTrigger);
        Assert.True(input.Mouse.WentDown(MouseButton.Right));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(input.Gamepad.IsHeld(GamepadButton.South));
        Assert.False(input.Gamepad.WentDown(GamepadButton.South));
        // The report says disconnected but still carries a held South button and deflected sticks.
        // The disconnect has to win, so that nothing stays held once the pad is gone.
        input.Gamepad.Report(false, null, Vector2.One, Vector2.One, 1f, 1f, buttons);
        input.Mouse.Release(MouseButton.Right);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.True(input.Gamepad.WentUp(GamepadButton.South));
        Assert.Equal(Vector2.Zero, input.Gamepad.LeftStick);
        Assert.True(input.Mouse.WentUp(MouseButton.Right));
    }

    [Fact]
    public void TypedTextLastsOneFrameAndLeavesOutControlCharacters()
    {
        var text = Engine.Input.Text;
        // The backspace character is dropped, and the two reports made before the frame are joined
        // in order. The rune lies above U+FFFF, so it takes two chars in the string and must
        // arrive whole.
        text.Report("Ab\u0008c");
        text.Report(new System.Text.Rune(0x1F697));
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal("Abc\U0001F697", text.Typed);
        Engine.Loop.RunFrame(1.0 / 60);
        Assert.Equal("", text.Typed);
    }
}
