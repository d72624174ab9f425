/*
 * Checks what the tuning workshop previews, charges for, saves and unlocks. The constructor clears
 * the static stores, loads the saved data, builds a car with a small hand-made catalogue and opens
 * one category. Each test then marks options with the Set calls, which change the car at once as a
 * preview, and calls ApplyChanges, which decides on payment and saving. Results are read from the
 * player's balance, the car's saved state, its unlocked options and the list of change events.
 * Balance and saved data are static, so the order of reset, load and car building matters.
 */
using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.services;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.garage;

public sealed class WorkshopTests : CatalogueTest
{
    private readonly MainMenuTuningController workshop;
    private readonly TuningController car;
    private readonly MainMenuTuningUI.Category upgrades = new() { type = CategoryType.Default };
    private readonly List<CategoryType> changed = new();

    public WorkshopTests()
    {
        PrefabPool.ResetForTests();
        MainMenuTuningUI.Category.ResetForTests();
        // The store is loaded as the launch loads it, so a save writes what the workshop set.
        GameData.Load();
        car = Car("car_a");
        workshop = new SceneObject("Workshop").Attach<MainMenuTuningController>();
        workshop.SetCar(car);
        // Records each tuning event, so a test can tell an accepted change from a refused one.
        // Opening the category on the next line must raise none, since the first test expects the
        // list to be still empty.
        GlobalEvents.onTuningChanged += changed.Add;
        workshop.OnCategoryChanged(upgrades);
    }

    /// <summary>
    /// Builds a car whose catalogue holds one example of each kind of lock: none, money, video,
    /// money on every use, and money plus a mission. The id and the config are set before
    /// Initialize and Load, which work from them.
    /// </summary>
    private static TuningController Car(string id)
    {
        var t = StockCar.BuildBare(Vector3.Zero, Quaternion.Identity, id).SceneObject.Attach<TuningController>();
        t.carId = id;
        var pistons = new List<PerformanceConfig>();
        // Option i costs 1000 * i, so index 2 costs 2000. Index 0 carries no lock and is the stock
        // part that a test can return to for free.
        for (var i = 0; i < 4; i++)
            pistons.Add(new PerformanceConfig { category = "pistons", index = i, primaryLock = i == 0 ? LockType.NONE : LockType.MONEY, price = 1000 * i, engineTorque = 10 * i });
        t.config = new TuningConfig
        {
            pistons = true,
            pistonConfigs = pistons,
            brakes = true,
            brakeConfigs = [new PerformanceConfig { category = "brakes" }, new PerformanceConfig { category = "brakes", index = 1, primaryLock = LockType.AD, brakeTorque = 100 }],
            chasisColor = true,
            chasisColorConfig = new BaseConfig { category = "paint", primaryLock = LockType.MONEY, price = 500, lockedAlways = true },
            turbo = true,
            turboConfigs = [new TurboConfig { category = "turbo" }, new TurboConfig { category = "turbo", index = 1, primaryLock = LockType.MONEY, price = 10, secondaryLock = LockType.MISSION, missionId = "mission_taxi", useTurbo = true }],
        };
        t.Initialize();
        t.Load();
        return t;
    }

    /// <summary>
    /// Sets an exact balance by adding the difference, which is negative when the player holds more
    /// than wanted. The assert stops a test from going on with a wrong starting sum.
    /// </summary>
    private static void Money(int balance)
    {
        PlayerMoney.AddMoney(balance - PlayerMoney.Money);
        Assert.Equal(balance, PlayerMoney.Money);
    }

    [Fact]
    public void apply_without_a_marked_option_changes_nothing()
    {
        Money(4000);
        workshop.ApplyChanges();
        Assert.Equal(4000, PlayerMoney.Money);
        Assert.Empty(changed);
    }

    /// <summary>
    /// Piston option 2 costs 2000. With 1999 nothing is taken, saved, unlocked or announced; with
    /// exactly 2000 the balance falls to 0 and all four happen.
    /// </summary>
    [Theory]
    [InlineData(1999, 1999, 0)]
    [InlineData(2000, 0, 2)]
    public void a_money_option_is_bought_only_with_the_whole_price(int balance, int left, int saved)
    {
        Money(balance);
        workshop.SetPistonsTear(2);
        workshop.ApplyChanges();
        Assert.Equal(left, PlayerMoney.Money);
        Assert.Equal(saved, car.SavedState.pistonsTear);
        Assert.Equal(saved == 2, car.IsConfigUnlocked(car.config!.pistonConfigs[2]));
        Assert.Equal(saved == 2 ? [CategoryType.Default] : [], changed);
        // Reads the state back by car id rather than from the component, which shows that the
        // stored copy agrees with the car.
        Assert.Equal(saved, TuningController.GetTuningState("car_a")!.pistonsTear);
    }

    /// <summary>
    /// Paint (500) is marked first and pistons (1000) second, and selectedConfig holds only the
    /// later mark. The apply therefore takes 5000 - 1000 = 4000, yet the red paint is saved
    /// together with the pistons.
    /// </summary>
    [Fact]
    public void one_apply_saves_every_preview_and_pays_for_the_option_marked_last_only()
    {
        Money(5000);
        workshop.SetChasisColor(Color.Red);
        workshop.SetPistonsTear(1);
        Assert.Same(car.config!.pistonConfigs[1], workshop.selectedConfig);
        Assert.False(car.IsConfigUnlocked(workshop.selectedConfig));
        workshop.ApplyChanges();
        Assert.Equal(4000, PlayerMoney.Money);
        Assert.Equal((1, 1f), (car.SavedState.pistonsTear, car.SavedState.chasisColor.r));
        Assert.Null(workshop.selectedConfig);
    }

    [Fact]
    public void an_unlocked_option_is_applied_free_and_an_always_locked_one_is_paid_each_time()
    {
        Money(5000);
        workshop.SetPistonsTear(1);
        workshop.ApplyChanges();
        // Going back to the stock part first makes the next call a real change of option rather
        // than a repeat of the current one.
        workshop.SetPistonsTear(0);
        workshop.SetPistonsTear(1);
        workshop.ApplyChanges();
        Assert.Equal(4000, PlayerMoney.Money);

        // Paint is lockedAlways, so buying it leaves no lasting unlock: two colours cost 2 * 500
        // and bring 4000 down to 3000.
        workshop.SetChasisColor(Color.Blue);
        workshop.ApplyChanges();
        workshop.SetChasisColor(Color.Green);
        workshop.ApplyChanges();
        Assert.Equal(3000, PlayerMoney.Money);
        Assert.Equal(Color.Green, car.SavedState.chasisColor);
    }

    /// <summary>
    /// The turbo has a money lock of 10 and a mission lock. The balance would cover the price, but
    /// the unfinished mission refuses the whole purchase, so no part payment is made. The preview
    /// stays on the car until the category changes.
    /// </summary>
    [Fact]
    public void an_option_behind_an_unfinished_mission_is_neither_paid_nor_applied_and_a_new_category_drops_the_preview()
    {
        Money(5000);
        workshop.SetTurboTear(1);
        Assert.True(car.carController!.useTurbo);
        workshop.ApplyChanges();
        Assert.Equal((5000, 0), (PlayerMoney.Money, car.SavedState.turboTear));
        workshop.OnCategoryChanged(upgrades);
        Assert.Equal(0, car.CurrentState.turboTear);
        Assert.Null(workshop.selectedConfig);
    }

    /// <summary>
    /// Prepares the ad service so that a video ends with the given outcome, then runs some frames
    /// before a test asks for one. The settings come before the manager because it is created from
    /// static state.
    /// </summary>
    private void VideoEndsWith(AdOutcome outcome)
    {
        AdsSettingsV2.ResetForTests(new AdsSettingsV2 { delayBetweenAds = 1f, AdsShowOrder = [AdsType.OrvelAds] });
        PlatformServices.Ads.SetAll(true, outcome);
        AdsManagerV2.CreateManager();
        Engine.Loop.RunFrames(5);
    }

    [Fact]
    public void a_video_pays_for_the_option_marked_at_the_press_even_after_the_workshop_moved_on()
    {
        VideoEndsWith(AdOutcome.Finished);
        workshop.SetBrakesTear(1);
        workshop.ApplyChanges();
        Engine.Loop.RunFrames(3);
        Assert.Equal(1, car.SavedState.brakesTear);

        // The second car starts a video and the workshop returns to the first car before any frame
        // runs. The unlock must still reach the car that was shown at the press, and its parts
        // record, but the option is not fitted: its saved brakes stay at 0.
        var other = Car("car_b");
        other.config!.brakeConfigs[1].category = "brakes";
        workshop.SetCar(other);
        workshop.SetBrakesTear(1);
        workshop.ApplyChanges();
        workshop.SetCar(car);
        Engine.Loop.RunFrames(3);
        Assert.Equal(0, other.SavedState.brakesTear);
        Assert.True(other.IsConfigUnlocked(other.config.brakeConfigs[1]));
        Assert.Contains("brakes", GameData.GetString(other.PartsPrefsTag, null));
    }
}
