/*
 * Each Process call runs in a fixed order: listed touches, the hovering mouse, pointers that are
 * no longer listed, the wheel, then the keyboard. MoveTo or SetHover settles what lies under a
 * pointer, Press records the receivers found from there, and DragStep and Release work from that
 * record. The record lives in one PointerData per id, which stays in the list for good, so a press
 * carries over from call to call. FindHandler picks an object by climbing the hierarchy, and
 * Execute calls the receivers on that object alone. Bound keys go through the same Press and
 * Release but never through DragStep.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.UI;

/// <summary>
/// Turns touches, the mouse and bound keys into pointer events on interface elements: enter and
/// exit, down and up, click (pressed and released over the same receiver with no drag between),
/// prepare, begin, drag and end of a drag, and the wheel. Every touch is its own pointer; the mouse
/// is pointer 0 and hovers while no button is down. A drag starts once the pointer has moved
/// <see cref="UiSystem.DragThreshold"/> pixels from its press, goes to the nearest drag receiver up
/// the pressed element's hierarchy, and cancels the press (the press receiver gets its up, no click).
/// </summary>
internal sealed class UiEvents
{
    /// <summary>
    /// A key's pointer id is this plus the key's number, so touch ids have to stay below it or a
    /// finger and a key would share one press.
    /// </summary>
    public const int KeyPointerBase = 1000;

    /// <summary>Two clicks closer than this (seconds of real time) and 2 % of the screen make a double click.</summary>
    private const double DoubleClickSeconds = 0.35;

    private readonly UiSystem system;
    private readonly InputDevices input;
    private readonly Keyboard keyboard;
    private readonly EngineTime time;
    private readonly List<PointerData> pointers = new();
    /// <summary>
    /// Pointers found in the touch list during the current Process call; one that is down but
    /// missing here has lost its finger.
    /// </summary>
    private readonly List<PointerData> fingersSeen = new();
    private readonly Dictionary<Key, string> bindings = new();
    /// <summary>
    /// The rectangle each held key pressed, kept from press to release, so the release reaches that
    /// control even if the key is bound anew or unbound meanwhile.
    /// </summary>
    private readonly Dictionary<Key, UiRect> keyTargets = new();
    private readonly List<Key> releasedKeys = new();

    internal UiEvents(UiSystem system, InputDevices input, Keyboard keyboard, EngineTime time)
    {
        this.system = system;
        this.input = input;
        this.keyboard = keyboard;
        this.time = time;
        // The mouse's pointer is made with the events: a window's mouse first seen in the middle of a
        // drive (or a bench's first window frame) must not make it there.
        Get(InputDevices.MouseTouchId);
    }

    internal IReadOnlyDictionary<Key, string> Bindings => bindings;

    internal void Bind(Key key, string controlName)
    {
        bindings[key] = controlName;
        // A key's pointer is made as it is bound, not on its first press (the horn first sounded mid-drive).
        Get(KeyPointerBase + (int)key);
    }

    /// <summary>
    /// Stops new presses only. A control the key is holding is still let go, because KeyPointers
    /// releases from keyTargets, not from the bindings.
    /// </summary>
    internal void Unbind(Key key) => bindings.Remove(key);

    internal PointerData? Find(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].PointerId == id) return pointers[i];
        return null;
    }

    private PointerData Get(int id)
    {
        var p = Find(id);
        if (p != null) return p;
        p = new PointerData(id);
        pointers.Add(p);
        return p;
    }

    internal void Process()
    {
        var touches = input.Touches;
        var mouseTouchListed = false;
        fingersSeen.Clear();
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            // A mouse listed as a touch has already been moved by this loop; moving it again below
            // would overwrite its Delta with zero.
            if (touch.Id == InputDevices.MouseTouchId) mouseTouchListed = true;
            var p = Get(touch.Id);
            fingersSeen.Add(p);
            switch (touch.State)
            {
                case TouchStage.Pressed:
                    // A second press without a lift ends the old one first, so its receivers get
                    // their up and end of drag before Press overwrites the targets.
                    if (p.IsDown) Release(p, cancelled: true);
                    // The move has to come before Press, which takes its target, position and
                    // camera from what the move found.
                    MoveTo(p, touch.Position);
                    Press(p);
                    break;
                case TouchStage.Dragged:
                case TouchStage.Held:
                    MoveTo(p, touch.Position);
                    if (p.IsDown) DragStep(p);
                    break;
                case TouchStage.Lifted:
                case TouchStage.Lost:
                    MoveTo(p, touch.Position);
                    if (p.IsDown)
                    {
                        // The last movement still counts before the lift. With a threshold of 10,
                        // a press at (100, 100) lifted at (112, 100) over a drag receiver begins
                        // and ends a drag here and gives no click.
                        DragStep(p);
                        Release(p, touch.State == TouchStage.Lost);
                    }
                    break;
            }
        }

        var mouse = input.Mouse;
        if (mouse.Present && !mouseTouchListed)
        {
            var p = Get(InputDevices.MouseTouchId);
            if (!p.IsDown) MoveTo(p, mouse.Position);
        }

        // Fingers that left the screen hover over nothing; so does a pointer that is no longer listed.
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            // Key pointers are let go in KeyPointers, and a present mouse may hover without being
            // listed. Without a mouse, pointer 0 is treated like any finger.
            if (p.FromKey || p.PointerId == InputDevices.MouseTouchId && mouse.Present) continue;
            if (p.IsDown && !fingersSeen.Contains(p)) Release(p, cancelled: true);
            if (!p.IsDown && p.Hovered != null && !IsListedDown(p)) SetHover(p, null, null);
        }

        if (mouse.Present && mouse.Wheel != Vector2.Zero) Scroll(mouse.Position, mouse.Wheel);
        ProcessKeys();
    }

    private bool IsListedDown(PointerData p) => input.Touches.TryGet(p.PointerId, out var t) && t.IsDown;

    // ---- pointers -------------------------------------------------------------------------------

    private void MoveTo(PointerData p, Vector2 position)
    {
        // Delta is taken before Position is overwritten. For a finger it can span the jump from
        // where that id last was, which is why Press sets it back to zero.
        p.Delta = position - p.Position;
        p.Position = position;
        var hit = system.TopmostAt(position);
        SetHover(p, hit?.Graphic.SceneObject, hit?.Canvas);
    }

    /// <summary>
    /// Sends exits from the old target upwards, then enters from the new target upwards, both
    /// stopping below the ancestor they share. Going from Panel/A/Icon to Panel/B exits Icon and A
    /// and enters B, while Panel hears nothing. With no shared ancestor both walks run to the root.
    /// </summary>
    private void SetHover(PointerData p, SceneObject? target, UiCanvas? canvas)
    {
        // Set ahead of the early return, so that Press copies a current camera even when the
        // target stays the same.
        p.EnterCamera = canvas?.EventCamera;
        var old = p.Hovered;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        p.Hovered = target;
        for (var t = old?.Transform; t != null && t != common; t = t.Parent) Execute(t.SceneObject, PointerEventKind.Exit, p);
        for (var t = target?.Transform; t != null && t != common; t = t.Parent) Execute(t.SceneObject, PointerEventKind.Enter, p);
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x;
        return null;
    }

    /// <summary>
    /// Relies on Hovered, Position and EnterCamera being set already, by MoveTo for touches and by
    /// KeyPointers for keys.
    /// </summary>
    private void Press(PointerData p)
    {
        p.IsDown = true;
        p.Dragging = false;
        p.MayClick = true;
        // Set before the prepare event goes out further down. If it is cleared by the time
        // DragStep runs, the first movement begins the drag, whatever the distance.
        p.WaitsForDragDistance = true;
        p.Used = false;
        p.DownPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.PressCamera = p.EnterCamera;
        var target = p.Hovered;
        p.RawPressTarget = target;
        if (!p.FromKey) system.SelectFromPress(target);

        var press = FindHandler(target, PointerEventKind.Down);
        if (press != null) Execute(press, PointerEventKind.Down, p);
        var click = FindHandler(target, PointerEventKind.Click);
        // Where nothing takes the down event, the click receiver stands in as press target, so
        // repeated clicks on it can still be counted.
        press ??= click;
        var now = time.UptimePrecise;
        // Must run before PressTarget is replaced below, as it compares with the previous value.
        // Time runs from press to press: on the same target 0.30 s later counts up, 0.40 s later
        // starts again at 1.
        if (press != null && press == p.PressTarget && now - p.LastClickTime < DoubleClickSeconds) p.ClickCount++;
        else p.ClickCount = 1;
        p.LastClickTime = now;
        p.PressTarget = press;
        p.ClickTarget = click;
        // Only a receiver of the drag event itself makes an object the drag target. Prepare, begin
        // and end go to that same object, and do nothing if it has no receiver for them.
        p.DragTarget = FindHandler(target, PointerEventKind.Drag);
        if (p.DragTarget != null) Execute(p.DragTarget, PointerEventKind.PrepareDrag, p);
    }

    private void DragStep(PointerData p)
    {
        if (p.DragTarget == null || p.DragTarget.IsDestroyed) return;
        if (!p.Dragging)
        {
            if (p.Delta == Vector2.Zero) return;
            var threshold = system.DragThreshold;
            // Distance is measured from the press, so slow movement adds up over many calls. With
            // a threshold of 10, an offset of (6, 8) gives 100 against 100 and starts the drag.
            if (p.WaitsForDragDistance && Vector2.DistanceSquared(p.Position, p.DownPosition) < threshold * threshold) return;
            p.Dragging = true;
            p.MayClick = false;
            Execute(p.DragTarget, PointerEventKind.BeginDrag, p);
            // A button inside a scroll list gets its up now, and clearing the target keeps Release
            // from sending a second one. An object that is both press and drag target stays
            // pressed until the release.
            if (p.PressTarget != null && p.PressTarget != p.DragTarget)
            {
                Execute(p.PressTarget, PointerEventKind.Up, p);
                p.PressTarget = null;
            }
        }
        // The call that begins a drag also sends its first drag event, so the movement that
        // crossed the threshold is not lost.
        if (p.Delta != Vector2.Zero && p.DragTarget != null) Execute(p.DragTarget, PointerEventKind.Drag, p);
    }

    private void Release(PointerData p, bool cancelled)
    {
        if (p.PressTarget != null) Execute(p.PressTarget, PointerEventKind.Up, p);
        // Compares click receivers, not the elements hit, so a press on a button's label and a
        // lift on its icon still click the button.
        var clickNow = FindHandler(p.Hovered, PointerEventKind.Click);
        if (!cancelled && p.MayClick && p.ClickTarget != null && clickNow == p.ClickTarget)
            Execute(p.ClickTarget, PointerEventKind.Click, p);
        if (p.Dragging && p.DragTarget != null) Execute(p.DragTarget, PointerEventKind.EndDrag, p);
        // Comes last because the events above read the press state.
        p.ResetPress();
    }

    private void Scroll(Vector2 position, Vector2 notches)
    {
        var p = Get(InputDevices.MouseTouchId);
        // Looks up its own hit and leaves the pointer's position, hover and press alone, so the
        // wheel can turn during a drag.
        var hit = system.TopmostAt(position);
        var target = FindHandler(hit?.Graphic.SceneObject, PointerEventKind.Scroll);
        if (target == null) return;
        p.ScrollDelta = notches;
        Execute(target, PointerEventKind.Scroll, p);
        p.ScrollDelta = Vector2.Zero;
    }

    // ---- keys ---------------------------------------------------------------------------------

    private void ProcessKeys()
    {
        var selected = system.Selected;
        if (selected is UiTextField { IsFocused: true } field)
        {
            if (keyboard.WentDown(Key.Tab))
            {
                // Leaves the field without handing it the Tab, then goes on to the bound keys
                // below.
                system.SelectNext(selected, Shift() ? -1 : 1);
            }
            else
            {
                field.ProcessKeys(keyboard, input.Text, time.UnscaledDelta);
                // Skips KeyPointers, so typing a bound letter presses no control.
                return;
            }
        }
        else
        {
            if (keyboard.WentDown(Key.Tab)) system.SelectNext(selected, Shift() ? -1 : 1);
            // Read again because Tab may just have moved the selection; Enter and the arrows then
            // act on the new control.
            selected = system.Selected;
            if (selected != null && selected.IsInteractable())
            {
                if (keyboard.WentDown(Key.Enter)) selected.Submit();
                // Opposite keys going down together cancel out to 0.
                var dx = (keyboard.WentDown(Key.Right) ? 1 : 0) - (keyboard.WentDown(Key.Left) ? 1 : 0);
                var dy = (keyboard.WentDown(Key.Up) ? 1 : 0) - (keyboard.WentDown(Key.Down) ? 1 : 0);
                if (dx != 0 || dy != 0) selected.Navigate(dx, dy);
            }
        }
        KeyPointers();
    }

    private bool Shift() => keyboard.IsHeld(Key.LeftShift) || keyboard.IsHeld(Key.RightShift);

    // A bound key presses its control like a finger on the control's centre; each key is its own
    // pointer, so two controls can be held at once.
    private void KeyPointers()
    {
        releasedKeys.Clear();
        foreach (var (key, rect) in keyTargets)
        {
            var p = Get(KeyPointerBase + (int)key);
            var gone = rect.IsDestroyed || !rect.SceneObject.IsLive;
            if (!keyboard.IsHeld(key) || gone)
            {
                // A key let go clicks its control; a control destroyed or no longer live gets a
                // cancelled release. The hover is cleared only afterwards, since Release compares
                // the click receiver under it.
                if (p.IsDown) Release(p, cancelled: gone);
                SetHover(p, null, null);
                releasedKeys.Add(key);
            }
        }
        for (var i = 0; i < releasedKeys.Count; i++) keyTargets.Remove(releasedKeys[i]);

        // Stands after the release pass, so that unbinding the last key still lets its control go.
        if (bindings.Count == 0) return;
        foreach (var (key, name) in bindings)
        {
            if (!keyboard.WentDown(key) || keyTargets.ContainsKey(key)) continue;
            // The name is resolved at each press, so a control may be created after its key is
            // bound. A press that finds no object or no rectangle is dropped.
            var target = SceneObject.FindByName(name);
            var rect = target?.Get<UiRect>();
            if (rect == null) continue;
            var canvas = target!.GetAbove<UiCanvas>();
            var p = Get(KeyPointerBase + (int)key);
            p.Position = system.ScreenPointOf(rect);
            p.Delta = Vector2.Zero;
            // Names the target directly instead of hit testing, so the key works even when another
            // element covers the control.
            SetHover(p, target, canvas);
            Press(p);
            keyTargets[key] = rect;
        }
    }

    // ---- dispatch -----------------------------------------------------------------------------

    /// <summary>The nearest object from <paramref name="start"/> up that has an enabled receiver of <paramref name="kind"/>.</summary>
    internal static SceneObject? FindHandler(SceneObject? start, PointerEventKind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasReceiver(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    private static bool HasReceiver(SceneObject obj, PointerEventKind kind)
    {
        if (obj.IsDestroyed) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (Takes(components[i], kind)) return true;
        return false;
    }

    private static bool Takes(Component c, PointerEventKind kind)
    {
        // Components that are not behaviours have no running state and count as enabled.
        if (c.IsDestroyed || c is Behaviour { IsRunning: false }) return false;
        return kind switch
        {
            PointerEventKind.Enter => c is IPointerEnterReceiver,
            PointerEventKind.Exit => c is IPointerExitReceiver,
            PointerEventKind.Down => c is IPointerDownReceiver,
            PointerEventKind.Up => c is IPointerUpReceiver,
            PointerEventKind.Click => c is IPointerClickReceiver,
            PointerEventKind.PrepareDrag => c is IDragPrepareReceiver,
            PointerEventKind.BeginDrag => c is IDragStartReceiver,
            PointerEventKind.Drag => c is IDragReceiver,
            PointerEventKind.EndDrag => c is IDragEndReceiver,
            _ => c is IScrollReceiver,
        };
    }

    /// <summary>Calls every enabled receiver of <paramref name="kind"/> on <paramref name="obj"/> itself.</summary>
    internal static void Execute(SceneObject obj, PointerEventKind kind, PointerData p)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tested right before each call, so a receiver switched off by an earlier one in the
            // same round is skipped.
            if (!Takes(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter: ((IPointerEnterReceiver)c).OnPointerEnter(p); break;
                    case PointerEventKind.Exit: ((IPointerExitReceiver)c).OnPointerExit(p); break;
                    case PointerEventKind.Down: ((IPointerDownReceiver)c).OnPointerDown(p); break;
                    case PointerEventKind.Up: ((IPointerUpReceiver)c).OnPointerUp(p); break;
                    case PointerEventKind.Click: ((IPointerClickReceiver)c).OnPointerClick(p); break;
                    case PointerEventKind.PrepareDrag: ((IDragPrepareReceiver)c).OnPrepareDrag(p); break;
                    case PointerEventKind.BeginDrag: ((IDragStartReceiver)c).OnBeginDrag(p); break;
                    case PointerEventKind.Drag: ((IDragReceiver)c).OnDrag(p); break;
                    case PointerEventKind.EndDrag: ((IDragEndReceiver)c).OnEndDrag(p); break;
                    case PointerEventKind.Scroll: ((IScrollReceiver)c).OnScroll(p); break;
                }
            }
            catch (Exception e)
            {
                // A failing receiver is logged and the rest are still called, so the pointer's own
                // press and release steps run to their end.
                Log.Error("{0} failed handling pointer {1}: {2}", c, kind, e);
            }
        }
    }
}
