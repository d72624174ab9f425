using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.UI;

/// <summary>
/// One pointer (a finger, the mouse, a key pressing a control) as the interface's events see it.
/// Positions and deltas are screen pixels, y up, origin bottom-left. One object per pointer id,
/// reused from press to press.
/// </summary>
public sealed class PointerData
{
    internal PointerData(int id) => PointerId = id;

    /// <summary>0 is the mouse (or the first finger); fingers keep their touch ids; keys use 1000 and up.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 DownPosition { get; internal set; }

    /// <summary>The camera of the canvas the press landed on: none for overlay canvases.</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>The camera of the canvas the pointer is over now.</summary>
    public Camera? EnterCamera { get; internal set; }

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Wheel notches of a scroll event (+y away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsDown { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release here would still click (no drag has begun since the press).</summary>
    public bool MayClick { get; internal set; }

    /// <summary>Whether the drag waits for the threshold; a receiver preparing a drag may turn it off (sliders).</summary>
    public bool WaitsForDragDistance { get; set; } = true;

    /// <summary>The topmost element under the pointer now (the graphic's object).</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element that took the press (its pointer-down receiver, else its click receiver).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The element the press landed on, whether or not it takes presses.</summary>
    public SceneObject? RawPressTarget { get; internal set; }

    public SceneObject? ClickTarget { get; internal set; }

    /// <summary>The element receiving this pointer's drag.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>Clicks in quick succession at about the same place (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    internal double LastClickTime = double.NegativeInfinity;

    /// <summary>Set by a receiver that consumed the event.</summary>
    public bool Used { get; set; }

    /// <summary>Whether a key stands in for this pointer (it presses a named control).</summary>
    public bool FromKey => PointerId >= UiEvents.KeyPointerBase;

    internal void ResetPress()
    {
        IsDown = false;
        Dragging = false;
        MayClick = false;
        WaitsForDragDistance = true;
        PressTarget = null;
        RawPressTarget = null;
        ClickTarget = null;
        DragTarget = null;
        PressCamera = null;
    }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
