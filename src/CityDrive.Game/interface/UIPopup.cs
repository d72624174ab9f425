using LocalizationWizard;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The scene's message popup with a title and a message, reachable from anywhere through the static
/// calls, with free texts or a configured popup type. Asked again while it is up, it takes the new
/// texts and starts its display time again; asked while fading out, it fades back in.
/// </summary>
public partial class UIPopup : Behaviour
{
    public static UIPopup? Instance { get; private set; }

    public UiRect? popupTransform;
    public UiText? title;
    public UiText? message;
    public PopupConfig[] popups = Array.Empty<PopupConfig>();
    public TimedPopup? timedPopup;

    public static void ShowPopup(string title, string message, bool localized = true, float time = 8f, float fadeTime = 0.2f) =>
        Instance?.Show(title, message, localized, time, fadeTime);

    /// <summary>Shows every configured entry of <paramref name="type"/> in table order, so the last one is what stays; nothing without an entry.</summary>
    public static void ShowPopup(PopupConfig.Type type, float time = 8f, float fadeTime = 0.2f)
    {
        var popup = Instance;
        if (popup == null) return;
        foreach (var entry in popup.popups)
            if (entry != null && entry.type == type) popup.Show(entry.title, entry.message, entry.localized, time, fadeTime);
    }

    public void Show(string title, string message, bool localized = true, float time = 8f, float fadeTime = 0.2f)
    {
        if (this.title != null) this.title.Text = localized ? TextLocalization.Localize(title) : title;
        if (this.message != null) this.message.Text = localized ? TextLocalization.Localize(message) : message;
        var popup = timedPopup;
        if (popup != null)
        {
            popup.durationSeconds = time;
            popup.fadeDuration = fadeTime;
        }
        if (popupTransform == null) return;
        var obj = popupTransform.SceneObject;
        if (!obj.LiveSelf)
        {
            // Its timed popup shows itself as it is enabled.
            obj.SetLive(true);
            return;
        }
        if (popup == null) return;
        switch (popup.stage)
        {
            case GUIGroup.Stage.SHOWN:
                popup.timer = time;
                break;
            case GUIGroup.Stage.HIDING:
                popup.Show();
                break;
        }
    }

    protected override void OnEnabled()
    {
        Instance = this;
        if (popupTransform == null) return;
        timedPopup = popupTransform.Get<TimedPopup>();
        popupTransform.SceneObject.SetLive(false);
    }

    protected override void OnDisabled()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the popup of an engine a test reset without switching its scene off.</summary>
    internal static void ResetForTests() => Instance = null;
}
