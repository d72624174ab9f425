using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The walking player's keys and gamepad, beside its <see cref="FPSInputController"/>: W/A/S/D (or the
/// left stick) walk, the arrow keys (or the right stick) look, Shift (or the left stick's press) runs
/// while held, Space (or the bottom face button) jumps. It lives on the walking player, so it is quiet
/// whenever the player sits in a car.
/// </summary>
/// <remarks>
/// The keys move the player through the same input the on-screen joystick uses. A move (and the run) is
/// sent only when the keys change, and letting go stops the player only when nothing else (the joystick)
/// has set a move since, so keys and joystick do not fight.
/// </remarks>
public sealed class FPSDesktopInput : Behaviour
{
    /// <summary>Look units per second of a held arrow key or a full right stick.</summary>
    public float keyLookSpeed = 60f;

    [NotCloned] private FPSInputController? input;
    [NotCloned] private Vector3 sent;
    [NotCloned] private bool sentRun;

    private FPSInputController? Input => input is { IsDestroyed: false } ? input : input = Get<FPSInputController>();

    protected override void OnDisabled()
    {
        sent = Vector3.Zero;
        sentRun = false;
    }

    protected override void OnFrame()
    {
        var fps = Input;
        if (fps == null || !fps.IsRunning) return;
        var keys = Engine.Keyboard;
        var pad = Engine.Input.Gamepad;

        var move = new Vector3(Axis(keys, Key.D, Key.A), 0f, Axis(keys, Key.W, Key.S));
        if (pad.Connected) move += new Vector3(pad.LeftStick.X, 0f, pad.LeftStick.Y);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        if (move != sent)
        {
            // Let go: stop only a move this component set itself.
            if (move != Vector3.Zero || fps.moveDirection == sent) fps.OnMove(move);
            sent = move;
        }

        var look = new Vector2(Axis(keys, Key.Right, Key.Left), Axis(keys, Key.Up, Key.Down));
        if (pad.Connected) look += pad.RightStick;
        if (look != Vector2.Zero) fps.Look(look * (keyLookSpeed * Engine.Time.Delta));

        var run = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift)
            || pad.Connected && (pad.IsHeld(GamepadButton.LeftStickPress) || pad.IsHeld(GamepadButton.LeftShoulder));
        if (run != sentRun)
        {
            fps.AutosprintHeld = run;
            sentRun = run;
        }

        if (keys.WentDown(Key.Space) || pad.Connected && pad.WentDown(GamepadButton.South)) fps.Jump();
    }

    private static float Axis(Keyboard keys, Key positive, Key negative) =>
        (keys.IsHeld(positive) ? 1f : 0f) - (keys.IsHeld(negative) ? 1f : 0f);
}
