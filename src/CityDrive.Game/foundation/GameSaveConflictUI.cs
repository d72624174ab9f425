using System.Buffers.Binary;
using System.Globalization;
using CityDrive.Game.@interface;
using LocalizationWizard;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The dialog that opens when a local and a cloud save cannot be ordered: both side by side (current car
/// with its name and icon, money, last save, creation time), one button per side; the chosen side is
/// applied. There is no cancel. Each widget that cannot be filled shows "Error" and the rest still fill.
/// </summary>
public partial class GameSaveConflictUI : Behaviour
{
    public const string ERROR_TEXT = "Error";

    /// <summary>The money value when a document holds none.</summary>
    public const int DEFAULT_MONEY = 5000;

    public GUIGroup? ui;
    public UIConfig local = new();
    public UIConfig cloud = new();

    protected override void OnWake() => ui?.SceneObject.SetLive(false);

    protected override void OnEnabled() => GameSaveManager.onConflictDetected += Show;

    protected override void OnDisabled() => GameSaveManager.onConflictDetected -= Show;

    public void Show(GameData localData, GameData cloudData)
    {
        ui?.Show();
        Apply(local, localData);
        Apply(cloud, cloudData);
    }

    /// <summary>Fills one side; each step is guarded on its own.</summary>
    public void Apply(UIConfig side, GameData data)
    {
        Guard(() =>
        {
            if (side.button == null) return;
            side.button.onClick.UnsubscribeAll();
            side.button.onClick.Subscribe(() => ResolveConflict(data));
        }, null);

        Guard(() =>
        {
            var id = data.FindString("player_car", null);
            if (string.IsNullOrEmpty(id)) id = CarSettings.Instance?.cars.FirstOrDefault(static c => c != null)?.id;
            var car = CarSettings.FindCarById(id);
            if (car == null)
            {
                SetText(side.carName, ERROR_TEXT);
                if (side.icon != null) side.icon.Sprite = null;
                return;
            }
            SetText(side.carName, TextLocalization.Localize(car.id!));
            if (side.icon != null) side.icon.Sprite = car.icon;
        }, side.carName);

        Guard(() => SetText(side.money, MoneyText(data)), side.money);
        Guard(() => SetText(side.lastSave, DateText(data.lastSave)), side.lastSave);
        Guard(() => SetText(side.created, DateText(data.firstLaunch)), side.created);
    }

    /// <summary>Hides the dialog and applies <paramref name="data"/>; the launch goes on 2 s later.</summary>
    public void ResolveConflict(GameData data)
    {
        ui?.Hide();
        GameSaveManager.ResolveConflict(data);
    }

    /// <summary>
    /// The money of a document as plain decimal text: the Base64 text of a little-endian 32-bit integer
    /// under the hashed money key, 5000 when absent or empty, "Error" when it cannot be read.
    /// </summary>
    public static string MoneyText(GameData data)
    {
        var text = data.FindString(HashedKey.Of("player_money"), null);
        if (string.IsNullOrEmpty(text)) return DEFAULT_MONEY.ToString(CultureInfo.InvariantCulture);
        try
        {
            var bytes = Convert.FromBase64String(text);
            if (bytes.Length < 4) return ERROR_TEXT;
            return BinaryPrimitives.ReadInt32LittleEndian(bytes).ToString(CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return ERROR_TEXT;
        }
    }

    /// <summary>Ticks as a date-time without time-zone conversion, in the default text; "Error" for ticks that are no date.</summary>
    public static string DateText(long ticks)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return ERROR_TEXT;
        return new DateTime(ticks).ToString(CultureInfo.CurrentCulture);
    }

    private static void SetText(Platform.UI.UiText? widget, string text)
    {
        if (widget != null) widget.Text = text;
    }

    private void Guard(Action step, Platform.UI.UiText? errorWidget)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error("The save conflict dialog cannot fill a widget: {0}", e.Message);
            SetText(errorWidget, ERROR_TEXT);
        }
    }
}
