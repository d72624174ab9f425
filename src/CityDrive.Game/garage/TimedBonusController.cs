using System.Collections;
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// The daily bonus: a streak of day tiles, one claim a day. It keeps the claim time and the streak in the
/// store, checks every second whether the next tile is due, shows the panel with a countdown and books a
/// claim. Two days or more without a claim start the streak over.
/// </summary>
public class TimedBonusController : Behaviour
{
    /// <summary>24 h in 100-ns ticks.</summary>
    public const long BONUS_PERIOD = 864000000000L;

    public const string PREFS_TAG = "daily_bonus";

    /// <summary>How long the panel stays after a claim, in game seconds.</summary>
    public const float HIDE_DELAY = 1f;

    public GUIGroup? mainUI;
    public SceneObject? lockedUI;
    public SceneObject? unlockedUI;
    public UiText? timeText;
    public SceneEvent<bool> onBonusAvailable = new();
    public SceneEvent onBonusEarned = new();
    public AudioClip? bonusClip;
    public float volume = 1f;
    [NotCloned] public TimedBonusStage[] stages = [];

    [NotCloned] private readonly WaitSeconds second = new(1f);
    [NotCloned] private Action? claim;
    [NotCloned] private TimedBonusStage? claimTile;
    [NotCloned] private Routine? dueCheck;
    [NotCloned] private Routine? pendingHide;
    [NotCloned] private CoroutineUtility.VoidDelegate? hideMain;
    [NotCloned] private int shownSeconds = -1;

    public bool IsDailyBonusAvailable { get; private set; }

    /// <summary>When the last bonus was claimed (UTC ticks), 0 when never.</summary>
    public static long LastBonusTime
    {
        get => GameData.GetLong(LastBonusKey, 0L);
        set => GameData.SetLong(LastBonusKey, value);
    }

    /// <summary>The tile (0-based) the next bonus will be.</summary>
    public static int BonusStage
    {
        get => GameData.GetInt(BonusStageKey, 0);
        set => GameData.SetInt(BonusStageKey, value);
    }

    // Made once: the due check reads them every second.
    private static readonly string LastBonusKey = HashedKey.Of(PREFS_TAG);
    private static readonly string BonusStageKey = HashedKey.Of(string.Format(CultureInfo.InvariantCulture, "{0}_stage", PREFS_TAG));

    protected override void OnEnabled()
    {
        IsDailyBonusAvailable = false;
        onBonusAvailable.Invoke(false);
        stages = SceneObject.GetAllBelow<TimedBonusStage>(includeInactive: true).ToArray();
        UpdateUI();
        if (stages.Length > 0) dueCheck = StartRoutine(UpdateTimer());
    }

    protected override void OnDisabled()
    {
        StopRoutine(dueCheck);
        StopRoutine(pendingHide);
        dueCheck = pendingHide = null;
    }

    /// <summary>The due check: one frame after enabling, then every second.</summary>
    public IEnumerator UpdateTimer()
    {
        yield return null;
        while (true)
        {
            var elapsed = GameTimer.Now - LastBonusTime;
            if (elapsed > BONUS_PERIOD && !IsDailyBonusAvailable) UnlockStage(elapsed >= 2 * BONUS_PERIOD ? 0 : BonusStage);
            UpdateTimer(Math.Max(0L, BONUS_PERIOD - elapsed));
            yield return second;
        }
    }

    /// <summary>The countdown: hours (not wrapped), minutes and seconds left.</summary>
    public void UpdateTimer(long time)
    {
        lockedUI?.SetLive(time > 0);
        unlockedUI?.SetLive(time == 0);
        if (time <= 0 || timeText == null) return;
        var seconds = (float)(time / 10000000d);
        var whole = (int)seconds;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)(seconds / 3600f), (int)(seconds % 3600f / 60f), (int)(seconds % 60f));
    }

    /// <summary>A bonus became due: tile <paramref name="stage"/> (clamped to the last) waits to be claimed.</summary>
    public void UnlockStage(int stage)
    {
        if (stages.Length == 0) return;
        stage = Math.Clamp(stage, 0, stages.Length - 1);
        BonusStage = stage;
        Log.Info("Unlock stage " + stage.ToString(CultureInfo.InvariantCulture));
        if (mainUI != null && !mainUI.IsShown) mainUI.Show();
        IsDailyBonusAvailable = true;
        onBonusAvailable.Invoke(true);
        UpdateUI();
        // One claim listener at a time, on the due tile only.
        claim ??= OnClaim;
        claimTile?.onEarned.Unsubscribe(claim);
        claimTile = stages[stage];
        claimTile.onEarned.Subscribe(claim);
    }

    public void UpdateUI()
    {
        var current = BonusStage;
        for (var i = 0; i < stages.Length; i++)
        {
            stages[i].SetDay(i + 1);
            stages[i].SetAvailable(i == current && IsDailyBonusAvailable, i < current);
        }
    }

    /// <summary>A tile was claimed: the panel goes a second later.</summary>
    public void OnBonusEarned(TimedBonusStage stage)
    {
        onBonusEarned.Invoke();
        if (mainUI == null) return;
        StopRoutine(pendingHide);
        pendingHide = CoroutineUtility.Do(this, hideMain ??= HideMain, HIDE_DELAY);
    }

    /// <summary>Whether <paramref name="stage"/> is the tile a waiting bonus is for.</summary>
    public bool IsDue(TimedBonusStage stage) =>
        IsDailyBonusAvailable && Array.IndexOf(stages, stage) is var i && i >= 0 && i == BonusStage;

    private void OnClaim()
    {
        if (claimTile != null && claim != null) claimTile.onEarned.Unsubscribe(claim);
        claimTile = null;
        LastBonusTime = GameTimer.Now;
        BonusStage = stages.Length == 0 ? 0 : (BonusStage + 1) % stages.Length;
        IsDailyBonusAvailable = false;
        onBonusAvailable.Invoke(false);
        UpdateUI();
        // The countdown starts at once rather than at the next check.
        UpdateTimer(BONUS_PERIOD);
        GameSaveManager.Save(false);
        if (bonusClip != null) GlobalAudioSystem.PlayGuiSound(bonusClip, volume);
    }

    private void HideMain()
    {
        pendingHide = null;
        mainUI?.Hide();
    }
}
