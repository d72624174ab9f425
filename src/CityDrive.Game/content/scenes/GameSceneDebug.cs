/*
 * Builds the debug panel in code and ties its checkboxes, paint segments, sliders and reset button
 * to methods of a single DebugScreen. Build is the entry point: it makes the canvas switched off,
 * adds the tab and two pages, hands the screen the objects and paints it works on, and switches
 * the canvas on last. The private helpers each lay out one piece and localize its label, and the
 * pages' rows share one vertical grid. The class holds no state of its own; what is built lives in
 * the scene.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's debug panel, present in development runs only: a tab on the left edge (F2 shows and
/// hides it) opening the render options (the car, its meshes, its wheel colliders, its paint: simple,
/// medium or its own) and the utilities (fuel, mission reset, the sun's angle, the day cycle).
/// </summary>
public static class GameSceneDebug
{
    public const string CanvasName = "Debug Canvas";
    public const string PanelName = "Debug Panel";
    public const string RenderTabName = "Debug Render Tab";
    public const string UtilsTabName = "Debug Utils Tab";
    /// <summary>
    /// Over the hints (35), the key list (40) and the full map (45), under the settings panel (60).
    /// </summary>
    public const int SortingOrder = 55;

    public static DebugScreen Build()
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        // Off while it is put together, so that the screen and the keys come to life only once
        // their fields are filled in.
        canvas.SceneObject.SetLive(false);
        var screen = canvas.SceneObject.Attach<DebugScreen>();
        canvas.SceneObject.Attach<DebugKeys>().screen = screen;
        // These four stand outside the canvas, so switching the canvas off or on leaves them
        // alone.
        new SceneObject("Debug Mission Jump").Attach<DebugMissionJump>();
        new SceneObject("Debug Pursuit Key").Attach<DebugPursuitKey>();
        new SceneObject("Debug Rating Key").Attach<DebugRatingKey>();
        new SceneObject("Debug Site Tour").Attach<DebugSiteTour>();

        var panel = UiKit.Element(PanelName, canvas.Transform);
        panel.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        panel.Pivot = new Vector2(0f, 0.5f);
        // Wide enough for the tab (150), a gap of 8 and a page (520), 678 in all.
        panel.SizeOffset = new Vector2(680f, 560f);
        panel.AnchorOffset = Vector2.Zero;
        var tab = UiKit.Card(panel.Transform, "Tab").AtTopLeft(0f, 0f, 150f, 200f);
        var render = TabButton(tab.Transform, RenderTabName, "debug_render", 12f);
        var utils = TabButton(tab.Transform, UtilsTabName, "debug_utils", 104f);

        var renderPage = Page(panel.Transform, "Render Options", "debug_render");
        Toggle(renderPage, "Car", "debug_car", 0, true, screen, nameof(DebugScreen.SetCarEnabled));
        Toggle(renderPage, "Meshes", "debug_meshes", 1, true, screen, nameof(DebugScreen.SetCarMeshesEnabled));
        Toggle(renderPage, "Wheels", "debug_wheels", 2, true, screen, nameof(DebugScreen.SetCarWheelsEnabled));
        Caption(renderPage, "debug_paint", 3);
        var group = renderPage.SceneObject.Attach<UiToggleGroup>();
        // No segment is chosen at the start, so the group has to accept having none on.
        group.AllowNone = true;
        Material(renderPage, "Simple", "debug_simple", 0, group, screen, nameof(DebugScreen.SetSimpleMaterial));
        Material(renderPage, "Medium", "debug_medium", 1, group, screen, nameof(DebugScreen.SetMediumMaterial));
        Material(renderPage, "Heavy", "debug_heavy", 2, group, screen, nameof(DebugScreen.SetHeavyMaterial));

        var utilsPage = Page(panel.Transform, "Utilities", "debug_utils");
        Caption(utilsPage, "debug_fuel", 0);
        Slider(utilsPage, "Fuel", 0, 0f, 1f, 1f, screen, nameof(DebugScreen.SetGasoline));
        var reset = UiKit.Button(utilsPage, "Reset Missions", "", primary: false);
        LaunchSceneCanvas.Localized(reset.SceneObject.GetBelow<UiText>(includeInactive: true)!, "debug_reset_missions");
        // The same place as Row(1): 84 + 72 = 156.
        reset.Get<UiRect>()!.AtTopLeft(24f, 84f + 1 * 72f, 472f, 60f);
        reset.onClick.AddTarget(screen, nameof(DebugScreen.ResetMissions));
        Caption(utilsPage, "debug_sun", 2);
        Slider(utilsPage, "Sun", 2, -10f, 90f, 50f, screen, nameof(DebugScreen.SetDayTime));
        Toggle(utilsPage, "Day Cycle", "debug_day_cycle", 4, true, screen, nameof(DebugScreen.SetDaytimeEnabled));

        // Both pages fill the same rectangle, so each tab's switch knows its own page and the
        // other one; the two switches hold the same pair in opposite order.
        var showRender = render.SceneObject.Attach<DebugPageSwitch>();
        showRender.page = renderPage.SceneObject;
        showRender.other = utilsPage.SceneObject;
        render.onClick.AddTarget(showRender, nameof(DebugPageSwitch.Toggle));
        var showUtils = utils.SceneObject.Attach<DebugPageSwitch>();
        showUtils.page = utilsPage.SceneObject;
        showUtils.other = renderPage.SceneObject;
        utils.onClick.AddTarget(showUtils, nameof(DebugPageSwitch.Toggle));

        // The panel is handed over rather than the canvas, because the canvas carries DebugScreen
        // and DebugKeys themselves and would take them down with it.
        screen.ui = panel.SceneObject;
        screen.renderOptions = renderPage.SceneObject;
        screen.utils = utilsPage.SceneObject;
        // Flat unlit paint, and lit paint without reflections: the two cheaper looks to compare with the car's own.
        screen.simpleCarMaterial = new Material(Shader.Find(Shader.UnlitName), "Debug paint, unlit") { Color = new Color(0.62f, 0.64f, 0.68f) };
        screen.mediumCarMaterial = new Material("Debug paint, no reflections", new Color(0.62f, 0.64f, 0.68f)) { Smoothness = 0f };
        canvas.SceneObject.SetLive(true);
        Log.Info("Development mode: the debug panel's tab is on the left edge; F2 shows and hides it");
        return screen;
    }

    private static UiButton TabButton(Transform tab, string name, string id, float top)
    {
        var button = UiKit.Button(tab, name, "", primary: false);
        // The canvas is still off here, so the search has to include inactive objects to find the
        // label.
        var label = LaunchSceneCanvas.Localized(button.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        label.FontSize = UiStyle.SmallSize;
        button.Get<UiRect>()!.AtTopLeft(8f, top, 134f, 84f);
        return button;
    }

    private static Transform Page(Transform panel, string name, string titleId)
    {
        var page = UiKit.Card(panel, name).AtTopLeft(158f, 0f, 520f, 560f);
        LaunchSceneCanvas.Localized(UiKit.Label(page.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), titleId)
            .Rect.AtTopLeft(24f, 18f, 470f, 50f);
        return page.Transform;
    }

    /// <summary>
    /// The top of a row, counted from 0 beneath the page's title, which ends at 68: row 0 is at 84,
    /// row 3 at 84 + 3 * 72 = 300.
    /// </summary>
    private static float Row(int row) => 84f + row * 72f;

    /// <summary>
    /// The text id doubles as the label object's name.
    /// </summary>
    private static void Caption(Transform page, string id, int row) =>
        LaunchSceneCanvas.Localized(UiKit.Label(page, id, "", UiStyle.SmallSize, UiStyle.TextDim), id).Rect.AtTopLeft(24f, Row(row), 470f, 30f);

    /// <summary>
    /// The starting state is set before the handler is added, so building the checkbox does not
    /// call the screen.
    /// </summary>
    private static void Toggle(Transform page, string name, string id, int row, bool on, DebugScreen screen, string method)
    {
        var toggle = UiKit.CheckBox(page, name, "", on);
        LaunchSceneCanvas.Localized(toggle.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        toggle.Get<UiRect>()!.AtTopLeft(24f, Row(row), 470f, 56f);
        toggle.onValueChanged.AddTarget(screen, method);
    }

    /// <summary>
    /// The segments sit side by side under the paint caption, whose row 3 is fixed here too: move
    /// one and the other must follow. Columns 0 to 2 start at 24, 184 and 344, the last ending at
    /// 494 within the page's 520.
    /// </summary>
    private static void Material(Transform page, string name, string id, int column, UiToggleGroup group, DebugScreen screen, string method)
    {
        var toggle = UiKit.Segment(page, name, "", group);
        LaunchSceneCanvas.Localized(toggle.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        toggle.Get<UiRect>()!.AtTopLeft(24f + column * 160f, Row(3) + 36f, 150f, 56f);
        toggle.onValueChanged.AddTarget(screen, method);
    }

    /// <summary>
    /// The slider lies 34 below its row's top, clearing the 30-high caption that shares the row.
    /// Its handler is added after the starting value is set, as with the checkboxes.
    /// </summary>
    private static void Slider(Transform page, string name, int row, float min, float max, float value, DebugScreen screen, string method)
    {
        var slider = UiKit.Slider(page, name, min, max, value);
        slider.Get<UiRect>()!.AtTopLeft(24f, Row(row) + 34f, 470f, 40f);
        slider.onValueChanged.AddTarget(screen, method);
    }
}
