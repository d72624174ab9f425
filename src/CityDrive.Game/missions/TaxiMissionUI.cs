using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// The taxi's display: its start skips the preloader and begins a fresh run at once, and its failure
/// panel tells why the run failed (time over or a client knocked down).
/// </summary>
public class TaxiMissionUI : MissionUI
{
    /// <summary>The time-over panel inside the failure panel.</summary>
    public SceneObject? timeOverUI;

    /// <summary>The client-dead panel inside the failure panel.</summary>
    public SceneObject? clientDeadUI;

    /// <summary>What the reward fields show while the run pays no money: the tank it fills.</summary>
    public const string TankRewardTextId = "taxi_reward_tank";

    public TaxiMission? taxiMission => AttachedMission as TaxiMission;

    public override void AttachMission(Mission? mission)
    {
        base.AttachMission(mission);
        if (mission != null && mission.GetReward() == 0 && reward != null) reward.Text = LocalizationWizard.TextLocalization.Localize(TankRewardTextId);
    }

    public override void OnStartMission()
    {
        if (timerUI != null) timerUI.SceneObject.SetLive(false);
        var mission = AttachedMission;
        if (mission == null || mission.Started) return;
        // Another mission under way keeps the taxi waiting.
        var active = MissionManager.Instance?.ActiveMission;
        if (active != null && active != mission && active.Started && !active.Finished) return;
        mission.ForceReset();
        mission.StartMission();
    }

    public override void UpdateMissionUI()
    {
        base.UpdateMissionUI();
        var taxi = taxiMission;
        if (taxi != null && taxi.Finished && taxi.GetFinalReward() == 0 && finalReward != null)
            finalReward.Text = LocalizationWizard.TextLocalization.Localize(TankRewardTextId);
        if (taxi == null || !taxi.Finished || taxi.Result != Mission.MissionResult.FAILURE) return;
        clientDeadUI?.SetLive(taxi.failureReason == TaxiMission.FailureReason.CLIENT_DEAD);
        timeOverUI?.SetLive(taxi.failureReason == TaxiMission.FailureReason.TIME_OVER);
    }
}
