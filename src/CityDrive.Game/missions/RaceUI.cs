using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>The race's display: the mission panels plus lap, place, progress, lap timer and best lap.</summary>
public partial class RaceUI : OnlineMissionUI
{
    public MillisText timerText = new();
    public MillisText bestLapText = new();
    public UiText? lapText;
    public UiText? totalLapsText;
    public UiText? placeText;
    public UiText? totalPlacesText;
    public UiText? raceProgressText;
    public UiButton? restartButton;
    public UiImage? raceIconImage;
    public UiText? raceSubdescriptionText;
    public UiSprite? singlePlayerRaceIcon;
    public UiSprite? multiplayerRaceIcon;
    public TimedPopup? newRecordPopup;
    public TimedPopup? lastLapPopup;
    public bool loadLeaderboardScore = true;
    public GUIGroup? socialPreloader;
    public GUIGroup? socialUI;
    public GUIGroup? socialErrorUI;

    /// <summary>Elements of the social panel; nothing feeds them.</summary>
    public UiImage? socialAvatarText;
    public UiText? socialNameText;
    public UiText? socialTimeText;
    public UiText? socialPlaceText;

    [NotCloned] private bool listensToOnlinePanel;
    [NotCloned] private int listenGeneration;

    // The values last written, so the periodic refresh builds a string only when one changes.
    [NotCloned] private int shownLap = int.MinValue, shownPlace = int.MinValue, shownProgress = int.MinValue;
    [NotCloned] private int shownTotalLaps = int.MinValue, shownTotalPlaces = int.MinValue;

    public BaseRaceV2? AttachedRace { get; protected set; }

    /// <summary>The share of the race behind the player, in whole percent: 0 without a route length, never below 0 nor above 100.</summary>
    public static int ProgressPercent(float passedDistance, float racePathDistance)
    {
        if (!(racePathDistance > 0f) || float.IsInfinity(racePathDistance) || !float.IsFinite(passedDistance)) return 0;
        return Math.Clamp((int)(passedDistance / racePathDistance * 100f), 0, 100);
    }

    /// <summary>
    /// Whether the restart button can do anything for <paramref name="mission"/>: it allows restarts and a
    /// restart would start a run (it is running, or available; a locked won race would only be reset).
    /// </summary>
    public static bool CanRestart(Mission mission) =>
        mission.restartAvailable && (Runs(mission) || mission.Available);

    protected override void OnWake()
    {
        base.OnWake();
        SetObjectLive(enterDialog, false);
        SetObjectLive(socialUI, false);
        SetObjectLive(socialPreloader, false);
        SetObjectLive(socialErrorUI, false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ListenToOnlinePanel(false);
    }

    protected override void OnDestroyed()
    {
        ListenToOnlinePanel(false);
        base.OnDestroyed();
    }

    /// <summary>The exit button of the finish and fail panels: leaves the race started from here.</summary>
    public virtual void ExitRace()
    {
        var started = StartedMission;
        if (started == null) return;
        if (started is BaseRaceV2 race && !race.IsDestroyed) race.ExitRace();
        if (finishUI != null && finishUI.IsShown) finishUI.Hide();
        if (failUI != null && failUI.IsShown) failUI.Hide();
        StartedMission = null;
    }

    public virtual void OnUpdateBestTime(float bestTime)
    {
        if (bestLapText == null) return;
        bestLapText.SetTime(bestTime > 0f ? bestTime : -1f);
    }

    public void ShowNerRecordPopup() => newRecordPopup?.Show();

    public void ShowLastLapPopup() => lastLapPopup?.Show();

    /// <summary>A button target of the social panel; there is no leaderboard to open.</summary>
    public void OpenSocialLeaderboard()
    {
    }

    public override void UpdateMissionUI()
    {
        base.UpdateMissionUI();
        var race = AttachedRace;
        if (race != null)
        {
            WriteNumber(totalLapsText, "/ {0}", race.laps + 1, ref shownTotalLaps);
            WriteNumber(totalPlacesText, "/ {0}", race.racersCount, ref shownTotalPlaces);
        }
        if (AttachedMission is { } mission) ShowRestart(mission);
        // The panels say what the run earned: a race lost or left pays nothing unless it rewards anyway.
        if (race != null && race.Finished && finalReward != null && !Pays(race)) finalReward.Text = "0";
        if (race != null && race.Finished && race.Result == Mission.MissionResult.SUCCESS)
        {
            ShowSocialUI();
            return;
        }
        SetObjectLive(socialUI, false);
        SetObjectLive(socialPreloader, false);
        SetObjectLive(socialErrorUI, false);
    }

    public override void OnStartMission()
    {
        base.OnStartMission();
        StartedMission = AttachedMission;
    }

    public override void OnMissionRestart()
    {
        var started = StartedMission;
        if (started != null && started != AttachedMission)
        {
            // The player may have left the start zone since: the restart brings the display back to its race.
            OnAttachedMissionChanged(started);
            AttachedMission = started;
        }
        base.OnMissionRestart();
        preloaderUI?.Show();
    }

    public override void OnUpdateTimer(float current, float max)
    {
        timerText.SetTime(current);
        timerText.SetColor(timerGradient.Evaluate(max != 0f ? current / max : 0f));
    }

    public override void OnAttachedMissionChanged(Mission? newAttachedMission)
    {
        base.OnAttachedMissionChanged(newAttachedMission);
        var race = newAttachedMission as BaseRaceV2;
        AttachedRace = race;
        if (race != null)
        {
            var multiplayer = race.gameMode == BaseRaceV2.GameMode.MULTIPLAYER;
            if (raceIconImage != null) raceIconImage.Sprite = multiplayer ? multiplayerRaceIcon : singlePlayerRaceIcon;
            if (raceSubdescriptionText != null) raceSubdescriptionText.Enabled = multiplayer;
        }
        if (newAttachedMission != null) ShowRestart(newAttachedMission);
        // Driven out of the start zone: the button sits on the screen itself, so it goes with the offer
        // (a run under way keeps its own).
        else if (StartedMission is not { } started || !Runs(started)) SetObjectLive(restartButton, false);
        ListenToOnlinePanel(newAttachedMission != null);
    }

    public override void AttachedMission_onMissionStageChanged(Mission.Stage stage, Mission mission)
    {
        base.AttachedMission_onMissionStageChanged(stage, mission);
        switch (stage)
        {
            case Mission.Stage.FINISHED:
                SetObjectLive(preloaderUI, false);
                // The running race's own controls (the drag race's gear stick) go with the race.
                SetObjectLive(gameUI, false);
                break;
            case Mission.Stage.COUNTDOWN:
                // The race shows it again when the count begins.
                SetObjectLive(countdownUI, false);
                break;
        }
    }

    public override void UpdateUI()
    {
        base.UpdateUI();
        var race = AttachedRace;
        if (race == null) return;
        var car = race.RacePlayerCar?.raceCar;
        if (car != null) WriteNumber(lapText, "{0}", car.CurrentLap + 1, ref shownLap);
        WriteNumber(placeText, "{0}", race.PlayerPosition + 1, ref shownPlace);
        var percent = ProgressPercent(car?.TotalPassedDistance ?? 0f, race.RacePathDistance);
        WriteNumber(raceProgressText, "{0}%", percent, ref shownProgress);
    }

    public override void OnCountDownFinished() => base.OnCountDownFinished();

    /// <summary>The online panel closed: a race under way is cancelled and left.</summary>
    public void NetworkUI_onClosed()
    {
        // The panel's event outlives an engine reset; a display of a world gone by only lets go.
        if (Engine.Generation != listenGeneration)
        {
            ListenToOnlinePanel(false);
            return;
        }
        var race = AttachedRace;
        if (race == null || race.IsDestroyed || !Runs(race)) return;
        race.FinishMission(Mission.MissionResult.CANCEL);
        race.ExitRace();
    }

    private static bool Pays(Mission race) =>
        race.Result == Mission.MissionResult.SUCCESS || (race.Result == Mission.MissionResult.FAILURE && race.rewardAnyway);

    private void ShowSocialUI()
    {
        if (!loadLeaderboardScore) return;
        SetObjectLive(socialUI, false);
        SetObjectLive(socialErrorUI, false);
        socialPreloader?.Show();
    }

    private void ShowRestart(Mission mission)
    {
        if (restartButton != null && !restartButton.IsDestroyed) restartButton.SceneObject.SetLive(CanRestart(mission));
    }

    private void ListenToOnlinePanel(bool listen)
    {
        if (listen == listensToOnlinePanel) return;
        listensToOnlinePanel = listen;
        listenGeneration = Engine.Generation;
        if (listen) NetworkUI.onClosed += NetworkUI_onClosed;
        else NetworkUI.onClosed -= NetworkUI_onClosed;
    }

    private static void WriteNumber(UiText? text, string format, int value, ref int shown)
    {
        if (text == null || (value == shown && text.Text.Length > 0)) return;
        shown = value;
        text.Text = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    private static void SetObjectLive(Component? panel, bool live)
    {
        if (panel != null && !panel.IsDestroyed) panel.SceneObject.SetLive(live);
    }
}
