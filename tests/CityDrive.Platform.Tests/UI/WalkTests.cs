/*
 * Checks that the interface's walk gives the same hits, layout, drawing and sizes after a change
 * as a fresh start would. The tests build a small scene (Screens, Panel or Board), run frames,
 * apply a change, and compare text snapshots from Names, Laid and UiFixture.Drawn with those of a
 * refreshed walk or of a second scene built in the final state. FrameHook lets a test act between
 * a frame's events and its walk, while SizeProbe checks sizes from inside the walk. The last test
 * counts how often each size is worked out.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Platform.Tests.UI;

/// <summary>
/// One walk a frame draws the canvases and gives the next frame's pointer what it can hit: the hits
/// must stand for what was drawn, and a walk after changes must come out as a fresh one would.
/// </summary>
public class WalkTests
{
    /// <summary>Runs a step of its own in the frame step, after the interface events and before the drawing walk.</summary>
    private sealed class FrameHook : Behaviour
    {
        /// <summary>
        /// Null means the frame passes with nothing done, so a test can switch its step off without
        /// removing the object.
        /// </summary>
        public Action? Step;

        protected override void OnFrame() => Step?.Invoke();
    }

    private static FrameHook Hook() => new SceneObject("hook").Attach<FrameHook>();

    /// <summary>
    /// Minimum and preferred height are set alike, so a layout that sizes its children has no range
    /// to choose from and the row heights in the tests are predictable.
    /// </summary>
    private static UiLayoutSize Sized(UiRect rect, float height)
    {
        var size = rect.SceneObject.Attach<UiLayoutSize>();
        size.MinHeight = height;
        size.PreferredHeight = height;
        return size;
    }

    [Fact]
    public void a_button_moved_by_layout_in_a_frame_takes_the_next_click_where_that_frame_drew_it()
    {
        var canvas = UiFixture.Start();
        // A masked column: a tall spacer pushes the button below the mask's edge, clipped away.
        var list = UiFixture.Element(canvas.Transform, "list", Vector2.Zero, new Vector2(400f, 200f));
        list.SceneObject.Attach<UiRectMask>();
        list.SceneObject.Attach<UiColumnLayout>().StretchChildWidth = true;
        // The list is 200 high and the spacer 300, so the button starts 100 units below the mask's
        // lower edge and must be missing from the hits.
        var spacer = Sized(UiFixture.Element(list.Transform, "spacer"), 300f);
        var button = UiFixture.Element(list.Transform, "button");
        Sized(button, 50f);
        button.SceneObject.Attach<UiImage>();
        var probe = button.SceneObject.Attach<PointerProbe>();
        UiFixture.Frame(2);
        Assert.DoesNotContain(Engine.Interface.Hits, h => h.Graphic.SceneObject == button.SceneObject);

        var hook = Hook();
        // Running inside the frame, after its events, means the walk of this same frame has to lay
        // out the shorter spacer and record the button at its new place. Changing it between
        // frames would not test that.
        hook.Step = () => spacer.MinHeight = spacer.PreferredHeight = 50f;
        UiFixture.Frame();
        hook.Step = null;
        var drawnAt = Engine.Interface.ScreenPointOf(button);
        // The list is centred at 540 and reaches 100 above it, to 640. The spacer takes 50 and
        // half the button another 25, so the button's centre is at 640 - 75 = 565.
        Assert.Equal(new Vector2(960f, 540f + 100f - 75f), drawnAt);

        UiFixture.Tap(drawnAt);
        Assert.Contains("click", probe.Events);
    }

    /// <summary>
    /// Two canvases: a masked column of three items (one hidden) under a pointer group, and a second
    /// canvas drawn over it; every graphic catches the pointer.
    /// </summary>
    private sealed class Screens
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine is reset here before
        /// any other object of the scene is made. Creating one earlier would leave it in the engine
        /// that the reset replaces.
        /// </summary>
        public readonly UiCanvas Back = UiFixture.Start();
        public readonly UiCanvas Front;
        public readonly UiRect Column;
        public readonly List<UiImage> Items = new();
        public readonly UiGroup Group;

        public Screens()
        {
            Column = UiFixture.Element(Back.Transform, "column", new Vector2(-200f, 0f), new Vector2(400f, 600f));
            Column.SceneObject.Attach<UiRectMask>();
            Column.SceneObject.Attach<UiColumnLayout>().StretchChildWidth = true;
            Group = Column.SceneObject.Attach<UiGroup>();
            for (var i = 0; i < 3; i++) Items.Add(Item("item" + i));
            // Kept in the column but hidden, so that one of the changes can show an item that no
            // earlier walk has recorded as a hit.
            Items[2].SceneObject.SetLive(false);
            Front = new SceneObject("front").Attach<UiCanvas>();
            Front.SortingOrder = 1;
            // Shares the column's centre and covers 50 units above and below it. The items fill
            // the column from the top, 150 each, so this image lies over the lower part of item1
            // and the upper part of the hidden item2.
            UiFixture.Element(Front.Transform, "over", new Vector2(-200f, 0f), new Vector2(100f, 100f)).SceneObject.Attach<UiImage>();
            UiFixture.Frame(2);
            // Confirms the starting point before any change: the hits come in drawing order, the
            // back canvas first, without the hidden item. The split keeps only the graphic's name
            // from each entry.
            Assert.Equal(new[] { "item0", "item1", "over" }, Names(Engine.Interface.Hits).Select(n => n.Split(' ')[0]));
        }

        public UiImage Item(string name)
        {
            var r = UiFixture.Element(Column.Transform, name);
            Sized(r, 150f);
            return r.SceneObject.Attach<UiImage>();
        }
    }

    /// <summary>
    /// The canvas and clip are part of each entry, so a hit on the right graphic with an outdated
    /// clip still shows up as a difference. Turning hits into text also keeps a reading apart from
    /// whatever a later walk does to the list.
    /// </summary>
    private static List<string> Names(IReadOnlyList<UiHit> hits)
    {
        var names = new List<string>();
        foreach (var h in hits) names.Add($"{h.Graphic.SceneObject.Name} on {h.Canvas.SceneObject.Name} {h.Clip}");
        return names;
    }

    /// <summary>
    /// Each name is matched by text in Change. A name without a case there changes nothing, which
    /// is what "still" relies on, so a new entry needs its own case or its test passes without
    /// testing a change.
    /// </summary>
    public static TheoryData<string> ChangesBetweenFrames => new()
    {
        "still", "item hidden", "hidden item shown", "item added", "item destroyed", "graphic switched off", "hit target off",
        "group lets the pointer through", "canvas raised", "canvas switched off", "canvas added", "canvas into the world", "screen resized",
    };

    private static void Change(Screens s, string change)
    {
        switch (change)
        {
            case "item hidden": s.Items[0].SceneObject.SetLive(false); break;
            case "hidden item shown": s.Items[2].SceneObject.SetLive(true); break;
            case "item added": s.Item("item3"); break;
            case "item destroyed": s.Items[1].SceneObject.Destroy(); break;
            case "graphic switched off": s.Items[1].Enabled = false; break;
            case "hit target off": s.Items[0].HitTarget = false; break;
            case "group lets the pointer through": s.Group.BlocksPointer = false; break;
            // The front canvas has order 1, so 2 puts the back canvas above it and reverses which
            // one is drawn last.
            case "canvas raised": s.Back.SortingOrder = 2; break;
            case "canvas switched off": s.Front.Enabled = false; break;
            case "canvas added":
                var top = new SceneObject("top").Attach<UiCanvas>();
                UiFixture.Element(top.Transform, "badge").SceneObject.Attach<UiImage>();
                break;
            case "canvas into the world": s.Back.Mode = CanvasMode.World; break;
            case "screen resized": AppInfo.SetScreenSize(1280, 720); break;
        }
    }

    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void the_pointer_hits_what_a_fresh_walk_finds_after_a_change_between_frames(string change)
    {
        var s = new Screens();
        List<string>? used = null, fresh = null;
        Hook().Step = () =>
        {
            // The order matters: the hits left for the pointer are read first, then Refresh walks
            // again and they are read anew. Refreshing first would make both readings the same
            // walk. The step runs in both frames, and the values from the second, after the
            // change, are the ones compared.
            used = Names(Engine.Interface.Hits);
            Engine.Interface.Refresh();
            fresh = Names(Engine.Interface.Hits);
        };
        UiFixture.Frame();
        Change(s, change);
        UiFixture.Frame();
        Assert.Equal(fresh, used);
    }

    /// <summary>
    /// A panel sized to its column (a title, rows of images), and a badge that fits its text; built
    /// in its first state, or straight in the state the changes below lead to.
    /// </summary>
    private sealed class Panel
    {
        public readonly UiCanvas Canvas = UiFixture.Start();
        public readonly UiRect Body;
        public readonly UiText Title;
        public readonly UiText Badge;

        /// <summary>
        /// The final state must match where the steps of the frame-by-frame test end: row0 present
        /// but hidden, row1 gone, row2 last, and both texts replaced. A step added there needs its
        /// counterpart here.
        /// </summary>
        public Panel(bool final)
        {
            Body = UiFixture.Element(Canvas.Transform, "panel", new Vector2(-300f, 100f), new Vector2(500f, 100f));
            Body.SceneObject.Attach<UiImage>().Color = new Color(0.2f, 0.2f, 0.3f);
            var column = Body.SceneObject.Attach<UiColumnLayout>();
            column.Spacing = 10f;
            column.Padding = UiPadding.All(8f);
            Body.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
            Title = UiFixture.Element(Body.Transform, "title").SceneObject.Attach<UiText>();
            Title.Text = final ? "Garage and workshop" : "Garage";
            var first = Row("row0", 40f);
            if (final) first.SceneObject.SetLive(false);
            if (!final) Row("row1", 40f);
            if (final) Row("row2", 30f);
            var badge = UiFixture.Element(Canvas.Transform, "badge", new Vector2(400f, -200f), new Vector2(10f, 10f));
            var fit = badge.SceneObject.Attach<UiFitContent>();
            fit.WidthFit = FitMode.PreferredSize;
            Badge = badge.SceneObject.Attach<UiText>();
            Badge.Wrap = TextWrap.Overflow;
            Badge.Text = final ? "12 new cars" : "1";
            UiFixture.Frame();
        }

        public UiRect Row(string name, float height)
        {
            var r = UiFixture.Element(Body.Transform, name);
            Sized(r, height);
            r.SceneObject.Attach<UiImage>();
            return r;
        }

        /// <summary>
        /// Looks among the body's children by name and throws if there is none, so a row cannot be
        /// asked for once it has been destroyed.
        /// </summary>
        public UiRect Named(string name) => Body.Transform.FindChild(name)!.SceneObject.Get<UiRect>()!;
    }

    /// <summary>
    /// Two corners of each rectangle pin down both its place and its size in the world. Objects
    /// that are not live are left out, so a hidden row does not count, and the depth-first order
    /// makes the lists comparable entry by entry.
    /// </summary>
    private static List<string> Laid(UiCanvas canvas)
    {
        var laid = new List<string>();
        Span<Vector3> corners = stackalloc Vector3[4];
        var below = new List<Transform>();
        canvas.Transform.CollectDepthFirst(below);
        foreach (var t in below)
        {
            if (!t.SceneObject.IsLive || t.SceneObject.Get<UiRect>() is not { } r) continue;
            r.GetCornersInWorld(corners);
            laid.Add($"{t.SceneObject.Name} {corners[0]} {corners[2]}");
        }
        return laid;
    }

    [Fact]
    public void a_panel_changed_frame_by_frame_lays_out_and_draws_as_one_built_in_its_final_state()
    {
        var p = new Panel(final: false);
        // Each step gets a frame of its own, so every change meets a layout already settled from
        // the one before. The order is bound as well: row1 is resized while it still exists and
        // destroyed later.
        var steps = new Action[]
        {
            () => p.Title.Text = "Garage and workshop",
            () => p.Named("row1").SceneObject.Get<UiLayoutSize>()!.MinHeight = 80f,
            () => p.Named("row0").SceneObject.SetLive(false),
            () => p.Row("row2", 30f),
            () => p.Named("row1").SceneObject.Destroy(),
            () => p.Badge.Text = "12 new cars",
        };
        foreach (var step in steps)
        {
            step();
            UiFixture.Frame();
        }
        // Both snapshots must be taken before the second panel is built, because its canvas starts
        // a fresh engine and the draw list would then be that of the new panel.
        var changedLayout = Laid(p.Canvas);
        var changedDrawing = UiFixture.Drawn(Engine.Interface.ScreenDrawList);

        var fresh = new Panel(final: true);
        Assert.Equal(Laid(fresh.Canvas), changedLayout);
        Assert.Equal(UiFixture.Drawn(Engine.Interface.ScreenDrawList), changedDrawing);
    }

    /// <summary>
    /// Built at every walk, it checks that each size of its canvas the walk reads at that moment is
    /// the one climbing to the root gives (drawing nothing).
    /// </summary>
    private sealed class SizeProbe : UiShape
    {
        /// <summary>
        /// Has to be set right after the probe is attached and before the first frame, since Build
        /// adds to it without a null check. The probes of one board share a single list.
        /// </summary>
        public List<string> Wrong = null!;

        /// <summary>
        /// Without this the probe could be skipped when nothing about it changed, and the sizes in
        /// that walk would go unchecked.
        /// </summary>
        protected override bool NeedsRebuild() => true;

        protected override void Build(UiMesh mesh, RectArea area)
        {
            // Starts from the top of the tree rather than the probe's parent, so rectangles the
            // walk has not reached yet are checked too. The comparison has no tolerance: both
            // values must be equal to the last bit.
            var root = Transform;
            while (root.Parent != null) root = root.Parent;
            var below = new List<Transform>();
            root.CollectDepthFirst(below);
            foreach (var t in below)
            {
                if (t.SceneObject.Get<UiRect>() is not { } r) continue;
                var size = r.Size;
                var climbed = Climbed(r);
                if (size != climbed) Wrong.Add($"{t.SceneObject.Name} read {size}, is {climbed} (seen from {SceneObject.Name})");
            }
        }

        /// <summary>
        /// The parent's size times the span of the anchors, plus the rectangle's own offset. A dot
        /// anchored from 0.25 to 0.75 in a 30×30 badge with no offset gets 30 × 0.5 + 0 = 15 each
        /// way. A rectangle without a parent rectangle has just its offset, which ends the
        /// recursion.
        /// </summary>
        private static Vector2 Climbed(UiRect r) => (r.ParentRect is { } p ? Climbed(p) : Vector2.Zero) * (r.AnchorTo - r.AnchorFrom) + r.SizeOffset;
    }

    /// <summary>
    /// A column of rows that keep their own height, each row a column of its own that fits its
    /// height to a label and a note, with a badge outside the row's layout holding a dot; deep
    /// enough that a size read at the bottom climbs five rectangles. Probes before the rows and in
    /// each row's outline check the sizes the walk reads as it goes.
    /// </summary>
    private sealed class Board
    {
        public readonly UiCanvas Canvas = UiFixture.Start();
        public readonly UiRect Panel;
        public readonly UiColumnLayout Column;
        public readonly List<UiRect> Rows = new();
        public readonly List<string> WrongSizes = new();

        public Board()
        {
            Panel = UiFixture.Element(Canvas.Transform, "panel", new Vector2(-300f, 0f), new Vector2(600f, 700f));
            Panel.SceneObject.Attach<UiImage>();
            // Added before the rows so that the walk meets it first and it reads all their sizes
            // before their fitters have run. Moving it below the loop would lose the early reading
            // that the counting test depends on.
            Probe(Panel, "watch");
            Column = Panel.SceneObject.Attach<UiColumnLayout>();
            Column.Spacing = 8f;
            Column.Padding = UiPadding.All(10f);
            // The column leaves the height to each row's own UiFitContent and controls only the
            // width, so a row can change height after the panel has placed it.
            Column.SizeChildHeight = false;
            Column.StretchChildWidth = true;
            for (var i = 0; i < 4; i++)
            {
                var row = UiFixture.Element(Panel.Transform, "row" + i);
                row.SceneObject.Attach<UiImage>();
                row.SceneObject.Attach<UiColumnLayout>().Padding = UiPadding.All(6f);
                row.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
                Label(row, "label", "Row " + i, 24);
                Label(row, "note", "Nothing new", 16);
                var badge = UiFixture.Element(row.Transform, "badge", new Vector2(-20f, -20f), new Vector2(30f, 30f));
                badge.SetAnchors(Vector2.One, Vector2.One);
                badge.SceneObject.Attach<UiLayoutSize>().OutOfLayout = true;
                badge.SceneObject.Attach<UiImage>().Color = Color.Red;
                var dot = UiFixture.Element(badge.Transform, "dot");
                dot.SetAnchors(new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f));
                dot.SizeOffset = Vector2.Zero;
                dot.SceneObject.Attach<UiImage>();
                Probe(row, "outline");
                Rows.Add(row);
            }
        }

        /// <summary>A probe outside the layout, filling its parent less a border.</summary>
        private void Probe(UiRect parent, string name)
        {
            var r = UiFixture.Element(parent.Transform, name);
            r.SetAnchors(Vector2.Zero, Vector2.One);
            r.SizeOffset = new Vector2(-4f, -4f);
            r.SceneObject.Attach<UiLayoutSize>().OutOfLayout = true;
            r.SceneObject.Attach<SizeProbe>().Wrong = WrongSizes;
        }

        private static void Label(UiRect row, string name, string text, int size)
        {
            var label = UiFixture.Element(row.Transform, name).SceneObject.Attach<UiText>();
            label.Wrap = TextWrap.Overflow;
            label.FontSize = size;
            label.Text = text;
        }

        /// <summary>
        /// Follows the path down from the panel one child at a time, as in "row2/badge/dot". A
        /// missing name ends in an exception.
        /// </summary>
        public UiRect Find(string path)
        {
            var t = Panel.Transform;
            foreach (var name in path.Split('/')) t = t.FindChild(name)!;
            return t.SceneObject.Get<UiRect>()!;
        }

        /// <summary>
        /// The counters keep running from frame to frame, so one reading says little; the work done
        /// in a frame is the difference between the readings before and after it.
        /// </summary>
        public Dictionary<UiRect, int> SizesWorkedOut()
        {
            var below = new List<Transform>();
            Canvas.Transform.CollectDepthFirst(below);
            var counts = new Dictionary<UiRect, int>();
            foreach (var t in below)
                if (t.SceneObject.Get<UiRect>() is { } r) counts[r] = r.SizesWorkedOut;
            return counts;
        }
    }

    public static TheoryData<string> ChangesDeepInATree => new()
    {
        "label grows", "note shrinks", "row hidden", "badge anchors", "dot size", "badge moved to another row",
        "panel narrower", "panel stretched", "column spacing", "screen resized",
    };

    private static void Change(Board b, string change)
    {
        switch (change)
        {
            case "label grows": b.Find("row1/label").SceneObject.Get<UiText>()!.FontSize = 40; break;
            case "note shrinks": b.Find("row2/note").SceneObject.Get<UiText>()!.FontSize = 10; break;
            case "row hidden": b.Rows[0].SceneObject.SetLive(false); break;
            case "badge anchors": b.Find("row3/badge").SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f)); break;
            // The dot is 15×15 from its anchors alone, so this offset makes it 23×11.
            case "dot size": b.Find("row2/badge/dot").SizeOffset = new Vector2(8f, -4f); break;
            case "badge moved to another row":
                // Looked up before the move, since afterwards row3 has no such child and row1 has
                // two of that name.
                var badge = b.Find("row3/badge");
                badge.Transform.SetParent(b.Rows[1].Transform, keepWorldPose: false);
                badge.AnchorOffset = new Vector2(-20f, -20f);
                break;
            case "panel narrower": b.Panel.SizeOffset = new Vector2(420f, 700f); break;
            case "panel stretched":
                // The anchors span half the width and all the height of a 1920×1080 canvas, so the
                // panel becomes 960 - 40 = 920 by 1080 - 40 = 1040.
                b.Panel.SetAnchors(new Vector2(0f, 0f), new Vector2(0.5f, 1f));
                b.Panel.SizeOffset = new Vector2(-40f, -40f);
                break;
            case "column spacing": b.Column.Spacing = 30f; break;
            case "screen resized": AppInfo.SetScreenSize(1280, 720); break;
        }
    }

    [Theory]
    [MemberData(nameof(ChangesDeepInATree))]
    public void a_tree_changed_after_it_was_laid_out_lays_out_and_draws_as_one_built_with_the_change(string change)
    {
        var changed = new Board();
        // Lets the unchanged board settle first, so the change has to replace sizes and drawing
        // already worked out.
        UiFixture.Frame(2);
        Change(changed, change);
        // Rows fit their content after the panel has placed them, and texts measure at the pixel scale
        // the last drawing found: a new screen shows in full two frames later.
        UiFixture.Frame(3);
        var changedLayout = Laid(changed.Canvas);
        var changedDrawing = UiFixture.Drawn(Engine.Interface.ScreenDrawList);

        var fresh = new Board();
        // Applied before this board has run a frame, so it is never laid out in the old state and
        // can serve as the reference.
        Change(fresh, change);
        UiFixture.Frame(3);
        // The probes' lists are checked apart from the comparison, because both boards could read
        // the same wrong size during the walk and still end up alike.
        Assert.Empty(changed.WrongSizes);
        Assert.Empty(fresh.WrongSizes);
        Assert.Equal(Laid(fresh.Canvas), changedLayout);
        Assert.Equal(UiFixture.Drawn(Engine.Interface.ScreenDrawList), changedDrawing);
    }

    [Fact]
    public void a_row_that_refits_during_the_walk_works_its_own_branch_out_again_and_leaves_its_siblings_as_they_were()
    {
        var b = new Board();
        UiFixture.Frame(3);
        var before = b.SizesWorkedOut();
        UiFixture.Frame();
        var still = b.SizesWorkedOut();
        // A frame with nothing changed works each size out once, however often the walk reads it.
        Assert.All(still, e => Assert.Equal(1, e.Value - before[e.Key]));

        b.Find("row1/label").SceneObject.Get<UiText>()!.FontSize = 40;
        UiFixture.Frame();
        // The panel placed row 1 at its old height and the probe before the rows read everything; the
        // row's fitter then grew it: its branch was worked out again, its siblings were left alone.
        var branch = new List<Transform>();
        b.Rows[1].Transform.CollectDepthFirst(branch);
        foreach (var (rect, count) in b.SizesWorkedOut())
        {
            // Subtracting the reading taken before the change leaves this frame's work alone. A
            // rectangle in row 1's branch counts 2, once for the early read and once after the row
            // grew; the rest, the panel included, stay at 1.
            var expected = branch.Contains(rect.Transform) ? 2 : 1;
            Assert.True(count - still[rect] == expected, $"{rect.SceneObject.Name} worked out {count - still[rect]} times, not {expected}");
        }
    }
}
