using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The pursuit's display in the game's style: the mission panels, their running panel turned into the
/// chase clock with tenths, the chase card with the leading suspect's progress along the escape route
/// (left of the indicator pill, as the races' standings), the popup of a wrecked suspect in the middle
/// band, and the final banner over the lower screen with its exit button. The finish and fail panels'
/// close buttons leave the mission too.
/// </summary>
public static class PursuitDisplays
{
    public const string ProgressName = "Pursuit Progress";
    public const string WreckedPopupName = "Suspect Wrecked Popup";
    public const string FinalName = "Pursuit Final";
    public const string ExitButtonName = "Pursuit Exit";

    public const string LabelId = "pursuit_ui_label";
    public const string ProgressId = "pursuit_ui_progress";
    public const string WreckedId = "pursuit_ui_wrecked";
    public const string FinalTitleId = "pursuit_ui_final_title";
    public const string FinalTextId = "pursuit_ui_final_text";
    public const string ExitId = "pursuit_ui_exit";

    /// <summary>The police blue of the pursuit's cards.</summary>
    public static readonly Color Police = Color.FromRgba32(0x3D7BFFFF);

    public static PursuitMissionUI Build(Transform canvas, string name) =>
        MissionDisplays.Build<PursuitMissionUI>(canvas, name, Extend);

    private static void Extend(PursuitMissionUI ui, Transform root)
    {
        Clock(ui);
        Progress(root, ui);
        ResultBanner(ui);
        ui.destroyedPopup = WreckedPopup(root);
        ui.finalPursuitUI = Final(root, ui);
        // Closing a result panel leaves the pursuit: the own car comes back where the police car stands.
        foreach (var panel in new[] { ui.finishUI, ui.failUI })
        {
            var close = panel?.SceneObject.GetBelow<UiButton>(includeInactive: true);
            close?.onClick.AddTarget(ui, nameof(PursuitMissionUI.ExitMission));
        }
    }

    // The running panel's clock with tenths and hundredths, as the races' lap timer.
    private static void Clock(PursuitMissionUI ui)
    {
        ui.timer!.SceneObject.SetLive(false);
        ui.timer = null;
        var part = ui.timerUI!.Transform;
        var text = UiKit.Label(part, "Time", "", 50, MissionDisplays.Calm, UiAlign.Right, bold: true);
        text.Rect.AtTopLeft(36f, 34f, 150f, 60f);
        var millis = UiKit.Label(part, "Time Millis", "", 28, MissionDisplays.Calm, UiAlign.BottomLeft, bold: true);
        millis.Rect.AtTopLeft(187f, 34f, 62f, 56f);
        ui.timerText = new RaceUI.MillisText { text = text, millis = millis };
        ui.timerText.SetTime(0f);
    }

    private static void Progress(Transform root, PursuitMissionUI ui)
    {
        var card = UiKit.Card(root, ProgressName);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        card.SizeOffset = new Vector2(RaceDisplays.CardWidth, 104f);
        card.AnchorOffset = new Vector2(-RaceDisplays.CardGap, -18f);
        MissionDisplays.Stripe(card.Transform, Police);
        MissionDisplays.Text(card.Transform, "Title", LabelId, UiStyle.SmallSize - 2, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(30f, 10f, 170f, 28f);
        MissionDisplays.Text(card.Transform, "Escape", ProgressId, UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Left, bold: true).Rect.AtTopLeft(30f, 46f, 90f, 48f);
        ui.raceProgressText = UiKit.Label(card.Transform, "Value", "0%", UiStyle.TitleSize - 4, UiStyle.Text, UiAlign.Right, bold: true);
        ui.raceProgressText.Rect.AtTopLeft(96f, 40f, 100f, 56f);
        ui.progressUI = MissionDisplays.Panel(card, pop: false);
        card.SceneObject.SetLive(false);
        // The running panel's other half: it goes with it at the finish.
        var running = ui.mainUI!.Get<UiRect>()!;
        card.Transform.SetParent(running.Transform, keepWorldPose: false);
        card.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        card.AnchorOffset = new Vector2(-RaceDisplays.CardGap - running.AnchorOffset.X, 0f);
    }

    // The success panel as a banner under the top row: when the last suspect is wrecked, the pursuit
    // camera turns to it in the middle of the screen, and the final banner takes the lower band after.
    private static void ResultBanner(PursuitMissionUI ui)
    {
        var card = ui.finishUI!.Get<UiRect>()!;
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(0.5f, 1f);
        card.SizeOffset = new Vector2(BannerWidth, BannerHeight);
        card.AnchorOffset = new Vector2(0f, -BannerTop);
        foreach (var part in card.Transform.Children)
        {
            var rect = part.SceneObject.Get<UiRect>();
            switch (part.SceneObject.Name)
            {
                case "Mark": rect?.AtTopLeft(36f, 25f, 100f, 100f); break;
                case "Title":
                    rect?.AtTopLeft(160f, 12f, 520f, 56f);
                    if (part.SceneObject.Get<UiText>() is { } title) title.Alignment = UiAlign.Left;
                    break;
                case "Earned": rect?.AtTopLeft(160f, 68f, 520f, 72f); break;
                case MissionDisplays.CloseButtonName: rect?.AtTopLeft(BannerWidth - 230f, 40f, 200f, 70f); break;
            }
        }
    }

    private const float BannerWidth = 920f;
    private const float BannerHeight = 150f;
    private const float BannerTop = 130f;

    private static TimedPopup WreckedPopup(Transform root)
    {
        // High in the middle band, under the success banner that comes with the last wreck.
        var card = UiKit.Card(root, WreckedPopupName, UiStyle.Row).Centered(520f, 96f, 0f, 190f);
        MissionDisplays.Stripe(card.Transform, Police);
        var disc = UiKit.Image(card.Transform, "Badge", UiSprites.Circle, Police);
        disc.Rect.AtTopLeft(34f, 16f, 64f, 64f);
        UiKit.Image(disc.Transform, "Icon", MapIcons.Get(MapIconKind.Car, 40f), UiStyle.TextOnAccent).Rect.Fill(12f, 12f, 12f, 12f);
        MissionDisplays.Text(card.Transform, "Text", WreckedId, UiStyle.TitleSize - 6, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(116f, 0f, 384f, 96f);
        card.SceneObject.Attach<UiGroup>();
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 2.5f;
        popup.fadeDuration = 0.15f;
        popup.useScale = true;
        popup.minScale = 0.8f;
        card.SceneObject.SetLive(false);
        return popup;
    }

    // Over the lower middle: the police car circled by the countdown camera stays in view above it.
    private static GUIGroup Final(Transform root, PursuitMissionUI ui)
    {
        var card = UiKit.Card(root, FinalName);
        card.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        card.Pivot = new Vector2(0.5f, 0f);
        card.SizeOffset = new Vector2(760f, 200f);
        card.AnchorOffset = new Vector2(0f, 60f);
        MissionDisplays.Stripe(card.Transform, Police);
        var disc = UiKit.Image(card.Transform, "Mark", UiSprites.Circle, UiStyle.Good);
        disc.Rect.AtTopLeft(40f, 44f, 110f, 110f);
        UiKit.Image(disc.Transform, "Check", UiSprites.Check, UiStyle.TextOnAccent).Rect.Fill(22f, 22f, 22f, 22f);
        MissionDisplays.Text(card.Transform, "Title", FinalTitleId, UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(180f, 30f, 540f, 48f);
        var text = MissionDisplays.Text(card.Transform, "Text", FinalTextId, UiStyle.SmallSize, UiStyle.TextDim, UiAlign.TopLeft);
        text.Rect.AtTopLeft(180f, 82f, 300f, 90f);
        var exit = UiKit.Button(card.Transform, ExitButtonName, "");
        exit.Get<UiRect>()!.AtTopLeft(500f, 110f, 220f, 64f);
        LaunchSceneCanvas.Localized(exit.GetBelow<UiText>(includeInactive: true)!, ExitId);
        exit.onClick.AddTarget(ui, nameof(PursuitMissionUI.ExitMission));
        var panel = MissionDisplays.Panel(card);
        card.SceneObject.SetLive(false);
        return panel;
    }
}
