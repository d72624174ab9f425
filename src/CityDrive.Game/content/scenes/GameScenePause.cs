using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using LocalizationWizard;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's pause: the pause service with its menu over a blurred, live picture of the game:
/// Resume (the back key), Restart mission and Leave mission (while a mission allows them), Play online
/// and Go offline (by the connection and the running mission), Settings, Share (a picture of the city),
/// Restart and Main menu, which asks first.
/// </summary>
public static class GameScenePause
{
    public const string CanvasName = "Pause Canvas";
    public const string PanelName = "Pause Panel";
    public const string ResumeButtonName = "Resume Button";
    public const string RestartMissionButtonName = "Restart Mission Button";
    public const string ExitMissionButtonName = "Leave Mission Button";
    public const string ConnectButtonName = "Connect Button";
    public const string DisconnectButtonName = "Disconnect Button";
    public const string SettingsButtonName = "Pause Settings Button";
    public const string ShareButtonName = "Share Button";
    public const string ShareMessageId = "share_message";
    public const string RestartButtonName = "Restart Button";
    public const string MainMenuButtonName = "Main Menu Button";
    public const string ConfirmYesName = "Leave Yes";
    public const string ConfirmNoName = "Leave No";
    public const int SortingOrder = 50;

    public static PauseUI Build(GameSettings? settings, float pausedVolume)
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var panel = UiKit.Element(PanelName, canvas.Transform).Fill();
        // Built asleep: the pause wakes it, and with it the blurred background and the menu's rules.
        panel.SceneObject.SetLive(false);
        var background = UiKit.Element("Background", panel.Transform).Fill();
        var picture = background.SceneObject.Attach<UiRawImage>();
        background.SceneObject.Attach<PauseImage>();
        var blur = background.SceneObject.Attach<PauseBlurLayers>();
        blur.source = picture;
        blur.texelPixels = PauseImage.SCALE;
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.45f), hit: true).Rect.Fill();
        var ui = panel.SceneObject.Attach<PauseUI>();

        var main = Page(panel.Transform, "Main Page", 600f, 760f, out var card);
        Fit(card);
        Title(card, "pause_title");
        var resume = Button(card, ResumeButtonName, "pause_resume", 0, primary: true);
        resume.onClick.AddTarget(ui, nameof(PauseUI.SetPause), false);
        MainMenuCanvas.MakeBackButton(resume.Transform);
        ui.restartButton = Button(card, RestartMissionButtonName, "pause_restart_mission", 1);
        ui.restartButton.onClick.AddTarget(ui, nameof(PauseUI.OnRestartPressed));
        ui.exitMissionButton = Button(card, ExitMissionButtonName, "pause_exit_mission", 2);
        ui.exitMissionButton.onClick.AddTarget(ui, nameof(PauseUI.OnExitMissionPressed));
        ui.connectMultiplayerButton = Button(card, ConnectButtonName, "pause_connect", 3);
        ui.connectMultiplayerButton.onClick.AddTarget(ui, nameof(PauseUI.OnConnectButtonPressed));
        ui.disconnectMultiplayerButton = Button(card, DisconnectButtonName, "pause_disconnect", 3);
        ui.disconnectMultiplayerButton.onClick.AddTarget(ui, nameof(PauseUI.OnDisconnectButtonPressed));
        var settingsButton = Button(card, SettingsButtonName, "menu_settings", 3);
        if (settings != null) settingsButton.onClick.AddTarget(settings, nameof(GameSettings.Show));
        Share(Button(card, ShareButtonName, "pause_share", 4), ui);
        Button(card, RestartButtonName, "pause_restart", 5).onClick.AddTarget(ui, nameof(PauseUI.OnRestartGamePressed));
        var leave = Button(card, MainMenuButtonName, "pause_main_menu", 6);
        ui.mainUI = main;

        var dialog = Page(panel.Transform, "Leave Page", 640f, 300f, out var dialogCard);
        Title(dialogCard, "pause_leave_question");
        var yes = UiKit.Button(dialogCard, ConfirmYesName, "");
        LaunchSceneCanvas.Localized(yes.SceneObject.GetBelow<UiText>(includeInactive: true)!, "button_yes");
        yes.Get<UiRect>()!.AtTopLeft(330f, 170f, 270f, 90f);
        yes.onClick.AddTarget(ui, nameof(PauseUI.SwitchScene), SceneCatalog.MainMenuIndex);
        var no = UiKit.Button(dialogCard, ConfirmNoName, "", primary: false);
        LaunchSceneCanvas.Localized(no.SceneObject.GetBelow<UiText>(includeInactive: true)!, "button_no");
        no.Get<UiRect>()!.AtTopLeft(40f, 170f, 270f, 90f);
        MainMenuCanvas.MakeBackButton(no.Transform);
        ui.exitDialogUI = dialog;
        // The question replaces the menu, and the answer No brings the menu back.
        leave.onClick.AddTarget(main, nameof(GUIGroup.Hide));
        leave.onClick.AddTarget(dialog, nameof(GUIGroup.Show));
        no.onClick.AddTarget(dialog, nameof(GUIGroup.Hide));
        no.onClick.AddTarget(main, nameof(GUIGroup.Show));
        dialog.SceneObject.SetLive(false);

        // The service wakes after its panel exists and hides it at once.
        var service = new SceneObject("Pause");
        service.SetLive(false);
        var pause = service.Attach<GamePause>();
        pause.pauseUI = panel.Transform;
        pause.audioVolumeAtPause = pausedVolume;
        pause.pauseInMultiplayer = false;
        service.SetLive(true);
        return ui;
    }

    /// <summary>
    /// Share ends the pause first, like every pause button, and shares after: the menu is gone by the
    /// end of the frame, when the picture is taken, so it shows the city.
    /// </summary>
    private static void Share(UiButton button, PauseUI ui)
    {
        var share = button.SceneObject.Attach<NativeShare>();
        share.messageFormat = TextLocalization.Localize(ShareMessageId);
        button.onClick.AddTarget(ui, nameof(PauseUI.SetPause), false);
        button.onClick.AddTarget(share, nameof(NativeShare.Share));
    }

    private static GUIGroup Page(Transform panel, string name, float width, float height, out Transform card)
    {
        var page = UiKit.Element(name, panel).Fill();
        card = UiKit.Card(page.Transform, "Card").Centered(width, height).Transform;
        var group = page.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.15f;
        return group;
    }

    /// <summary>The menu's card stacks its rows and fits their height, so hidden rows leave no gap.</summary>
    private static void Fit(Transform card)
    {
        for (var i = 0; i < card.ChildCount; i++) card.GetChild(i).SceneObject.Attach<UiLayoutSize>().OutOfLayout = true;
        var column = card.SceneObject.Attach<UiColumnLayout>();
        column.Spacing = 16f;
        column.Padding = new UiPadding(60f, 60f, 28f, 44f);
        column.StretchChildWidth = true;
        card.SceneObject.Attach<UiFitContent>().HeightFit = FitMode.PreferredSize;
    }

    private static void Title(Transform card, string id)
    {
        var title = LaunchSceneCanvas.Localized(UiKit.Label(card, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Center, bold: true), id);
        title.Rect.AtTopLeft(20f, 28f, card.SceneObject.Get<UiRect>()!.SizeOffset.X - 40f, 70f);
        title.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 76f;
    }

    private static UiButton Button(Transform card, string name, string id, int row, bool primary = false)
    {
        var button = UiKit.Button(card, name, "", primary);
        LaunchSceneCanvas.Localized(button.SceneObject.GetBelow<UiText>(includeInactive: true)!, id);
        button.Get<UiRect>()!.AtTopLeft(60f, 120f + row * 104f, 480f, 88f);
        button.SceneObject.Attach<UiLayoutSize>().PreferredHeight = 88f;
        return button;
    }
}
