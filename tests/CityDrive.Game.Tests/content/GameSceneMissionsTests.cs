using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using LocalizationWizard;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The game scene's mission layer as the scene builds it: one manager, the scene-wide props, the mission messages and the one nickname dialog.</summary>
public sealed class GameSceneMissionsTests : ServicesTest
{
    public GameSceneMissionsTests()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        MissionManager.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        VehicleSettings.Reload();
        CarSettings.SetInstanceForTests(null);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        GameController.ResetForTests();
        MissionManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_scene_has_one_awake_manager_its_props_the_mission_messages_and_one_nickname_dialog()
    {
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);

        var managers = SceneObject.FindAll<MissionManager>(includeInactive: true);
        Assert.Single(managers);
        Assert.Same(managers[0], MissionManager.Instance);
        Assert.True(managers[0].IsRunning);

        // Scene-wide props are up when the manager wakes, so it can take them away during a run.
        var props = SceneObject.FindAll<MissionObject>(includeInactive: true).Where(o => o.any).ToArray();
        Assert.All(props, p => Assert.True(p.SceneObject.IsLive, p.SceneObject.Name + " is not up"));
        Assert.Contains(props, p => p.isTrafficLike);
        Assert.Contains(props, p => p.supportOnline);
        Assert.DoesNotContain(props, p => p.isTrafficLike && p.supportOnline);

        var popup = UIPopup.Instance!;

        foreach (var (type, title, message) in GameSceneMissions.PopupTexts)
        {
            Assert.Single(popup.popups, e => e.type == type);
            UIPopup.ShowPopup(type);
            Frames(2);
            Assert.Equal(TextLocalization.Localize(title), popup.title!.Text);
            Assert.Equal(TextLocalization.Localize(message), popup.message!.Text);
            Assert.NotEqual(message, popup.message.Text);
            Assert.True(popup.popupTransform!.SceneObject.IsLive);
        }
        // The oil-tank message of the roadside displays is still there.
        Assert.Contains(popup.popups, e => e.type == UIPopup.PopupConfig.Type.OPEN_OIL_TANK);

        var dialogs = SceneObject.FindAll<UiRect>(includeInactive: true).Select(r => r.SceneObject).Where(o => o.Name == GameSceneMissions.NicknameDialogName).ToArray();
        var host = Assert.Single(dialogs);
        Assert.True(host.IsLive);
        var panel = host.GetBelow<GUIGroup>(includeInactive: true)!;
        Assert.False(panel.SceneObject.LiveSelf);
        var field = Assert.Single(host.GetAllBelow<UiTextField>(includeInactive: true));
        Assert.Equal(GameSceneMissions.NicknameLength, field.MaxLength);
        var buttons = host.GetAllBelow<UiButton>(includeInactive: true).Select(b => b.SceneObject.Name).ToArray();
        Assert.Equal([GameSceneMissions.NicknameCancelName, GameSceneMissions.NicknameOkName], buttons);
        // The scene's one dialog is the enabled one online play asks through; its OK answers with the field's text.
        var dialog = Assert.Single(SceneObject.FindAll<EnterNicknameDialog>(includeInactive: true));
        Assert.Same(dialog, EnterNicknameDialog.Instance);
        Assert.Same(panel, dialog.ui);
        string? answer = null;
        EnterNicknameDialog.Show("Driver", (ok, name) => answer = ok + " " + name);
        Frames(2);
        host.GetAllBelow<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == GameSceneMissions.NicknameOkName).onClick.Invoke();
        Assert.Equal("True Driver", answer);

        // Every first completion that doubles its reward shows the scene's popup; the taxi's full tank is no
        // doubled reward, and the pursuit's banner shows its ×2 while the wreck takes the screen's middle.
        var popups = Assert.Single(SceneObject.FindAll<MissionPopupController>(includeInactive: true));
        var entry = Assert.Single(popups.popups);
        Assert.Equal(MissionManager.Instance!.missions.Where(m => m.doubleRewardAtFirstComplete && m is not PursuitMission).OrderBy(m => m.missionID), entry.missions.OrderBy(m => m.missionID));
        Assert.DoesNotContain(entry.missions, m => m is TaxiMission or PursuitMission);
        Assert.Contains(entry.missions, m => m is ObjectTransportationMission);

        Assert.NotNull(SceneObject.FindByName(MissionDisplays.CanvasName));
    }
}
