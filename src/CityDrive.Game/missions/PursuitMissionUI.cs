using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The pursuit's display: the chase panel with the leading suspect's progress along the escape route
/// and the clock, the popup of a wrecked suspect, the final panel after a won chase, and the exit
/// action its panels' buttons run.
/// </summary>
public class PursuitMissionUI : OnlineMissionUI
{
    public GUIGroup? progressUI;
    public TimedPopup? destroyedPopup;
    public GUIGroup? finalPursuitUI;
    public UiText? raceProgressText;
    public RaceUI.MillisText? timerText;

    // The progress texts "0%" to "100%", made once each.
    private static readonly string?[] percentTexts = new string?[101];
    [NotCloned] private int shownPercent = int.MinValue;

    protected override void OnWake()
    {
        base.OnWake();
        if (finalPursuitUI != null && !finalPursuitUI.IsDestroyed) finalPursuitUI.SceneObject.SetLive(false);
    }

    public void OnOpponentsCreated() => progressUI?.Show();

    public void OnOpponentDestroyed() => destroyedPopup?.Show();

    public void ShowFinalUI() => finalPursuitUI?.Show();

    /// <summary>The exit buttons: the pursuit gives the player back the own car and the panels close.</summary>
    public virtual void ExitMission()
    {
        if (StartedMission is PursuitMission pursuit && !pursuit.IsDestroyed)
        {
            pursuit.ExitMission();
            HideIfShown(finishUI);
            HideIfShown(failUI);
            HideIfShown(finalPursuitUI);
        }
        StartedMission = null;
    }

    public override void OnMissionRestart()
    {
        if (StartedMission != AttachedMission) OnAttachedMissionChanged(StartedMission);
        base.OnMissionRestart();
        preloaderUI?.Show();
    }

    // The chase panel carries nothing but the clock and the chase card, and both wait for the chase:
    // shown through the intro and the drive to the mission place, it was an empty card.
    public override void UpdateMissionUI()
    {
        base.UpdateMissionUI();
        if (AttachedMission is TimedMission { IsTimerActive: false }) mainUI?.SetVisible(false);
    }

    public override void OnMissionTimedActiveStateChanged(bool isTimerActive)
    {
        base.OnMissionTimedActiveStateChanged(isTimerActive);
        var mission = AttachedMission;
        if (mission != null) mainUI?.SetVisible(isTimerActive && Runs(mission));
    }

    public override void OnUpdateTimer(float current, float max)
    {
        if (timerText == null) return;
        timerText.SetTime(current);
        timerText.SetColor(timerGradient.Evaluate(max != 0f ? current / max : 0f));
    }

    public override void UpdateUI()
    {
        base.UpdateUI();
        if (raceProgressText == null || AttachedMission is not PursuitMission pursuit) return;
        var leader = pursuit.FirstOpponent?.raceCar;
        var length = pursuit.RacePathDistance;
        if (leader == null || leader.IsDestroyed || length <= 0f) return;
        var share = leader.TotalPassedDistance / length * 100f;
        var percent = float.IsFinite(share) ? Math.Clamp((int)share, 0, 100) : 0;
        if (percent == shownPercent && raceProgressText.Text.Length > 0) return;
        shownPercent = percent;
        raceProgressText.Text = percentTexts[percent] ??= string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    private static void HideIfShown(GUIGroup? panel)
    {
        if (panel != null && !panel.IsDestroyed && panel.IsShown) panel.Hide();
    }
}
