using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The display of the races and the online missions: the mission display with the 3-2-1 countdown,
/// the panel of the running game, and the nickname question when the scene was loaded for online play.
/// </summary>
public class OnlineMissionUI : MissionUI
{
    /// <summary>Ask for the nickname on waking even when the scene bag says nothing about online play.</summary>
    public bool forceShowOnlineUI;

    public GUIGroup? countdownUI;
    public TimedPopup? countdownFinishPopup;
    public GUIGroup? gameUI;
    public UiText? countdownText;

    [NotCloned] private int shownCountdown = int.MinValue;

    /// <summary>Whether the scene was loaded for online play: the bag's "online" is 1; without one, <see cref="forceShowOnlineUI"/>.</summary>
    public bool IsOnlineScene
    {
        get
        {
            var bag = SceneTransaction.Instance;
            return bag.HasKey(SceneTransaction.ONLINE_TAG)
                ? bag.GetInt(SceneTransaction.ONLINE_TAG, 0) == 1
                : forceShowOnlineUI;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        // A mission of this scene may already wait for the answer (the free ride asks as it starts);
        // a display waking later must not take the answer from it.
        if (IsOnlineScene && !EnterNicknameDialog.IsAnswerPending)
            EnterNicknameDialog.Show(GameState.Nickname, OnNicknameSelected);
    }

    /// <summary>The nickname dialog's answer; the kinds act on it.</summary>
    public virtual void OnNicknameSelected(bool success, string newNickname)
    {
    }

    public virtual void OnStartCountDown() => countdownUI?.Show();

    public virtual void OnUpdateCountDown(float timer)
    {
        if (countdownText == null) return;
        var value = MathUtil.TruncateToInt(timer);
        if (value == shownCountdown && countdownText.Text.Length > 0) return;
        shownCountdown = value;
        countdownText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public virtual void OnCountDownFinished()
    {
        SetObjectLive(countdownUI, false);
        countdownFinishPopup?.Show();
    }

    public override void AttachedMission_onMissionStageChanged(Mission.Stage stage, Mission mission)
    {
        base.AttachedMission_onMissionStageChanged(stage, mission);
        switch (stage)
        {
            case Mission.Stage.COUNTDOWN:
                SetObjectLive(gameUI, false);
                break;
            case Mission.Stage.PLAYING:
                gameUI?.Show();
                break;
            case Mission.Stage.FINISHED:
                SetObjectLive(countdownUI, false);
                SetObjectLive(countdownFinishPopup, false);
                break;
        }
    }

    private static void SetObjectLive(Component? panel, bool live)
    {
        if (panel != null && !panel.IsDestroyed) panel.SceneObject.SetLive(live);
    }
}
