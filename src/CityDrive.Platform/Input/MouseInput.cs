using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// The mouse of the frame: its position (framebuffer pixels, y up, origin bottom-left), the wheel
/// turned since the last frame (+y away from the user) and its buttons. Reports take effect at the
/// next input poll. The left button also drives touch 0; the backend reports both.
/// </summary>
public sealed class MouseInput : IFrameSystem
{
    private const int ButtonCount = 3;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] wentDown = new bool[ButtonCount];
    private readonly bool[] wentUp = new bool[ButtonCount];
    private readonly bool[] pendingHeld = new bool[ButtonCount];
    private readonly bool[] pendingDown = new bool[ButtonCount];
    private readonly bool[] pendingUp = new bool[ButtonCount];
    private Vector2 pendingPosition;
    private Vector2 pendingWheel;

    /// <summary>Whether a mouse is known to be there (set once the backend reports one).</summary>
    public bool Present { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel turned since the last frame, in notches (x sideways, y vertical).</summary>
    public Vector2 Wheel { get; private set; }

    public bool IsHeld(MouseButton button) => held[(int)button];

    public bool WentDown(MouseButton button) => wentDown[(int)button];

    public bool WentUp(MouseButton button) => wentUp[(int)button];

    public void ReportPosition(Vector2 position)
    {
        Present = true;
        pendingPosition = position;
    }

    public void ReportWheel(Vector2 notches) => pendingWheel += notches;

    public void Press(MouseButton button)
    {
        var b = (int)button;
        if (!pendingHeld[b]) pendingDown[b] = true;
        pendingHeld[b] = true;
    }

    public void Release(MouseButton button)
    {
        var b = (int)button;
        if (pendingHeld[b]) pendingUp[b] = true;
        pendingHeld[b] = false;
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < ButtonCount; i++) Release((MouseButton)i);
    }

    public void Run()
    {
        Delta = pendingPosition - Position;
        Position = pendingPosition;
        Wheel = pendingWheel;
        pendingWheel = Vector2.Zero;
        for (var i = 0; i < ButtonCount; i++)
        {
            wentDown[i] = pendingDown[i];
            wentUp[i] = pendingUp[i];
            held[i] = pendingHeld[i];
            pendingDown[i] = false;
            pendingUp[i] = false;
        }
    }
}
