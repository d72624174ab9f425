using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Game.content.missions;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The race displays over the driving display, on the drive test's track: keys 1-9 and 0 show one
/// race panel each (see <see cref="RacePanelPreview"/>).
/// </summary>
public static class RaceTestScene
{
    public const string SceneName = "races-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        DriveTestScene.Build(scene);
        var canvas = MissionDisplays.Canvas();
        var preview = new SceneObject("Race Preview").Attach<RacePanelPreview>();
        preview.circuit = RaceDisplays.Build<RaceUI>(canvas.Transform, "Circuit Display");
        preview.drag = RaceDisplays.Build<DragRaceUI>(canvas.Transform, "Drag Display");
        preview.trial = RaceDisplays.Build<TimeTrialRaceUI>(canvas.Transform, "Time Trial Display");
    }
}
