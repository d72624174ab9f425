/*
 * Holds the event handlers of a widget gallery and the references to the widgets they change. A
 * handler typically updates its own widget, then calls Say, which writes one sentence to both the
 * status line and the log. The panel, colour and scroll handlers do not report through Say. Widget
 * references may be null: the handlers check before use, so a partly wired gallery still runs. The
 * two counters live as long as the component and number the clicks and floating messages.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// What the widget gallery's controls do: each event updates the status line and is logged as
/// "Gallery: …", which the scripted smoke run reads back.
/// </summary>
public sealed class UiGalleryController : Behaviour
{
    public UiText? status;
    public UiText? clickCounter;
    public UiText? sliderValue;
    public UiText? gaugeValue;
    public UiImage? gauge;
    public UiImage? swatch;
    public UiText? swatchText;
    public UiButton? extraButton;
    public UiDropDown? language;
    public GUIGroup? popPanel;
    public GUIGroup? flyPanel;
    public UiRect? floatingArea;
    public SceneObject? floatingTemplate;
    public string[] difficulties = Array.Empty<string>();

    [NotCloned] private int clicks;
    [NotCloned] private int floats;

    private void Say(string format, params object[] args)
    {
        // Invariant culture keeps numbers the same in every language, such as 0.50 with a point,
        // so the logged text can be matched reliably.
        var text = string.Format(CultureInfo.InvariantCulture, format, args);
        if (status != null) status.Text = text;
        // Typed names can contain braces. Doubling them keeps them from being read as placeholders
        // if the log formats its message: a typed {0} is passed on as {{0}}.
        Log.Info("Gallery: " + text.Replace("{", "{{").Replace("}", "}}"));
    }

    public void OnPrimaryClicked()
    {
        clicks++;
        if (clickCounter != null) clickCounter.Text = string.Format(CultureInfo.InvariantCulture, "Clicked {0}×", clicks);
        Say("button clicked {0}", clicks);
    }

    public void OnSecondaryClicked() => Say("secondary button clicked");

    public void OnExtraClicked() => Say("the extra button works");

    public void OnExtraAllowed(bool on)
    {
        if (extraButton != null) extraButton.Interactable = on;
        Say(on ? "the extra button is usable" : "the extra button is locked");
    }

    public void OnDifficulty(bool on)
    {
        // The handler also receives the switch to off; ignoring it leaves one report per choice.
        if (!on) return;
        Say("difficulty chosen");
    }

    public void OnEasy(bool on)
    {
        if (on) Say("difficulty: easy");
    }

    public void OnNormal(bool on)
    {
        if (on) Say("difficulty: normal");
    }

    public void OnHard(bool on)
    {
        if (on) Say("difficulty: hard");
    }

    public void OnSlider(float value)
    {
        // The raw value drives the fill, while the label shows it as a whole percentage: 0.256
        // gives 26%, and the status line reads 0.26.
        if (gauge != null) gauge.FillFraction = value;
        if (gaugeValue != null) gaugeValue.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", value * 100f);
        Say("slider {0:0.00}", value);
    }

    public void OnLanguage(int index)
    {
        // Falls back to the bare index when no drop-down is wired or the index lies past its last
        // option.
        var name = language != null && index < language.Options.Count ? language.Options[index].Text : index.ToString(CultureInfo.InvariantCulture);
        Say("language {0}", name ?? "");
    }

    public void OnNameChanged(string text) => Say("name field '{0}'", text);

    public void OnNameDone(string text) => Say("name entered '{0}'", text);

    public void OnColor(Color color)
    {
        if (swatch != null) swatch.Color = color;
        if (swatchText != null) swatchText.Text = color.ToHexRgb();
    }

    public void OnListScrolled(Vector2 position)
    {
    }

    public void OnRowClicked() => Say("a car row was clicked");

    /// <summary>
    /// Without a panel these four calls do nothing.
    /// </summary>
    public void ShowPopPanel() => popPanel?.Show();

    public void HidePopPanel() => popPanel?.Hide();

    public void ShowFlyPanel() => flyPanel?.Show();

    public void HideFlyPanel() => flyPanel?.Hide();

    public void ShowPopup()
    {
        // The texts are passed with localized off, as they are literal sentences and not keys.
        UIPopup.ShowPopup("Timed popup", "This message hides itself after four seconds. Ask again to keep it up.", localized: false, time: 4f, fadeTime: 0.25f);
        Say("popup shown");
    }

    public void SpawnFloating()
    {
        if (floatingTemplate == null || floatingArea == null) return;
        // Counted only once both references are known to exist. The count also sets the amount:
        // the first message reads +250 $, the third +750 $.
        floats++;
        var message = SceneObject.Clone(floatingTemplate, floatingArea.Position, Quaternion.Identity, floatingArea.Transform);
        var text = message.Get<UiText>();
        if (text != null) text.Text = string.Format(CultureInfo.InvariantCulture, "+{0} $", floats * 250);
        Say("floating message {0}", floats);
    }
}
