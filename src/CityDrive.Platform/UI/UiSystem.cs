using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.UI;

/// <summary>
/// The interface of the running game: its canvases, pointer and key events, the selected control and
/// what is drawn. Once a frame, in the culling phase after all game steps, it walks the canvases: layout,
/// the draw lists the backend draws (headless too) and what the pointer can hit there. The next frame's
/// interface-events phase hits the pointer against that walk, so a click lands where the control was
/// drawn; it walks again itself (layout and hits, no drawing) only when something the hits are made of
/// changed in between (a control turned on or off, a canvas, the screen) or no walk ran the frame before.
/// Then come pointer and key events and one real-time step of the controls.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiCanvas> ordered = new();
    private readonly List<UiCanvas> walkedOrder = new();
    private readonly List<UiHit> hits = new();
    private readonly List<UiBehaviour> ticks = new();
    private readonly List<UiSelectable> selectables = new();
    private readonly UiPass pass;
    private readonly UiEvents events;
    private readonly EngineTime time;
    private readonly InputDevices input;
    private int registrations;
    private int lastTickFrame = -1;

    // What the last drawing walk saw, to tell whether its hits still stand for the screen.
    private int hitChanges;
    private int walkedFrame = -1;
    private int walkedHitChanges;
    private Vector2 walkedScreen;

    /// <summary>Time spent in the events phase and in building the draw lists (stopwatch ticks), since start.</summary>
    internal long EventTicks, BuildTicks;

    internal UiSystem(GameLoop loop, EngineTime time, InputDevices input, Keyboard keyboard)
    {
        this.time = time;
        this.input = input;
        pass = new UiPass(hits, ticks, selectables);
        events = new UiEvents(this, input, keyboard, time);
        loop.AddSystem(FramePhase.InterfaceEvents, new Phase(RunEvents));
        loop.AddSystem(FramePhase.Culling, new Phase(BuildDrawLists));
    }

    /// <summary>Screen and camera canvases, drawn after the 3D scene in order.</summary>
    public UiDrawList ScreenDrawList { get; } = new(reorders: true);

    /// <summary>World canvases, drawn in each camera's pass with the transparent objects.</summary>
    public UiDrawList WorldDrawList { get; } = new();

    public IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>Root canvases in drawing order (world ones first, then camera and overlay canvases by sorting order).</summary>
    public IReadOnlyList<UiCanvas> OrderedCanvases => ordered;

    /// <summary>What the pointer can hit, in drawing order (the last one is on top), as of the last walk.</summary>
    public IReadOnlyList<UiHit> Hits => hits;

    /// <summary>The control that takes the keys (a focused text field, or one reached with Tab).</summary>
    public UiSelectable? Selected { get; private set; }

    /// <summary>Pixels a pointer must move from its press before a drag starts: 10 at the reference resolution, scaled.</summary>
    public float DragThreshold => 10f * UiScreen.Scale;

    /// <summary>The pointer with this id, if it has been seen (the mouse's and each bound key's are made ahead).</summary>
    public PointerData? Pointer(int id) => events.Find(id);

    /// <summary>Makes <paramref name="key"/> press the interface control named <paramref name="controlName"/> while it is held.</summary>
    public void BindKey(Key key, string controlName) => events.Bind(key, controlName);

    public void UnbindKey(Key key) => events.Unbind(key);

    /// <summary>The keys bound to controls, by key.</summary>
    public IReadOnlyDictionary<Key, string> KeyBindings => events.Bindings;

    internal void Register(UiCanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = registrations++;
        canvases.Add(canvas);
        hitChanges++;
    }

    internal void Unregister(UiCanvas canvas)
    {
        canvases.Remove(canvas);
        ordered.Remove(canvas);
        hitChanges++;
    }

    /// <summary>Something the hits are made of changed (a graphic or group turned on or off, a hit target, a group's pointer rule).</summary>
    internal void NoteHitsChanged() => hitChanges++;

    /// <summary>Sets a rule of what the pointer can hit (a hit target, a group's pointer rule), noting a change.</summary>
    internal static void ChangeHitRule(ref bool rule, bool value)
    {
        if (rule == value) return;
        rule = value;
        Engine.Interface?.NoteHitsChanged();
    }

    /// <summary>Selects a control (keys go to it); none deselects. The previous one hears its deselect first.</summary>
    public void Select(UiSelectable? control)
    {
        if (control is { IsDestroyed: true }) control = null;
        if (Selected == control) return;
        var old = Selected;
        Selected = control;
        old?.OnDeselected();
        if (Selected == control) control?.OnSelected();
        input.ScreenKeyboardVisible = Selected is UiTextField { IsFocused: true };
    }

    /// <summary>A press landed on <paramref name="target"/>: a text field there takes the keys, anything else lets them go.</summary>
    internal void SelectFromPress(SceneObject? target)
    {
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            var field = t.SceneObject.Get<UiTextField>();
            if (field is { IsRunning: true } && field.IsInteractable())
            {
                Select(field);
                return;
            }
        }
        Select(null);
    }

    /// <summary>Moves the selection to the next (or previous) usable control in drawing order.</summary>
    internal void SelectNext(UiSelectable? from, int step)
    {
        var n = selectables.Count;
        if (n == 0) return;
        var start = from == null ? (step > 0 ? -1 : 0) : selectables.IndexOf(from);
        if (start < 0 && from != null) start = step > 0 ? -1 : 0;
        for (var k = 1; k <= n; k++)
        {
            var i = ((start + k * step) % n + n) % n;
            var candidate = selectables[i];
            if (candidate.IsRunning && candidate.IsInteractable())
            {
                Select(candidate);
                return;
            }
        }
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point (pixels, y up), among the hits of the last walk.</summary>
    public UiHit? TopmostAt(Vector2 screenPoint)
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            var g = h.Graphic;
            if (g.IsDestroyed || !g.IsRunning || !g.HitTarget) continue;
            if (!h.Clip.Contains(screenPoint)) continue;
            var camera = h.Canvas.EventCamera;
            if (h.Canvas.Mode != CanvasMode.Overlay && camera == null) continue;
            var rect = g.Rect;
            if (!rect.ScreenPointToLocal(screenPoint, camera, out var local)) continue;
            if (!rect.Rect.Contains(local) || !g.HitTest(local)) continue;
            return h;
        }
        return null;
    }

    /// <summary>Where the centre of a rectangle is on the screen (pixels, y up).</summary>
    public Vector2 ScreenPointOf(UiRect rect)
    {
        var world = rect.LocalToWorld(rect.Rect.Center);
        var canvas = rect.GetAbove<UiCanvas>();
        if (canvas == null || canvas.Mode == CanvasMode.Overlay) return new Vector2(world.X, world.Y);
        var camera = canvas.EventCamera;
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreen(world);
        return UiScreen.FromCameraScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>The screen centre of the active interface element named <paramref name="name"/>, if there is one.</summary>
    public bool TryGetScreenPoint(string name, out Vector2 point)
    {
        var rect = SceneObject.FindByName(name)?.Get<UiRect>();
        if (rect == null)
        {
            point = default;
            return false;
        }
        point = ScreenPointOf(rect);
        return true;
    }

    /// <summary>Lays out every canvas and collects what the pointer can hit now (tests and tools call it between frames).</summary>
    public void Refresh()
    {
        OrderCanvases();
        ClearHits();
        for (var i = 0; i < ordered.Count; i++) pass.Run(ordered[i], null, collectHits: true);
    }

    private void ClearHits()
    {
        hits.Clear();
        ticks.Clear();
        selectables.Clear();
    }

    /// <summary>Whether the hits of the last frame's drawing walk are what a walk now would find.</summary>
    private bool WalkStillHolds()
    {
        if (walkedFrame != time.FrameCount - 1 || walkedHitChanges != hitChanges || walkedScreen != UiScreen.Size) return false;
        if (walkedOrder.Count != ordered.Count) return false;
        for (var i = 0; i < ordered.Count; i++)
            if (walkedOrder[i] != ordered[i]) return false;
        return true;
    }

    private void RunEvents()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            RunEventsTimed();
        }
        finally
        {
            EventTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }

    private void RunEventsTimed()
    {
        OrderCanvases();
        if (!WalkStillHolds()) Refresh();
        if (Selected != null && (Selected.IsDestroyed || !Selected.IsRunning)) Select(null);
        events.Process();

        // One real-time step per frame for the controls, however often the pass runs.
        if (lastTickFrame == time.FrameCount) return;
        lastTickFrame = time.FrameCount;
        var dt = time.UnscaledDelta;
        for (var i = 0; i < ticks.Count; i++)
        {
            var t = ticks[i];
            if (t.IsDestroyed || !t.IsRunning) continue;
            try
            {
                t.Tick(dt);
            }
            catch (Exception e)
            {
                Log.Error("{0} failed in its interface step: {1}", t, e);
            }
        }
        input.ScreenKeyboardVisible = Selected is UiTextField { IsFocused: true };
    }

    /// <summary>Lays out every canvas, fills the draw lists and collects the hits (the culling phase does this each frame).</summary>
    internal void BuildDrawLists()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        OrderCanvases();
        ScreenDrawList.BeginBuild();
        WorldDrawList.BeginBuild();
        ClearHits();
        walkedFrame = -1;
        try
        {
            for (var i = 0; i < ordered.Count; i++)
            {
                var c = ordered[i];
                pass.Run(c, c.Mode == CanvasMode.World ? WorldDrawList : ScreenDrawList, collectHits: true);
            }
            // Changes made by the walk itself (a fitter sizing a rectangle) are in what it collected.
            walkedFrame = time.FrameCount;
            walkedHitChanges = hitChanges;
            walkedScreen = UiScreen.Size;
            walkedOrder.Clear();
            walkedOrder.AddRange(ordered);
        }
        finally
        {
            ScreenDrawList.EndBuild();
            WorldDrawList.EndBuild();
        }
        BuildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void OrderCanvases()
    {
        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsRunning || c.IsNested) continue;
            c.ApplyScreen();
            ordered.Add(c);
        }
        // Insertion sort: stable and allocation-free for the handful of canvases there are.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && Before(c, ordered[j]))
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
        }
    }

    private static int Layer(UiCanvas c) => c.Mode switch { CanvasMode.World => 0, CanvasMode.Camera => 1, _ => 2 };

    private static bool Before(UiCanvas a, UiCanvas b)
    {
        var la = Layer(a);
        var lb = Layer(b);
        if (la != lb) return la < lb;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return a.RegistrationOrder < b.RegistrationOrder;
    }

    private sealed class Phase(Action run) : IFrameSystem
    {
        public void Run() => run();
    }
}
