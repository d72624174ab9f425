using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public class DriveTestSceneTests
{
    [Fact]
    public void The_keys_drive_the_car_through_the_driving_display_and_F1_opens_the_key_list()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        VehicleSettings.Reload();
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(DriveTestScene.SceneName));
        var display = SceneObject.FindFirst<CarCanvas>()!;
        var car = SceneObject.FindByName("Player car")!.Get<VehicleController>()!;
        var help = SceneObject.FindFirst<ControlsHelpPanel>()!;
        Engine.Loop.RunFrames(10, 1.0 / 60);
        Assert.Equal("000", display.speedText!.Text);

        // Gas and boost held together, lights switched on the way.
        Engine.Keyboard.Press(Key.W);
        Engine.Keyboard.Press(Key.LeftShift);
        Engine.Loop.RunFrames(5, 1.0 / 60);
        Engine.Keyboard.Press(Key.L);
        Engine.Loop.RunFrames(240, 1.0 / 60);
        Engine.Keyboard.Release(Key.L);
        Assert.True(car.speed > 25f, $"speed {car.speed}");
        Assert.Equal(2.5f, car.boost);
        Assert.True(car.lowBeam);
        Assert.True(display.lightsToggle!.IsOn);
        Assert.Equal(((int)car.speed).ToString("000", System.Globalization.CultureInfo.InvariantCulture), display.speedText.Text);
        Assert.NotEqual("N", display.gearboxText!.Text);

        Engine.Keyboard.Press(Key.F1);
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Assert.True(help.IsOpen);
        Engine.Keyboard.ReleaseAll();
        Engine.Loop.RunFrames(2, 1.0 / 60);
        VehicleSettings.Reload();
    }
}
