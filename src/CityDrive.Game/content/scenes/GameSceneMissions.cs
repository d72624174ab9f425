using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's missions: the delivery, trailer and taxi missions on one canvas of displays, the
/// props they clear while they run, the first-completion popup, the mission messages of the scene's
/// popup, the nickname dialog online play asks through, and the one mission manager, woken last.
/// </summary>
public static class GameSceneMissions
{
    public const string ManagerName = "Mission Manager";
    public const string PopupsName = "Mission Popups";
    public const string FirstCompletionName = "First Completion Popup";
    public const string NicknameCanvasName = "Nickname Canvas";
    public const string NicknameDialogName = "Enter Nickname Dialog";
    public const string NicknameFieldName = "Nickname Field";
    public const string NicknameOkName = "Nickname OK";
    public const string NicknameCancelName = "Nickname Cancel";

    /// <summary>Over the city map (45), under the pause (50): online play asks before anything else is open.</summary>
    public const int NicknameSortingOrder = 48;

    public const int NicknameLength = 24;

    public const string FirstCompletionTitleId = "mission_first_complete_title";
    public const string FirstCompletionId = "mission_first_complete";
    public const string NicknameHintId = "online_nickname_hint";

    /// <summary>The mission messages the scene's popup answers: type, title id, message id.</summary>
    public static readonly (UIPopup.PopupConfig.Type Type, string Title, string Message)[] PopupTexts =
    [
        (UIPopup.PopupConfig.Type.DISCONNECTED, "online_disconnected", "popup_disconnected"),
        (UIPopup.PopupConfig.Type.OPEN_TRUNK, "popup_open_trunk_title", "popup_open_trunk"),
        (UIPopup.PopupConfig.Type.TRUNK_FULL, "popup_trunk_full_title", "popup_trunk_full"),
        (UIPopup.PopupConfig.Type.MISSION_UNAVAILABLE_WITHOUT_TRUNK, "popup_no_trunk_title", "popup_no_trunk"),
    ];

    /// <summary>
    /// Builds the missions and their scene-wide pieces. Each mission is built asleep and switched on
    /// whole, so its subtree is complete before any of its parts wakes; the manager comes last and
    /// finds every mission and scene-wide object awake.
    /// </summary>
    public static MissionManager Build(CityBuilder city)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var canvas = MissionDisplays.Canvas();
        var missions = new List<SceneObject>();
        missions.AddRange(TransportMissionsBuilder.Build(city, canvas.Transform));
        if (TaxiMissionBuilder.Build(city, canvas.Transform) is { } taxi) missions.Add(taxi);
        missions.AddRange(RaceMissionsBuilder.Build(city, canvas.Transform));
        missions.Add(PursuitMissionBuilder.Build(city, canvas.Transform));
        missions.Add(OnlineFreeRideBuilder.Build(city.Plan, canvas.Transform));
        MissionSceneProps.Build(city.Plan);
        AddPopupEntries();
        FirstCompletionPopup(canvas.Transform, missions);
        NicknameDialog();

        foreach (var mission in missions) mission.SetLive(true);
        var o = new SceneObject(ManagerName);
        o.SetLive(false);
        var manager = o.Attach<MissionManager>();
        o.SetLive(true);
        return manager;
    }

    /// <summary>Gives the scene's popup the mission messages it lacks, as the scene wakes (those it has stay as they are).</summary>
    public static PopupEntries AddPopupEntries()
    {
        var entries = new List<UIPopup.PopupConfig>();
        foreach (var (type, title, message) in PopupTexts)
            entries.Add(new UIPopup.PopupConfig { type = type, title = title, message = message, localized = true });
        var o = new SceneObject("Mission Popup Entries");
        var adder = o.Attach<PopupEntries>();
        adder.entries = entries.ToArray();
        return adder;
    }

    /// <summary>The popup of a doubled first completion, under the finish panel, clear of the pedals and the steering.</summary>
    public static TimedPopup FirstCompletionPopup(Transform canvas, IReadOnlyList<SceneObject> missions)
    {
        var host = UiKit.Element(PopupsName, canvas).Fill();
        var card = UiKit.Card(host.Transform, FirstCompletionName, UiStyle.Row).Centered(620f, 112f, 0f, -330f);
        card.SceneObject.Attach<UiGroup>();
        var popup = card.SceneObject.Attach<TimedPopup>();
        popup.durationSeconds = 5f;
        popup.useScale = true;
        popup.minScale = 0.85f;
        var badge = UiKit.Image(card.Transform, "Badge", UiSprites.Rounded, MapMarkerColors.Mission);
        badge.Rect.AtTopLeft(24f, 28f, 84f, 56f);
        UiKit.Label(badge.Transform, "Text", "×2", UiStyle.HeadingSize, UiStyle.TextOnAccent, UiAlign.Center, bold: true).Rect.Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), FirstCompletionTitleId).Rect.AtTopLeft(128f, 16f, 470f, 42f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Message", "", UiStyle.SmallSize, UiStyle.TextDim), FirstCompletionId).Rect.AtTopLeft(128f, 60f, 470f, 36f);
        card.SceneObject.SetLive(false);
        var entry = new MissionPopupController.Popup { popup = popup };
        // It says the reward was doubled: a mission that pays nothing twice (the taxi's tank) gets no such
        // popup. Nor does the pursuit: its success banner shows the ×2 while the screen's middle films the wreck.
        foreach (var mission in missions)
            if (mission.Get<Mission>() is { doubleRewardAtFirstComplete: true } m && m is not PursuitMission) entry.missions.Add(m);
        host.SceneObject.Attach<MissionPopupController>().popups.Add(entry);
        return popup;
    }

    /// <summary>
    /// The scene's one nickname dialog: a name field of at most <see cref="NicknameLength"/> characters
    /// with OK and Cancel, over a dim. Its host stays on so that the dialog's component is enabled;
    /// only the panel under it opens and closes.
    /// </summary>
    public static GUIGroup NicknameDialog()
    {
        var canvas = UiKit.Canvas(NicknameCanvasName, NicknameSortingOrder);
        var host = UiKit.Element(NicknameDialogName, canvas.Transform).Fill();
        var panel = UiKit.Element("Panel", host.Transform).Fill();
        UiKit.Image(panel.Transform, "Dim", null, new Color(0.02f, 0.03f, 0.05f, 0.6f), hit: true).Rect.Fill();
        var card = UiKit.Card(panel.Transform, "Card").Centered(640f, 380f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true), "online_nickname").Rect.AtTopLeft(40f, 30f, 560f, 60f);
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Hint", "", UiStyle.SmallSize, UiStyle.TextDim), NicknameHintId).Rect.AtTopLeft(40f, 92f, 560f, 34f);
        var field = UiKit.TextField(card.Transform, NicknameFieldName, "");
        field.Get<UiRect>()!.AtTopLeft(40f, 146f, 560f, 76f);
        field.MaxLength = NicknameLength;
        var cancel = UiKit.Button(card.Transform, NicknameCancelName, "", primary: false);
        cancel.Get<UiRect>()!.AtTopLeft(40f, 270f, 260f, 72f);
        LaunchSceneCanvas.Localized(cancel.GetBelow<UiText>(includeInactive: true)!, "button_cancel");
        var ok = UiKit.Button(card.Transform, NicknameOkName, "");
        ok.Get<UiRect>()!.AtTopLeft(340f, 270f, 260f, 72f);
        LaunchSceneCanvas.Localized(ok.GetBelow<UiText>(includeInactive: true)!, "button_ok");
        panel.SceneObject.Attach<UiGroup>();
        var group = panel.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.15f;
        group.useScale = true;
        group.minScale = 0.92f;
        panel.SceneObject.SetLive(false);
        var dialog = host.SceneObject.Attach<EnterNicknameDialog>();
        dialog.ui = group;
        dialog.nicknameField = field;
        ok.onClick.AddTarget(dialog, nameof(EnterNicknameDialog.EnterNickname));
        cancel.onClick.AddTarget(dialog, nameof(EnterNicknameDialog.Cancel));
        return group;
    }
}
