using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Builds mission displays in the game's style: the enter dialog in the start zone (name, reward, the
/// first-completion badge, the start button or the lock timer), the preloader, the running panel with
/// its timer, the finish-zone dialog, and the success and failure panels with the earned reward.
/// </summary>
/// <remarks>
/// The dialogs sit in the middle of the screen and the running panel in the free top band right of the
/// indicator switches: the driving display keeps its controls at the edges (buttons and the fuel gauge
/// top left, switches and the minimap top right, steering bottom left, pedals and dial bottom right),
/// and the walking display its minimap top left. Positions are canvas units of the 1920×1080 reference.
/// </remarks>
public static class MissionDisplays
{
    /// <summary>Over the driving (10) and roadside (15) displays, under the thumbs (20) and the maps (45).</summary>
    public const int SortingOrder = 16;

    public const string CanvasName = "Mission Canvas";
    public const string EnterDialogName = "Enter Dialog";
    public const string StartButtonName = "Start Button";
    public const string PreloaderName = "Preloader";
    public const string RunningPanelName = "Running Panel";
    public const string ExitDialogName = "Exit Dialog";
    public const string FinishPanelName = "Finish Panel";
    public const string FailPanelName = "Fail Panel";
    public const string CloseButtonName = "Close Button";

    public const string MissionLabelId = "mission_label";
    public const string RewardTitleId = "mission_reward_title";
    public const string StartId = "mission_start";
    public const string LockedTitleId = "mission_locked_title";
    public const string GetReadyId = "mission_get_ready";
    public const string TimeId = "mission_time";
    public const string DestinationId = "mission_destination";
    public const string DestinationHintId = "mission_destination_hint";
    public const string CompleteId = "mission_complete";
    public const string FailedId = "mission_failed";
    public const string EarnedId = "mission_earned";
    public const string CloseId = "mission_close";

    /// <summary>The running panel's width, canvas units.</summary>
    public const float RunningWidth = 290f;

    /// <summary>The game's money sign, as on the balance pill.</summary>
    public const string MoneySign = "$";

    public static readonly Color Calm = Color.FromRgba32(0xF3F6FAFF);
    public static readonly Color Hurry = Color.FromRgba32(0xF5C542FF);
    public static readonly Color Urgent = Color.FromRgba32(0xFF4D4DFF);
    public static readonly Color Failure = Color.FromRgba32(0xE5484DFF);

    /// <summary>The canvas the scene's mission displays share.</summary>
    public static UiCanvas Canvas() => UiKit.Canvas(CanvasName, SortingOrder);

    /// <summary>
    /// The timer's colour by the share of the time left (a countdown passes its time over max from 1
    /// to 0): calm for the first half, amber at a quarter, red at the end.
    /// </summary>
    public static ColorGradient TimerGradient() => new(
        [new ColorStop(Urgent, 0f), new ColorStop(Hurry, 0.25f), new ColorStop(Calm, 0.5f), new ColorStop(Calm, 1f)],
        [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);

    /// <summary>A display of kind <typeparamref name="T"/> named <paramref name="name"/> under <paramref name="canvas"/>.</summary>
    public static T Build<T>(Transform canvas, string name) where T : MissionUI, new() => Build<T>(canvas, name, null);

    /// <summary>As <see cref="Build{T}(Transform, string)"/>, with <paramref name="extend"/> adding a kind's own panels before the display wakes.</summary>
    internal static T Build<T>(Transform canvas, string name, Action<T, Transform>? extend) where T : MissionUI, new()
    {
        LaunchSceneCanvas.EnsureLocalization();
        var root = UiKit.Element(name, canvas).Fill();
        // Wired asleep, so that the display wakes with every panel in place.
        root.SceneObject.SetLive(false);
        var ui = root.SceneObject.Attach<T>();
        EnterDialog(root.Transform, ui);
        Preloader(root.Transform, ui);
        Running(root.Transform, ui);
        ExitDialog(root.Transform, ui);
        Result(root.Transform, ui, success: true);
        Result(root.Transform, ui, success: false);
        extend?.Invoke(ui, root.Transform);
        root.SceneObject.SetLive(true);
        return ui;
    }

    // ---- enter dialog -----------------------------------------------------------------------------

    private static void EnterDialog(Transform root, MissionUI ui)
    {
        // Below the guidance tips at the top centre, above the pedals.
        var card = UiKit.Card(root, EnterDialogName).Centered(640f, 372f, 0f, -40f);
        ui.enterDialog = Panel(card);
        Stripe(card.Transform, UiStyle.Accent);
        Text(card.Transform, "Label", MissionLabelId, UiStyle.SmallSize, UiStyle.AccentLight, UiAlign.Left, bold: true).Rect.AtTopLeft(40f, 26f, 400f, 30f);
        ui.missionNameText = UiKit.Label(card.Transform, "Mission Name", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true);
        ui.missionNameText.Rect.AtTopLeft(40f, 58f, 560f, 60f);

        var rewardRow = UiKit.Element("Reward", card.Transform).AtTopLeft(40f, 132f, 560f, 72f);
        UiKit.Image(rewardRow.Transform, "Well", UiSprites.RoundedSmall, UiStyle.Field).Rect.Fill();
        Text(rewardRow.Transform, "Title", RewardTitleId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(20f, 0f, 200f, 72f);
        Coin(rewardRow.Transform, 240f, 14f, 44f);
        ui.reward = UiKit.Label(rewardRow.Transform, "Amount", "", UiStyle.HeadingSize + 4, UiStyle.Accent, UiAlign.Left, bold: true);
        ui.reward.Rect.AtTopLeft(296f, 0f, 160f, 72f);
        ui.enterDoubleRewardUI = Badge(rewardRow.Transform, "Double Reward", 462f, 16f);

        var start = UiKit.Element("Start", card.Transform).AtTopLeft(40f, 232f, 560f, 104f);
        ui.enterUI = Panel(start, pop: false);
        var button = UiKit.Button(start.Transform, StartButtonName, "");
        button.Get<UiRect>()!.AtTopLeft(0f, 12f, 560f, 80f);
        LaunchSceneCanvas.Localized(button.GetBelow<UiText>(includeInactive: true)!, StartId).FontSize = UiStyle.HeadingSize;
        button.onClick.AddTarget(ui, nameof(MissionUI.OnStartMission));

        var locked = UiKit.Element("Locked", card.Transform).AtTopLeft(40f, 232f, 560f, 104f);
        ui.enterTimerUI = Panel(locked, pop: false);
        UiKit.Image(locked.Transform, "Well", UiSprites.RoundedSmall, UiStyle.Row).Rect.Fill();
        UiKit.Image(locked.Transform, "Lock", MapIcons.Get(MapIconKind.Lock, 56f), UiStyle.TextDim).Rect.AtTopLeft(22f, 24f, 56f, 56f);
        Text(locked.Transform, "Title", LockedTitleId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(96f, 14f, 440f, 30f);
        ui.lockTimerText = UiKit.Label(locked.Transform, "Lock Timer", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true);
        ui.lockTimerText.Rect.AtTopLeft(96f, 42f, 440f, 56f);
        locked.SceneObject.SetLive(false);
        card.SceneObject.SetLive(false);
    }

    // ---- preloader --------------------------------------------------------------------------------

    private static void Preloader(Transform root, MissionUI ui)
    {
        // A card, not a dim over the screen: the car is being stopped and the driving display stays usable.
        var card = UiKit.Card(root, PreloaderName).Centered(420f, 280f, 0f, 30f);
        var track = UiKit.Image(card.Transform, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        track.Rect.AtTopLeft(150f, 36f, 120f, 120f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        arc.FillFraction = 0.28f;
        arc.SceneObject.Attach<LoadingSpinner>();
        Text(card.Transform, "Text", GetReadyId, UiStyle.HeadingSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.AtTopLeft(20f, 184f, 380f, 50f);
        ui.preloaderUI = Panel(card);
        // Not among the panels a display puts away on waking: it starts put away.
        card.SceneObject.SetLive(false);
    }

    // ---- running panel ----------------------------------------------------------------------------

    private static void Running(Transform root, MissionUI ui)
    {
        // Right of the driving display's indicator switches (the middle ±165) and left of its light
        // switches (the right 360): kept to the middle, so it stays between them at any window width.
        var card = UiKit.Card(root, RunningPanelName);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(0f, 1f);
        card.SizeOffset = new Vector2(RunningWidth, 104f);
        card.AnchorOffset = new Vector2(188f, -18f);
        ui.mainUI = Panel(card, pop: false);
        Stripe(card.Transform, UiStyle.Accent);
        var timerRect = UiKit.Element("Timer", card.Transform).Fill();
        ui.timerUI = Panel(timerRect, pop: false);
        Text(timerRect.Transform, "Title", TimeId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(36f, 10f, 240f, 28f);
        ui.timer = UiKit.Label(timerRect.Transform, "Time", "0:00", 56, Calm, UiAlign.Left, bold: true);
        ui.timer.Rect.AtTopLeft(36f, 34f, 240f, 64f);
        ui.timerGradient = TimerGradient();
        timerRect.SceneObject.SetLive(false);
        card.SceneObject.SetLive(false);
    }

    // ---- finish-zone dialog -----------------------------------------------------------------------

    private static void ExitDialog(Transform root, MissionUI ui)
    {
        var card = UiKit.Card(root, ExitDialogName).Centered(560f, 150f, 0f, 100f);
        ui.exitDialog = Panel(card);
        Stripe(card.Transform, MapMarkerColors.Mission);
        UiKit.Image(card.Transform, "Flag", MapIcons.Get(MapIconKind.Mission, 64f), MapMarkerColors.Mission).Rect.AtTopLeft(36f, 42f, 64f, 64f);
        Text(card.Transform, "Title", DestinationId, UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(120f, 26f, 410f, 44f);
        Text(card.Transform, "Hint", DestinationHintId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(120f, 74f, 410f, 56f);
        card.SceneObject.SetLive(false);
    }

    // ---- finish and fail panels -------------------------------------------------------------------

    private static void Result(Transform root, MissionUI ui, bool success)
    {
        var card = UiKit.Card(root, success ? FinishPanelName : FailPanelName).Centered(640f, 400f, 0f, -40f);
        var panel = Panel(card);
        var tone = success ? UiStyle.Good : Failure;
        Stripe(card.Transform, tone);
        var mark = UiKit.Image(card.Transform, "Mark", UiSprites.Circle, tone);
        mark.Rect.AtTopLeft(270f, 28f, 100f, 100f);
        if (success) UiKit.Image(mark.Transform, "Check", UiSprites.Check, UiStyle.TextOnAccent).Rect.Fill(20f, 20f, 20f, 20f);
        else UiKit.Image(mark.Transform, "Cross", MapIcons.Get(MapIconKind.Close, 60f), Color.White).Rect.Fill(20f, 20f, 20f, 20f);
        Text(card.Transform, "Title", success ? CompleteId : FailedId, UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true).Rect.AtTopLeft(20f, 140f, 600f, 60f);

        // Both panels show the earned reward: a failure of a mission that rewards anyway pays too.
        var earned = UiKit.Element("Earned", card.Transform).AtTopLeft(60f, 212f, 520f, 72f);
        UiKit.Image(earned.Transform, "Well", UiSprites.RoundedSmall, UiStyle.Field).Rect.Fill();
        Text(earned.Transform, "Title", EarnedId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(20f, 0f, 170f, 72f);
        Coin(earned.Transform, 196f, 14f, 44f);
        var amount = UiKit.Label(earned.Transform, "Amount", "", UiStyle.HeadingSize + 4, success ? UiStyle.Accent : UiStyle.Text, UiAlign.Left, bold: true);
        amount.Rect.AtTopLeft(252f, 0f, 160f, 72f);
        if (success) ui.doubleRewardUI = Badge(earned.Transform, "Double Reward", 420f, 16f);

        var close = UiKit.Button(card.Transform, CloseButtonName, "", primary: success);
        close.Get<UiRect>()!.AtTopLeft(170f, 306f, 300f, 70f);
        // A race's panels close by leaving the race: its exit gives the player back the own car.
        LaunchSceneCanvas.Localized(close.GetBelow<UiText>(includeInactive: true)!, ui is RaceUI ? RaceDisplays.ExitId : CloseId);
        if (ui is RaceUI race) close.onClick.AddTarget(race, nameof(RaceUI.ExitRace));
        else close.onClick.AddTarget(panel, nameof(GUIGroup.Hide));
        card.SceneObject.SetLive(false);

        if (success)
        {
            ui.finishUI = panel;
            ui.finalReward = amount;
        }
        else
        {
            ui.failUI = panel;
            // The display writes one earned-reward text; the fail panel shows a copy of it while it is up.
            var mirror = card.SceneObject.Attach<TextMirror>();
            mirror.target = amount;
            mirror.display = ui;
        }
    }

    // ---- pieces -----------------------------------------------------------------------------------

    internal static GUIGroup Panel(UiRect rect, bool pop = true)
    {
        rect.SceneObject.Attach<UiGroup>();
        var g = rect.SceneObject.Attach<GUIGroup>();
        g.fadeDuration = 0.15f;
        g.useScale = pop;
        g.minScale = 0.9f;
        return g;
    }

    internal static UiText Text(Transform parent, string name, string id, int size, Color color, UiAlign align, bool bold = false) =>
        LaunchSceneCanvas.Localized(UiKit.Label(parent, name, "", size, color, align, bold), id);

    /// <summary>The accent bar down a card's left edge, as on the game's popups.</summary>
    internal static void Stripe(Transform card, Color color)
    {
        var stripe = UiKit.Image(card, "Accent", UiSprites.RoundedSmall, color);
        stripe.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        stripe.Rect.Pivot = new Vector2(0f, 0.5f);
        stripe.Rect.SizeOffset = new Vector2(8f, -40f);
        stripe.Rect.AnchorOffset = new Vector2(14f, 0f);
    }

    /// <summary>The money coin of the balance pill.</summary>
    private static void Coin(Transform parent, float x, float y, float size)
    {
        var coin = UiKit.Image(parent, "Coin", UiSprites.Circle, UiStyle.AccentLight);
        coin.Rect.AtTopLeft(x, y, size, size);
        UiKit.Label(coin.Transform, "Mark", MoneySign, UiStyle.BodySize, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
    }

    /// <summary>The "×2" badge of a first completion.</summary>
    private static GUIGroup Badge(Transform parent, string name, float x, float y)
    {
        var rect = UiKit.Element(name, parent).AtTopLeft(x, y, 84f, 40f);
        UiKit.Image(rect.Transform, "Body", UiSprites.Rounded, MapMarkerColors.Mission).Rect.Fill();
        UiKit.Label(rect.Transform, "Text", "×2", UiStyle.BodySize, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
        var badge = Panel(rect);
        badge.minScale = 0.6f;
        rect.SceneObject.SetLive(false);
        return badge;
    }
}
