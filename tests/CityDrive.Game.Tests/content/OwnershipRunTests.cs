using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.@interface;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// Ownership as a player goes through it in the real scenes: the daily bonus in the menu, the starter
/// garage's homes, a car driven to another place, the second garage bought, a car bought for money and
/// driven away, homes swapped, a car bought with a video and delivered; then a restart finds it all.
/// </summary>
public sealed class OwnershipRunTests : ServicesTest
{
    public OwnershipRunTests()
    {
        ResetProcessStatics();
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
    }

    public override void Dispose()
    {
        ResetProcessStatics();
        base.Dispose();
    }

    private static void ResetProcessStatics()
    {
        GameController.ResetForTests();
        CarManagerV2.ResetForTests();
        SaveStoreReplacement.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
    }

    private static void RunUntil(Func<bool> done, double seconds, string what)
    {
        FrameRunner.RunUntil(done, (int)Math.Ceiling(seconds * 60));
        Assert.True(done(), what + " not reached within " + seconds + " s");
    }

    private static TimedBonusController Menu()
    {
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 5, "the main menu");
        Frames(3);
        return SceneObject.FindFirst<TimedBonusController>()!;
    }

    private static (GameController, CarManagerV2) Game()
    {
        MenuSteps.StartFreeRide();
        RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.GameIndex && GameController.Instance != null, 10, "the game scene");
        Frames(3);
        return (GameController.Instance!, SceneObject.FindFirst<CarManagerV2>()!);
    }

    private static void Walk(GameController game, Vector3 to)
    {
        game.player!.Transform.Position = to + new Vector3(0f, 0.4f, 0f);
        Frames(6);
    }

    private static void Move(SceneObject car, Vector3 to)
    {
        car.Transform.Position = to + new Vector3(0f, 0.3f, 0f);
        Frames(6);
    }

    private static Vector3 Apron(Garage g) => g.door!.Transform.Position + Vector3.Normalize(g.Transform.DirectionToWorld(Vector3.UnitZ)) * 1.5f;

    private static ShowRoomPlace Stand(CarManagerV2 manager, string carId, out CarShowRoom room)
    {
        room = manager.showRooms.First(r => r.cars.Contains(carId));
        return room.points[room.cars.IndexOf(carId)];
    }

    private static void StepOnto(GameController game, ShowRoomPlace stand, CarShowRoom room)
    {
        Walk(game, room.Transform.Position);
        Walk(game, stand.Transform.Position + Vector3.Normalize(room.Transform.DirectionToWorld(Vector3.UnitZ)) * 2.4f);
    }

    [Fact]
    public void Homes_purchases_deliveries_and_the_bonus_survive_a_restart()
    {
        PlatformServices.Ads.SetAll(true, AdOutcome.Finished);
        // Past the first start's privacy question and menu tour, the bonus shows in the menu.
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        GameData.Load();
        GameData.SetInt(MainMenuTutorial.PrefsTag, 1);
        GameData.Save();
        var bonus = Menu();
        Assert.True(bonus.IsDailyBonusAvailable);
        var tile = bonus.stages[0];
        tile.Earn();
        Assert.Equal(5500, PlayerMoney.Money);
        PlayerMoney.AddMoney(60000);

        var (game, manager) = Game();
        var starter = manager.garages.Single(g => g.price <= 0);
        var second = manager.garages.Single(g => g.price > 0);
        Assert.Equal(3, starter.Places.Length);
        // The city's parked cars stand clear of every garage place.
        foreach (var spawn in game.spawn)
            foreach (var place in manager.garages.SelectMany(g => g.Places))
                Assert.True(Vector3.Distance(spawn!.Position, place.Transform.Position) > 6f, spawn.SceneObject.Name + " is on " + place.ID);
        Assert.Equal("car_hatch", starter.Places[0].Car);

        // The door opens from the garage display; the hatch is driven to the third place.
        Walk(game, Apron(starter));
        Assert.True(starter.IsPlayerInside);
        starter.Open();
        FrameRunner.RunSeconds(2);
        var hatch = starter.Places[0].CarInPlace!;
        Move(hatch, Apron(starter) + new Vector3(0f, 0f, 0f) + Vector3.Normalize(starter.Transform.DirectionToWorld(Vector3.UnitZ)) * 8f);
        Move(hatch, starter.Places[2].Transform.Position);
        Assert.Equal(new[] { GaragePlace.CAR_NONE, GaragePlace.CAR_NONE, "car_hatch" }, starter.Places.Select(p => p.Car));

        // The second garage, bought from the garage display once, for 20000.
        Walk(game, Apron(second));
        var display = game.fpsCanvas!.SceneObject.GetBelow<GarageUI>(includeInactive: true)!;
        Assert.Same(second, display.attachedGarage);
        var before = PlayerMoney.Money;
        display.buyButton!.Click();
        display.buyButton.Click();
        Assert.Equal(before - 20000, PlayerMoney.Money);
        Assert.True(second.Unlocked);

        // The estate, bought for money and driven away.
        var stand = Stand(manager, "car_estate", out var room);
        StepOnto(game, stand, room);
        var panel = CarManagementV2UI.Instance!;
        Assert.True(panel.ui!.IsShown);
        panel.UnlockCar();
        Assert.True(panel.bought!.IsShown);
        panel.DriveNow();
        Assert.True(panel.preloader!.IsShown);
        FrameRunner.RunSeconds(3.3);
        Assert.True(game.IsPlayerInCar);
        Assert.Equal("car_estate", game.CurrentCar!.stateHolder!.state!.id);
        Assert.Equal("car_estate", GameState.CurrentCar);
        var estateHome = manager.FindPlaceOf("car_estate")!;
        Assert.Same(starter.Places[0], estateHome);
        Assert.Same(estateHome, CarManagerV2.ActiveCars["car_estate"]);

        // The current car went home: the hatch stands in its place again, in the object the player drove
        // last. Back at the starter garage in the estate, the door opens and the hatch comes out; the
        // estate takes its place and the homes swap.
        var estate = game.CurrentCar.gameObject;
        Move(estate, Apron(starter));
        Assert.True(starter.IsPlayerInside);
        starter.Open();
        FrameRunner.RunSeconds(2);
        hatch = starter.Places[2].CarInPlace!;
        Assert.True(hatch.IsLive);
        Move(hatch, Apron(starter) + Vector3.Normalize(starter.Transform.DirectionToWorld(Vector3.UnitZ)) * 8f);
        Move(estate, starter.Places[2].Transform.Position);
        Assert.Equal("car_estate", starter.Places[2].Car);
        Assert.Equal("car_hatch", starter.Places[0].Car);

        // Out of the car; the classic bought with a video and delivered to the second garage.
        game.ChangePlayerInCarState(false, game.CurrentCar.enterExit, true);
        Frames(3);
        stand = Stand(manager, "car_2107", out room);
        StepOnto(game, stand, room);
        panel.UnlockCar();
        FrameRunner.RunSeconds(1);
        Assert.True(CarSettings.FindCarById("car_2107")!.Available);
        panel.PlaceToGarage();
        var choice = panel.SceneObject.GetAllBelow<GarageMapToggle>(includeInactive: true).First(t => t.Garage == second);
        choice.Get<UiToggle>()!.IsOn = true;
        panel.applyButton!.Click();
        Assert.True(panel.delivered!.IsShown);
        Assert.Equal("car_2107", second.Places[0].Car);
        var money = PlayerMoney.Money;

        // A new start of the process.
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

        bonus = Menu();
        Assert.False(bonus.IsDailyBonusAvailable);
        Assert.Equal(1, TimedBonusController.BonusStage);
        (game, manager) = Game();
        starter = manager.garages.Single(g => g.price <= 0);
        second = manager.garages.Single(g => g.price > 0);
        Assert.True(second.Unlocked);
        Assert.Equal(new[] { "car_hatch", GaragePlace.CAR_NONE, "car_estate" }, starter.Places.Select(p => p.Car));
        Assert.Equal("car_2107", second.Places[0].Car);
        Assert.True(CarSettings.FindCarById("car_estate")!.Available);
        Assert.Equal(money, PlayerMoney.Money);
        Assert.Equal("car_estate", GameState.CurrentCar);
    }
}
