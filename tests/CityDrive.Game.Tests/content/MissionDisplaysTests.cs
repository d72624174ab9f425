/*
 * Builds the mission display and checks its wiring, buttons, timer colours, translations and
 * layout. The tests mostly get a display from Build, whose UI type counts mission starts instead
 * of running a mission; the layout test builds its own so that it can set the screen size and add
 * the driving display. Small helpers at the end find parts below a panel and compare rectangles.
 * Many searches include inactive objects, because the panels start hidden and would be missed
 * otherwise.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using LocalizationWizard;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.content;

/// <summary>The built mission display: every panel and text in its place, its buttons bound, its texts in every language, its panels clear of the driving controls.</summary>
public sealed class MissionDisplaysTests : ServicesTest
{
    /// <summary>
    /// Replaces the start of a mission with a counter, so a test can tell that the button is bound
    /// and fires once, with no mission needed.
    /// </summary>
    private sealed class RecordingUI : MissionUI
    {
        public int starts;

        public override void OnStartMission() => starts++;
    }

    /// <summary>
    /// These names are also folder names: the translation test loads "English/Data" and so on.
    /// </summary>
    private static readonly string[] Languages = ["English", "German", "Russian", "Spanish"];

    private static RecordingUI Build()
    {
        // The size is set before the canvas is built, and the frames after it let the new objects
        // start before a test reads them.
        AppInfo.SetScreenSize(1920, 1080);
        var ui = MissionDisplays.Build<RecordingUI>(MissionDisplays.Canvas().Transform, "Display");
        Frames();
        return ui;
    }

    [Fact]
    public void Every_panel_and_text_is_wired_in_its_place_and_the_panels_start_put_away()
    {
        var ui = Build();
        Assert.True(ui.IsRunning);
        GUIGroup[] topLevel = [ui.enterDialog!, ui.preloaderUI!, ui.mainUI!, ui.exitDialog!, ui.finishUI!, ui.failUI!];
        Assert.All(topLevel, g => Assert.False(g.SceneObject.LiveSelf, g.SceneObject.Name + " starts shown"));
        // Six different objects, so no two fields can point to the same panel by mistake.
        Assert.Equal(6, topLevel.Distinct().Count());

        Assert.True(Under(ui.missionNameText, ui.enterDialog));
        Assert.True(Under(ui.reward, ui.enterDialog));
        Assert.True(Under(ui.enterUI, ui.enterDialog));
        Assert.True(Under(ui.enterTimerUI, ui.enterDialog));
        Assert.True(Under(ui.enterDoubleRewardUI, ui.enterDialog));
        // Nested one level deeper than its neighbours: the lock timer's text belongs to the timer
        // part, which itself lies in the enter dialog.
        Assert.True(Under(ui.lockTimerText, ui.enterTimerUI));
        Assert.True(Under(ui.timerUI, ui.mainUI));
        Assert.True(Under(ui.timer, ui.timerUI));
        Assert.True(Under(ui.finalReward, ui.finishUI));
        Assert.True(Under(ui.doubleRewardUI, ui.finishUI));
        // The available and the locked parts take turns: only the start part is up by default.
        Assert.True(ui.enterUI!.SceneObject.LiveSelf);
        Assert.False(ui.enterTimerUI!.SceneObject.LiveSelf);
        Assert.False(ui.enterDoubleRewardUI!.SceneObject.LiveSelf);
        Assert.NotNull(ui.preloaderUI!.SceneObject.GetBelow<LoadingSpinner>(includeInactive: true));
        Assert.Contains(MissionDisplays.MoneySign, Texts(ui.enterDialog!));
        Assert.Contains(MissionDisplays.MoneySign, Texts(ui.finishUI!));
        Assert.Contains(MissionDisplays.MoneySign, Texts(ui.failUI!));
    }

    [Fact]
    public void The_start_button_starts_and_each_close_button_hides_only_its_own_panel()
    {
        var ui = Build();
        ui.enterDialog!.Show();
        Frames(2);
        Button(ui.enterDialog, MissionDisplays.StartButtonName).Click();
        Assert.Equal(1, ui.starts);

        // Runs both ways round with the two panels up together. A close button bound to the wrong
        // panel, or to both, fails one of the two checks below.
        foreach (var (panel, other) in new[] { (ui.finishUI!, ui.failUI!), (ui.failUI!, ui.finishUI!) })
        {
            panel.Show();
            other.Show();
            // Half a second lets showing or hiding finish before the state is read.
            Seconds(0.5);
            Button(panel, MissionDisplays.CloseButtonName).Click();
            Seconds(0.5);
            Assert.False(panel.SceneObject.LiveSelf, panel.SceneObject.Name + " stayed after its close button");
            Assert.True(other.IsShown, other.SceneObject.Name + " went with the other panel's close button");
            // Puts the second panel away too, so the next round begins with both hidden.
            other.Hide();
            Seconds(0.5);
        }
    }

    [Fact]
    public void The_fail_panel_shows_the_earned_reward_the_display_writes()
    {
        var ui = Build();
        ui.failUI!.Show();
        // This text lies in the finish panel, yet the fail panel has to show the same sum. The two
        // frames that follow give its "Amount" text time to take the value over.
        ui.finalReward!.Text = "1200";
        Frames(2);
        var shown = ui.failUI.SceneObject.GetAllBelow<UiText>(includeInactive: true).Single(t => t.SceneObject.Name == "Amount");
        Assert.Equal("1200", shown.Text);
    }

    [Theory]
    [InlineData(1f, "calm")]
    [InlineData(0.6f, "calm")]
    [InlineData(0.25f, "hurry")]
    [InlineData(0f, "urgent")]
    public void The_timer_turns_from_calm_to_urgent_as_the_time_runs_out(float shareLeft, string tone)
    {
        var expected = tone switch { "calm" => MissionDisplays.Calm, "hurry" => MissionDisplays.Hurry, _ => MissionDisplays.Urgent };
        // The gradient is read by the share of time left, from 1 at the start to 0 at the end. At
        // 0.6 it must still be calm, and at 0.25 it has reached the hurry colour.
        var c = Build().timerGradient.Evaluate(shareLeft);
        // Colours are compared to two decimals, which allows for small rounding in the gradient;
        // alpha is not compared.
        Assert.Equal(expected.r, c.r, 2);
        Assert.Equal(expected.g, c.g, 2);
        Assert.Equal(expected.b, c.b, 2);
    }

    [Fact]
    public void Every_text_of_the_display_and_its_scene_pieces_is_in_every_shipped_language()
    {
        var ui = Build();
        var canvas = ui.Transform.Parent!;
        // The popup and the nickname dialog are built just so that their text entities exist when
        // the ids are gathered below.
        GameSceneMissions.FirstCompletionPopup(canvas, []);
        GameSceneMissions.NicknameDialog();
        var ids = SceneObject.FindAll<TextLocalizableEntity>(includeInactive: true).Select(e => e.ID).ToList();
        // Popup titles and messages come from a table rather than from text entities already in
        // the scene, so their ids are added by hand.
        foreach (var (_, title, message) in GameSceneMissions.PopupTexts) ids.AddRange([title, message]);
        // Guards against an empty or nearly empty search, with which the language check would pass
        // without proving anything.
        Assert.True(ids.Count > 15);
        foreach (var language in Languages)
        {
            var keys = LocalizationXmlUtil.GetKeys(LocalizationXmlUtil.LoadFile(language + "/Data")!);
            Assert.All(ids, id => Assert.True(keys.Contains(id), $"{id} is missing in {language}"));
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1680, 1050)]
    public void No_panel_covers_a_control_of_the_driving_display(int width, int height)
    {
        // Set before either display is built, so both are laid out for the size under test.
        AppInfo.SetScreenSize(width, height);
        new SceneObject("camera").Attach<Camera>();
        var driving = DrivingDisplay.Build();
        var ui = MissionDisplays.Build<RecordingUI>(MissionDisplays.Canvas().Transform, "Display");
        var popup = GameSceneMissions.FirstCompletionPopup(ui.Transform.Parent!, []);
        Frames(2);

        var controls = new List<SceneObject>();
        foreach (var s in driving.SceneObject.GetAllBelow<UiSelectable>(includeInactive: true)) controls.Add(s.SceneObject);
        // Hold buttons are gathered separately from the selectables, and the one named "Touch
        // Area" is left out of the comparison.
        foreach (var h in driving.SceneObject.GetAllBelow<HoldButton>(includeInactive: true))
            if (h.SceneObject.Name != "Touch Area") controls.Add(h.SceneObject);
        controls.Add(driving.dashboard!.SceneObject);
        // With too few controls found, the overlap check would say little, so the search itself is
        // checked first.
        Assert.True(controls.Count > 15);

        // The panels are measured while hidden; their rectangles are enough, and none has to be
        // shown.
        foreach (var panel in new GUIGroup[] { ui.enterDialog!, ui.preloaderUI!, ui.mainUI!, ui.exitDialog!, ui.finishUI!, ui.failUI!, popup })
        {
            var area = Bounds(panel.SceneObject);
            foreach (var control in controls)
            {
                // The refuel dialog is a dialog of its own in the middle, never up with a mission's.
                if (control.Transform.IsChildOf(driving.gasolineRefuelDialog!.Transform)) continue;
                var other = Bounds(control);
                Assert.False(Overlap(area, other), $"{panel.SceneObject.Name} covers {control.Name} at {width}×{height}");
            }
        }
    }

    /// <summary>
    /// A missing part or panel counts as not being under it, so an unassigned field fails the
    /// wiring test as an assertion rather than as a null error.
    /// </summary>
    private static bool Under(Component? part, Component? panel) =>
        part != null && panel != null && part.Transform.IsChildOf(panel.Transform);

    private static string Texts(GUIGroup panel) =>
        string.Join(" ", panel.SceneObject.GetAllBelow<UiText>(includeInactive: true).Select(t => t.Text));

    /// <summary>
    /// Searches below one panel because button names repeat between panels, as the close button's
    /// does. Single throws when the name is missing there or occurs twice.
    /// </summary>
    private static UiButton Button(GUIGroup panel, string name) =>
        panel.SceneObject.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// Gives the upright box around an object's four world corners, ignoring depth. The object must
    /// have a UiRect.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.Get<UiRect>()!.GetCornersInWorld(corners);
        // The limits start at the opposite extremes, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Boxes overlap only if they do so on both axes. The comparisons are strict, so touching edges
    /// are allowed: spans of 0 to 100 and 100 to 200 do not overlap, because 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
