using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using LocalizationWizard;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Shows the mission display's panels one at a time with sample texts, as a run would: 1 the enter
/// dialog with the first-completion badge, 2 the enter dialog while locked, 3 the preloader, 4 the
/// running panel at a third of its time left, 5 the finish-zone dialog, 6 the finish panel with the
/// badge and the first-completion popup, 7 the fail panel, 8 the nickname dialog, 9 the running panel
/// in its last seconds; 0 the no-trunk message.
/// </summary>
public sealed class MissionPanelPreview : Behaviour
{
    public MissionUI? ui;
    public TimedPopup? firstCompletion;
    public GUIGroup? nickname;

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        for (var k = 0; k <= 9; k++)
            if (keys.WentDown(Key.Digit0 + k)) Show(k);
    }

    public void Show(int page)
    {
        if (ui == null) return;
        foreach (var g in new[] { ui.enterDialog, ui.preloaderUI, ui.mainUI, ui.exitDialog, ui.finishUI, ui.failUI, nickname, firstCompletion })
            g?.SceneObject.SetLive(false);
        if (ui.missionNameText != null) ui.missionNameText.Text = TextLocalization.Localize("mission_delivery");
        if (ui.reward != null) ui.reward.Text = "800";
        if (ui.finalReward != null) ui.finalReward.Text = page == 7 ? "0" : "800";
        switch (page)
        {
            case 0:
                UIPopup.ShowPopup(UIPopup.PopupConfig.Type.MISSION_UNAVAILABLE_WITHOUT_TRUNK);
                break;
            case 1 or 2:
                ui.enterUI?.SceneObject.SetLive(page == 1);
                ui.enterTimerUI?.SceneObject.SetLive(page == 2);
                ui.enterDoubleRewardUI?.SceneObject.SetLive(page == 1);
                if (ui.lockTimerText != null) ui.lockTimerText.Text = "24:37";
                ui.enterDialog?.Show();
                break;
            case 3:
                ui.preloaderUI?.Show();
                break;
            case 4 or 9:
                ui.timerUI?.SceneObject.SetLive(true);
                var left = page == 4 ? 40f : 8f;
                if (ui.timer != null)
                {
                    ui.timer.Text = page == 4 ? "0:40" : "0:08";
                    ui.timer.Color = ui.timerGradient.Evaluate(left / 120f);
                }
                ui.mainUI?.Show();
                break;
            case 5:
                ui.exitDialog?.Show();
                break;
            case 6:
                ui.doubleRewardUI?.SceneObject.SetLive(true);
                ui.finishUI?.Show();
                firstCompletion?.Show();
                break;
            case 7:
                ui.failUI?.Show();
                break;
            case 8:
                nickname?.Show();
                break;
        }
    }
}
