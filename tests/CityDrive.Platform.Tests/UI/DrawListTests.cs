/*
 * Checks that the interface's draw list, kept from frame to frame, stays equal to one built from
 * nothing, does no more work than a change calls for, and joins batches into runs without altering
 * what covers what. Menu builds a canvas through UiFixture, Change alters it in one way, and
 * UiFixture.Frame lets the interface take that in. The tests then read counters, vertices, batches
 * and runs from Engine.Interface.ScreenDrawList. That list belongs to shared engine state, so a
 * canvas must be started and a frame run before it is read.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Two separate instances, because batches and runs are told apart by texture identity; equal
    /// sizes do not make them interchangeable.
    /// </summary>
    private static readonly ImageTexture Left = new(8, 8, "left");
    private static readonly ImageTexture Right = new(8, 8, "right");

    /// <summary>
    /// A panel with a row of buttons (a picture each and a label over it), a list clipped by a mask
    /// whose first row pokes out of it, and a counter: what a menu holds.
    /// </summary>
    private sealed class Menu
    {
        public readonly UiCanvas Canvas = UiFixture.Start();
        public readonly List<UiImage> Buttons = new();
        public readonly List<UiText> Labels = new();
        public readonly UiText Counter;
        public readonly UiImage Needle;
        public readonly UiRect ListRect;

        /// <summary>
        /// Elements are added in drawing order: the counter comes before the needle, so a counter
        /// whose mesh grows has something after it that must shift.
        /// </summary>
        public Menu()
        {
            var panel = UiFixture.Element(Canvas.Transform, "panel", Vector2.Zero, new Vector2(1600f, 900f));
            panel.SceneObject.Attach<UiImage>().Color = new Color(0.1f, 0.1f, 0.2f);
            for (var i = 0; i < 4; i++)
            {
                var button = UiFixture.Element(panel.Transform, "button" + i, new Vector2(-600f + i * 300f, 300f), new Vector2(200f, 80f));
                var image = button.SceneObject.Attach<UiImage>();
                // Pictures alternate Left, Right, Left, Right, so neighbouring buttons differ and
                // only every second one could share a batch.
                image.Sprite = new UiSprite(i % 2 == 0 ? Left : Right);
                Buttons.Add(image);
                var label = UiFixture.Element(button.Transform, "label", Vector2.Zero, new Vector2(180f, 60f)).SceneObject.Attach<UiText>();
                label.Text = "Button " + i;
                Labels.Add(label);
            }
            ListRect = UiFixture.Element(panel.Transform, "list", new Vector2(0f, -100f), new Vector2(600f, 400f));
            ListRect.SceneObject.Attach<UiRectMask>();
            for (var i = 0; i < 5; i++)
            {
                // Rows are 80 high at a step of 90, which leaves 10 between neighbours. Row 0 is
                // centred at 190 and reaches 230, past the list's half height of 200.
                var row = UiFixture.Element(ListRect.Transform, "row" + i, new Vector2(0f, 190f - i * 90f), new Vector2(560f, 80f));
                row.SceneObject.Attach<UiImage>().Sprite = new UiSprite(Left);
            }
            Counter = UiFixture.Element(panel.Transform, "counter", new Vector2(600f, -350f), new Vector2(200f, 60f)).SceneObject.Attach<UiText>();
            Counter.Text = "9";
            Needle = UiFixture.Element(panel.Transform, "needle", new Vector2(-600f, -350f), new Vector2(10f, 100f)).SceneObject.Attach<UiImage>();
            // The frames are run here so that a test starts from a list already built, and its own
            // change is the first thing the list has to catch up with.
            UiFixture.Frame(2);
        }
    }

    /// <summary>
    /// Each name is matched by a case in Change. "still" has none and falls through the switch,
    /// which makes it the unchanged baseline; a new name without a case would behave the same way.
    /// </summary>
    public static TheoryData<string> Changes => new() { "still", "colour", "text same length", "text longer", "hidden", "shown again", "moved", "sprite", "group fades", "needle turns", "row scrolls out", "element added" };

    private static void Change(Menu m, string change)
    {
        switch (change)
        {
            case "colour": m.Buttons[1].Color = Color.Red; break;
            case "text same length": m.Counter.Text = "8"; break;
            case "text longer": m.Labels[0].Text = "A much longer label"; break;
            case "hidden": m.Buttons[2].SceneObject.SetLive(false); break;
            // The frame in between makes the list drop the button first; without it the two calls
            // would cancel out before the list saw either.
            case "shown again":
                m.Buttons[2].SceneObject.SetLive(false);
                UiFixture.Frame();
                m.Buttons[2].SceneObject.SetLive(true);
                break;
            case "moved": m.Buttons[3].Rect.AnchorOffset += new Vector2(0f, 400f); break;
            case "sprite": m.Buttons[0].Sprite = new UiSprite(Right); break;
            case "group fades": m.Buttons[1].SceneObject.Attach<UiGroup>().Alpha = 0.5f; break;
            case "needle turns": m.Needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            // Row 4 goes from -170 to -470, so its top edge at -430 is well below the mask's lower
            // edge at -200.
            case "row scrolls out": m.ListRect.Transform.Children[4].SceneObject.Get<UiRect>()!.AnchorOffset += new Vector2(0f, -300f); break;
            case "element added":
                UiFixture.Element(m.Buttons[0].Transform, "badge", new Vector2(90f, 30f), new Vector2(20f, 20f)).SceneObject.Attach<UiImage>();
                break;
        }
    }

    /// <summary>
    /// The frame after the change updates the kept list; Clear and BuildDrawLists then compute the
    /// same scene from nothing. The first result has to be taken before Clear, since both come from
    /// one list object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptListDrawsWhatAFreshOneWould(string change)
    {
        var m = new Menu();
        Change(m, change);
        UiFixture.Frame();
        var list = Engine.Interface.ScreenDrawList;
        var kept = UiFixture.Drawn(list);
        list.Clear();
        Engine.Interface.BuildDrawLists();
        Assert.Equal(UiFixture.Drawn(list), kept);
    }

    [Fact]
    public void AStillInterfaceComputesNothingAndAChangeOnlyItsOwnGraphic()
    {
        var m = new Menu();
        var list = Engine.Interface.ScreenDrawList;
        // The counters tell of the latest frame only, so one frame without a change must run
        // before they can be expected to read zero.
        UiFixture.Frame();
        Assert.Equal(0, list.ComputedGraphics);
        Assert.Equal(0, list.CopiedGraphics);
        Assert.False(list.BatchesRebuilt);

        m.Buttons[1].Color = new Color(1f, 0f, 0f);
        UiFixture.Frame();
        Assert.Equal(1, list.ComputedGraphics);
        // A new colour leaves the button's vertex count as it was, so its vertices can be replaced
        // in place and the batches stay valid.
        Assert.False(list.BatchesRebuilt);
        var red = 0;
        // Colours are packed with red in the lowest byte and alpha in the highest, so 0xFF0000FF
        // is opaque red. The button is one quad, hence four such vertices.
        foreach (var v in list.Vertices)
            if (v.Color == 0xFF0000FFu) red++;
        Assert.Equal(4, red);

        // The counter gains a digit: its mesh grows, so what follows is copied rather than computed.
        m.Counter.Text = "10";
        UiFixture.Frame();
        Assert.Equal(1, list.ComputedGraphics);
        Assert.True(list.BatchesRebuilt);
        Assert.True(list.CopiedGraphics > 0);

        UiFixture.Frame();
        Assert.Equal(0, list.ComputedGraphics);
    }

    [Fact]
    public void BatchesJoinRunsOnlyPastWhatTheyDoNotTouch()
    {
        // The object itself is not needed: its constructor fills the shared interface, and the
        // list is read from there.
        new Menu();
        var list = Engine.Interface.ScreenDrawList;
        var batches = list.Batches;
        var order = list.Order;
        var position = new int[list.BatchCount];
        // Inverts the order: order gives the batch drawn at each place, position the place of each
        // batch. With order 2, 0, 1, batch 2 gets position 0, batch 0 gets 1 and batch 1 gets 2.
        for (var k = 0; k < order.Length; k++) position[order[k]] = k;
        Assert.Equal(Enumerable.Range(0, list.BatchCount), order.ToArray().OrderBy(b => b));
        for (var a = 0; a < list.BatchCount; a++)
        for (var b = a + 1; b < list.BatchCount; b++)
        {
            // Batches that overlap must keep their order, or the wrong one would end up on top.
            // Growing one by 2 on each side holds near neighbours to the same rule.
            var touch = batches[a].Bounds.Overlaps(Grown(batches[b].Bounds, 2f));
            if (touch) Assert.True(position[a] < position[b], $"batch {a} must stay before {b}, which it touches");
        }
        foreach (var run in list.Runs)
            for (var k = run.First; k < run.First + run.Count; k++)
            {
                var batch = batches[order[k]];
                // A batch without a texture may join a textured run if that texture offers a white
                // texel to sample. When both are null the first comparison already holds, so
                // run.Texture is not null on the right.
                Assert.True(batch.Texture == run.Texture || batch.Texture == null && run.Texture!.TryGetWhiteTexel(out _));
                // A batch may be drawn under another clip only if it lies wholly inside both, as
                // then neither cuts anything off.
                Assert.True(run.Clip == batch.Clip || UiDrawList.Fits(batch.Bounds, batch.Clip) && UiDrawList.Fits(batch.Bounds, run.Clip));
            }
        // Buttons of one picture side by side join, and the list's rows, the clip cutting only the
        // first, share a run but for that one: fewer runs than batches.
        Assert.True(list.RunCount < list.BatchCount, $"{list.RunCount} runs for {list.BatchCount} batches");
    }

    /// <summary>
    /// A texture that does offer a white texel, at (0.9, 0.9), in contrast to the ImageTexture Left
    /// used beside it.
    /// </summary>
    private sealed class PictureWithWhite : ICanvasTexture
    {
        public int Width => 16;

        public int Height => 16;

        public bool TryGetWhiteTexel(out Vector2 uv)
        {
            uv = new Vector2(0.9f);
            return true;
        }
    }

    [Fact]
    public void PlainQuadsShareTheRunsOfPicturesWithAWhiteTexel()
    {
        var canvas = UiFixture.Start();
        var withWhite = new PictureWithWhite();
        for (var i = 0; i < 3; i++)
        {
            // A plain panel, a picture over it, a plain badge over that: one run where white can be had.
            var panel = UiFixture.Element(canvas.Transform, "panel" + i, new Vector2(-600f + i * 400f, 0f), new Vector2(300f, 100f));
            panel.SceneObject.Attach<UiImage>();
            var picture = UiFixture.Element(panel.Transform, "picture", Vector2.Zero, new Vector2(200f, 60f)).SceneObject.Attach<UiRawImage>();
            // Only the third picture lacks a white texel, so the run has to break exactly there.
            picture.Texture = i == 2 ? Left : withWhite;
            UiFixture.Element(picture.Transform, "badge", Vector2.Zero, new Vector2(20f, 20f)).SceneObject.Attach<UiImage>();
        }
        UiFixture.Frame();
        var list = Engine.Interface.ScreenDrawList;
        // A badge and the next panel, both plain, share a batch: 7 batches.
        Assert.Equal(7, list.BatchCount);
        // Up to the third panel in one run; then the third picture, which has no white, and its badge.
        Assert.Equal(3, list.RunCount);
        // The run's first batch is a plain panel; the run still carries the picture's texture,
        // taken on when the picture joined. Its five batches are panel, picture, badge with panel,
        // picture, badge with panel.
        Assert.Same(withWhite, list.Runs[0].Texture);
        Assert.Equal(5, list.Runs[0].Count);
        Assert.Same(Left, list.Runs[1].Texture);
        // The last badge lies over the third picture, so it cannot move ahead into the first run,
        // and without white in Left it cannot join that one either.
        Assert.Null(list.Runs[2].Texture);
    }

    /// <summary>
    /// Moves both corners outwards, so width and height each grow by twice the given amount.
    /// </summary>
    private static RectArea Grown(RectArea r, float by) => RectArea.FromMinMax(r.Min - new Vector2(by), r.Max + new Vector2(by));
}
