using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// The whole save store replaced under a running scene (cleared in the settings, or another document
/// taken from the cloud): the fuel and distance figures follow the new store, and the old scene's
/// objects do not write their figures back over it while they go away.
/// </summary>
public sealed class StoreReplacedTests : CarSaveTest
{
    private TestCar car = null!;
    private Pedometer pedometer = null!;

    public StoreReplacedTests()
    {
        Engine.Scenes.AddTestScene(new SceneDefinition("game", _ =>
        {
            car = BuildCar("car_a");
            var walker = Walker();
            pedometer = walker.Attach<Pedometer>();
        }));
        Engine.Scenes.AddTestScene(new SceneDefinition("next", _ => { }));
    }

    /// <summary>The game scene after a drive of 300 m that burnt some fuel, and a walk of 20 m.</summary>
    private void PlayAWhile()
    {
        Engine.Scenes.Load("game");
        Steps(2);
        pedometer.Transform.Position += new Vector3(20f, 0f, 0f);
        Steps(1);
        car.Seat.Enter(pedometer.SceneObject);
        Steps(1);
        car.Drive(300f, 30);
        car.Seat.Exit();
        pedometer.SceneObject.SetLive(true); // on foot again, as the game controller does it
        Steps(1);
        Assert.Equal(0.3f, Odometer.mTotalDistancePassed, 4);
        Assert.True(car.Fuel.gasoline < 1f);
    }

    /// <summary>A document from elsewhere: its own fuel level, distances and walked metres.</summary>
    private static GameData Snapshot()
    {
        var snapshot = new GameData(null);
        snapshot.floats.Add(new GameData.FloatValue(HashedKey.Of("car_a_gasoline"), 0.6f));
        snapshot.floats.Add(new GameData.FloatValue(HashedKey.Of("car_a_passed_distance"), 9f));
        snapshot.floats.Add(new GameData.FloatValue(Odometer.TotalDistanceKey, 70f));
        snapshot.floats.Add(new GameData.FloatValue("pedometer", 1000f));
        return snapshot;
    }

    private static (float Fuel, float Distance, float Total, float Walked) Stored() => (
        GameData.GetFloat(HashedKey.Of("car_a_gasoline"), -1f),
        GameData.GetFloat(HashedKey.Of("car_a_passed_distance"), -1f),
        GameData.GetFloat(Odometer.TotalDistanceKey, -1f),
        GameData.GetFloat("pedometer", -1f));

    [Fact]
    public void Without_a_replacement_leaving_the_scene_writes_every_figure()
    {
        PlayAWhile();
        var fuel = car.Fuel.gasoline;

        Engine.Scenes.Load("next");

        var stored = Stored();
        Assert.Equal(fuel, stored.Fuel);
        Assert.Equal(0.3f, stored.Distance, 4);
        Assert.Equal(0.3f, stored.Total, 4);
        Assert.Equal(20f, stored.Walked, 4);
    }

    [Fact]
    public void A_loaded_document_is_what_the_components_show_and_what_stays_stored_after_the_scene_left()
    {
        PlayAWhile();

        GameData.Load(Snapshot());
        Assert.Equal((0.6f, 9f, 70f, 1000f), (car.Fuel.gasoline, car.Odometer.mDistancePassed, Odometer.mTotalDistancePassed, pedometer.mDistancePassed));
        pedometer.Transform.Position += new Vector3(5f, 0f, 0f);
        car.Seat.Enter(pedometer.SceneObject);
        Steps(1);
        car.Drive(100f, 10);

        Engine.Scenes.Load("next");

        Assert.Equal((0.6f, 9f, 70f, 1000f), Stored());
    }

    [Fact]
    public void After_a_wipe_the_figures_start_again_and_nothing_of_the_old_scene_comes_back()
    {
        PlayAWhile();

        GameData.DeleteAll();
        Assert.Equal((1f, 0f, 0f, 0f), (car.Fuel.gasoline, car.Odometer.mDistancePassed, Odometer.mTotalDistancePassed, pedometer.mDistancePassed));

        Engine.Scenes.Load("next");

        Assert.Equal((-1f, -1f, -1f, -1f), Stored());
        Assert.Equal(0f, Odometer.mTotalDistancePassed);
    }

    [Fact]
    public void A_tank_switched_off_while_its_scene_goes_on_after_a_replacement_still_writes()
    {
        PlayAWhile();
        GameData.Load(Snapshot());

        car.Fuel.gasoline = 0.4f; // a gas station filled it partly... then a race switches it off
        car.Fuel.Enabled = false;

        Assert.Equal(0.4f, Stored().Fuel);
    }
}
