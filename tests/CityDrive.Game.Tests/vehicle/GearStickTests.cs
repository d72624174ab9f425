/*
 * Feeds made-up touches to a gear stick panel and checks the 1 or -1 reported through the static
 * GearBoxUI.onGearSwitched. The handle rests at the screen's centre, between an arrow 150 units
 * above and one 150 below. Drag presses, moves and holds the handle, which sets its Value; LetGo
 * releases it, and that is when the Value decides whether a shift is reported. GearDown reports
 * one without waiting for a release.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The drag race's gear stick: a handle dragged up or down and let go past the switch point.</summary>
public sealed class GearStickTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private static readonly Vector2 Centre = new(960f, 540f);
    private readonly List<int> shifts = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same handler from the static event, which
    /// outlives the test.
    /// </summary>
    private readonly GearBoxUI.GearBoxDelegate record;
    private readonly GearBoxUI ui;
    private readonly GearBoxHand hand;

    public GearStickTests()
    {
        TestEngine.Reset(1920, 1080);
        var canvas = new SceneObject("Canvas").Attach<UiCanvas>();
        var panel = new SceneObject("Gear Stick");
        // The panel is off until the arrows and the handle exist, so GearBoxUI and GearBoxHand
        // wake with them in place.
        panel.SetLive(false);
        panel.Transform.SetParent(canvas.Transform, false);
        panel.Attach<UiRect>().SizeOffset = new Vector2(200f, 400f);
        panel.Attach<UiImage>();
        ui = panel.Attach<GearBoxUI>();
        ui.up = Child(panel, "Up", new Vector2(0f, 150f), 40f);
        ui.down = Child(panel, "Down", new Vector2(0f, -150f), 40f);
        var knob = Child(panel, "Handle", Vector2.Zero, 80f);
        knob.SceneObject.Attach<UiImage>();
        hand = knob.SceneObject.Attach<GearBoxHand>();
        panel.SetLive(true);
        record = shifts.Add;
        GearBoxUI.onGearSwitched += record;
    }

    public void Dispose() => GearBoxUI.onGearSwitched -= record;

    private static UiRect Child(SceneObject parent, string name, Vector2 at, float size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.Attach<UiRect>();
        r.SizeOffset = new Vector2(size, size);
        r.AnchorOffset = at;
        return r;
    }

    /// <summary>Presses the handle, drags it <paramref name="dy"/> units up (a few steps) and holds it there a while.</summary>
    private void Drag(float dy)
    {
        var touches = Engine.Input.Touches;
        touches.Press(0, Centre);
        Engine.Loop.RunFrame(Frame);
        for (var i = 1; i <= 4; i++)
        {
            // The finger also drifts 12 units sideways, so the check that the handle's X stays 0
            // means something.
            touches.Move(0, Centre + new Vector2(3f * i, dy * i / 4f));
            Engine.Loop.RunFrame(Frame);
        }
        Engine.Loop.RunFrames(20, Frame);
    }

    private static void LetGo(float dy)
    {
        // This is where Drag ended for the same dy, so letting go adds no movement of its own.
        Engine.Input.Touches.Release(0, Centre + new Vector2(12f, dy));
        Engine.Loop.RunFrame(Frame);
    }

    [Theory]
    [InlineData(80f, new int[0])]       // 0.8 exactly: not past the point
    [InlineData(81f, new[] { 1 })]
    [InlineData(-81f, new[] { -1 })]
    [InlineData(250f, new[] { 1 })]     // held at its travel's end
    [InlineData(40f, new int[0])]
    public void Letting_go_past_the_switch_point_shifts_once(float dy, int[] expected)
    {
        Engine.Loop.RunFrame(Frame);
        Drag(dy);
        Assert.True(hand.Pressed);
        // A hundred units make a full throw: 81 gives 0.81, just past the 0.8 switch point, and
        // 250 is held to 1.
        Assert.Equal(MathF.Max(-1f, MathF.Min(1f, dy / 100f)), hand.Value, 3);
        Assert.Equal(0f, hand.Transform.LocalPosition.X, 3); // only ever up or down
        Assert.True(hand.Transform.LocalScale.X > 1.15f, "grown while held");
        LetGo(dy);
        Assert.Equal(expected, shifts);
        Assert.False(hand.Pressed);
        Assert.Equal(0f, hand.Value);
        Engine.Loop.RunFrames(30, Frame);
        Assert.True(hand.self!.AnchorOffset.Length() < 0.01f, "back at rest");
        Assert.Equal(1f, hand.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_arrow_on_the_side_past_the_point_grows_while_held_there()
    {
        Engine.Loop.RunFrame(Frame);
        Drag(90f);
        Assert.Equal(ui.maxScale, ui.up!.Transform.LocalScale.X, 2);
        Assert.Equal(1f, ui.down!.Transform.LocalScale.X, 2);
        LetGo(90f);
        Engine.Loop.RunFrames(30, Frame);
        Assert.Equal(1f, ui.up.Transform.LocalScale.X, 2);

        // A shift asked for directly lets the handle go as a lifted finger would.
        Drag(-50f);
        // At -0.5 a release would not shift, so the -1 comes from this call; the leading 1 is from
        // the first drag.
        ui.GearDown();
        Assert.False(hand.Pressed);
        Assert.Equal([1, -1], shifts);
    }
}
