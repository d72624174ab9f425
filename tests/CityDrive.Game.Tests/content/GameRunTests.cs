using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.content.cars;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The first playable trip as a player makes it, keys and all: launch, menu, the game scene; a walk
/// round the parked car to its driver's door, in by E, 500 m down the boulevard with lights and
/// indicators, out by E; then the game closed and started again.
/// </summary>
public sealed class GameRunTests : ServicesTest
{
    /// <summary>Where the car drives: the lane beside the parked cars, heading east.</summary>
    private const float LaneZ = 165.2f;

    public GameRunTests()
    {
        ResetProcessStatics();
        SceneCatalog.Register(Engine.Scenes);
        // The car templates are registered now: the catalogue is read again with its models.
        Assets.ClearCache();
    }

    public override void Dispose()
    {
        ResetProcessStatics();
        base.Dispose();
    }

    private static void ResetProcessStatics()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        SaveStoreReplacement.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        // The catalogue as the asset has it, not one a test of its own left behind.
        CarSettings.SetInstanceForTests(null);
    }

    private static void RunUntil(Func<bool> done, double seconds, string what)
    {
        FrameRunner.RunUntil(done, (int)Math.Ceiling(seconds * 60));
        Assert.True(done(), what + " not reached within " + seconds + " s");
    }

    /// <summary>Launch, menu, start button, and the game scene's first frames.</summary>
    private static GameController StartGame()
    {
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 5, "the main menu");
        MenuSteps.StartFreeRide();
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex && GameController.Instance != null, 10, "the game scene");
        Frames(3);
        return GameController.Instance!;
    }

    private static void Tap(Key key)
    {
        Engine.Keyboard.Press(key);
        Frames();
        Engine.Keyboard.Release(key);
        Frames();
    }

    private static void Hold(Key key, bool down)
    {
        if (down == Engine.Keyboard.IsHeld(key)) return;
        if (down) Engine.Keyboard.Press(key);
        else Engine.Keyboard.Release(key);
    }

    /// <summary>Turns the walker towards each point in turn (as a mouse look would) and holds W until it is there.</summary>
    private static void WalkThrough(FirstPersonController walker, params Vector2[] points)
    {
        foreach (var point in points)
        {
            for (var frame = 0; ; frame++)
            {
                var at = new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z);
                var to = point - at;
                if (to.Length() < 0.35f) break;
                Assert.True(frame < 60 * 15, $"the walker got stuck at {at} on the way to {point}");
                var heading = MathF.Atan2(to.X, to.Y) * MathUtil.RadToDeg;
                var turn = MathUtil.AngleDifference(walker.Yaw, heading);
                walker.Aim(new Vector2(turn / (walker.degreesPerUnit * VehicleSettings.walkingAimSensitivity), 0f));
                Hold(Key.W, true);
                Frames();
            }
        }
        Hold(Key.W, false);
        Frames(20);
    }

    /// <summary>Turns the walker's view onto <paramref name="point"/>, as a mouse look would.</summary>
    private static void AimAt(FirstPersonController walker, Vector3 point)
    {
        var eye = walker.FPSmain!.Position;
        var to = point - eye;
        var heading = MathF.Atan2(to.X, to.Z) * MathUtil.RadToDeg;
        var down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * MathUtil.RadToDeg;
        var k = walker.degreesPerUnit * VehicleSettings.walkingAimSensitivity;
        walker.Aim(new Vector2(MathUtil.AngleDifference(walker.Yaw, heading) / k, -(down - walker.Pitch) / k));
        Frames();
    }

    /// <summary>Keys a driver would press to pull out, keep the lane at a town speed and stop after <paramref name="metres"/>.</summary>
    private static void Drive(CarManagerV2.Car car, Odometer odometer, float metres, List<string> speeds, List<string> gears, CarCanvas display)
    {
        var controller = car.controller!;
        var start = odometer.mDistancePassed * 1000f;
        // Back up two metres from the car in front first (S at rest is reverse), then stop with W.
        var parked = car.transform.Position;
        for (var frame = 0; frame < 60 * 6 && Vector3.Distance(parked, car.transform.Position) < 2f; frame++)
        {
            Hold(Key.S, true);
            Frames();
        }
        Hold(Key.S, false);
        for (var frame = 0; frame < 60 * 3 && controller.speed > 0.3f; frame++)
        {
            Hold(Key.W, true);
            Frames();
        }
        Hold(Key.W, false);
        Frames(5);

        var braking = false;
        var pulledOut = false;
        var lastHeading = float.NaN;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            var driven = odometer.mDistancePassed * 1000f - start;
            var speed = controller.speed / 3.6f;
            // Brake so that the car comes to rest at the mark (the hatch stops at about 9 m/s²).
            if (!braking && driven + speed * speed / 18f + speed * 0.1f >= metres) braking = true;
            var position = car.transform.Position;
            var forward = car.transform.Forward;
            var heading = MathF.Atan2(forward.X, forward.Z) * MathUtil.RadToDeg;
            var turning = float.IsNaN(lastHeading) ? 0f : MathUtil.AngleDifference(lastHeading, heading) * 60f;
            lastHeading = heading;
            // Aim at a point on the lane ahead; steer by the heading error a quarter second from now, as a
            // driver tapping A and D would, so the car settles instead of weaving.
            // Out of the parking place on full lock, then down the lane.
            if (!pulledOut && position.Z > LaneZ - 0.8f) pulledOut = true;
            var look = pulledOut ? 10f + speed : 3f;
            var wanted = MathF.Atan2(look, LaneZ - position.Z) * MathUtil.RadToDeg;
            var error = MathUtil.AngleDifference(heading + turning * 0.25f, wanted);
            Hold(Key.D, error > 2f);
            Hold(Key.A, error < -2f);
            Hold(Key.W, !braking && controller.speed < 70f);
            Hold(Key.S, braking);
            Frames();
            Note(speeds, display.speedText?.Text);
            Note(gears, display.gearboxText?.Text);
            if (braking && controller.speed < 0.3f) break;
        }
        Hold(Key.W, false);
        Hold(Key.A, false);
        Hold(Key.D, false);
        Frames(30);
        Hold(Key.S, false);
        Frames(10);
    }

    private static void Note(List<string> seen, string? text)
    {
        if (text != null && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
    }

    [Fact]
    public void The_player_walks_to_the_car_drives_500_m_gets_out_and_after_a_restart_finds_it_all_as_saved()
    {
        // A trip about driving: no passing traffic or pedestrian may change the 500 m it drives (where the
        // living city's cars stand depends on what ran before in the process).
        File.WriteAllText(Path.Combine(Folder, "preferences.json"),
            """{ "version": 1, "values": { "save.vx": { "type": "string", "value": "{\"integers\":[],\"floats\":[{\"key\":\"traffic_dencity\",\"value\":0}]}" } } }""");
        Preferences.Use(PreferencesStore.Open(Folder));
        GameData.ResetLiveStore();
        var game = StartGame();
        Assert.Equal(0, TrafficSettings.Count);
        Assert.False(game.IsPlayerInCar);
        var spawns = game.spawn;
        for (var i = 0; i < game.spawnedCars.Count; i++)
        {
            var parked = game.spawnedCars[i];
            Assert.True(parked != null, $"car {i} was not made: " + string.Join("; ", Lines(LogLevel.Error)));
            Assert.True(Vector3.Distance(spawns[i]!.Position, parked!.transform.Position) < 0.05f, $"car {i} is not at its spawn point");
        }
        Assert.True(Vector3.Distance(game.playerSpawn!.Position, game.player!.Transform.Position) < 0.2f);

        // The first catalogue car, parked beside the player's spawn point, is the player's.
        var car = game.CurrentCar!;
        Assert.Same(game.spawnedCars[0], car);
        var carId = car.stateHolder!.state!.id;
        Assert.Equal(CarSettings.Instance.cars[0].id, GameState.CurrentCar);
        var walker = game.player.Get<FirstPersonController>()!;
        var pedometer = walker.Get<Pedometer>()!;
        var odometer = car.gameObject.Get<Odometer>()!;
        var walkedBefore = pedometer.mDistancePassed;

        // Round the back of the car and along the road side to the driver's door: about 20 m.
        var p = car.transform.Position;
        WalkThrough(walker, new Vector2(p.X - 7f, walker.Transform.Position.Z), new Vector2(p.X - 7f, p.Z + 2.2f), new Vector2(p.X - 1f, p.Z + 2.2f));
        Assert.InRange(pedometer.mDistancePassed - walkedBefore, 18f, 24f);

        // In by E: the driver's door's thumb in the middle of the view opens it, then the way in beside it.
        var door = car.behaviour!.Get(CarPartType.DOOR_FL)!;
        AimAt(walker, door.Transform.FindChild(CarNames.ThumbOpen)!.Position);
        RunUntil(() => door.Transform.FindChild(CarNames.ThumbOpen)!.SceneObject.Get<CarPartThumb>()!.IsShownLive, 1, "the door's thumb");
        Tap(Key.E);
        RunUntil(() => door.IsOpened, 3, "the open driver's door");
        var enter = car.gameObject.GetAllBelow<CarEnterThumb>().First(t => t.action == CarEnterThumb.Type.ENTER);
        AimAt(walker, enter.Transform.Position);
        RunUntil(() => enter.IsShownLive, 1, "the way in");
        Tap(Key.E);
        Assert.NotNull(CameraTransaction.Instance?.CurrentTransaction); // the camera flies into the car
        RunUntil(() => game.IsPlayerInCar, 3, "the driver's seat");
        Assert.True(car.enterExit!.PlayerSitsIn);
        var display = game.carCanvas!;
        Assert.True(display.SceneObject.IsLive);
        Assert.False(game.fpsCanvas!.SceneObject.IsLive);
        Assert.Equal(carId, GameState.CurrentCar);
        Assert.True(GameController.PlayerInCarSaved);

        var speeds = new List<string>();
        var gears = new List<string>();
        var distanceBefore = odometer.mDistancePassed;
        Drive(car, odometer, 500f, speeds, gears, display);
        Assert.InRange(odometer.mDistancePassed - distanceBefore, 0.49f, 0.51f);
        Assert.True(speeds.Count > 10, "the speed read-out did not follow the car: " + string.Join(" ", speeds));
        Assert.Contains(gears, g => g is "2" or "3" or "4");
        Assert.Equal("N", gears[^1]);
        Assert.True(car.transform.Position.X - p.X > 480f, "the car did not go down the boulevard");

        var controller = car.controller!;
        Tap(Key.L);
        Assert.True(controller.lowBeam && controller.highBeam);
        Tap(Key.Z);
        Assert.Equal(VehicleController.IndicatorsOn.Left, controller.Indicators);
        Tap(Key.X);
        Assert.Equal(VehicleController.IndicatorsOn.Right, controller.Indicators);
        Tap(Key.V);
        Assert.Equal(VehicleController.IndicatorsOn.All, controller.Indicators);
        Tap(Key.V);
        Assert.Equal(VehicleController.IndicatorsOn.Off, controller.Indicators);

        // Out by E: the driver's door opens from inside, then the way out takes the player out.
        Tap(Key.E);
        RunUntil(() => car.behaviour!.IsCarPartOpened(CarPartType.DOOR_FL), 3, "the open driver's door");
        Tap(Key.E);
        RunUntil(() => !game.IsPlayerInCar && game.player.SceneObject.IsLive, 6, "getting out");
        Assert.True(car.behaviour!.IsCarPartOpened(CarPartType.DOOR_FL));
        Assert.True(game.fpsCanvas.SceneObject.IsLive);
        Assert.False(GameController.PlayerInCarSaved);

        var fuel = car.gasoline!.gasoline;
        var distance = odometer.mDistancePassed;
        var total = Odometer.mTotalDistancePassed;
        Assert.True(fuel < 1f, "driving used no fuel");
        Frames(5);
        var walked = pedometer.mDistancePassed;

        // Closing the game the desktop way, then a new start of the process.
        Assert.True(GameClosing.Close());
        TestEngine.Reset();
        PlatformServices.Reset(Folder);
        GameSaveManager.ResetForTests();
        SocialInstance.ResetForTests();
        SceneLoader.ResetForTests();
        SceneTransaction.ResetForTests();
        GamePause.ResetForTests();
        AdsManagerV2.ResetForTests();
        TarvelNetwork.IsConnected = false;
        ResetProcessStatics();
        Restart();
        SceneCatalog.Register(Engine.Scenes);

        game = StartGame();
        Assert.False(game.IsPlayerInCar);
        Assert.True(game.player!.SceneObject.IsLive);
        Assert.True(Vector3.Distance(game.playerSpawn!.Position, game.player.Transform.Position) < 0.2f);
        car = game.CurrentCar!;
        Assert.Equal(carId, car.stateHolder!.state!.id);
        Assert.True(Vector3.Distance(game.spawn[0]!.Position, car.transform.Position) < 0.05f, "the car is not back at its spawn point");
        Assert.Equal(fuel, car.gasoline!.gasoline, 5);
        Assert.Equal(distance, car.gameObject.Get<Odometer>()!.mDistancePassed, 4);
        Assert.Equal(total, Odometer.mTotalDistancePassed, 4);
        // The player settles on the ground at the close and at the start: a centimetre or so.
        Assert.Equal(walked, game.player.Get<Pedometer>()!.mDistancePassed, 1);
    }
}
