using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The race displays in the game's style: the mission panels (their running panel turned into the
/// lap timer with the best lap, their result panels closing by leaving the race) plus the race's
/// head-up display: the standings card with the mode icon, place, lap and progress, the restart
/// button, the 3-2-1 count and its GO, the record and last-lap popups and the leaderboard row of the
/// finish panel; the drag race adds its gear stick, the three shift grades and the shift hint, the
/// time trial the popup of the time won.
/// </summary>
/// <remarks>
/// Everything keeps to the free places of the driving display as the mission displays do: the
/// standings card left of the indicator pill mirrors the timer right of it, both narrow enough for a
/// 4:3 window; the popups and the count sit in the middle band under the open-door chip and the exit
/// button; the drag race's gear stick takes the place of the steering, which that race hides.
/// </remarks>
public static class RaceDisplays
{
    public const string StandingsName = "Race Standings";
    public const string BestLapName = "Best Lap";
    public const string RestartButtonName = "Restart Button";
    public const string CountdownName = "Countdown";
    public const string GoPopupName = "Go Popup";
    public const string NewRecordName = "New Record Popup";
    public const string LastLapName = "Last Lap Popup";
    public const string SocialPreloaderName = "Leaderboard Loading";
    public const string SocialName = "Leaderboard";
    public const string SocialErrorName = "Leaderboard Unavailable";
    public const string GameName = "Race Game";
    public const string PerfectShiftName = "Perfect Shift Popup";
    public const string GoodShiftName = "Good Shift Popup";
    public const string BadShiftName = "Bad Shift Popup";
    public const string TimeAddedName = "Time Added Popup";

    public const string RaceLabelId = "race_ui_label";
    public const string OnlineId = "race_ui_online";
    public const string PlaceId = "race_ui_place";
    public const string LapId = "race_ui_lap";
    public const string ProgressId = "race_ui_progress";
    public const string BestId = "race_ui_best";
    public const string RestartId = "race_ui_restart";
    public const string ExitId = "race_ui_exit";
    public const string GoId = "race_go";
    public const string NewRecordId = "race_ui_new_record";
    public const string LastLapId = "race_ui_last_lap";
    public const string LeaderboardLoadingId = "race_ui_leaderboard_loading";
    public const string LeaderboardId = "race_ui_leaderboard";
    public const string LeaderboardErrorId = "race_ui_leaderboard_error";
    public const string PerfectShiftId = "race_ui_shift_perfect";
    public const string GoodShiftId = "race_ui_shift_good";
    public const string BadShiftId = "race_ui_shift_bad";
    public const string ShiftHintId = "race_ui_drag_shift_hint";
    public const string ShiftHintTitleId = "race_ui_drag_shift_hint_title";
    public const string ShiftHintTextId = "race_ui_drag_shift_hint_text";

    /// <summary>The lap timer's and the standings card's width: they fit beside the indicator pill in a 4:3 window.</summary>
    public const float CardWidth = 210f;

    /// <summary>Their distance from the middle of the screen: clear of the indicator pill (±165).</summary>
    public const float CardGap = 180f;

    public static readonly Color Perfect = UiStyle.Good;
    public static readonly Color Record = Color.FromRgba32(0xFFD23FFF);

    /// <summary>A race display of kind <typeparamref name="T"/> named <paramref name="name"/> under <paramref name="canvas"/>.</summary>
    public static T Build<T>(Transform canvas, string name) where T : RaceUI, new() =>
        MissionDisplays.Build<T>(canvas, name, Extend);

    /// <summary>
    /// The lap clock counts up to the longest allowed lap: calm for the first half, amber at three
    /// quarters, red at the end. The time trial's counts down and colours as the missions' clocks do.
    /// </summary>
    public static ColorGradient LapGradient() => new(
        [new ColorStop(MissionDisplays.Calm, 0f), new ColorStop(MissionDisplays.Calm, 0.5f), new ColorStop(MissionDisplays.Hurry, 0.75f), new ColorStop(MissionDisplays.Urgent, 1f)],
        [new AlphaStop(1f, 0f), new AlphaStop(1f, 1f)]);

    private static void Extend<T>(T ui, Transform root) where T : RaceUI
    {
        LapTimer(ui);
        Standings(root, ui);
        Restart(root, ui);
        Countdown(root, ui);
        ui.newRecordPopup = Popup(root, NewRecordName, NewRecordId, Record, 520f, 190f, RaceIcons.Flag);
        ui.lastLapPopup = Popup(root, LastLapName, LastLapId, UiStyle.Accent, 520f, 85f, RaceIcons.Flag);
        Social(ui);
        switch (ui)
        {
            case DragRaceUI drag:
                Drag(root, drag);
                break;
            case TimeTrialRaceUI trial:
                TimeAdded(root, trial);
                break;
        }
    }

    // ---- the lap timer: the mission's running panel, with milliseconds and the best lap ----------

    private static void LapTimer(RaceUI ui)
    {
        var card = ui.mainUI!.Get<UiRect>()!;
        card.SizeOffset = new Vector2(CardWidth, 150f);
        card.AnchorOffset = new Vector2(CardGap, -18f);
        // The race writes its own clock: the mission's minutes-and-seconds text goes.
        ui.timer!.SceneObject.SetLive(false);
        ui.timer = null;
        var timerPart = ui.timerUI!.Transform;
        ui.timerText = Millis(timerPart, "Time", 50, 28, 24f, 34f, 120f, 60f);
        ui.timerText.SetTime(0f);
        ui.timerGradient = ui is TimeTrialRaceUI ? MissionDisplays.TimerGradient() : LapGradient();

        var best = UiKit.Element(BestLapName, card.Transform).AtTopLeft(30f, 104f, 170f, 36f);
        UiKit.Image(best.Transform, "Well", UiSprites.RoundedSmall, UiStyle.Field).Rect.Fill();
        MissionDisplays.Text(best.Transform, "Title", BestId, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(10f, 0f, 60f, 36f);
        ui.bestLapText = Millis(best.Transform, "Best", UiStyle.SmallSize + 1, UiStyle.SmallSize - 5, 62f, 0f, 58f, 36f, Record);
        ui.bestLapText.SetTime(-1f);
    }

    /// <summary>Minutes and seconds big, right-aligned to <paramref name="x"/> + <paramref name="width"/>, the milliseconds small after them on the same baseline.</summary>
    private static RaceUI.MillisText Millis(Transform parent, string name, int size, int millisSize, float x, float y, float width, float height, Color? color = null)
    {
        var text = UiKit.Label(parent, name, "", size, color ?? MissionDisplays.Calm, UiAlign.Right, bold: true);
        text.Rect.AtTopLeft(x, y, width, height);
        var millis = UiKit.Label(parent, name + " Millis", "", millisSize, color ?? MissionDisplays.Calm, UiAlign.BottomLeft, bold: true);
        millis.Rect.AtTopLeft(x + width + 1f, y, millisSize * 2.2f, height - (size - millisSize) * 0.18f);
        return new RaceUI.MillisText { text = text, millis = millis };
    }

    // ---- standings: mode, place, lap, progress ---------------------------------------------------

    private static void Standings(Transform root, RaceUI ui)
    {
        var card = UiKit.Card(root, StandingsName);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        card.SizeOffset = new Vector2(CardWidth, 196f);
        card.AnchorOffset = new Vector2(-CardGap, -18f);
        MissionDisplays.Stripe(card.Transform, UiStyle.Accent);

        ui.singlePlayerRaceIcon = RaceIcons.SinglePlayer;
        ui.multiplayerRaceIcon = RaceIcons.Multiplayer;
        ui.raceIconImage = UiKit.Image(card.Transform, "Mode", RaceIcons.SinglePlayer, UiStyle.AccentLight);
        ui.raceIconImage.Rect.AtTopLeft(30f, 12f, 34f, 34f);
        MissionDisplays.Text(card.Transform, "Title", RaceLabelId, UiStyle.SmallSize - 2, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(72f, 12f, 64f, 34f);
        ui.raceSubdescriptionText = MissionDisplays.Text(card.Transform, "Online", OnlineId, UiStyle.SmallSize - 5, UiStyle.Secondary, UiAlign.Right, bold: true);
        ui.raceSubdescriptionText.Rect.AtTopLeft(112f, 12f, 84f, 34f);
        ui.raceSubdescriptionText.Enabled = false;

        (ui.placeText, ui.totalPlacesText) = Row(card.Transform, "Place", PlaceId, 52f, "1", "/ 1");
        (ui.lapText, ui.totalLapsText) = Row(card.Transform, "Lap", LapId, 98f, "1", "/ 1");
        var progress = UiKit.Element("Progress", card.Transform).AtTopLeft(30f, 146f, 166f, 40f);
        MissionDisplays.Text(progress.Transform, "Title", ProgressId, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(0f, 0f, 80f, 40f);
        ui.raceProgressText = UiKit.Label(progress.Transform, "Value", "0%", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Right, bold: true);
        ui.raceProgressText.Rect.AtTopLeft(70f, 0f, 96f, 40f);
        // Shown with the running panel: it is the running panel's other half.
        card.Transform.SetParent(ui.mainUI!.Transform, keepWorldPose: false);
        FollowMiddle(card, -CardGap - ui.mainUI!.Get<UiRect>()!.AnchorOffset.X);
    }

    /// <summary>A standings row: its title at the left, the value big and its total small at the right.</summary>
    private static (UiText Value, UiText Total) Row(Transform card, string name, string titleId, float y, string value, string total)
    {
        var row = UiKit.Element(name, card).AtTopLeft(30f, y, 166f, 44f);
        MissionDisplays.Text(row.Transform, "Title", titleId, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(0f, 0f, 70f, 44f);
        var v = UiKit.Label(row.Transform, "Value", value, UiStyle.TitleSize - 4, UiStyle.Text, UiAlign.Right, bold: true);
        v.Rect.AtTopLeft(60f, -4f, 52f, 48f);
        var t = UiKit.Label(row.Transform, "Total", total, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.BottomLeft, bold: true);
        t.Rect.AtTopLeft(116f, 0f, 52f, 38f);
        return (v, t);
    }

    // A child of the running panel placed against the screen's top middle like its parent.
    private static void FollowMiddle(UiRect rect, float x)
    {
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.Pivot = new Vector2(1f, 1f);
        rect.AnchorOffset = new Vector2(x, 0f);
    }

    // ---- restart ---------------------------------------------------------------------------------

    private static void Restart(Transform root, RaceUI ui)
    {
        // Under the standings, on the display itself: it stays on the finish panel while a new run could start.
        var button = UiKit.Button(root, RestartButtonName, "", primary: false);
        var rect = button.Get<UiRect>()!;
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(1f, 1f);
        rect.SizeOffset = new Vector2(CardWidth, 60f);
        rect.AnchorOffset = new Vector2(-CardGap, -226f);
        var label = button.GetBelow<UiText>(includeInactive: true)!;
        LaunchSceneCanvas.Localized(label, RestartId).FontSize = UiStyle.BodySize;
        label.Rect.Fill(56f, 0f, 12f, 0f);
        UiKit.Image(button.Transform, "Icon", RaceIcons.Restart, UiStyle.Text).Rect.AtTopLeft(16f, 12f, 36f, 36f);
        button.onClick.AddTarget(ui, nameof(MissionUI.RestartMission));
        ui.restartButton = button;
        button.SceneObject.SetLive(false);
    }

    // ---- the count -------------------------------------------------------------------------------

    private static void Countdown(Transform root, RaceUI ui)
    {
        var count = UiKit.Element(CountdownName, root).Centered(220f, 220f, 0f, 110f);
        UiKit.Image(count.Transform, "Disc", UiSprites.Circle, new Color(0.05f, 0.07f, 0.11f, 0.72f)).Rect.Fill();
        UiKit.Image(count.Transform, "Ring", UiSprites.Ring, UiStyle.Accent).Rect.Fill();
        ui.countdownText = UiKit.Label(count.Transform, "Count", "3", 150, UiStyle.Text, UiAlign.Center, bold: true);
        ui.countdownText.Rect.Fill();
        ui.countdownUI = MissionDisplays.Panel(count);
        ui.countdownUI.minScale = 0.6f;
        count.SceneObject.SetLive(false);

        var go = UiKit.Element(GoPopupName, root).Centered(320f, 220f, 0f, 110f);
        UiKit.Image(go.Transform, "Plate", UiSprites.Rounded, UiStyle.Good).Rect.Fill();
        MissionDisplays.Text(go.Transform, "Text", GoId, 120, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
        ui.countdownFinishPopup = TimedPopupOn(go, 1.2f);
        go.SceneObject.SetLive(false);
    }

    // ---- popups ----------------------------------------------------------------------------------

    /// <summary>A popup card in the middle band: an icon in a coloured disc and one line of text.</summary>
    private static TimedPopup Popup(Transform root, string name, string textId, Color tone, float width, float y, UiSprite icon, float iconTurn = 0f)
    {
        var card = UiKit.Card(root, name, UiStyle.Row).Centered(width, 96f, 0f, y);
        MissionDisplays.Stripe(card.Transform, tone);
        var disc = UiKit.Image(card.Transform, "Badge", UiSprites.Circle, tone);
        disc.Rect.AtTopLeft(34f, 16f, 64f, 64f);
        var glyph = UiKit.Image(disc.Transform, "Icon", icon, UiStyle.TextOnAccent);
        glyph.Rect.Fill(12f, 12f, 12f, 12f);
        glyph.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, iconTurn);
        MissionDisplays.Text(card.Transform, "Text", textId, UiStyle.TitleSize - 6, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(116f, 0f, width - 136f, 96f);
        var popup = TimedPopupOn(card, 2.5f);
        card.SceneObject.SetLive(false);
        return popup;
    }

    private static TimedPopup TimedPopupOn(UiRect rect, float seconds)
    {
        rect.SceneObject.Attach<UiGroup>();
        var popup = rect.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = seconds;
        popup.fadeDuration = 0.15f;
        popup.useScale = true;
        popup.minScale = 0.8f;
        return popup;
    }

    // ---- the leaderboard row of the finish panel ---------------------------------------------------

    private static void Social(RaceUI ui)
    {
        // The finish panel grows downwards by one row; its top stays where it was.
        var card = ui.finishUI!.Get<UiRect>()!;
        card.SizeOffset += new Vector2(0f, 76f);
        card.AnchorOffset += new Vector2(0f, -38f);
        var slot = card.SizeOffset.Y - 92f;

        var loading = SocialRow(card.Transform, SocialPreloaderName, slot);
        var track = UiKit.Image(loading.Transform, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        track.Rect.AtTopLeft(18f, 10f, 44f, 44f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        arc.FillFraction = 0.28f;
        arc.SceneObject.Attach<LoadingSpinner>();
        MissionDisplays.Text(loading.Transform, "Text", LeaderboardLoadingId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left).Rect.AtTopLeft(80f, 0f, 420f, 64f);
        ui.socialPreloader = MissionDisplays.Panel(loading, pop: false);

        var board = SocialRow(card.Transform, SocialName, slot);
        MissionDisplays.Text(board.Transform, "Title", LeaderboardId, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(18f, 0f, 120f, 64f);
        ui.socialAvatarText = UiKit.Image(board.Transform, "Avatar", UiSprites.Circle, UiStyle.Neutral);
        ui.socialAvatarText.Rect.AtTopLeft(140f, 10f, 44f, 44f);
        ui.socialNameText = UiKit.Label(board.Transform, "Name", "", UiStyle.SmallSize, UiStyle.Text, UiAlign.Left, bold: true);
        ui.socialNameText.Rect.AtTopLeft(196f, 0f, 160f, 64f);
        ui.socialTimeText = UiKit.Label(board.Transform, "Time", "", UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Right);
        ui.socialTimeText.Rect.AtTopLeft(360f, 0f, 80f, 64f);
        ui.socialPlaceText = UiKit.Label(board.Transform, "Place", "", UiStyle.HeadingSize, UiStyle.Accent, UiAlign.Right, bold: true);
        ui.socialPlaceText.Rect.AtTopLeft(450f, 0f, 50f, 64f);
        ui.socialUI = MissionDisplays.Panel(board, pop: false);

        var error = SocialRow(card.Transform, SocialErrorName, slot);
        MissionDisplays.Text(error.Transform, "Text", LeaderboardErrorId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Center).Rect.Fill();
        ui.socialErrorUI = MissionDisplays.Panel(error, pop: false);
    }

    private static UiRect SocialRow(Transform card, string name, float y)
    {
        var row = UiKit.Element(name, card).AtTopLeft(60f, y, 520f, 64f);
        UiKit.Image(row.Transform, "Well", UiSprites.RoundedSmall, UiStyle.Field).Rect.Fill();
        row.SceneObject.SetLive(false);
        return row;
    }

    // ---- drag race ---------------------------------------------------------------------------------

    private static void Drag(Transform root, DragRaceUI ui)
    {
        // The panel of the running game holds the gear stick: off during the count, on at the release.
        var game = UiKit.Element(GameName, root).Fill();
        ui.gameUI = MissionDisplays.Panel(game, pop: false);
        var stick = DrivingDisplay.GearStick(game.Transform);
        stick.SetLive(true);
        ui.gearBoxUI = stick.Get<GearBoxUI>();
        game.SceneObject.SetLive(false);

        // The grade's arrow points up: it is the upshift being graded.
        const float up = MathF.PI / 2f;
        ui.perfectSwitchingPopup = Popup(root, PerfectShiftName, PerfectShiftId, Perfect, 460f, 190f, DrivingIcons.Arrow, up);
        ui.goodSwitchingPopup = Popup(root, GoodShiftName, GoodShiftId, UiStyle.Secondary, 460f, 190f, DrivingIcons.Arrow, up);
        ui.badSwitchingPopup = Popup(root, BadShiftName, BadShiftId, MissionDisplays.Failure, 460f, 190f, DrivingIcons.Arrow, up);
        foreach (var popup in new[] { ui.perfectSwitchingPopup, ui.goodSwitchingPopup, ui.badSwitchingPopup }) popup.durationSeconds = 1.2f;

        // The shift hint, found by the race among the display's descendants; above the steering's place.
        var hint = HintPanelBuilder.Build(root, ShiftHintId, ShiftHintTitleId, ShiftHintTextId, MapIconKind.Arrow, null, pause: true);
        hint.Get<UiRect>()!.AnchorOffset = new Vector2(0f, 250f);
    }

    // ---- time trial --------------------------------------------------------------------------------

    private static void TimeAdded(Transform root, TimeTrialRaceUI ui)
    {
        // Under the clock it adds to.
        var card = UiKit.Card(root, TimeAddedName, UiStyle.Row);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(0f, 1f);
        card.SizeOffset = new Vector2(CardWidth, 64f);
        card.AnchorOffset = new Vector2(CardGap, -180f);
        MissionDisplays.Stripe(card.Transform, UiStyle.Good);
        ui.additionalTimeText = UiKit.Label(card.Transform, "Text", "+ 0.0", UiStyle.TitleSize - 6, UiStyle.Good, UiAlign.Center, bold: true);
        ui.additionalTimeText.Rect.Fill(24f, 0f, 8f, 0f);
        ui.additionalTimePopup = TimedPopupOn(card, 1.5f);
        card.SceneObject.SetLive(false);
    }
}
