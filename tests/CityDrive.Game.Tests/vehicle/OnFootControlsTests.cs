/*
 * Drives the walking controls in a built scene and checks what reaches the player. Touches go
 * through the joystick, whose moves pass by way of the canvas to FPSInputController; keys and
 * gamepad reports feed the same controller, and some tests call its OnMove directly. The
 * controller turns a move into moveDirection and decides when the motor's speed rises from 1 to
 * 1.4 for a run. The constructor resets the engine, lays the ground, builds player and display,
 * records the joystick's moves and runs one frame. After that, time passes only when a test runs
 * frames, mostly steps of 0.02 s.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// The walking controls as the scene builds them: the joystick and the look area pressed as a finger
/// (or the mouse) would, the run, and the desktop keys and gamepad.
/// </summary>
public sealed class OnFootControlsTests : IDisposable
{
    private const double Step = 0.02; // one frame, one fixed step
    private static readonly Vector2 Rest = WalkingDisplay.RestPosition;

    private readonly FPSInputController input;
    private readonly WalkingDisplay display;
    /// <summary>
    /// Each move the joystick raised, in order. The last entry is its current output, and an empty
    /// list shows that it sent nothing.
    /// </summary>
    private readonly List<Vector3> moves = new();

    public OnFootControlsTests()
    {
        // The touch points in the tests are pixels on a screen of this size.
        TestEngine.Reset(1920, 1080);
        // This setting is static; it is fixed at 1 so that the turn for a given drag is known, and
        // Dispose reloads the settings for later tests.
        VehicleSettings.walkingAimSensitivity = 1f;
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the player is
        // built.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Attach<ColliderBox>().Size = new Vector3(400f, 1f, 400f);
        input = WalkingPlayer.Build(Vector3.Zero);
        display = WalkingDisplay.Build();
        display.Joystick.onMove.AddListener(moves.Add);
        Engine.Loop.RunFrame(Step);
    }

    public void Dispose() => VehicleSettings.Reload();

    /// <summary>
    /// Looks the controller and motor up through the input on each use, so nothing is held from one
    /// read to the next.
    /// </summary>
    private FirstPersonControllerView Player => new(input);

    private static void Steps(int n) => Engine.Loop.RunFrames(n, Step);

    /// <summary>
    /// Presses finger 0, the one finger these helpers use. A press, move or release takes effect
    /// when a frame polls it, so each helper runs one.
    /// </summary>
    private static void Touch(Vector2 at)
    {
        Engine.Input.Touches.Press(0, at);
        Steps(1);
    }

    private static void DragTo(Vector2 at)
    {
        Engine.Input.Touches.Move(0, at);
        Steps(1);
    }

    private static void Lift(Vector2 at)
    {
        Engine.Input.Touches.Release(0, at);
        Steps(1);
    }

    /// <summary>
    /// In the same units as the touch points: a press at (400, 320) leaves the base at (400, 320).
    /// </summary>
    private Vector2 BasePosition => display.Joystick.JoystickBase!.AnchorOffset;

    private Vector2 StickPosition => display.Joystick.Stick!.AnchorOffset;

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_display_wires_the_joystick_and_look_area_to_the_canvas_and_hides_the_get_in_button()
    {
        var j = display.Joystick;
        Assert.Equal(50f, j.MovementRange);
        Assert.True(j.MoveBase);
        Assert.True(j.SnapsToFinger);
        Assert.Equal(VirtualJoistickV2.ControlMovementDirection.Both, j.JoystickMoveAxis);
        Assert.Same(input, display.Canvas.fpsInput);
        Assert.False(display.CarEnterButton.SceneObject.LiveSelf);
        Assert.Equal(1f, input.timeToAutosprint);
        // A shared parent makes the anchor offsets of base and stick directly comparable.
        Assert.Same(j.JoystickBase!.Transform.Parent, j.Stick!.Transform.Parent);
    }

    [Fact]
    public void A_touch_snaps_base_and_stick_under_the_finger_without_a_move_and_release_returns_them_with_one_last_zero()
    {
        var at = new Vector2(400f, 320f);
        Touch(at);
        AssertNear(at, BasePosition);
        AssertNear(at, StickPosition);
        // Under the finger the stick is at the centre of its base, so a press alone has no output
        // to send.
        Assert.Empty(moves);
        Assert.Equal(at, display.Joystick.interminatedStickPosition);

        DragTo(at + new Vector2(30f, 0f));
        // 30 pixels of the 50-pixel range give 0.6.
        AssertNear(new Vector3(0.6f, 0f, 0f), moves[^1]);
        Lift(at + new Vector2(30f, 0f));
        Assert.Equal(Vector3.Zero, moves[^1]);
        AssertNear(Rest, BasePosition);
        AssertNear(Rest, StickPosition);
        // The further frames show that the zero lasts and that no earlier move returns.
        Steps(5);
        Assert.Equal(Vector3.Zero, input.moveDirection);
    }

    private const VirtualJoistickV2.ControlMovementDirection Both = VirtualJoistickV2.ControlMovementDirection.Both;
    private const VirtualJoistickV2.ControlMovementDirection Vertical = VirtualJoistickV2.ControlMovementDirection.Vertical;
    private const VirtualJoistickV2.ControlMovementDirection Horizontal = VirtualJoistickV2.ControlMovementDirection.Horizontal;

    // Offsets from the press: the finger, then where the stick and the base's centre end up; the output.
    public static TheoryData<bool, VirtualJoistickV2.ControlMovementDirection, Vector2, Vector2, Vector2, Vector2> Drags => new()
    {
        { true, Both, new(50f, 0f), new(50f, 0f), Vector2.Zero, new(1f, 0f) },
        { true, Both, new(0f, -20f), new(0f, -20f), Vector2.Zero, new(0f, -0.4f) },
        { true, Both, new(120f, 0f), new(120f, 0f), new(70f, 0f), new(1f, 0f) },
        { true, Both, new(60f, 80f), new(60f, 80f), new(30f, 40f), new(0.6f, 0.8f) },
        { false, Both, new(120f, 0f), new(50f, 0f), Vector2.Zero, new(1f, 0f) },
        { true, Vertical, new(40f, 30f), new(0f, 30f), Vector2.Zero, new(0f, 0.6f) },
        { true, Horizontal, new(-30f, 90f), new(-30f, 0f), Vector2.Zero, new(-0.6f, 0f) },
    };

    /// <summary>
    /// The output is the finger's offset divided by the range of 50, with its length held to 1. A
    /// drag of (60, 80) is 100 long, so the output is (0.6, 0.8) and the base follows by the 50 too
    /// many, (30, 40). With a fixed base the stick stops at 50 instead. A single axis drops the
    /// other part first: (-30, 90) on Horizontal counts as -30, gives -0.6 and stays within the
    /// range.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_the_stick_clamps_to_the_range_moves_the_base_beyond_it_and_keeps_to_its_axes(
        bool moveBase, VirtualJoistickV2.ControlMovementDirection axes, Vector2 finger, Vector2 stick, Vector2 stickBase, Vector2 output)
    {
        var j = display.Joystick;
        j.MoveBase = moveBase;
        j.JoystickMoveAxis = axes;
        var press = new Vector2(400f, 320f);
        Touch(press);
        DragTo(press + finger);
        AssertNear(new Vector3(output, 0f), moves[^1]);
        AssertNear(press + stick, StickPosition);
        AssertNear(press + stickBase, BasePosition);
        // This position goes with the base's centre, not the stick: after a drag of 120 it stands
        // 70 from the press.
        AssertNear(press + stickBase, j.interminatedStickPosition);
    }

    [Fact]
    public void Without_snapping_a_press_is_a_drag_from_the_rest_position()
    {
        display.Joystick.SnapsToFinger = false;
        // The base stays at rest, so the press itself is an offset: (30, 40) is 50 long, exactly
        // the range, and gives (0.6, 0.8) without a drag.
        Touch(Rest + new Vector2(30f, 40f));
        AssertNear(new Vector3(0.6f, 0.8f, 0f), moves[^1]);
        AssertNear(Rest, BasePosition);
        Touch(Rest + new Vector2(300f, 0f)); // a second finger's press while the first holds is ignored
        AssertNear(new Vector3(0.6f, 0.8f, 0f), moves[^1]);
    }

    [Fact]
    public void A_joystick_switched_off_while_held_rests_and_stops_the_player()
    {
        var press = new Vector2(400f, 320f);
        Touch(press);
        DragTo(press + new Vector2(0f, 50f));
        Steps(2);
        // The joystick's up, Y, becomes the player's forward, Z.
        Assert.Equal(new Vector3(0f, 0f, 1f), input.moveDirection);
        // No frame runs between the switch-off and the checks, so the joystick must send its zero
        // while being switched off. Otherwise the player would walk on with nobody holding the
        // stick.
        display.Canvas.SceneObject.SetLive(false);
        Assert.Equal(Vector3.Zero, moves[^1]);
        Assert.Equal(Vector3.Zero, input.moveDirection);
        display.Canvas.SceneObject.SetLive(true);
        AssertNear(Rest, StickPosition);
    }

    [Fact]
    public void The_joystick_walks_the_player_forward_through_the_canvas()
    {
        var press = new Vector2(400f, 320f);
        Touch(press);
        DragTo(press + new Vector2(0f, 50f));
        var start = input.Transform.Position;
        // Fifty steps are 1 s, about the hold time that starts a run, so the distance is that of
        // walking speed.
        Steps(50);
        var walked = input.Transform.Position - start;
        Assert.InRange(walked.Z, 2.2f, 3.3f);
        Assert.InRange(MathF.Abs(walked.X), 0f, 0.05f);
    }

    [Fact]
    public void Dragging_the_look_area_turns_the_view_by_a_tenth_of_the_pixels()
    {
        var fps = Player.Controller;
        var yaw = fps.Yaw;
        Touch(new Vector2(1400f, 600f));
        DragTo(new Vector2(1450f, 620f));
        // 50 pixels right make 5 units of turn. Dragging 20 pixels up makes the pitch negative by
        // 2 units, so looking up is the negative direction.
        Assert.Equal(yaw + 50f * 0.1f * fps.degreesPerUnit, fps.Yaw, 0.01f);
        Assert.Equal(-20f * 0.1f * fps.degreesPerUnit, fps.Pitch, 0.01f);
        // A drag on the look area must not reach the joystick.
        Assert.Empty(moves);

        display.Canvas.OnDrag(null); // not a pointer's drag: nothing
        Assert.Equal(-20f * 0.1f * fps.degreesPerUnit, fps.Pitch, 0.01f);
    }

    /// <summary>
    /// A run needs a sideways part below 0.5 either way and a forward part above 0.5. The pairs sit
    /// at the limits: 0.49 sideways runs and 0.5 does not, and a forward push of exactly 0.5 is too
    /// weak.
    /// </summary>
    public static TheoryData<float, float, bool> Pushes => new()
    {
        { 0f, 1f, true },
        { 0.49f, 0.9f, true },
        { 0.5f, 0.9f, false },
        { -0.5f, 0.9f, false },
        { 0f, 0.5f, false },
        { 0f, -1f, false },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Only_a_straight_forward_push_held_over_1_s_starts_the_run(float x, float y, bool runs)
    {
        input.OnMove(new Vector3(x, y, 0f));
        // 45 steps are 0.9 s, just short of the hold time, so nobody runs yet. The 105 steps after
        // that bring the hold to 3 s, well past it.
        Steps(45);
        Assert.Equal(1f, Player.Motor.speedMultiplier);
        Steps(105);
        Assert.Equal(runs ? 1.4f : 1f, Player.Motor.speedMultiplier);
        // Running changes only the motor's multiplier; the direction keeps the size of the push.
        Assert.Equal(new Vector3(x, 0f, y), input.moveDirection);
    }

    [Fact]
    public void Easing_off_the_push_walks_again_at_the_next_step_and_restarts_the_hold_time()
    {
        input.OnMove(new Vector3(0f, 1f, 0f));
        // 60 steps are 1.2 s, past the 1 s hold time.
        Steps(60);
        Assert.Equal(1.4f, Player.Motor.speedMultiplier);
        // 0.4 still walks forward but is too weak for a run, so both the speed and the hold timer
        // must drop at the next step.
        input.OnMove(new Vector3(0f, 0.4f, 0f));
        Steps(1);
        Assert.Equal(1f, Player.Motor.speedMultiplier);
        Assert.Equal(0f, input.timer);
        input.OnMove(new Vector3(0f, 1f, 0f));
        // Another 0.9 s of full push. Had the timer kept its earlier 1.2 s, the player would be
        // running by now.
        Steps(45);
        Assert.Equal(1f, Player.Motor.speedMultiplier);
    }

    [Fact]
    public void Switching_the_input_off_stops_the_walk_and_the_run()
    {
        input.OnMove(new Vector3(0f, 1f, 0f));
        // Holding this flag skips the hold time: the run is on after 0.2 s.
        input.AutosprintHeld = true;
        Steps(10);
        Assert.Equal(1.4f, Player.Motor.speedMultiplier);
        // The checks follow without a frame, so disabling the input must itself clear the move and
        // the speed; no later update does it.
        input.Enabled = false;
        Assert.Equal(Vector3.Zero, input.moveDirection);
        Assert.Equal(Vector3.Zero, Player.Motor.wantedMove);
        Assert.Equal(1f, Player.Motor.speedMultiplier);
    }

    /// <summary>
    /// Two keys at right angles keep a length of 1, so each part is √0.5 and a diagonal is no
    /// faster than a straight line. Opposite keys cancel.
    /// </summary>
    public static TheoryData<Key[], float, float> MoveKeys => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.S], 0f, -1f },
        { [Key.A], -1f, 0f },
        { [Key.D], 1f, 0f },
        { [Key.W, Key.D], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.W, Key.S], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(MoveKeys))]
    public void W_A_S_D_move_the_player_and_letting_go_stops_it(Key[] keys, float x, float z)
    {
        foreach (var k in keys) Engine.Keyboard.Press(k);
        Steps(2);
        AssertNear(new Vector3(x, 0f, z), input.moveDirection);
        foreach (var k in keys) Engine.Keyboard.Release(k);
        Steps(2);
        Assert.Equal(Vector3.Zero, input.moveDirection);
    }

    [Fact]
    public void Shift_runs_at_once_while_held_and_walks_again_when_let_go()
    {
        // Measures the distance covered in 25 steps after a run-up of 10. W is held for 36 steps,
        // 0.72 s, which is too short for the automatic run to spoil the walking case. Shift is let
        // go before W to see the walking speed return during the move, and the last 60 steps let
        // the player come to rest before the next measurement.
        float Walked(bool shift)
        {
            Engine.Keyboard.Press(Key.W);
            if (shift) Engine.Keyboard.Press(Key.LeftShift);
            Steps(10);
            Assert.Equal(shift ? 1.4f : 1f, Player.Motor.speedMultiplier);
            var start = input.Transform.Position.Z;
            Steps(25);
            var walked = input.Transform.Position.Z - start;
            Engine.Keyboard.Release(Key.LeftShift);
            Steps(1);
            Assert.Equal(1f, Player.Motor.speedMultiplier);
            Engine.Keyboard.Release(Key.W);
            Steps(60);
            return walked;
        }
        var ran = Walked(shift: true);
        var walked = Walked(shift: false);
        Assert.Equal(1.4f, ran / walked, 0.05f);
    }

    [Fact]
    public void Arrow_keys_look_Space_jumps_and_a_key_let_go_leaves_the_joysticks_move_alone()
    {
        var fps = Player.Controller;
        Engine.Keyboard.Press(Key.Right);
        Engine.Keyboard.Press(Key.Up);
        // 30 frames of 1/60 s are half a second, and the keys turn the view by about 60 units a
        // second, hence the 30 units expected. The up key lowers the pitch, as an upward drag
        // does.
        Engine.Loop.RunFrames(30, 1.0 / 60);
        Engine.Keyboard.Release(Key.Right);
        Engine.Keyboard.Release(Key.Up);
        Assert.Equal(30f * fps.degreesPerUnit, fps.Yaw, 0.5f);
        Assert.Equal(-30f * fps.degreesPerUnit, fps.Pitch, 0.5f);

        Steps(10);
        Engine.Keyboard.Press(Key.Space);
        // A frame far shorter than the 0.02 s fixed step shows the jump request while it is still
        // waiting for the motor.
        Engine.Loop.RunFrame(0.001);
        Assert.True(Player.Motor.wantsJump);
        Engine.Keyboard.Release(Key.Space);
        var floor = input.Transform.Position.Y;
        Steps(10);
        Assert.True(input.Transform.Position.Y > floor + 0.2f);

        // 1.2 s lets the jump end before the next part.
        Steps(60);
        Engine.Keyboard.Press(Key.D);
        Steps(1);
        // The joystick's move arrives while D is still down. Letting D go must end only the keys'
        // own move and leave this one in place.
        display.Canvas.OnMove(new Vector3(0f, 1f, 0f));
        Engine.Keyboard.Release(Key.D);
        Steps(2);
        Assert.Equal(new Vector3(0f, 0f, 1f), input.moveDirection);
    }

    [Fact]
    public void A_gamepad_walks_looks_runs_and_jumps_like_the_keys()
    {
        var fps = Player.Controller;
        // Indexed by GamepadButton, with Count as its length, so each button has a slot.
        var buttons = new bool[(int)GamepadButton.Count];
        buttons[(int)GamepadButton.LeftStickPress] = true;
        // The left stick is pushed fully forward to walk and the right stick fully right to look;
        // the pressed left stick asks for the run, which starts without the hold time.
        Engine.Input.Gamepad.Report(true, "pad", new Vector2(0f, 1f), new Vector2(1f, 0f), 0f, 0f, buttons);
        Steps(3);
        AssertNear(new Vector3(0f, 0f, 1f), input.moveDirection);
        Assert.True(fps.Yaw > 0f);
        Assert.Equal(1.4f, Player.Motor.speedMultiplier);

        buttons[(int)GamepadButton.South] = true;
        // With both sticks centred the walk must stop in the same short frame that shows the jump
        // request.
        Engine.Input.Gamepad.Report(true, "pad", Vector2.Zero, Vector2.Zero, 0f, 0f, buttons);
        Engine.Loop.RunFrame(0.001);
        Assert.True(Player.Motor.wantsJump);
        Assert.Equal(Vector3.Zero, input.moveDirection);
    }

    [Fact]
    public void A_canvas_without_a_walking_player_forwards_nothing()
    {
        // Discards the scene the constructor built, so that the new display finds no player in it.
        TestEngine.Reset(1920, 1080);
        var lone = WalkingDisplay.Build();
        Engine.Loop.RunFrame(Step);
        Assert.Null(lone.Canvas.fpsInput);
        // These calls have no result to compare; the test passes if none of them throws without a
        // player.
        lone.Canvas.OnMove(Vector3.One);
        lone.Canvas.OnDrag(null);
        Touch(new Vector2(400f, 320f));
        DragTo(new Vector2(420f, 320f));
        Lift(new Vector2(420f, 320f));
    }

    /// <summary>The player's controller and motor, found through its input.</summary>
    private readonly struct FirstPersonControllerView(FPSInputController input)
    {
        public CityDrive.Platform.Characters.FirstPersonController Controller => input.Controller!;

        public CityDrive.Platform.Characters.WalkingMotor Motor => input.Controller!.Motor!;
    }
}
