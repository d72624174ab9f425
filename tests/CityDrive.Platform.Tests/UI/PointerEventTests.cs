/*
 * Checks how pointers find their target and which events they send, from hit testing through
 * press, click, drag, hover and scroll. Input is injected through UiFixture, Engine.Input or
 * Engine.Keyboard, a frame turns it into events, and the tests read them from a PointerProbe's
 * event list, a UiButton's state or Engine.Interface. Touches, the mouse and bound keys each act
 * as pointers with their own id. A frame is run after building the scene, before the first input
 * or hit test.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Middle of a 1920×1080 screen in pixels. The drag theory changes the screen size and so works
    /// out its own centre.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void TheTopmostTargetIsTheOneDrawnLastAcrossCanvasesByTheirOrder()
    {
        var low = UiFixture.Start();
        var high = new SceneObject("high").Attach<UiCanvas>();
        high.SortingOrder = 5;
        // Made before the other two images, so it can win at the centre only through its canvas's
        // sorting order, not through creation order.
        var a = UiFixture.ImageAt(high.Transform, "on high", Centre, new Vector2(100f, 100f));
        var b = UiFixture.ImageAt(low.Transform, "on low", Centre, new Vector2(300f, 300f));
        var c = UiFixture.ImageAt(low.Transform, "on low, later", Centre, new Vector2(200f, 200f));
        UiFixture.Frame();

        Assert.Same(a, Engine.Interface.TopmostAt(Centre)?.Graphic);
        // 80 px to the right is outside a (half width 50) but inside both c (100) and b (150),
        // where the later sibling wins. At 130 px just b is left, and 200 px is beyond all three.
        Assert.Same(c, Engine.Interface.TopmostAt(Centre + new Vector2(80f, 0f))?.Graphic);
        Assert.Same(b, Engine.Interface.TopmostAt(Centre + new Vector2(130f, 0f))?.Graphic);
        Assert.Null(Engine.Interface.TopmostAt(Centre + new Vector2(200f, 0f)));

        // Later siblings draw over earlier ones, and so does moving one to the end.
        b.Transform.MoveToLast();
        UiFixture.Frame();
        // The same point that gave c before the move now gives b, so the sibling order alone
        // changed the result.
        Assert.Same(b, Engine.Interface.TopmostAt(Centre + new Vector2(80f, 0f))?.Graphic);

        // Drawing order follows the same rule: the high canvas's image is the last batch.
        var batches = Engine.Interface.ScreenDrawList.Batches;
        Assert.Same(high, batches[^1].Canvas);
    }

    [Fact]
    public void MasksClipHitsAsWellAsDrawing()
    {
        var canvas = UiFixture.Start();
        var window = UiFixture.ImageAt(canvas.Transform, "window", Centre, new Vector2(200f, 200f));
        window.SceneObject.Attach<UiRectMask>();
        // The child reaches 300 px from the centre, far past its 200 px window, so a hit beyond
        // 100 px could come only from a missing clip.
        var inside = UiFixture.Element(window.Transform, "big", Vector2.Zero, new Vector2(600f, 600f)).SceneObject.Attach<UiImage>();
        var round = UiFixture.ImageAt(canvas.Transform, "round", new Vector2(300f, 300f), new Vector2(200f, 200f));
        round.SceneObject.Attach<UiCircleMask>();
        var map = UiFixture.Element(round.Transform, "map", Vector2.Zero, new Vector2(200f, 200f)).SceneObject.Attach<UiImage>();
        UiFixture.Frame();

        // Inside the window the child wins over the window's own image, because children are drawn
        // after their parent.
        Assert.Same(inside, Engine.Interface.TopmostAt(Centre + new Vector2(90f, 90f))?.Graphic);
        Assert.Null(Engine.Interface.TopmostAt(Centre + new Vector2(150f, 0f)));
        // This point is 90 px from the circle's centre, within its radius of 100. The one below is
        // √(85² + 85²) ≈ 120 px away, outside the circle but still within the 200 px square.
        Assert.Same(map, Engine.Interface.TopmostAt(new Vector2(300f, 390f))?.Graphic);
        // The corner of the map's square lies outside the round mask: the mask's own image takes it.
        Assert.Same(round, Engine.Interface.TopmostAt(new Vector2(385f, 385f))?.Graphic);

        UiFixture.Frame();
        var clips = Engine.Interface.ScreenDrawList.Batches;
        // The clip is in screen pixels and given by its lower-left corner and size: 960 − 100 =
        // 860 and 540 − 100 = 440.
        Assert.Contains(clips.ToArray(), b => b.Clip.HasRect && b.Clip.Rect == new RectArea(860f, 440f, 200f, 200f));
        Assert.Contains(clips.ToArray(), b => b.Clip.HasEllipse && b.Clip.EllipseRadii == new Vector2(100f, 100f));
    }

    [Fact]
    public void AClickNeedsThePressAndReleaseOnTheSameReceiverAndPressesTellTheirCamera()
    {
        var canvas = UiFixture.Start();
        var a = UiFixture.ImageAt(canvas.Transform, "a", Centre, new Vector2(100f, 100f)).SceneObject.Attach<PointerProbe>();
        var b = UiFixture.ImageAt(canvas.Transform, "b", Centre + new Vector2(300f, 0f), new Vector2(100f, 100f)).SceneObject.Attach<PointerProbe>();
        UiFixture.Frame();

        UiFixture.Tap(Centre);
        // The order matters as much as the content: the pointer enters before it presses, the up
        // comes before the click, and the lifted finger leaves last.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, a.Events);
        Assert.True(a.SawCamera);
        Assert.Null(a.LastCamera); // overlay canvases have no press camera

        a.Events.Clear();
        // Pressed on a, released on b past the drag threshold: a gets its up, nobody clicks.
        UiFixture.Press(Centre);
        UiFixture.Frame();
        // The move gets a frame of its own, so the pointer is already over b, with the press still
        // held, when the release arrives.
        UiFixture.Move(Centre + new Vector2(300f, 0f));
        UiFixture.Frame();
        UiFixture.Release(Centre + new Vector2(300f, 0f));
        UiFixture.Frame();
        Assert.DoesNotContain("click", a.Events);
        Assert.DoesNotContain("click", b.Events);
        Assert.Contains("up", a.Events);
        Assert.DoesNotContain("down", b.Events);
    }

    /// <summary>
    /// The threshold is 10 px at 1920×1080 and follows the screen scale: 5 px at 960×540 and 20 px
    /// at 3840×2160. The rows sit just below and just above it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 9f, false)]
    [InlineData(1920, 1080, 11f, true)]
    [InlineData(960, 540, 4.5f, false)]
    [InlineData(960, 540, 5.5f, true)]
    [InlineData(3840, 2160, 19f, false)]
    [InlineData(3840, 2160, 21f, true)]
    public void ADragStartsPastTenReferencePixelsScaledToTheScreenAndNoClickFollowsIt(int width, int height, float distance, bool drags)
    {
        var canvas = UiFixture.Start(width, height);
        var centre = new Vector2(width / 2f, height / 2f);
        // The handle covers half the screen in both directions, so the release always lands on it.
        // A missing click is then due to the drag and not to leaving the target.
        var image = UiFixture.ImageAt(canvas.Transform, "handle", centre, new Vector2(width / 2f, height / 2f));
        var probe = image.SceneObject.Attach<PointerProbe>();
        UiFixture.Frame();

        UiFixture.Drag(centre, centre + new Vector2(distance, 0f), steps: 3);
        Assert.Equal(drags, probe.Events.Contains("begin"));
        Assert.Equal(drags, probe.Events.Contains("end"));
        Assert.Equal(!drags, probe.Events.Contains("click"));
        if (drags)
        {
            // The press position stays where the finger went down, not where the threshold was
            // crossed.
            Assert.Equal(centre, probe.LastPress);
            Assert.True(probe.LastDelta.X > 0f, "the drag reports its delta in pixels");
        }
    }

    [Fact]
    public void ADragBubblesToTheNearestAncestorThatTakesDragsAndCancelsThePressOfTheChild()
    {
        var canvas = UiFixture.Start();
        // The probe sits on the map and the button on the marker, so the press and the drag have
        // different receivers.
        var map = UiFixture.ImageAt(canvas.Transform, "map", Centre, new Vector2(800f, 800f)).SceneObject.Attach<PointerProbe>();
        var marker = UiFixture.Element(map.Transform, "marker", Vector2.Zero, new Vector2(60f, 60f));
        marker.SceneObject.Attach<UiImage>();
        var button = marker.SceneObject.Attach<UiButton>();
        var clicks = 0;
        button.onClick.Subscribe(() => clicks++);
        UiFixture.Frame();

        // 120 px upward is past the threshold and outside the marker (half height 30), but still
        // well inside the map (half height 400).
        UiFixture.Drag(Centre, Centre + new Vector2(0f, 120f));
        Assert.Contains("begin", map.Events);
        Assert.Contains("drag", map.Events);
        Assert.Contains("end", map.Events);
        Assert.False(button.IsPointerDown, "the marker's press ends when the map takes the drag");
        Assert.Equal(0, clicks);

        // A tap on the marker clicks it and does not drag the map.
        map.Events.Clear();
        // Without movement the press stays with the marker, so the same child still works as a
        // button after an earlier drag took its press away.
        UiFixture.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", map.Events);
    }

    [Fact]
    public void EachTouchIsItsOwnPointer()
    {
        var canvas = UiFixture.Start();
        var left = UiFixture.ImageAt(canvas.Transform, "left", new Vector2(400f, 300f), new Vector2(200f, 200f)).SceneObject.Attach<UiButton>();
        var right = UiFixture.ImageAt(canvas.Transform, "right", new Vector2(1500f, 300f), new Vector2(200f, 200f)).SceneObject.Attach<UiButton>();
        UiFixture.Frame();

        // The ids keep the two fingers apart; both presses are reported before one frame and must
        // both be handled in it.
        UiFixture.Press(new Vector2(400f, 300f), id: 1);
        UiFixture.Press(new Vector2(1500f, 300f), id: 2);
        UiFixture.Frame();
        Assert.True(left.IsPointerDown);
        Assert.True(right.IsPointerDown);
        Assert.Equal(SelectableState.Pressed, left.State);

        UiFixture.Release(new Vector2(400f, 300f), id: 1);
        UiFixture.Frame();
        // Lifting finger 1 must end its own press and leave the press of finger 2 alone.
        Assert.False(left.IsPointerDown);
        Assert.True(right.IsPointerDown);
        UiFixture.Release(new Vector2(1500f, 300f), id: 2);
        UiFixture.Frame();
        Assert.False(right.IsPointerDown);
        Assert.False(right.IsPointerInside, "a lifted finger hovers over nothing");
    }

    [Fact]
    public void BoundKeysPressNamedControlsAndTwoCanBeHeldAtOnce()
    {
        var canvas = UiFixture.Start();
        var gas = UiFixture.ImageAt(canvas.Transform, "Gas", new Vector2(1700f, 200f), new Vector2(150f, 150f)).SceneObject.Attach<UiButton>();
        var left = UiFixture.ImageAt(canvas.Transform, "Left", new Vector2(200f, 200f), new Vector2(150f, 150f)).SceneObject.Attach<UiButton>();
        var clicks = 0;
        gas.onClick.Subscribe(() => clicks++);
        // The binding goes by the scene object's name, so the string has to match the name given
        // to the image above.
        Engine.Interface.BindKey(Key.W, "Gas");
        Engine.Interface.BindKey(Key.A, "Left");
        UiFixture.Frame();

        Engine.Keyboard.Press(Key.W);
        Engine.Keyboard.Press(Key.A);
        UiFixture.Frame();
        Assert.True(gas.IsPointerDown);
        Assert.True(left.IsPointerDown);
        Assert.Equal(SelectableState.Pressed, gas.State);

        Engine.Keyboard.Release(Key.A);
        // W is not reported again here; a held key must keep its control down over several frames
        // while another key is let go.
        UiFixture.Frame(2);
        Assert.True(gas.IsPointerDown);
        Assert.False(left.IsPointerDown);

        Engine.Keyboard.Release(Key.W);
        UiFixture.Frame();
        Assert.False(gas.IsPointerDown);
        // Releasing the key over its control counts as a click, just as lifting a finger does.
        Assert.Equal(1, clicks);
        Assert.Equal(SelectableState.Normal, gas.State);
    }

    [Fact]
    public void the_mouse_first_seen_and_a_bound_key_first_pressed_make_nothing()
    {
        var canvas = UiFixture.Start();
        var gas = UiFixture.ImageAt(canvas.Transform, "Gas", Centre, new Vector2(300f, 300f));
        Engine.Interface.BindKey(Key.B, "Gas");
        Engine.Interface.BindKey(Key.W, "Gas");
        // A finger and another bound key warm the same paths twice; neither the mouse nor W has been used yet.
        for (var round = 0; round < 2; round++)
        {
            UiFixture.Tap(Centre, id: 5);
            Engine.Keyboard.Press(Key.B);
            UiFixture.Frame();
            Engine.Keyboard.Release(Key.B);
            UiFixture.Frame();
        }

        // The counter belongs to this thread, so work on other threads does not disturb it.
        // Between the two readings there must be nothing but the input and the frames under test,
        // which is why the remaining assertions come afterwards.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Input.Mouse.ReportPosition(Centre);
        UiFixture.Frame();
        Engine.Keyboard.Press(Key.W);
        UiFixture.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(gas.SceneObject, Engine.Interface.Pointer(InputDevices.MouseTouchId)?.Hovered);
        // Key pointers have ids of their own, counted up from KeyPointerBase by key value, so two
        // bound keys never share a pointer.
        Assert.True(Engine.Interface.Pointer(UiEvents.KeyPointerBase + (int)Key.W)?.IsDown, "W did not press its control");
    }

    [Fact]
    public void TheWheelScrollsWhatIsUnderTheMouseAndTheMouseHoversWithoutPressing()
    {
        var canvas = UiFixture.Start();
        var probe = UiFixture.ImageAt(canvas.Transform, "list", Centre, new Vector2(400f, 400f)).SceneObject.Attach<PointerProbe>();
        UiFixture.Frame();

        Engine.Input.Mouse.ReportPosition(Centre);
        UiFixture.Frame();
        // Moving the mouse over the list without a button gives an enter and no down.
        Assert.Equal(new[] { "enter" }, probe.Events);
        Engine.Input.Mouse.ReportWheel(new Vector2(0f, 1f));
        UiFixture.Frame();
        Assert.Equal(new[] { "enter", "scroll" }, probe.Events);
        // The list spans 760 to 1160 by 340 to 740, so (10, 10) is clearly outside and must
        // produce the exit.
        Engine.Input.Mouse.ReportPosition(new Vector2(10f, 10f));
        UiFixture.Frame();
        Assert.Equal(new[] { "enter", "scroll", "exit" }, probe.Events);
    }

    [Fact]
    public void CameraCanvasesTakePointersThroughTheirCamera()
    {
        // Called for the engine and screen setup; the canvas it returns is not used, since the
        // test makes its own.
        UiFixture.Start();
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.Attach<Camera>();
        var canvas = new SceneObject("camera canvas").Attach<UiCanvas>();
        canvas.Mode = CanvasMode.Camera;
        canvas.Camera = camera;
        canvas.CameraDistance = 10f;
        var target = UiFixture.Element(canvas.Transform, "target", new Vector2(400f, 0f), new Vector2(200f, 200f));
        target.SceneObject.Attach<UiImage>();
        var probe = target.SceneObject.Attach<PointerProbe>();
        UiFixture.Frame();

        // 400 canvas units right of the centre at scale 1 is 400 pixels right on screen.
        UiFixture.Tap(Centre + new Vector2(400f, 0f));
        Assert.Contains("click", probe.Events);
        // Here the press carries the canvas's camera, where an overlay canvas reports null.
        Assert.Same(camera, probe.LastCamera);
        // The way back from element to screen must give the point that was tapped, so both
        // directions of the mapping agree.
        Assert.Equal(Centre + new Vector2(400f, 0f), Engine.Interface.ScreenPointOf(target));
    }
}
