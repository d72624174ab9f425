using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The game scene as built: what stands where when it starts, the music, and the pause on the back key.</summary>
public sealed class GameSceneTests : ServicesTest
{
    public GameSceneTests()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        // The catalogue as the asset has it with the car templates registered, not one a test of its own left behind.
        CarSettings.SetInstanceForTests(null);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        GameController.ResetForTests();
        base.Dispose();
    }

    private static GameController Start()
    {
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        return GameController.Instance!;
    }

    private static void Back()
    {
        Engine.Keyboard.Press(Keyboard.BackKey);
        Frames();
        Engine.Keyboard.Release(Keyboard.BackKey);
        Frames();
    }

    [Fact]
    public void Every_catalogue_car_stands_at_its_own_parking_place_and_the_player_on_the_sidewalk_beside_them()
    {
        var game = Start();
        var catalogue = CarSettings.Instance.cars;
        Assert.NotEmpty(catalogue);
        Assert.True(game.spawn.Length >= catalogue.Count, "fewer parking places than cars");
        Assert.Equal(catalogue.Count, game.spawnedCars.Count);
        for (var i = 0; i < catalogue.Count; i++)
        {
            var car = game.spawnedCars[i]!;
            Assert.Same(catalogue[i], car.stateHolder!.state);
            Assert.True(Vector3.Distance(game.spawn[i]!.Position, car.transform.Position) < 0.05f, $"car {i} is not at its parking place");
        }
        Assert.True(Vector3.Distance(game.playerSpawn!.Position, game.player!.Transform.Position) < 0.2f);
        Assert.False(game.IsPlayerInCar);
        Assert.True(game.fpsCanvas!.SceneObject.IsLive);
        Assert.False(game.carCanvas!.SceneObject.IsLive);
        Assert.False(game.carCamera!.SceneObject.IsLive);
        Assert.NotNull(game.gasolineUI);
        Assert.NotNull(game.player.Get<Pedometer>());
        Assert.Empty(SceneObject.FindAll<QuitOnEscapeOrBack>(includeInactive: true));
        // Only the walking player's eyes look at the city now.
        Assert.Single(SceneObject.FindAll<Platform.Rendering.Camera>(), c => c.Enabled);
    }

    [Fact]
    public void The_scene_plays_its_music_and_pauses_with_the_sound_lowered()
    {
        Start();
        var music = SceneObject.FindFirst<StaticSoundManager>()!;
        Assert.Equal(GlobalAudioSystem.Config!.musicClips, music.musicLoop);
        var pause = GamePause.Instance!;
        Assert.Equal(GameScene.PausedVolume, pause.audioVolumeAtPause);
        Assert.False(pause.pauseInMultiplayer);
        Assert.False(pause.pauseUI!.SceneObject.LiveSelf);
    }

    [Fact]
    public void The_back_key_pauses_from_either_display_and_resumes_from_the_pause_panel()
    {
        var game = Start();
        Back();
        Assert.True(GamePause.Paused);
        Assert.Equal(0f, Engine.Time.Scale);
        Assert.True(GamePause.Instance!.pauseUI!.SceneObject.IsLive);
        Back();
        Assert.False(GamePause.Paused);
        Assert.Equal(1f, Engine.Time.Scale);

        game.ChangePlayerInCarState(true, game.CurrentCar!.enterExit, true);
        Frames();
        Assert.True(game.carCanvas!.SceneObject.IsLive);
        Back();
        Assert.True(GamePause.Paused);
        Back();
        Assert.False(GamePause.Paused);
        Assert.True(game.IsPlayerInCar);
    }

    [Theory]
    [InlineData(VehicleCamera.CameraMode.FIRST_PERSON)]
    [InlineData(VehicleCamera.CameraMode.CHASE_FAR)]
    public void In_the_car_E_opens_the_drivers_door_and_gets_the_player_out(VehicleCamera.CameraMode mode)
    {
        var game = Start();
        var car = game.CurrentCar!;
        game.ChangePlayerInCarState(true, car.enterExit, true);
        game.carCamera!.Mode = mode;
        Frames(45);

        Engine.Keyboard.Press(Key.E);
        Frames();
        Engine.Keyboard.Release(Key.E);
        for (var i = 0; i < 60 * 5 && game.IsPlayerInCar; i++) Frames();
        Assert.False(game.IsPlayerInCar);
        // Seen from afar the body is one piece, with no door to open: the key lets the player straight out.
        Assert.Equal(mode == VehicleCamera.CameraMode.FIRST_PERSON, car.behaviour!.IsCarPartOpened(CarPartType.DOOR_FL));
        Assert.True(game.player!.SceneObject.IsLive);
        Assert.True(Vector3.Distance(car.transform.Position, game.player.Transform.Position) < 3f);
    }
}
