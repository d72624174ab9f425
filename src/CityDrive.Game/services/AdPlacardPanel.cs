using System.Globalization;
using LocalizationWizard;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.services;

/// <summary>
/// Draws the ad placard of the local ad networks over everything: the network's name, what kind of ad
/// it is, the countdown and the close button. Its canvas sorts above every other and its backdrop takes
/// every pointer while it shows. It is made once, with the ad manager, and kept across loads.
/// </summary>
public class AdPlacardPanel : Behaviour
{
    public const string OBJECT_NAME = "Ad Placard";
    public const int SORTING_ORDER = 30000;

    public UiText? network;
    public UiText? kind;
    public UiText? countdown;
    public UiText? closeLabel;
    public UiButton? closeButton;
    public SceneObject? content;

    private static AdPlacardPanel? instance;

    [NotCloned] private AdPlacardHost? host;
    [NotCloned] private int shownSeconds = -1;
    [NotCloned] private bool shownCanClose;
    [NotCloned] private bool shownDone;

    /// <summary>Makes the placard's view when there is none yet.</summary>
    public static AdPlacardPanel Ensure()
    {
        if (instance != null && !instance.IsDestroyed && instance.SceneObject.Scene == Engine.Scenes.PersistentScene) return instance;
        instance = Build();
        return instance;
    }

    protected override void OnEnabled()
    {
        host = PlatformServices.Placard;
        host.Opened += OnOpened;
        host.Closed += OnClosed;
        Refresh(force: true);
    }

    protected override void OnDisabled()
    {
        if (host == null) return;
        host.Opened -= OnOpened;
        host.Closed -= OnClosed;
        host = null;
    }

    protected override void OnFrame() => Refresh(force: false);

    /// <summary>The close button.</summary>
    public void Close() => host?.PressClose();

    private void OnOpened(AdPlacard placard) => Refresh(force: true);

    private void OnClosed(AdPlacard placard) => Refresh(force: true);

    // Texts change only when what they show changes: no text is built per frame.
    private void Refresh(bool force)
    {
        var placard = host?.Current;
        content?.SetLive(placard != null);
        if (placard == null) return;
        var seconds = placard.SecondsLeft;
        if (!force && seconds == shownSeconds && placard.CanClose == shownCanClose && placard.CountdownDone == shownDone) return;
        shownSeconds = seconds;
        shownCanClose = placard.CanClose;
        shownDone = placard.CountdownDone;

        var rewarded = placard.Kind == AdKind.Rewarded;
        SetText(network, placard.NetworkName);
        SetText(kind, TextLocalization.Localize(rewarded ? "ad_placard_rewarded" : "ad_placard_advertisement"));
        SetText(countdown, shownDone ? "" : Format(rewarded ? "ad_placard_reward_in" : "ad_placard_closes_in", seconds));
        SetText(closeLabel, TextLocalization.Localize(!rewarded ? "button_close" : shownDone ? "ad_placard_collect" : "ad_placard_skip"));
        closeButton?.SceneObject.SetLive(shownCanClose);
    }

    private static string Format(string id, int seconds)
    {
        var text = TextLocalization.Localize(id);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, seconds);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null) widget.Text = text;
    }

    private static AdPlacardPanel Build()
    {
        var canvas = UiKit.Canvas(OBJECT_NAME, SORTING_ORDER);
        // Built whole before it joins the kept objects, where it comes alive at once.
        canvas.SceneObject.SetLive(false);
        var panel = canvas.SceneObject.Attach<AdPlacardPanel>();
        var root = UiKit.Element("Content", canvas.Transform).Fill();
        panel.content = root.SceneObject;
        UiKit.Image(root.Transform, "Backdrop", null, new Color(0.02f, 0.03f, 0.06f, 0.94f), hit: true).Rect.Fill();

        var card = UiKit.Card(root.Transform, "Card").Centered(900f, 520f);
        panel.kind = UiKit.Label(card.Transform, "Kind", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center);
        panel.kind.Rect.AtTopLeft(40f, 50f, 820f, 40f);
        panel.network = UiKit.Label(card.Transform, "Network", "", 72, UiStyle.Text, UiAlign.Center, bold: true);
        panel.network.Rect.AtTopLeft(40f, 120f, 820f, 110f);
        panel.countdown = UiKit.Label(card.Transform, "Countdown", "", UiStyle.HeadingSize, UiStyle.AccentLight, UiAlign.Center);
        panel.countdown.Rect.AtTopLeft(40f, 260f, 820f, 50f);

        panel.closeButton = UiKit.Button(card.Transform, "Close", "", primary: true);
        panel.closeButton.Get<UiRect>()!.AtTopLeft(250f, 380f, 400f, 80f);
        panel.closeLabel = panel.closeButton.SceneObject.GetBelow<UiText>(includeInactive: true);
        panel.closeButton.onClick.AddTarget(panel, nameof(Close));
        canvas.SceneObject.KeepAcrossLoads();
        canvas.SceneObject.SetLive(true);
        return panel;
    }
}
