using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The mission displays over the driving display, on the drive test's track: keys 1-9 show one panel
/// each (see <see cref="MissionPanelPreview"/>), 0 the mission message of the scene's popup.
/// </summary>
public static class MissionTestScene
{
    public const string SceneName = "missions-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        DriveTestScene.Build(scene);
        MessagePopup.Build(UiKit.Canvas(GameSceneInteraction.PopupCanvasName, GameSceneInteraction.PopupSortingOrder).Transform);
        GameSceneMissions.AddPopupEntries();
        var canvas = MissionDisplays.Canvas();
        var ui = MissionDisplays.Build<MissionUI>(canvas.Transform, "Preview Display");
        var preview = new SceneObject("Mission Preview").Attach<MissionPanelPreview>();
        preview.ui = ui;
        preview.firstCompletion = GameSceneMissions.FirstCompletionPopup(canvas.Transform, []);
        preview.nickname = GameSceneMissions.NicknameDialog();
    }
}
