using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;

namespace CityDrive.Game.world;

/// <summary>
/// The scene's one police display: the speed panel (limit, a gauge coloured by the car's speed over the
/// limit, a warning over it) while a post holds the player's car, and the stop dialog with the reason,
/// the fine, Pay and Surrender. Texts change only on attach and on a stop, never per frame.
/// </summary>
public class PoliceUI : Behaviour
{
    public bool log;
    public GUIGroup? ui;
    public UiImage? image;
    public UiText? speedText;
    public UiText? speedLimitText;
    public ColorGradient speedColorGradient = new();
    public GUIGroup? stopUI;
    public UiText? reasonText;
    public UiText? priceText;
    public string speedLimitReasonTextId = "";
    public string hitPolicemanReasonTextId = "";

    [NotCloned] private PolicePost? post;
    [NotCloned] private GameController? gameController;
    [NotCloned] private Action<bool, VehicleEnterExit>? inCarHandler;

    public PolicePost? Post => post;

    protected override void OnWake()
    {
        ui?.SceneObject.SetLive(false);
        stopUI?.SceneObject.SetLive(false);
        gameController = GameController.Instance ?? SceneObject.FindFirst<GameController>(includeInactive: true);
    }

    protected override void OnEnabled() => GlobalEvents.onPlayerInCarStateChanged += inCarHandler ??= OnPlayerInCarStateChanged;

    protected override void OnDisabled()
    {
        if (inCarHandler != null) GlobalEvents.onPlayerInCarStateChanged -= inCarHandler;
    }

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit seat)
    {
        if (post != null && ui != null && inCar != ui.IsShown) ui.SetVisible(inCar);
    }

    public void AttachPost(PolicePost post)
    {
        if (log) Log.Info("Attach post : {0}", post.Name);
        this.post = post;
        ui?.Show();
        SetText(priceText, post.speedLimitTicket);
        SetText(speedText, (int)post.limitSpeed);
    }

    public void DetachPost()
    {
        if (log && post != null) Log.Info("Detach post : {0}", post.Name);
        post = null;
        ui?.Hide();
        stopUI?.Hide();
    }

    protected override void OnFrame()
    {
        var p = post;
        if (p == null || p.Car == null || p.IsCarStopped) return;
        var game = GameController.Instance ?? gameController;
        if (game == null || !game.IsPlayerInCar) return;
        var speed = p.Car.speed;
        if (image != null) image.Color = speedColorGradient.Evaluate(p.limitSpeed > 0f ? speed / p.limitSpeed : 1f);
        if (speedLimitText != null)
        {
            var over = speed > p.limitSpeed;
            if (speedLimitText.Enabled != over) speedLimitText.Enabled = over;
        }
    }

    public void OnCarStopped() => OpenStopDialog(PolicePost.SPEED_LIMIT_REACHED);

    public void OnPolicemanHit() => OpenStopDialog(PolicePost.POLICEMAN_HIT);

    private void OpenStopDialog(string reason)
    {
        if (post == null) return;
        var hit = reason == PolicePost.POLICEMAN_HIT;
        // The post keeps the fine shown here: Pay charges exactly this.
        SetText(priceText, post.PendingFine >= 0 ? post.PendingFine : hit ? post.hitPolicemanTicket : post.speedLimitTicket);
        ui?.Hide();
        stopUI?.Show();
        if (reasonText != null) reasonText.Text = TextLocalization.Localize(hit ? hitPolicemanReasonTextId : speedLimitReasonTextId);
    }

    /// <summary>Closes the stop dialog (the post released the car).</summary>
    public void HideStopDialog() => stopUI?.Hide();

    public void OnPayButtonPressed() => post?.PayAndGo();

    public void OnSurrenderButtonPressed() => post?.MoveCarToThePoliceStation();

    private static void SetText(UiText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
