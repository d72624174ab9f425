using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The walking test scene: the game's city at noon with the walking player at its spawn point under the
/// walking display. W/A/S/D or the joystick walk, a drag or the arrow keys look, Shift runs, Space jumps.
/// </summary>
public static class WalkTestScene
{
    public const string SceneName = "walk-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        var city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        foreach (var progress in city.Build(scene)) yield return progress;
        // The walking player's eyes are the camera here.
        city.Root.Transform.FindChild(SceneKit.MainCameraName)?.SceneObject.SetLive(false);

        var spawn = city.Plan.PlayerSpawn;
        var player = WalkingPlayer.Build(spawn.Position, spawn.Yaw);
        var display = WalkingDisplay.Build(player);
        var pill = UiKit.Image(display.Canvas.Transform, "Keys", UiSprites.Rounded, new Color(0.06f, 0.08f, 0.13f, 0.8f));
        pill.Rect.AtTopLeft(500f, 1018f, 920f, 44f);
        UiKit.Label(pill.Transform, "Label", "W/A/S/D or the stick walk  ·  drag or arrows look  ·  Shift run  ·  Space jump",
                UiStyle.SmallSize, UiStyle.Text, UiAlign.Center)
            .Rect.Fill();
        Log.Info("Walk test: W/A/S/D walk, drag or arrows look, Shift run, Space jump");
    }
}
