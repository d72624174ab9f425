using System.Collections;
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;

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

    /// <summary>Seconds the car takes to come to rest when the start button is pressed.</summary>
    public const float STOP_CAR_TIME = 0.5f;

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

    // The mission whose events this display listens to (the attached one, kept apart so that a
    // display going away can leave them whatever a kind did with the attachment).
    [NotCloned] private Mission? listened;
    [NotCloned] private TimedMission? listenedClock;
    [NotCloned] private Routine? updateRoutine;
    [NotCloned] private Routine? pendingStart;

    // The texts last written, so the clock's ticks only build a string when a digit changes.
    [NotCloned] private int shownTimerMinutes = int.MinValue, shownTimerSeconds = int.MinValue;
    [NotCloned] private int shownLockHours = int.MinValue, shownLockMinutes = int.MinValue, shownLockSeconds = int.MinValue;

    /// <summary>The mission currently shown, or none.</summary>
    public Mission? AttachedMission { get; protected set; }

    /// <summary>The mission last started from this display.</summary>
    public Mission? StartedMission { get; protected set; }

    /// <summary>A press of the start button is waiting behind the preloader; further presses are ignored.</summary>
    public bool StartPending => pendingStart is { IsRunning: true };

    protected override void OnWake()
    {
        SetLive(mainUI, false);
        SetLive(finishUI, false);
        SetLive(failUI, false);
        SetLive(enterDialog, false);
        SetLive(exitDialog, false);
        SetLive(doubleRewardUI, false);
    }

    protected override void OnDestroyed() => Listen(null);

    public virtual void AttachMission(Mission? mission)
    {
        OnAttachedMissionChanged(mission);
        AttachedMission = mission;
        Enabled = mission != null;
        if (mission == null) return;
        if (missionNameText != null) missionNameText.Text = TextLocalization.Localize(mission.missionID);
        if (reward != null) reward.Text = Doubled(mission.GetReward(), mission.DoubleReward);
    }

    /// <summary>Refreshes the panels by the attached mission's state.</summary>
    public virtual void UpdateMissionUI()
    {
        var mission = AttachedMission;
        if (mission == null) return;
        var finished = mission.Finished;
        var result = mission.Result;
        mainUI?.SetVisible(Runs(mission));
        finishUI?.SetVisible(finished && result == Mission.MissionResult.SUCCESS);
        failUI?.SetVisible(finished && result == Mission.MissionResult.FAILURE);
        if (mission.Started) enterDialog?.Hide();
        if (finished) exitDialog?.Hide();
        if (!finished) return;
        if (finalReward != null) finalReward.Text = Doubled(mission.GetFinalReward(), mission.DoubleReward);
        if (result == Mission.MissionResult.SUCCESS) doubleRewardUI?.SetVisible(mission.DoubleReward);
    }

    /// <summary>The enter dialog's start button.</summary>
    public virtual void OnStartMission()
    {
        // The preloader is up and the start is on its way: a second press would start the run twice.
        if (StartPending) return;
        var mission = AttachedMission;
        var car = GameController.Instance?.CurrentCar;
        if (mission != null && mission.trunkRequired && car != null && !HasTrunk(car))
        {
            UIPopup.ShowPopup(UIPopup.PopupConfig.Type.MISSION_UNAVAILABLE_WITHOUT_TRUNK, 8f, 0.2f);
            enterDialog?.Hide();
            return;
        }
        SetLive(timerUI, false);
        StartedMission = mission;
        if (car?.controller != null) CarBehaviour.StopCar(car.controller, STOP_CAR_TIME, null);
        if (mission == null || mission.Started) return;
        enterDialog?.Hide();
        if (!mission.startWithPreloader || preloaderUI == null)
        {
            mission.StartMission();
            return;
        }
        preloaderUI.Show();
        // The display disables itself when the player leaves the zone; the start must still come,
        // so it waits on a host that stays on.
        pendingStart = CoroutineUtility.Do(InterfaceTimerHost.Instance, () => StartAfterPreloader(mission), DEFAULT_PRELOADER_TIME);
    }

    /// <summary>A button: ends the running mission as a success. No scene binds it.</summary>
    public virtual void OnFinishMission()
    {
        var mission = AttachedMission;
        if (mission != null && Runs(mission)) mission.FinishMission(Mission.MissionResult.SUCCESS);
    }

    /// <summary>A button: asks the mission manager to restart the attached mission.</summary>
    public virtual void RestartMission()
    {
        var mission = AttachedMission;
        if (mission != null) GlobalEvents.OnRestartPressed(mission);
    }

    /// <summary>A button: cancels the running mission.</summary>
    public virtual void CloseMission()
    {
        var mission = AttachedMission;
        if (mission != null && Runs(mission)) mission.FinishMission(Mission.MissionResult.CANCEL);
    }

    /// <summary>Race kinds clear their own panels here.</summary>
    public virtual void OnMissionRestart()
    {
    }

    public virtual void OnUpdateTimer(float current, float max)
    {
        if (timer == null) return;
        var minutes = MathUtil.TruncateToInt(current / 60f);
        var seconds = MathUtil.TruncateToInt(current % 60f);
        if (minutes != shownTimerMinutes || seconds != shownTimerSeconds || timer.Text.Length == 0)
        {
            shownTimerMinutes = minutes;
            shownTimerSeconds = seconds;
            timer.Text = ClockTexts.MinutesSeconds(minutes, seconds);
        }
        timer.Color = timerGradient.Evaluate(max != 0f ? current / max : 0f);
    }

    public virtual void OnUpdateLockTimer(float timer)
    {
        if (lockTimerText == null) return;
        int hours, minutes, seconds;
        if (timer > 3600f)
        {
            hours = MathUtil.TruncateToInt(timer / 3600f);
            var rest = timer % 3600f;
            minutes = MathUtil.TruncateToInt(rest / 60f);
            seconds = MathUtil.TruncateToInt(rest % 60f);
        }
        else
        {
            hours = -1;
            minutes = MathUtil.TruncateToInt(timer / 60f);
            seconds = MathUtil.TruncateToInt(timer % 60f);
        }
        if (hours == shownLockHours && minutes == shownLockMinutes && seconds == shownLockSeconds && lockTimerText.Text.Length > 0) return;
        shownLockHours = hours;
        shownLockMinutes = minutes;
        shownLockSeconds = seconds;
        lockTimerText.Text = hours < 0
            ? ClockTexts.MinutesSeconds(minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    /// <summary>Moves the display's listening from the mission attached so far to <paramref name="newAttachedMission"/>.</summary>
    public virtual void OnAttachedMissionChanged(Mission? newAttachedMission) => Listen(newAttachedMission);

    public virtual void OnMissionTimedActiveStateChanged(bool isTimerActive) => timerUI?.SetVisible(isTimerActive);

    public virtual void AttachedMission_onMissionStageChanged(Mission.Stage stage, Mission mission)
    {
        if (preloaderUI != null)
        {
            switch (stage)
            {
                case Mission.Stage.STARTED:
                    if (mission.isOnlineMission) preloaderUI.Show();
                    return;
                case Mission.Stage.COUNTDOWN:
                    preloaderUI.Hide();
                    return;
            }
        }
        switch (stage)
        {
            case Mission.Stage.PLAYING:
                StartUpdateRoutine();
                break;
            case Mission.Stage.FINISHED:
                StopAllRoutines();
                updateRoutine = null;
                break;
        }
    }

    /// <summary>Kinds' displays refresh their values here, every <see cref="UI_UPDATE_TIME"/> seconds while the mission runs.</summary>
    public virtual void UpdateUI()
    {
    }

    /// <summary>Shows the preloader for <paramref name="duration"/> seconds; it runs on the mission, so a finish cuts it short.</summary>
    public void ShowPreloader(float duration)
    {
        var mission = AttachedMission;
        if (preloaderUI == null || mission == null) return;
        mission.StartRoutine(PreloaderRoutine(preloaderUI, duration));
    }

    /// <summary>Whether <paramref name="mission"/> runs: started and not yet finished.</summary>
    protected static bool Runs(Mission mission) => mission.Started && !mission.Finished;

    private void StartAfterPreloader(Mission mission)
    {
        pendingStart = null;
        try
        {
            if (IsDestroyed || mission.IsDestroyed) return;
            // Three seconds are long enough for the run to have been started elsewhere, for the
            // mission to have locked, or for another mission to have begun.
            if (mission.Started || !mission.Available) return;
            var active = MissionManager.Instance?.ActiveMission;
            if (active != null && active != mission) return;
            AttachMission(mission);
            mission.StartMission();
        }
        finally
        {
            if (preloaderUI != null && !preloaderUI.IsDestroyed) preloaderUI.Hide();
        }
    }

    private void StartUpdateRoutine()
    {
        if (updateRoutine is { IsRunning: true }) return;
        if (!SceneObject.IsLive) return;
        updateRoutine = StartRoutine(UpdateRoutine());
    }

    private IEnumerator UpdateRoutine()
    {
        var wait = new WaitSeconds(UI_UPDATE_TIME);
        while (AttachedMission is { } mission && Runs(mission))
        {
            UpdateUI();
            yield return wait;
        }
    }

    private static IEnumerator PreloaderRoutine(GUIGroup preloader, float duration)
    {
        preloader.Show();
        yield return new WaitSeconds(preloader.fadeDuration + duration);
        if (preloader.IsDestroyed) yield break;
        preloader.Hide();
        yield return new WaitSeconds(preloader.fadeDuration);
    }

    private void Listen(Mission? mission)
    {
        if (listened != null) listened.onMissionStageChanged -= AttachedMission_onMissionStageChanged;
        if (listenedClock != null) listenedClock.onTimerActiveStateChanged -= OnMissionTimedActiveStateChanged;
        listened = mission;
        listenedClock = mission as TimedMission;
        if (listened != null) listened.onMissionStageChanged += AttachedMission_onMissionStageChanged;
        if (listenedClock != null) listenedClock.onTimerActiveStateChanged += OnMissionTimedActiveStateChanged;
    }

    private static bool HasTrunk(CarManagerV2.Car car)
    {
        var owner = car.controller?.SceneObject ?? car.gameObject;
        return owner.GetBelow<TrunkController>() != null;
    }

    private static string Doubled(int value, bool doubled) =>
        (value * (doubled ? 2 : 1)).ToString(CultureInfo.InvariantCulture);

    private static void SetLive(Component? panel, bool live)
    {
        if (panel != null && !panel.IsDestroyed) panel.SceneObject.SetLive(live);
    }
}
