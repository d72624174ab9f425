/*
 * Builds one scrolling list and measures four kinds of work on it: a whole frame, a refresh, draw
 * list building, and a frame after a text change. Each set-up calls Build, which resets the engine
 * and makes the canvas afresh, then returns the action to be repeated. Build also leaves one row's
 * text in a static field, which only the changing case uses.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the interface: a canvas of 500 elements (a scroll list of 100 rows, each a background,
/// an icon, a button and two texts, under a column layout), stepped as a frame, laid out alone, drawn
/// alone, and with one text changing every frame.
/// </summary>
internal static class UiCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("ui: 500-element canvas, whole frame (nothing changes)", "frame", SetupFrame, 600, 120);
        yield return new BenchCase("ui: 500-element canvas, layout and hit list", "pass", SetupLayout, 600, 120);
        yield return new BenchCase("ui: 500-element canvas, layout and draw lists", "pass", SetupDraw, 600, 120);
        yield return new BenchCase("ui: 500-element canvas, one text changing per frame", "frame", SetupChanging, 600, 120);
    }

    /// <summary>
    /// Set by Build to the name text of row 3; each Build replaces it, so it belongs to the canvas
    /// built last.
    /// </summary>
    private static UiText? changing;

    private static void Build()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1920, 1080);
        var canvas = new SceneObject("canvas").Attach<UiCanvas>();
        var list = Element("list", canvas.Transform);
        // Anchored to the parent's full area, then made 200 smaller each way by the negative
        // offset.
        list.SetAnchors(Vector2.Zero, Vector2.One);
        list.SizeOffset = new Vector2(-200f, -200f);
        list.SceneObject.Attach<UiImage>();
        var scroll = list.SceneObject.Attach<UiScrollView>();
        scroll.Horizontal = false;
        list.SceneObject.Attach<UiRectMask>();
        var content = Element("content", list.Transform);
        // Anchored along the top edge with the pivot at the top, so the content keeps its top in
        // place and grows downwards as rows add height.
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeOffset = Vector2.Zero;
        var column = content.SceneObject.Attach<UiColumnLayout>();
        column.Spacing = 4f;
        column.StretchChildWidth = true;
        content.SceneObject.Attach<UiFitContent>();
        scroll.Content = content;
        // Five elements a row (the row, icon, button, name and price) make the 500; the canvas,
        // list and content come on top. At 60 high with gaps of 4, the rows come to 100 × 60 + 99
        // × 4 = 6,396, far taller than the screen, so most lie outside the list's mask.
        for (var i = 0; i < 100; i++)
        {
            var row = Element("row", content.Transform);
            row.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 60f;
            row.SceneObject.Attach<UiImage>();
            var icon = Element("icon", row.Transform);
            icon.SizeOffset = new Vector2(40f, 40f);
            icon.SceneObject.Attach<UiImage>().Color = Color.Red;
            var button = Element("button", row.Transform);
            button.SizeOffset = new Vector2(120f, 48f);
            button.SceneObject.Attach<UiImage>();
            button.SceneObject.Attach<UiButton>();
            var name = Element("name", row.Transform);
            name.SetAnchors(Vector2.Zero, Vector2.One);
            var text = name.SceneObject.Attach<UiText>();
            text.Text = "Row " + i.ToString(CultureInfo.InvariantCulture);
            var price = Element("price", row.Transform);
            price.SetAnchors(Vector2.Zero, Vector2.One);
            price.SceneObject.Attach<UiText>().Text = (i * 1250).ToString(CultureInfo.InvariantCulture) + " $";
            if (i == 3) changing = text;
        }
        // Runs the first frames here, so the work of a newly built canvas is not in the measured
        // action.
        Engine.Loop.RunFrames(3);
    }

    private static UiRect Element(string name, Transform parent)
    {
        var o = new SceneObject(name);
        // The pose is taken as local to the new parent instead of being adjusted to hold its place
        // in the world.
        o.Transform.SetParent(parent, keepWorldPose: false);
        return o.Attach<UiRect>();
    }

    private static Action SetupFrame()
    {
        Build();
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    private static Action SetupLayout()
    {
        Build();
        return () => Engine.Interface.Refresh();
    }

    private static Action SetupDraw()
    {
        Build();
        return () => Engine.Interface.BuildDrawLists();
    }

    private static Action SetupChanging()
    {
        Build();
        // The strings are made beforehand, so the measured frame carries the cost of the text
        // change and not of formatting numbers.
        var texts = new string[60];
        for (var i = 0; i < texts.Length; i++) texts[i] = "Row " + i.ToString(CultureInfo.InvariantCulture);
        var n = 0;
        return () =>
        {
            // Neighbouring entries differ, also at the wrap from "Row 59" to "Row 0", so each call
            // assigns a text unlike the one before.
            changing!.Text = texts[n++ % texts.Length];
            Engine.Loop.RunFrame(1.0 / 60);
        };
    }
}
