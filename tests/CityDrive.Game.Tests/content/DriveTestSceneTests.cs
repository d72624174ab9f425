/*
 * Plays the driving test scene with simulated keys and reads the outcome from the live scene
 * objects. Each test loads the scene afresh through LoadScene, lets ten frames pass, then
 * alternates key changes with fixed steps of 1/60 s so the scene can react to them. One test holds
 * keys down for whole stretches to build up speed, the other uses Tap for single actions. Both end
 * by releasing the keys and reloading the static vehicle settings.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

public class DriveTestSceneTests
{
    /// <summary>
    /// The reset comes first so that it cannot undo the steps after it; the scene loads last, since
    /// Load finds it by a name that Register puts in the list.
    /// </summary>
    private static void LoadScene()
    {
        TestEngine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        VehicleSettings.Reload();
        SceneCatalog.Register(Engine.Scenes);
        Assert.NotNull(Engine.Scenes.Load(DriveTestScene.SceneName));
    }

    /// <summary>
    /// Two frames with the key down and two with it up, so a second Tap of the same key counts as a
    /// new press.
    /// </summary>
    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Engine.Keyboard.Release(key);
        Engine.Loop.RunFrames(2, 1.0 / 60);
    }

    [Fact]
    public void The_keys_drive_the_car_through_the_driving_display_and_F1_opens_the_key_list()
    {
        LoadScene();
        var display = SceneObject.FindFirst<CarCanvas>()!;
        var car = SceneObject.FindByName("Player car")!.Get<VehicleController>()!;
        var help = SceneObject.FindFirst<ControlsHelpPanel>()!;
        Engine.Loop.RunFrames(10, 1.0 / 60);
        Assert.Equal("000", display.speedText!.Text);

        // Gas and boost held together, lights switched on the way.
        Engine.Keyboard.Press(Key.W);
        Engine.Keyboard.Press(Key.LeftShift);
        Engine.Loop.RunFrames(5, 1.0 / 60);
        // L stays down for 240 frames, or 4 s, and the lights are checked only after its release.
        Engine.Keyboard.Press(Key.L);
        Engine.Loop.RunFrames(240, 1.0 / 60);
        Engine.Keyboard.Release(Key.L);
        Assert.True(car.speed > 25f, $"speed {car.speed}");
        Assert.Equal(2.5f, car.boost);
        Assert.True(car.lowBeam);
        Assert.True(display.lightsToggle!.IsOn);
        // The cast cuts the fraction off instead of rounding: a speed of 63.9 must read 063.
        Assert.Equal(((int)car.speed).ToString("000", System.Globalization.CultureInfo.InvariantCulture), display.speedText.Text);
        Assert.NotEqual("N", display.gearboxText!.Text);

        Engine.Keyboard.Press(Key.F1);
        Engine.Loop.RunFrames(2, 1.0 / 60);
        Assert.True(help.IsOpen);
        Engine.Keyboard.ReleaseAll();
        Engine.Loop.RunFrames(2, 1.0 / 60);
        VehicleSettings.Reload();
    }

    [Fact]
    public void C_steps_the_car_camera_and_E_gets_out_by_the_drivers_door_and_back_in()
    {
        LoadScene();
        var driver = SceneObject.FindFirst<DriveTestDriver>()!;
        var car = SceneObject.FindByName("Player car")!;
        var player = driver.player!.SceneObject;
        Engine.Loop.RunFrames(10, 1.0 / 60);
        Assert.True(driver.Driving);
        Assert.False(player.IsLive);
        Assert.True(car.Get<VehicleController>()!.canControl);

        var mode = driver.carCamera!.Mode;
        Tap(Key.C);
        Assert.NotEqual(mode, driver.carCamera.Mode);

        Tap(Key.E);
        Assert.False(driver.Driving);
        Assert.True(player.IsLive);
        Assert.False(car.Get<VehicleController>()!.canControl);
        Assert.False(driver.drivingCanvas!.SceneObject.IsLive);
        Assert.True(driver.walkingCanvas!.SceneObject.IsLive);
        // Out on the driver's side, on the ground, and near enough to get straight back in.
        var beside = car.Transform.PointToLocal(player.Transform.Position);
        // In the car's own space negative X is the driver's side, so the player must stand more
        // than 0.9 to that side of the car's origin.
        Assert.True(beside.X < -0.9f, $"got out at {beside}");
        Assert.InRange(beside.Y, -0.1f, 0.3f);
        Assert.True(Vector3.Distance(player.Transform.Position, driver.seat!.Transform.Position) < DriveTestDriver.EnterReach);

        Tap(Key.E);
        Assert.True(driver.Driving);
        Assert.False(player.IsLive);
        Assert.True(driver.drivingCanvas.SceneObject.IsLive);
        Assert.True(car.Get<VehicleController>()!.canControl);
        Engine.Keyboard.ReleaseAll();
        VehicleSettings.Reload();
    }
}
