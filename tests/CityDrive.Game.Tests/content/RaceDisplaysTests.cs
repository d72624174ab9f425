/*
 * Builds the race displays on new canvases, without any race behind them, and checks three things:
 * their references and exits, their text ids against four language tables, and their place on the
 * screen. The overlap test collects the driving controls and the race panels as scene objects,
 * switches the panels on, lets frames run so that layout catches up, and then compares world
 * rectangles from Bounds pairwise through Overlap. Screen size is engine-wide state, so the tests
 * that depend on it set it before they build anything.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.content;

/// <summary>The built race displays: their race parts wired, the result panels leaving the race, their texts in every language, nothing over a driving control.</summary>
public sealed class RaceDisplaysTests : ServicesTest
{
    /// <summary>
    /// Replaces the exit with a counter, because no race exists here that could be left; the base
    /// method is deliberately not called.
    /// </summary>
    private sealed class ExitCountingUI : RaceUI
    {
        public int exits;

        public override void ExitRace() => exits++;
    }

    private static readonly string[] Languages = ["English", "German", "Russian", "Spanish"];

    [Fact]
    public void Every_race_part_is_wired_and_the_result_panels_leave_the_race()
    {
        AppInfo.SetScreenSize(1920, 1080);
        var ui = RaceDisplays.Build<ExitCountingUI>(MissionDisplays.Canvas().Transform, "Race");
        var drag = RaceDisplays.Build<DragRaceUI>(MissionDisplays.Canvas().Transform, "Drag");
        var trial = RaceDisplays.Build<TimeTrialRaceUI>(MissionDisplays.Canvas().Transform, "Trial");
        Frames();

        Component?[] parts = [ui.timerText.text, ui.timerText.millis, ui.bestLapText.text, ui.bestLapText.millis, ui.lapText, ui.totalLapsText, ui.placeText,
            ui.totalPlacesText, ui.raceProgressText, ui.restartButton, ui.raceIconImage, ui.raceSubdescriptionText, ui.newRecordPopup, ui.lastLapPopup,
            ui.socialPreloader, ui.socialUI, ui.socialErrorUI, ui.countdownUI, ui.countdownText, ui.countdownFinishPopup];
        Assert.All(parts, Assert.NotNull);
        // Build leaves the timer unset, unlike the parts listed above.
        Assert.Null(ui.timer);
        Assert.NotNull(ui.singlePlayerRaceIcon);
        Assert.NotSame(ui.singlePlayerRaceIcon, ui.multiplayerRaceIcon);
        Assert.True(ui.socialPreloader!.Transform.IsChildOf(ui.finishUI!.Transform));
        Assert.Equal("-:-", ui.bestLapText.text!.Text);

        // Single throws unless a panel holds exactly one close button. Each click must reach
        // ExitRace once, so the count goes from 0 over 1 to 2; a panel whose button is not
        // connected leaves it short.
        foreach (var panel in new[] { ui.finishUI!, ui.failUI! })
        {
            panel.Show();
            Frames(2);
            panel.SceneObject.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == MissionDisplays.CloseButtonName).Click();
        }
        Assert.Equal(2, ui.exits);

        Assert.NotNull(drag.gearBoxUI);
        // Being a child of gameUI means the gear stick disappears together with it when gameUI is
        // switched off.
        Assert.True(drag.gearBoxUI!.Transform.IsChildOf(drag.gameUI!.Transform));
        Assert.NotNull(drag.SceneObject.GetBelow<SimpleTutorialUI>(includeInactive: true));
        Assert.All(new[] { drag.perfectSwitchingPopup, drag.goodSwitchingPopup, drag.badSwitchingPopup }, Assert.NotNull);
        Assert.NotNull(trial.additionalTimePopup);
        Assert.NotNull(trial.additionalTimeText);
    }

    [Fact]
    public void Every_text_of_the_race_displays_is_in_every_shipped_language()
    {
        RaceDisplays.Build<DragRaceUI>(MissionDisplays.Canvas().Transform, "Drag");
        RaceDisplays.Build<TimeTrialRaceUI>(MissionDisplays.Canvas().Transform, "Trial");
        // Inactive objects count too, since popups and result panels are hidden at this point and
        // their texts would otherwise go unchecked.
        var ids = SceneObject.FindAll<TextLocalizableEntity>(includeInactive: true).Select(e => e.ID).Distinct().ToList();
        // These two known ids also prove that the search found something: Assert.All accepts an
        // empty list.
        Assert.Contains(RaceDisplays.ExitId, ids);
        Assert.Contains(RaceDisplays.ShiftHintTextId, ids);
        foreach (var language in Languages)
        {
            var keys = LocalizationXmlUtil.GetKeys(LocalizationXmlUtil.LoadFile(language + "/Data")!);
            Assert.All(ids, id => Assert.True(keys.Contains(id), $"{id} is missing in {language}"));
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void No_race_panel_covers_a_control_of_the_driving_display(int width, int height)
    {
        AppInfo.SetScreenSize(width, height);
        new SceneObject("camera").Attach<Camera>();
        var driving = DrivingDisplay.Build();
        var canvas = MissionDisplays.Canvas().Transform;
        var drag = RaceDisplays.Build<DragRaceUI>(canvas, "Drag");
        var trial = RaceDisplays.Build<TimeTrialRaceUI>(canvas, "Trial");
        Frames(2);

        var buttons = driving.SceneObject.Get<ZRT_MobileButtons>()!;
        // Hidden in the drag layout, where the race's own gear stick takes their place.
        var steering = new List<SceneObject> { buttons.leftButton!.SceneObject, buttons.rightButton!.SceneObject, buttons.steeringWheel!.SceneObject, buttons.gearButton! };
        // An object may enter this list twice, for example as a selectable and again by name; that
        // only repeats a comparison.
        var controls = new List<SceneObject>();
        foreach (var s in driving.SceneObject.GetAllBelow<UiSelectable>(includeInactive: true)) controls.Add(s.SceneObject);
        foreach (var h in driving.SceneObject.GetAllBelow<HoldButton>(includeInactive: true))
            if (h.SceneObject.Name != "Touch Area") controls.Add(h.SceneObject);
        // The pedals, arrows and wheel are neither selectables nor hold buttons: each is named here.
        foreach (var b in driving.SceneObject.GetAllBelow<VehicleButtonInput>(includeInactive: true)) controls.Add(b.SceneObject);
        controls.Add(buttons.steeringWheel!.SceneObject);
        controls.Add(buttons.gearButton!);
        controls.Add(driving.dashboard!.SceneObject);
        // Guards the loops below, which would pass without comparing anything if the searches
        // above came back empty.
        Assert.True(controls.Count > 20);

        var hint = drag.SceneObject.GetBelow<SimpleTutorialUI>(includeInactive: true)!;
        Component[] panels =
        [
            drag.mainUI!, drag.mainUI!.SceneObject.GetAllBelow<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == RaceDisplays.StandingsName),
            drag.restartButton!, drag.countdownUI!, drag.countdownFinishPopup!, drag.newRecordPopup!, drag.lastLapPopup!, drag.finishUI!, drag.failUI!,
            drag.perfectSwitchingPopup!, drag.goodSwitchingPopup!, drag.badSwitchingPopup!, hint, trial.additionalTimePopup!, drag.gearBoxUI!,
        ];
        // Measured shown: a hidden rectangle is not laid out for the window.
        foreach (var panel in panels)
            for (var t = panel.Transform; t != null; t = t.Parent) t.SceneObject.SetLive(true);
        // The ancestors were switched on as well, because a live child under a sleeping parent
        // stays hidden. The frames let the layout run before any corner is read.
        Frames(2);
        foreach (var panel in panels)
        {
            var area = Bounds(panel.SceneObject);
            foreach (var control in controls)
            {
                // The refuel dialog's own controls were gathered along with the inactive objects;
                // they are left out of the comparison.
                if (control.Transform.IsChildOf(driving.gasolineRefuelDialog!.Transform)) continue;
                // The exception holds for the gear box alone: every other panel must still keep
                // clear of the steering controls.
                if (panel == drag.gearBoxUI && steering.Any(s => control.Transform.IsChildOf(s.Transform))) continue;
                Assert.False(Overlap(area, Bounds(control)), $"{panel.SceneObject.Name} covers {control.Name} at {width}×{height}");
            }
        }
    }

    /// <summary>
    /// Takes the smallest upright rectangle around the four world corners and ignores depth.
    /// Corners (10,20), (10,60), (90,60) and (90,20) give Min (10,20) and Max (90,60). The object
    /// must carry a UiRect.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.Get<UiRect>()!.GetCornersInWorld(corners);
        // Both start beyond any real corner, so the first corner replaces them.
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
    /// Rectangles overlap only if they do so on both axes. The comparisons are strict, so touching
    /// edges pass: 0 to 10 beside 10 to 20 fails at 10 &lt; 10 and counts as clear.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
