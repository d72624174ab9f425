/*
 * Pays its amount into the player's balance when the day is earned, and writes the money and day
 * texts each time the tile is enabled.
 */
using System.Globalization;
using CityDrive.Platform.UI;
using LocalizationWizard;

namespace CityDrive.Game.garage;

/// <summary>A day tile that pays money.</summary>
public class MoneyTimedBonus : TimedBonusStage
{
    public int money = 500;
    public string moneyTextFormatID = "";
    public UiText? moneyText;
    public string dayTextFormatID = "";

    /// <summary>
    /// Goes through AddMoney, so the balance saturates, displays are told and the sound plays; an
    /// amount of 0 does nothing.
    /// </summary>
    public override void OnEarn() => PlayerMoney.AddMoney(money);

    protected override void OnWake()
    {
        base.OnWake();
        if (moneyText != null) moneyText.Color = TextColor;
    }

    protected override void OnEnabled()
    {
        // Without a format key 5000 shows as 5000; with one, the localized pattern receives the
        // grouped text 5.000.
        if (moneyText != null)
            moneyText.Text = string.IsNullOrEmpty(moneyTextFormatID)
                ? money.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, TextLocalization.Localize(moneyTextFormatID), PlayerMoney.Format(money));
        if (dayText != null)
            dayText.Text = string.IsNullOrEmpty(dayTextFormatID)
                ? day.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, TextLocalization.Localize(dayTextFormatID), day);
    }

    protected override void OnFrame()
    {
        // The base class does not know moneyText, so it is blended here.
        base.OnFrame();
        Blend(moneyText);
    }
}
