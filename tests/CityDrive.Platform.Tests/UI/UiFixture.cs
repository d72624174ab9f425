using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

/// <summary>A fresh engine with a screen of a chosen size, and short ways to build elements and press the screen.</summary>
internal static class UiFixture
{
    public static UiCanvas Start(int width = 1920, int height = 1080)
    {
        TestEngine.Reset(width, height);
        return new SceneObject("canvas").Attach<UiCanvas>();
    }

    public static UiRect Element(Transform parent, string name = "element") => Element(parent, name, Vector2.Zero, new Vector2(100f, 100f));

    /// <summary>A point-anchored element centred at <paramref name="position"/> from its parent's centre.</summary>
    public static UiRect Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        var r = o.Attach<UiRect>();
        r.SizeOffset = size;
        r.AnchorOffset = position;
        return r;
    }

    /// <summary>An image (a pointer target) of <paramref name="size"/> centred at a screen pixel of a 1920×1080 overlay canvas.</summary>
    public static UiImage ImageAt(Transform parent, string name, Vector2 screenCenter, Vector2 size)
    {
        var screen = UiScreen.Size;
        var scale = parent.WorldScale.X;
        var r = Element(parent, name, (screenCenter - screen / 2f) / scale, size / scale);
        return r.SceneObject.Attach<UiImage>();
    }

    /// <summary>What the list draws, in drawing order: each run's texture and clip, then its triangles' vertices.</summary>
    public static List<string> Drawn(UiDrawList list)
    {
        var drawn = new List<string>();
        var batches = list.Batches;
        var order = list.Order;
        foreach (var run in list.Runs)
        {
            drawn.Add($"run {(run.Texture as ImageTexture)?.Name ?? run.Texture?.GetType().Name ?? "white"} {run.Clip}");
            for (var k = run.First; k < run.First + run.Count; k++)
            {
                var b = batches[order[k]];
                for (var i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i++)
                {
                    var v = list.Vertices[list.Indices[i]];
                    drawn.Add($"{v.Position} {v.Uv} {v.Color:X8}");
                }
            }
        }
        return drawn;
    }

    public static void Frame(int frames = 1) => Engine.Loop.RunFrames(frames);

    public static void Press(Vector2 at, int id = 0) => Engine.Input.Touches.Press(id, at);

    public static void Move(Vector2 to, int id = 0) => Engine.Input.Touches.Move(id, to);

    public static void Release(Vector2 at, int id = 0) => Engine.Input.Touches.Release(id, at);

    /// <summary>A press and a release at one point, each followed by a frame.</summary>
    public static void Tap(Vector2 at, int id = 0)
    {
        Press(at, id);
        Frame();
        Release(at, id);
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0)
    {
        Press(from, id);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps), id);
            Frame();
        }
        Release(to, id);
        Frame();
    }
}

/// <summary>Records every pointer event it receives, with the pointer's data at that moment.</summary>
internal sealed class PointerProbe : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver,
    IPointerClickReceiver, IDragStartReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    public readonly List<string> Events = new();
    public Vector2 LastDelta;
    public Vector2 LastPress;
    public CityDrive.Platform.Rendering.Camera? LastCamera;
    public bool SawCamera;

    private void Note(string e) => Events.Add(e);

    public void OnPointerEnter(PointerData pointer) => Note("enter");
    public void OnPointerExit(PointerData pointer) => Note("exit");

    public void OnPointerDown(PointerData pointer)
    {
        SawCamera = true;
        LastCamera = pointer.PressCamera;
        Note("down");
    }

    public void OnPointerUp(PointerData pointer) => Note("up");
    public void OnPointerClick(PointerData pointer) => Note("click");
    public void OnBeginDrag(PointerData pointer) => Note("begin");

    public void OnDrag(PointerData pointer)
    {
        LastDelta = pointer.Delta;
        LastPress = pointer.DownPosition;
        Note("drag");
    }

    public void OnEndDrag(PointerData pointer) => Note("end");
    public void OnScroll(PointerData pointer) => Note("scroll");
}
