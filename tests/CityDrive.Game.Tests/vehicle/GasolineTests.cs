/*
 * Runs test cars through physics steps and checks how Gasoline spends, stores and refills its
 * level, a share of a full tank from 0 to 1. A test may write a remote settings file first, then
 * makes a car, often seats a walker as driver, and calls Steps, 50 to the second. During those
 * steps the tank burns fuel, stops and restarts the controller's engine and switches the fuel
 * cap's thumb.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The fuel tank: consumption, the engine rule, the stored level and refuelling.</summary>
public sealed class GasolineTests : CarSaveTest
{
    /// <summary>
    /// Write the file before the first car wakes: the modifier is read then and shared from there
    /// on.
    /// </summary>
    private void RemoteSettings(string json) => File.WriteAllText(Path.Combine(Folder, RemoteSettingsService.FileName), json);

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("{ \"gasoline_mod\": 2 }", 2f)]
    [InlineData("{ \"gasoline_mod\": 0.5 }", 0.5f)]
    [InlineData("{ \"gasoline_mod\": -3 }", 1f)]
    [InlineData("{ \"gasoline_mod\": \"fast\" }", 1f)]
    public void A_running_engine_with_a_driver_burns_use_speed_times_the_remote_modifier_per_second(string? settings, float modifier)
    {
        // Null leaves the file unwritten. That, a negative number and a text value all give the
        // modifier 1.
        if (settings != null) RemoteSettings(settings);
        var car = Car("car_a");
        var levels = new List<float>();
        car.Fuel.onGasolineUpdate.Subscribe(levels.Add);
        car.Seat.Enter(Walker());

        Steps(50); // one second of physics time

        Assert.Equal(modifier, Gasoline.remoteModifier);
        // At modifier 2 each of the 50 steps burns 0.0001 × 2 / 50 = 0.000004, so a second takes
        // the level to 0.9998. Six decimals leave room for the rounding of 50 subtractions near 1.
        Assert.Equal(1f - 0.0001f * modifier, car.Fuel.gasoline, 6);
        Assert.Equal(50, levels.Count);
        Assert.Equal(car.Fuel.gasoline, levels[^1]);
        // So a full tank lasts 10,000 s of engine time at modifier 1, 5,000 s at 2.
        Assert.Equal(10000f / modifier, 1f / (0.0001f * modifier), 1);
    }

    [Fact]
    public void The_first_car_to_wake_reads_the_modifier_and_later_cars_share_it()
    {
        RemoteSettings("{ \"gasoline_mod\": 2 }");
        var first = Car("car_a");
        RemoteSettings("{ \"gasoline_mod\": 3 }");
        // The reset makes the services start again from the folder, where the file now says 3, so
        // a result of 2 must come from the value that Gasoline keeps.
        PlatformServices.Reset(Folder);
        var second = Car("car_b");
        second.Seat.Enter(Walker());

        Steps(50);

        Assert.Equal(2f, Gasoline.remoteModifier);
        Assert.Equal(1f - 0.0002f, second.Fuel.gasoline, 6);
        Assert.Equal(1f, first.Fuel.gasoline); // nobody drives it
    }

    [Fact]
    public void Nothing_burns_without_a_driver_or_with_the_engine_off()
    {
        var parked = Car("car_a");
        var stalled = Car("car_b");
        stalled.Seat.Enter(Walker());
        stalled.Controller.KillEngine();
        // This is the tank's own flag, separate from the controller's; the two disagreeing is what
        // marks a stop the tank did not make.
        stalled.Fuel.engineRunning = true; // something else switched it off: it stays off

        Steps(50);

        Assert.Equal(1f, parked.Fuel.gasoline);
        Assert.Equal(1f, stalled.Fuel.gasoline);
        Assert.False(stalled.Controller.engineRunning);
    }

    [Fact]
    public void An_empty_tank_kills_the_engine_and_a_canister_starts_it_again_at_the_next_step()
    {
        // One step burns just 0.000002, so about 0.000048 is left when the engine stops: a tank
        // counts as empty slightly above zero.
        var car = Car("car_a", storedLevel: 0.00005f);
        car.Seat.Enter(Walker());
        Assert.True(car.Controller.engineRunning);

        Steps(1);
        Assert.False(car.Controller.engineRunning);
        Assert.False(car.Fuel.engineRunning);
        Steps(10);
        Assert.False(car.Controller.engineRunning);

        car.Fuel.Refuel(1f);
        Assert.Equal(1f, car.Fuel.gasoline); // never above a full tank
        Steps(1);
        Assert.True(car.Controller.engineRunning);
        Assert.True(car.Fuel.engineRunning);
    }

    [Fact]
    public void A_driver_getting_into_a_car_whose_engine_is_off_starts_it_when_there_is_fuel()
    {
        var car = Car("car_a");
        car.Controller.KillEngine();
        Steps(2);
        Assert.False(car.Controller.engineRunning);

        car.Seat.Enter(Walker());
        Steps(1);
        Assert.True(car.Controller.engineRunning);
    }

    [Fact]
    public void The_level_is_read_when_enabled_and_written_when_disabled_under_the_cars_own_key()
    {
        var fresh = Car("car_a");
        Assert.Equal(1f, fresh.Fuel.gasoline); // no stored level: a full tank

        var stored = Car("car_b", storedLevel: 0.3f);
        Assert.Equal(0.3f, stored.Fuel.gasoline);
        stored.Fuel.gasoline = 0.25f;
        stored.Root.SetLive(false);

        Assert.Equal(0.25f, GameData.GetFloat(HashedKey.Of("car_b_gasoline"), -1f));
        Assert.Equal(HashedKey.Of("car_b_gasoline"), stored.Fuel.StoreKey);
        // Car a is still enabled, so nothing was written for it; reading a missing level must not
        // create the key.
        Assert.False(GameData.HasKey(HashedKey.Of("car_a_gasoline")));
    }

    [Theory]
    [InlineData(0.2f, 0.5f, 0.7f)]
    [InlineData(0.8f, 0.5f, 1f)]
    [InlineData(0.9f, 1f, 1f)]
    [InlineData(0.4f, float.NaN, 0.4f)]
    public void Refuel_adds_up_to_a_full_tank_stores_the_level_and_saves_the_game(float level, float added, float expected)
    {
        var car = Car("car_a", storedLevel: level);

        car.Fuel.Refuel(added);

        Assert.Equal(expected, car.Fuel.gasoline, 6);
        // NaN would spread into the level and the save, so Refuel ignores it: the level stays 0.4
        // and no document is written. In the finite cases a sum such as 0.8 + 0.5 is cut to 1.
        if (float.IsFinite(added))
        {
            Assert.Equal(expected, GameData.GetFloat(car.Fuel.StoreKey, -1f), 6);
            Assert.Contains(car.Fuel.StoreKey, StoredDocument);
        }
        else
        {
            Assert.Null(StoredDocument);
        }
    }

    [Fact]
    public void The_fuel_cap_thumb_is_offered_only_while_no_pistol_hangs_in_the_filler_and_nobody_drives()
    {
        // Both are filled in by the parts callback, which has to run before BuildCar returns, as
        // they are used right after it.
        SceneObject thumb = null!;
        Transform filler = null!;
        var car = BuildCar("car_a", parts: root =>
        {
            root.Attach<CarBehaviour>();
            var cap = Child(root, "GasTank");
            cap.Attach<CarPart>().type = CarPartType.GAS_TANK;
            thumb = Child(Child(cap, "Thumbs"), "GasTank");
            thumb.Attach<CarPartThumb>();
            thumb.SetLive(false);
            // A thumb of another part is not the cap's.
            Child(Child(root, "Trunk"), "Thumb").Attach<CarPartThumb>();
            filler = Child(root, "Filler").Transform;
        });
        car.Fuel.pistolPosition = filler;
        Engine.Loop.RunFrame(0);

        Steps(10);
        Assert.Equal(CarPartType.GAS_TANK, car.Fuel.gasTank?.type);
        Assert.True(thumb.LiveSelf); // found though it was inactive

        var pistol = Child(filler.SceneObject, "Pistol");
        Steps(10);
        Assert.False(thumb.LiveSelf);

        // The driver gets in before the pistol goes. If the rule still ran, the empty filler would
        // bring the thumb back; that happens only after Exit.
        car.Seat.Enter(Walker());
        pistol.Destroy();
        Steps(20);
        Assert.False(thumb.LiveSelf); // with a driver in the rule rests: the cap stays as it was

        car.Seat.Exit();
        Steps(10);
        Assert.True(thumb.LiveSelf);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
