/*
 * Loads the world test scene and plays it frame by frame, checking what the police post, speed
 * camera and fuel station do to the car, the player's money and the popups. The constructor clears
 * static game state, registers and loads the scene, then waits until the game controller has a
 * current car. Tests seat the player with GetIn, place the car with Launch or WorldTestDriver, and
 * run frames before asserting, since triggers and animations need frames to react. Reset runs
 * before and after a test because controllers and event handlers live in static members.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.content;

/// <summary>The world test street as a player meets it: stopped at the checkpoint and paying, a camera pass, a refuel, a torn hose.</summary>
public sealed class WorldTestSceneTests : ServicesTest
{
    private GameController game = null!;

    public WorldTestSceneTests()
    {
        // State left by an earlier test must go before the scene loads, or an old
        // GameController.Instance could satisfy the wait below at once.
        Reset();
        TestEngine.Reset(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        Assert.NotNull(Engine.Scenes.Load(WorldTestScene.SceneName));
        FrameRunner.RunUntil(() => GameController.Instance?.CurrentCar != null, 120);
        game = GameController.Instance!;
        Frames(5);
    }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// The classes reset here hold static state that outlives a test. Handlers the tests add to
    /// GlobalEvents, such as arrests.Add, are dropped here too, so the tests need not unsubscribe.
    /// </summary>
    private static void Reset()
    {
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        GasStation.ResetForTests();
        SpeedCameraTrigger.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
    }

    private CarManagerV2.Car Car => game.CurrentCar!;

    private void GetIn()
    {
        game.ChangePlayerInCarState(true, Car.enterExit, true);
        Frames(2);
    }

    /// <summary>Puts the car at <paramref name="z"/> on the right lane rolling north at <paramref name="kmh"/>.</summary>
    private void Launch(float z, float kmh)
    {
        // Dividing by 3.6 turns km/h into metres per second, so 120 becomes 33.3. Rotation and
        // spin are cleared so that the car heads along +Z whatever it did before.
        var body = Car.rigidbody!;
        body.Position = new Vector3(2f, 0.6f, z);
        body.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Renews the velocity without moving the car, so nothing wears the speed down between frames;
    /// sideways and vertical speed become zero. Calling it on a stopped car would override the
    /// stop, so the checkpoint loop ends once IsCarStopped is true.
    /// </summary>
    private void Hold(float kmh)
    {
        var body = Car.rigidbody!;
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
    }

    [Fact]
    public void Speeding_through_the_checkpoint_stops_the_car_and_paying_the_fine_shown_lets_it_drive_on()
    {
        var post = SceneObject.FindFirst<PolicePost>()!;
        var ui = SceneObject.FindFirst<PoliceUI>()!;
        Assert.NotNull(post.Officer);
        Assert.Equal(CityDrive.Game.content.city.CityLayers.Police, post.PoliceHorn!.SceneObject.Layer);
        GetIn();
        PlayerMoney.AddMoney(1000);
        var arrests = new List<string>();
        GlobalEvents.onPlayerArrested += arrests.Add;
        // At 33.3 metres per second the 70 metres take about 2.1 seconds. The loop's 240 frames
        // are an upper bound, and the assert after it prints the car's state if the post did not
        // stop it.
        Launch(WorldTestScene.CheckpointAt - 70f, 120f);
        for (var i = 0; i < 240 && !post.IsCarStopped; i++)
        {
            Hold(120f);
            Frames();
        }
        Assert.True(post.IsCarStopped, $"car {post.Car} in post {post.CarInPost} at {Car.rigidbody!.Position} speed {Car.controller!.speed}");
        Assert.Equal([PolicePost.SPEED_LIMIT_REACHED], arrests);
        Assert.Same(post, ui.Post);
        Assert.True(ui.stopUI!.IsShown);
        Assert.Equal("100", ui.priceText!.Text);
        Assert.True(post.PoliceHorn!.source!.IsPlaying);
        Assert.Equal(2, post.Officer!.caughtStage);
        // Hold is no longer called, so a speed below 5 after 300 frames shows that the stopped car
        // does not drive on.
        Frames(300);
        Assert.True(Car.controller!.speed < 5f, "held at " + Car.controller.speed);

        var before = PlayerMoney.Money;
        ui.OnPayButtonPressed();
        Assert.Equal(before - 100, PlayerMoney.Money);
        Assert.False(post.IsCarStopped);
        Assert.False(post.PoliceHorn.source!.IsPlaying);
        // Released, the car may cross the stop zone again at any speed.
        Launch(WorldTestScene.CheckpointAt - 10f, 120f);
        Frames(20);
        Assert.False(post.IsCarStopped);
        // Well past the post, both sides must let go: the UI of its post and the post of its car.
        // One entry in arrests proves that the second fast crossing raised no new arrest.
        Launch(WorldTestScene.CheckpointAt + 80f, 60f);
        Frames(10);
        Assert.Null(ui.Post);
        Assert.Null(post.Car);
        Assert.Single(arrests);
    }

    [Fact]
    public void A_fast_camera_pass_pays_once_stores_the_record_under_the_site_id_and_lights_the_sign()
    {
        var camera = SceneObject.FindFirst<SpeedCameraTrigger>()!;
        var popup = SceneObject.FindFirst<SpeedCameraUI>()!;
        Assert.Equal(WorldTestScene.CameraId, camera.id);
        Assert.Equal("60 km/h", camera.neededSpeedText!.Text);
        Assert.Equal("", camera.reachedSpeedText!.Text);
        GetIn();
        var passes = 0;
        SpeedCameraTrigger.onTriggered += (_, _) => passes++;
        var before = PlayerMoney.Money;
        Launch(WorldTestScene.CameraAt - 20f, 100f);
        // The loop has no stop condition, so a second trigger while the car is inside the zone or
        // leaving it would be counted too.
        for (var i = 0; i < 60; i++)
        {
            Hold(100f);
            Frames();
        }
        Assert.Equal(1, passes);
        // 60 needed, about 100 driven: 360 and the share of 360 the speed went past 60 (up to 120).
        var t = SpeedCameraTrigger.InverseLerp(60f, 120f, camera.MaxReachedSpeed);
        // At exactly 100 km/h the share is (100 - 60) / 60 = 0.667, which adds about 240 to the
        // base 360, some 600 in all. The expectation uses the speed the camera measured, as
        // physics may leave it slightly off 100.
        Assert.Equal(before + 360 + (int)(t * 360), PlayerMoney.Money);
        Assert.InRange(camera.MaxReachedSpeed, 99f, 101f);
        Assert.Equal(camera.MaxReachedSpeed, GameData.GetFloat(WorldTestScene.CameraId, 0f));
        Assert.Equal(((int)camera.MaxReachedSpeed) + " km/h", camera.reachedSpeedText.Text);
        Assert.True(camera.stars[0].IsOn);
        Assert.True(camera.stars[1].IsOn);
        Assert.False(camera.stars[2].IsOn);
        Assert.True(popup.completed!.IsShown);
        Assert.False(popup.failed!.SceneObject.LiveSelf);
    }

    [Fact]
    public void Parked_on_the_spot_the_pistol_goes_into_the_open_cap_the_tank_fills_and_driving_off_with_it_tears_the_hose()
    {
        var station = SceneObject.FindFirst<GasStation>()!;
        var dialog = SceneObject.FindFirst<GasStationUI>()!;
        var gasoline = Car.gasoline!;
        // A quarter full leaves three quarters to buy: the 3750 asserted below is 0.75 of 5000,
        // and the money added next covers it.
        gasoline.gasoline = 0.25f;
        PlayerMoney.AddMoney(5000);
        GetIn();
        Launch(WorldTestScene.StationAt, 0f);
        // Launch knows just the right lane, so it serves here to clear motion and rotation; the
        // position is then replaced with the parking place.
        Car.rigidbody!.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.6f, 0f);
        Frames(10);
        // The spot wakes only when the player walks up to the pump.
        Assert.False(station.CarInPlace);
        game.ChangePlayerInCarState(false, Car.enterExit, true);
        Frames(2);
        game.player!.Transform.Position = WorldTestScene.PumpPlace + new Vector3(-1.5f, 0f, 1.2f);
        Frames(5);
        Assert.True(station.rope!.SceneObject.IsLive);
        Assert.True(station.CarInPlace);
        Assert.Equal(3750, station.RefuelCost);

        // The cap closed: only the popup.
        station.pistol!.Interact();
        Frames(2);
        Assert.False(station.PistolInCar);
        // The pistol was refused while the cap was closed. The cap is opened through the part's
        // own interactive, and 90 frames let the opening finish before the pistol is tried again.
        Car.behaviour!.Get(CarPartType.GAS_TANK)!.interactive!.Interact();
        Frames(90);
        Assert.True(Car.behaviour.IsCarPartOpened(CarPartType.GAS_TANK));
        station.pistol.Interact();
        Frames(90);
        Assert.True(station.PistolInCar, $"in place {station.CarInPlace} filler {gasoline.pistolPosition} pistol live {station.pistol.IsRunning}");
        Assert.Same(gasoline.pistolPosition, station.pistol.Transform.Parent);
        Assert.True(dialog.buyDialog!.IsShown, $"moving {station.pistol.Moving} ui {station.ui} refueled {station.Refueled} live {dialog.buyDialog.SceneObject.LiveSelf} {dialog.buyDialog.stage}");

        var refuels = 0;
        GlobalEvents.onRefuel += _ => refuels++;
        var before = PlayerMoney.Money;
        dialog.OnRefuelPressed();
        Assert.Equal(before - 3750, PlayerMoney.Money);
        Assert.True(station.Refuelling);
        Seconds(3.9);
        Assert.False(station.Refuelling);
        Assert.Equal(1f, gasoline.gasoline);
        Assert.Equal(1, refuels);

        // Hang it back, then take it again and drive off with it in.
        station.pistol.Interact();
        Frames(90);
        Assert.False(station.PistolInCar);
        Assert.Same(station.Holder, station.pistol.Transform.Parent);
        station.pistol.Interact();
        Frames(90);
        Assert.True(station.PistolInCar);
        // Moving the car 30 metres along Z with the pistol still in stands for driving off. The
        // pistol stays parented to the filler, while the station's rope goes and the torn hose
        // appears.
        Car.rigidbody!.Position = WorldTestScene.ParkingPlace + new Vector3(0f, 0.6f, 30f);
        Frames(5);
        Assert.False(station.CarInPlace);
        Assert.False(station.rope.SceneObject.IsLive);
        Assert.True(station.TornHose!.SceneObject.IsLive);
        Assert.Same(gasoline.pistolPosition, station.pistol.Transform.Parent);
    }

    [Fact]
    public void From_between_the_car_and_the_pump_the_e_key_opens_the_cap_puts_the_pistol_in_and_hangs_it_back()
    {
        Car.gasoline!.gasoline = 0.25f;
        var station = SceneObject.FindFirst<GasStation>()!;
        var keys = SceneObject.FindFirst<InteractionKeys>()!;
        // Holds the key for a single frame, then waits 100 frames for the door, cap or pistol
        // movement it started, so callers can assert the end state straight away.
        void E()
        {
            Engine.Keyboard.Press(CityDrive.Platform.Input.Key.E);
            Frames(1);
            Engine.Keyboard.Release(CityDrive.Platform.Input.Key.E);
            Frames(100);
        }
        GetIn();
        WorldTestDriver.Park();
        Frames(10);
        // Out through the driver's door as a player leaves: the door opened, then the way out.
        E();
        E();
        Assert.False(game.IsPlayerInCar);

        WorldTestDriver.StandAtPump(faceFlap: true);
        Frames(40);
        // Focus depends on where the player looks: with faceFlap true it is the gas tank's
        // interactive, with false the pistol's thumb. The null-conditional chain makes a missing
        // focus fail the assertion instead of throwing.
        Assert.Same(Car.behaviour!.Get(CarPartType.GAS_TANK)!.SceneObject, keys.Focused?.Transform.Parent?.SceneObject);
        E();
        Assert.True(Car.behaviour.IsCarPartOpened(CarPartType.GAS_TANK));

        WorldTestDriver.StandAtPump(faceFlap: false);
        Frames(40);
        Assert.Same(station.pistol!.thumb, keys.Focused);
        E();
        Assert.True(station.PistolInCar);
        Assert.Same(Car.gasoline!.pistolPosition, station.pistol.Transform.Parent);
        var dialog = SceneObject.FindFirst<GasStationUI>()!;
        Assert.True(dialog.buyDialog!.IsShown);
        dialog.OnRefuelPressed();
        Seconds(3.9);
        Assert.Equal(1f, Car.gasoline.gasoline);

        // The pistol in the filler is the thumb at hand when the player looks back at the flap.
        WorldTestDriver.StandAtPump(faceFlap: true);
        Frames(40);
        Assert.Same(station.pistol.thumb, keys.Focused);
        E();
        Assert.False(station.PistolInCar);
        Assert.Same(station.Holder, station.pistol.Transform.Parent);
    }
}
