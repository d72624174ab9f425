/*
 * Builds the daily bonus interface in code and returns the controller that runs it. Build makes
 * the canvas, wires the dimmed backdrop, countdown labels and clip into the controller, then adds
 * one card per entry of Rewards with a stage component that holds its day and amount. The canvas
 * stays off during all of this and goes live last, after the controller's Enabled flag is decided.
 * The backdrop is left off at the end, so showing the panel is up to the controller.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;
using LocalizationWizard;

namespace CityDrive.Game.content.ownership;

/// <summary>
/// The main menu's daily bonus: the panel (hidden until a bonus is due), its countdown, the bonus clip and
/// seven day tiles, money rising from 500 to 5000 with three canisters on day 4.
/// </summary>
public static class DailyBonusPanel
{
    public const string CanvasName = "Daily Bonus Canvas";
    public const int SortingOrder = 25;
    /// <summary>
    /// Indexed by day minus one. The 3 at index 3 is a canister count and not money, so it has to
    /// stay at the position CanisterDay points to.
    /// </summary>
    public static readonly int[] Rewards = [500, 1000, 1500, 3, 2500, 3500, 5000];
    public const int CanisterDay = 4;

    public static TimedBonusController Build()
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        canvas.SceneObject.SetLive(false);
        var root = canvas.Transform;
        var controller = canvas.SceneObject.Attach<TimedBonusController>();
        controller.bonusClip = ContentRegistry.Get<AudioClip>(sound.SoundLibrary.Bonus);

        var dim = UiKit.Image(root, "Dim", null, new Color(0f, 0f, 0f, 0.55f), hit: true);
        dim.Rect.Fill();
        var panel = UiKit.Card(dim.Transform, "Bonus Panel");
        panel.Centered(1500f, 560f);
        dim.SceneObject.Attach<UiGroup>();
        controller.mainUI = dim.SceneObject.Attach<GUIGroup>();
        UiKit.Label(panel.Transform, "Title", TextLocalization.Localize("bonus_title"), UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true)
            .Rect.AtTopLeft(0f, 24f, 1500f, 70f);

        // The two labels meet around the panel's middle at x 750: the caption is right-aligned and
        // ends at 740, the time is left-aligned and starts at 760.
        var locked = UiKit.Element("Locked", panel.Transform).AtTopLeft(0f, 470f, 1500f, 60f);
        UiKit.Label(locked.Transform, "Next", TextLocalization.Localize("bonus_next"), UiStyle.BodySize, UiStyle.Text, UiAlign.Right).Rect.AtTopLeft(0f, 0f, 740f, 60f);
        controller.timeText = UiKit.Label(locked.Transform, "Time", "", UiStyle.BodySize, UiStyle.Accent, UiAlign.Left, bold: true);
        controller.timeText.Rect.AtTopLeft(760f, 0f, 400f, 60f);
        controller.lockedUI = locked.SceneObject;
        // Takes the same strip as Locked, so the two are alternatives; showing both at once would
        // overlay them.
        var unlocked = UiKit.Element("Unlocked", panel.Transform).AtTopLeft(0f, 470f, 1500f, 60f);
        controller.unlockedUI = unlocked.SceneObject;

        for (var i = 0; i < Rewards.Length; i++)
        {
            var tile = UiKit.Card(panel.Transform, "Day " + (i + 1));
            // Tiles are 186 wide with a gap of 20, hence the step of 206. The seventh starts at 40
            // + 6 * 206 = 1276 and ends at 1462, inside the 1500 wide panel; an eighth would not
            // fit.
            tile.AtTopLeft(40f + i * 206f, 120f, 186f, 330f);
            var day = i + 1;
            // Both kinds are held as MoneyTimedBonus, so the wiring below serves canisters as
            // well; on day 4 the money field carries the number of canisters.
            MoneyTimedBonus stage = day == CanisterDay ? tile.SceneObject.Attach<CanisterTimedBonus>() : tile.SceneObject.Attach<MoneyTimedBonus>();
            stage.day = day;
            stage.money = Rewards[i];
            stage.dayTextFormatID = "bonus_day_format";
            stage.moneyTextFormatID = day == CanisterDay ? "bonus_canister_format" : "bonus_money_format";
            stage.dayText = UiKit.Label(tile.Transform, "Day", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true);
            stage.dayText.Rect.AtTopLeft(0f, 16f, 186f, 50f);
            var icon = UiKit.Image(tile.Transform, "Icon", day == CanisterDay ? MapIcons.Get(MapIconKind.Fuel, 96f) : UiSprites.Circle, day == CanisterDay ? Color.White : new Color(1f, 0.82f, 0.25f));
            icon.Rect.AtTopLeft(45f, 76f, 96f, 96f);
            stage.moneyText = UiKit.Label(tile.Transform, "Amount", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true);
            stage.moneyText.Rect.AtTopLeft(0f, 180f, 186f, 56f);
            var earn = UiKit.Button(tile.Transform, "Earn", TextLocalization.Localize("bonus_claim"));
            var earnRect = earn.Get<UiRect>()!;
            earnRect.AtTopLeft(16f, 250f, 154f, 62f);
            earn.onClick.AddTarget(stage, nameof(TimedBonusStage.Earn));
            stage.earn = earnRect;
            // Lies over the claim button's area, centred in the tile (63 + 30 = 93, half of 186),
            // so button and tick are meant to be seen in turn.
            var earned = UiKit.Image(tile.Transform, "Earned", UiSprites.Check, new Color(0.4f, 0.9f, 0.5f));
            earned.Rect.AtTopLeft(63f, 250f, 60f, 60f);
            stage.earned = earned.Rect;
        }
        dim.SceneObject.SetLive(false);
        // The bonus waits until the first start's privacy question and menu tour are behind the player:
        // it would cover them. It is still due at the next visit of the menu.
        controller.Enabled = MainMenuUI.PrivacyAccepted && TutorialBehaviour.IsTutorialViewed(scenes.MainMenuTutorial.PrefsTag);
        canvas.SceneObject.SetLive(true);
        return controller;
    }
}
