/*
 * Puts race panels on screen from the digit keys, with sample values in place of a running race.
 * Each frame OnFrame looks for a digit going down and passes it to Show, which clears the
 * displays, picks the one the page belongs to, fills its texts through Sample and then switches on
 * that page's panels. The three display fields have to be assigned from outside; a display left
 * null is skipped. Since pages share displays, clearing first is what keeps one page's panels from
 * staying up under the next.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using LocalizationWizard;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Shows the race displays' panels one at a time with sample values, as a race would: 1 the running
/// race (lap 2 / 3, place 1 / 4, 42 %, the lap timer and the best lap, the restart button), 2 the
/// count at 3, 3 its GO, 4 the new-record and last-lap popups, 5 the finish panel with the leaderboard
/// loading, 6 the fail panel, 7 the drag race with its gear stick and a perfect shift, 8 the drag
/// race's shift hint, 9 the time trial with the time won, 0 an online race's standings.
/// </summary>
public sealed class RacePanelPreview : Behaviour
{
    public RaceUI? circuit;
    public DragRaceUI? drag;
    public TimeTrialRaceUI? trial;

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        // Relies on the digit keys having consecutive values from Digit0. If two go down in the
        // same frame, both pages are shown in ascending order and the higher one stays.
        for (var k = 0; k <= 9; k++)
            if (keys.WentDown(Key.Digit0 + k)) Show(k);
    }

    public void Show(int page)
    {
        // Clears all three displays, because nothing records which page was up before.
        foreach (var ui in new RaceUI?[] { circuit, drag, trial })
            if (ui != null) PutAway(ui);
        // Pages 0 to 6 share the circuit display. A number above 9 also lands here: its texts are
        // filled, but no case below opens a panel.
        var shown = page switch { 7 or 8 => drag, 9 => trial, _ => circuit };
        if (shown == null) return;
        Sample(shown, online: page == 0);
        // The drag race lays the touch controls out without steering, as its run does.
        if (SceneObject.FindFirst<ZRT_MobileButtons>() is { } buttons)
        {
            // Set on every page, not just 7 and 8, so leaving a drag page brings the normal layout
            // back.
            buttons.DragMode = page is 7 or 8;
            buttons.RefreshControllersUI();
        }
        switch (page)
        {
            case 1 or 0 or 4 or 7 or 9:
                Running(shown, page == 9);
                if (page == 4)
                {
                    shown.ShowNerRecordPopup();
                    shown.ShowLastLapPopup();
                }
                if (page == 7)
                {
                    // On page 7 shown is drag itself, already checked for null above.
                    drag!.gameUI?.Show();
                    drag.perfectSwitchingPopup?.Show();
                }
                if (page == 9) trial!.OnTimeAdded(12.5f);
                break;
            case 2:
                shown.countdownUI?.Show();
                shown.OnUpdateCountDown(3.4f);
                break;
            case 3:
                shown.OnCountDownFinished();
                break;
            case 5:
                if (shown.finalReward != null) shown.finalReward.Text = "500";
                shown.restartButton?.SceneObject.SetLive(true);
                shown.finishUI?.Show();
                shown.socialPreloader?.Show();
                break;
            case 6:
                if (shown.finalReward != null) shown.finalReward.Text = "0";
                shown.failUI?.Show();
                break;
            case 8:
                Running(shown, false);
                drag!.gameUI?.Show();
                // Hidden for this page only; PutAway turns it on again before the next one.
                drag.gearBoxUI?.SceneObject.SetLive(false);
                drag.SceneObject.GetBelow<SimpleTutorialUI>(includeInactive: true)?.ForceShow();
                break;
        }
    }

    /// <summary>
    /// The timer colour is read at a share of a sample limit: 23.4 / 90 = 0.26 when counting down,
    /// 65.73 / 180 = about 0.37 otherwise.
    /// </summary>
    private static void Running(RaceUI ui, bool countingDown)
    {
        ui.timerUI?.SceneObject.SetLive(true);
        if (countingDown)
        {
            ui.timerText.SetTime(23.4f);
            ui.timerText.SetColor(ui.timerGradient.Evaluate(23.4f / 90f));
        }
        else
        {
            ui.timerText.SetTime(65.73f);
            ui.timerText.SetColor(ui.timerGradient.Evaluate(65.73f / 180f));
        }
        ui.OnUpdateBestTime(59.99f);
        ui.restartButton?.SceneObject.SetLive(!countingDown);
        ui.mainUI?.Show();
    }

    private static void Sample(RaceUI ui, bool online)
    {
        if (ui.missionNameText != null) ui.missionNameText.Text = TextLocalization.Localize("mission_circuit_race");
        if (ui.lapText != null) ui.lapText.Text = "2";
        if (ui.totalLapsText != null) ui.totalLapsText.Text = "/ 3";
        if (ui.placeText != null) ui.placeText.Text = "1";
        if (ui.totalPlacesText != null) ui.totalPlacesText.Text = "/ 4";
        if (ui.raceProgressText != null) ui.raceProgressText.Text = "42%";
        if (ui.raceIconImage != null) ui.raceIconImage.Sprite = online ? ui.multiplayerRaceIcon : ui.singlePlayerRaceIcon;
        // Written both ways, so a page after the online one hides the line again.
        if (ui.raceSubdescriptionText != null) ui.raceSubdescriptionText.Enabled = online;
    }

    private static void PutAway(RaceUI ui)
    {
        Component?[] parts =
        [
            ui.enterDialog, ui.preloaderUI, ui.mainUI, ui.exitDialog, ui.finishUI, ui.failUI, ui.countdownUI, ui.countdownFinishPopup,
            ui.newRecordPopup, ui.lastLapPopup, ui.restartButton, ui.socialPreloader, ui.socialUI, ui.socialErrorUI, ui.gameUI,
        ];
        foreach (var part in parts) part?.SceneObject.SetLive(false);
        if (ui is DragRaceUI d)
        {
            foreach (var p in new Component?[] { d.perfectSwitchingPopup, d.goodSwitchingPopup, d.badSwitchingPopup }) p?.SceneObject.SetLive(false);
            // The exception here: the gear stick is switched on, as page 8 may have left it
            // hidden.
            d.gearBoxUI?.SceneObject.SetLive(true);
            // Inactive objects must be searched too, since this same line leaves the tutorial
            // inactive.
            d.SceneObject.GetBelow<SimpleTutorialUI>(includeInactive: true)?.SceneObject.SetLive(false);
        }
        if (ui is TimeTrialRaceUI t) t.additionalTimePopup?.SceneObject.SetLive(false);
    }
}
