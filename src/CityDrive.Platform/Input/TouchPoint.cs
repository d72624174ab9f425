using System.Numerics;

namespace CityDrive.Platform.Input;

/// <summary>
/// One finger (or the mouse, touch 0) in this frame: its id, state, position and movement since the
/// last frame. Positions are framebuffer pixels with y up and the origin at the bottom-left corner.
/// </summary>
public readonly struct TouchPoint
{
    public TouchPoint(int id, TouchStage state, Vector2 position, Vector2 delta)
    {
        Id = id;
        State = state;
        Position = position;
        Delta = delta;
    }

    public int Id { get; }

    public TouchStage State { get; }

    public Vector2 Position { get; }

    public Vector2 Delta { get; }

    /// <summary>The finger is on the screen this frame (it has not ended or been cancelled).</summary>
    public bool IsDown => State is TouchStage.Pressed or TouchStage.Dragged or TouchStage.Held;

    public override string ToString() => $"touch {Id} {State} at {Position}";
}
