using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The on-screen side of a mission: the enter dialog in the start zone (or the lock timer), the
/// preloader, the running panel with its timer, the exit dialog, and the success and failure panels.
/// </summary>
public class MissionUI : Behaviour
{
    /// <summary>Seconds between two refreshes of the running panel.</summary>
    public const float UI_UPDATE_TIME = 0.33333f;

    /// <summary>Seconds the preloader shows before a start.</summary>
    public const float DEFAULT_PRELOADER_TIME = 3f;

    public GUIGroup? enterDialog;
    public GUIGroup? exitDialog;
    public UiText? missionNameText;

    /// <summary>The enter dialog's part shown while the mission is available: the start button.</summary>
    public GUIGroup? enterUI;

    /// <summary>The enter dialog's part shown while the mission is locked.</summary>
    public GUIGroup? enterTimerUI;

    public UiText? lockTimerText;
    public GUIGroup? enterDoubleRewardUI;
    public GUIGroup? preloaderUI;
    public GUIGroup? mainUI;
    public GUIGroup? finishUI;
    public GUIGroup? failUI;
    public GUIGroup? doubleRewardUI;
    public GUIGroup? timerUI;
    public UiText? timer;

    /// <summary>The timer's colour by the share of the time used.</summary>
    public ColorGradient timerGradient = new();

    public UiText? reward;
    public UiText? finalReward;

    /// <summary>The mission currently shown, or none.</summary>
    public Mission? AttachedMission { get; protected set; }

    /// <summary>The mission last started from this display.</summary>
    public Mission? StartedMission { get; protected set; }

    public virtual void AttachMission(Mission? mission) => AttachedMission = mission;

    /// <summary>Refreshes the panels by the attached mission's state.</summary>
    public virtual void UpdateMissionUI()
    {
    }

    /// <summary>The enter dialog's start button.</summary>
    public virtual void OnStartMission()
    {
    }

    public virtual void OnUpdateTimer(float current, float max)
    {
    }

    public virtual void OnUpdateLockTimer(float timer)
    {
    }
}
