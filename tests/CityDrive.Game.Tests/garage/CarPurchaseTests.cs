/*
 * Follows a car purchase from the showroom stand to the garage or the road. Showroom builds the
 * manager, the panel and the stands; Open picks a car; the panel's UnlockCar pays for it by money
 * or video and raises onCarUnlocked. BuyingInProgress then stays set until the car is delivered to
 * a garage, the delivery fails, or the player drives away in it. The chosen car, the open purchase
 * and the records of active cars are static members of CarManagerV2, so they outlive panel and
 * scene. Other tests cover those records and a showroom's own cars.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.garage;

public sealed class CarPurchaseTests : OwnershipFixture
{
    private CarManagementV2UI panel = null!;
    private CarManagerV2 manager = null!;
    private readonly List<string> unlocked = new();

    private static SceneObject Element(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    private static GUIGroup Group(string name, Transform parent)
    {
        var o = Element(name, parent);
        o.Attach<UiRect>();
        var g = o.Attach<GUIGroup>();
        // Fading is off because the tests read IsShown straight after a call, with no frames in
        // between for a fade to run.
        g.fade = false;
        return g;
    }

    private static CarManagementV2UI.UIConfig Config(string name, Transform parent)
    {
        var o = Element(name, parent);
        var text = o.Attach<UiText>();
        return new CarManagementV2UI.UIConfig { ui = o, text = text };
    }

    /// <summary>The manager over <paramref name="garages"/>, the panel with its state elements, and a stand for each car.</summary>
    private ShowRoomPlace[] Showroom(Garage[] garages, params CarState?[] cars)
    {
        manager = Manager(garages);
        var root = new SceneObject("Panel");
        // The panel stays off until its groups, configs and manager are all assigned, so it does
        // not start up with empty fields.
        root.SetLive(false);
        root.Attach<UiCanvas>();
        panel = root.Attach<CarManagementV2UI>();
        panel.ui = Group("UI", root.Transform);
        panel.bought = Group("Bought", root.Transform);
        panel.error = Group("Error", root.Transform);
        panel.delivered = Group("Delivered", root.Transform);
        panel.preloader = Group("Preloader", root.Transform);
        panel.locked = Config("Locked", panel.ui.Transform);
        panel.unlockMoney = Config("Money", panel.ui.Transform);
        panel.unlocked = Config("Owned", panel.ui.Transform);
        panel.noFreeGaragePlace = Config("No Place", panel.ui.Transform);
        panel.carManager = manager;
        root.SetLive(true);
        // The result groups are switched off by hand once the panel is live, so one that is shown
        // later was shown by the step under test.
        panel.bought.SceneObject.SetLive(false);
        panel.error.SceneObject.SetLive(false);
        panel.delivered.SceneObject.SetLive(false);
        // The shared list records each unlock by id. Its length shows whether a car was sold
        // twice.
        CarManagerV2.onCarUnlocked += c => unlocked.Add(c.id!);
        var stands = new ShowRoomPlace[cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            var o = new SceneObject("Stand " + i);
            stands[i] = o.Attach<ShowRoomPlace>();
            stands[i].Car = cars[i];
        }
        return stands;
    }

    private void Open(ShowRoomPlace stand)
    {
        // Sets the static choice before showing the panel, as UnlockCar takes no car of its own.
        // This opens a stand without walking a player onto it.
        CarManagerV2.BuingCar = stand.Car;
        panel.Show(stand);
    }

    /// <summary>
    /// Asks the four elements in a fixed order and names the first that is on, or "none" when all
    /// are off.
    /// </summary>
    private string Shown() =>
        panel.unlocked.ui!.LiveSelf ? "unlocked" : panel.unlockMoney.ui!.LiveSelf ? "unlockMoney"
        : panel.noFreeGaragePlace.ui!.LiveSelf ? "noFreeGaragePlace" : panel.locked.ui!.LiveSelf ? "locked" : "none";

    /// <summary>
    /// Columns are owned, first lock, second lock, free place and expected state. Ownership comes
    /// first, a mission lock hides the missing place, and a full garage hides the price. An ad lock
    /// with a free place uses none of the four elements.
    /// </summary>
    public static TheoryData<bool, LockType, LockType, bool, string> States() => new()
    {
        { true, LockType.NONE, LockType.MONEY, true, "unlocked" },
        { false, LockType.NONE, LockType.MONEY, true, "unlockMoney" },
        { false, LockType.NONE, LockType.AD, true, "none" },
        { false, LockType.NONE, LockType.MONEY, false, "noFreeGaragePlace" },
        { false, LockType.MISSION, LockType.MONEY, true, "locked" },
        { false, LockType.MISSION, LockType.MONEY, false, "locked" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_panel_shows_one_state_and_buy_spends_only_when_the_car_can_be_had(bool owned, LockType primary, LockType lockType, bool freePlace, string shown)
    {
        // This owned car takes one garage place. With two places one stays free for x, with one
        // place the garage is full.
        Car("home");
        var car = AddCar("x", primary, lockType, "mission_x");
        car.cost = 1000;
        if (owned) car.Available = true;
        var garage = BuildGarage("g", freePlace ? 2 : 1, 0);
        var stand = Showroom([garage], car)[0];
        PlayerMoney.AddMoney(10000);
        // Read after the top-up, because the player does not start with zero money.
        var before = PlayerMoney.Money;

        Open(stand);
        Assert.Equal(shown, Shown());
        panel.UnlockCar();

        // Money goes, the car becomes owned and the unlock is raised only in the price state. In
        // the other states the press must change nothing.
        var sold = shown == "unlockMoney";
        Assert.Equal(sold ? before - 1000 : before, PlayerMoney.Money);
        Assert.Equal(sold || owned, car.Available);
        Assert.Equal(sold ? new[] { "x" } : [], unlocked);
        // Payment alone does not end a purchase: it stays open until the car has been delivered or
        // driven off.
        Assert.Equal(sold, CarManagerV2.BuyingInProgress);
    }

    [Fact]
    public void Money_short_changes_nothing_and_a_stand_without_a_car_opens_no_panel()
    {
        // Costs 6000 against the 5000 the player starts with.
        var car = Car("x", owned: false, cost: 6000);
        var garage = BuildGarage("g", 1, 0);
        var stands = Showroom([garage], car, null);
        Open(stands[0]);
        panel.UnlockCar();
        Assert.Equal(5000, PlayerMoney.Money);
        Assert.False(car.Available);
        panel.Hide();
        Frames(2);

        // A stand of an id the catalogue does not know: its entry never opens the panel.
        var walker = Walker(Away);
        // The box and the mask let the walker's arrival count as entering the stand, so the panel
        // stays closed because there is no car, not because nothing was triggered.
        stands[1].SceneObject.Attach<CityDrive.Platform.Physics.ColliderBox>().Size = new Vector3(4f);
        stands[1].mask = CityDrive.Game.content.city.CityLayers.WalkingPlayerMask;
        Frames(2);
        MoveTo(walker, stands[1].Transform.Position);
        Assert.False(panel.ui!.IsShown);
    }

    [Fact]
    public void A_watched_video_buys_the_car_of_the_press_once()
    {
        AdsSettingsV2.ResetForTests(new AdsSettingsV2 { delayBetweenAds = 1f });
        // Ads are available and report a finished video, the outcome that pays for a car.
        PlatformServices.Ads.SetAll(true, AdOutcome.Finished);
        AdsManagerV2.CreateManager();
        Frames(5);
        var video = Car("video", owned: false, lockType: LockType.AD);
        var other = Car("other", owned: false, lockType: LockType.AD);
        var garage = BuildGarage("g", 3, 0);
        var stands = Showroom([garage], video, other);

        Open(stands[0]);
        panel.UnlockCar();
        // The player steps onto another stand while the video plays.
        Open(stands[1]);
        // The video's outcome arrives during these frames, when BuingCar is already the other car.
        // The purchase must have kept the car that was chosen at the press.
        Frames(5);
        Assert.True(video.Available);
        Assert.False(other.Available);
        Assert.Equal(new[] { "video" }, unlocked);

        // A second video for the same car, already owned, pays nothing more.
        Open(stands[0]);
        panel.UnlockCar();
        Frames(5);
        Assert.Equal(new[] { "video" }, unlocked);
    }

    [Fact]
    public void A_failed_delivery_ends_the_purchase_and_the_car_finds_a_home_at_the_next_repair()
    {
        Car("a");
        var car = Car("x", owned: false);
        var full = BuildGarage("full", 1, 0);
        // Not owned yet and priced at 20000, so at first it offers the bought car no place.
        var spare = BuildGarage("spare", 1, 20000, x: 40f);
        var stand = Showroom([full, spare], car)[0];
        // The only owned garage is full, so the stand says so; a place is found before the press.
        Assert.Equal("a", full.Places[0].Car);
        car.Available = true;
        // Unlocks through the manager, since with the full garage the panel would refuse the sale.
        CarManagerV2.UnlockCar(car);
        Assert.True(CarManagerV2.BuyingInProgress);

        CarManagerV2.BuingCar = car;
        // The chosen garage has no free place. The delivery fails and the purchase closes, but the
        // car stays owned and has no home for now.
        panel.OnTargetGarageSelected(full);
        Assert.True(panel.error!.IsShown);
        Assert.False(CarManagerV2.BuyingInProgress);
        Assert.True(car.Available);
        Assert.Null(manager.FindPlaceOf("x"));

        PlayerMoney.AddMoney(20000);
        // Buying the second garage makes the manager go over the places again, and the homeless
        // car lands in the new one.
        spare.Unlock();
        Assert.Equal("x", spare.Places[0].Car);
        _ = stand;
    }

    [Fact]
    public void A_delivery_takes_the_garages_first_free_place_and_saves()
    {
        Car("a");
        var car = Car("x", owned: false);
        var garage = BuildGarage("g", 3, 0);
        Showroom([garage], car);
        var delivered = new List<(string, GaragePlace)>();
        CarManagerV2.onCarPlacesToGarage += (c, p) => delivered.Add((c.id!, p));
        CarManagerV2.UnlockCar(car);
        CarManagerV2.BuingCar = car;

        panel.OnTargetGarageSelected(garage);
        Assert.True(panel.delivered!.IsShown);
        // Car a already holds place 0 of the three, so x goes to place 1 and not to place 2.
        Assert.Equal(new[] { ("x", garage.Places[1]) }, delivered);
        Assert.Equal("x", garage.Places[1].Car);
        Assert.False(CarManagerV2.BuyingInProgress);
        // Loads the saved data again, so the check reads what was stored and not what is still in
        // memory. The key is the garage id and the place index, here "g_1".
        GameData.Load();
        Assert.Equal("x", GameData.GetString("g_1", null));
    }

    [Fact]
    public void Driving_away_sends_the_current_car_home_and_hands_over_the_bought_car_after_three_seconds()
    {
        Car("a");
        var bought = Car("x", owned: false);
        // The single place belongs to car a, so the bought car cannot get a home.
        var garage = BuildGarage("g", 1, 0);
        Showroom([garage], bought);
        var spawn = new SceneObject("Delivery");
        spawn.Transform.Position = new Vector3(50f, 0f, 0f);
        var room = new SceneObject("Showroom").Attach<CarShowRoom>();
        room.carSpawnPlace = spawn.Transform;
        CarManagerV2.ActiveShowRoom = room;
        var seated = new List<SceneObject>();
        // Keeps the objects whose seat the player got into. The handover seats the player, so an
        // entry here marks its moment.
        GlobalEvents.onPlayerInCarStateChanged += (inCar, seat) => { if (inCar) seated.Add(seat.SceneObject); };

        CarManagerV2.UnlockCar(bought);
        manager.DriveBoughtCar();
        // The purchase closes at once, while the handover itself waits behind the preloader.
        Assert.False(CarManagerV2.BuyingInProgress);
        Assert.True(panel.preloader!.IsShown);
        // Checks at 2.9 and 3.1 seconds, on either side of the three-second wait.
        Testing.FrameRunner.RunSeconds(2.9);
        Assert.Empty(seated);
        Testing.FrameRunner.RunSeconds(0.2);

        // Every place full: the car is handed over without a home rather than failing.
        var model = Assert.Single(seated);
        Assert.Equal(spawn.Transform.Position, model.Transform.Position);
        Assert.Equal("x", GameState.CurrentCar);
        Assert.Null(manager.FindPlaceOf("x"));
        Assert.False(panel.preloader.IsShown);
    }

    [Fact]
    public void Driving_away_with_a_free_place_takes_it_as_home_and_counts_the_car_out_of_it()
    {
        var home = Car("a");
        var bought = Car("x", owned: false);
        // Two places: a holds the first, which leaves the second as a home for x.
        var garage = BuildGarage("g", 2, 0);
        Showroom([garage], bought);
        // The place's own model of a, made at a door opening, goes when a comes back as the current car.
        garage.Places[0].ShowCar();
        var oldModel = garage.Places[0].CarInPlace!;
        // A second model of car a, away from the garage, which TestController then makes the
        // player's current car. The place must end up with this model instead of its own copy.
        var current = Spawn(home, Away);
        var controller = TestController(current);
        CarManagerV2.ActiveShowRoom = new SceneObject("Showroom").Attach<CarShowRoom>();

        CarManagerV2.UnlockCar(bought);
        manager.DriveBoughtCar();
        Frames(2);
        Assert.True(oldModel.IsDestroyed);
        Assert.Same(current, garage.Places[0].CarInPlace);
        // Back in its place, the driven model is switched off, not destroyed.
        Assert.False(current.LiveSelf);
        Assert.True(garage.Places[0].Spawned);
        Testing.FrameRunner.RunSeconds(3.1);

        Assert.Equal("x", garage.Places[1].Car);
        Assert.True(garage.Places[1].Spawned);
        // Although x is on the road, the record ties it to its home, so the manager knows which
        // place it belongs to.
        Assert.Equal(garage.Places[1], CarManagerV2.ActiveCars["x"]);
        Assert.Equal("x", GameState.CurrentCar);
        _ = controller;
    }

    [Fact]
    public void Records_of_an_earlier_scene_point_at_this_scenes_place_of_the_same_key_or_go()
    {
        Car("a");
        Car("b");
        var old = BuildGarage("g", 2, 0);
        Manager(old);
        // Written by hand to stand for an earlier scene: one record points into garage g, the
        // other into a garage that will not be rebuilt.
        CarManagerV2.ActiveCars["a"] = old.Places[0];
        CarManagerV2.ActiveCars["b"] = BuildGarage("gone", 1, 0, x: 60f).Places[0];
        // Copied into an array first, since destroying objects can change the root lists that are
        // being walked.
        foreach (var t in Engine.Scenes.LoadedScenes.SelectMany(s => s.Roots).ToArray()) t.SceneObject.Destroy();
        Frames();

        var garage = BuildGarage("g", 2, 0);
        Manager(garage);
        // Car a's record moves to the new object for the same garage and place. Car b's garage has
        // no counterpart, so its record is dropped instead of pointing at a destroyed place.
        Assert.Same(garage.Places[0], CarManagerV2.ActiveCars["a"]);
        Assert.False(CarManagerV2.ActiveCars.ContainsKey("b"));
    }

    [Fact]
    public void A_showroom_without_hostess_templates_shows_its_cars_and_counts_its_new_ones()
    {
        var car = Car("x", owned: false);
        // In the catalogue but not on this showroom's list, so it must not be counted as new here.
        Car("unknown_later", owned: false);
        var o = new SceneObject("Showroom");
        // The room stays off until its list, trigger zone and stands are in place, so it finds
        // them all when it goes live.
        o.SetLive(false);
        var room = o.Attach<CarShowRoom>();
        room.id = "hall";
        room.cars = ["x", "no_such_car"];
        var zone = new SceneObject("Zone") { Layer = CityDrive.Game.content.city.CityLayers.TriggerZones };
        zone.Transform.SetParent(o.Transform, false);
        zone.Attach<CityDrive.Platform.Physics.ColliderBox>().Size = new Vector3(20f, 4f, 20f);
        room.trigger = zone.Attach<ColliderTrigger>();
        room.triggerMask = CityDrive.Game.content.city.CityLayers.WalkingPlayerMask;
        var stands = new List<ShowRoomPlace>();
        // Three stands for two listed ids leave one over. They stand at -6, 0 and 6, inside the
        // zone's width of 20.
        for (var i = 0; i < 3; i++)
        {
            var s = new SceneObject("Stand " + i);
            s.Transform.SetParent(o.Transform, false);
            s.Transform.LocalPosition = new Vector3(-6f + 6f * i, 0f, 0f);
            stands.Add(s.Attach<ShowRoomPlace>());
        }
        o.SetLive(true);
        // Counted on a new store: the one listed car the catalogue knows and whose first lock passes.
        Assert.Equal(1, room.NewCars);

        var walker = Walker(Away);
        Frames(2);
        // Walking into the zone fills the stands in list order. Leaving it later takes the car
        // models out of view again.
        MoveTo(walker, o.Transform.Position);
        Assert.Equal(car, stands[0].Car);
        Assert.True(stands[0].InstantiatedCar!.IsLive);
        // An unknown id leaves its stand without a car; a stand past the list is switched off.
        Assert.Null(stands[1].Car);
        Assert.True(stands[1].SceneObject.LiveSelf);
        Assert.False(stands[2].SceneObject.LiveSelf);
        Assert.Null(room.showroomGirl);
        MoveTo(walker, Away);
        Assert.False(stands[0].InstantiatedCar!.IsLive);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);

        // Viewing clears the showroom's count although car x has not been bought.
        room.MarkViewed();
        Assert.Equal(0, room.NewCars);
    }

    /// <summary>
    /// Makes a car the player's current one and leaves the player on foot, by raising an entry and
    /// then an exit for its seat. The controller goes live first so that it can hear both. The car
    /// needs a VehicleEnterExit on its root object.
    /// </summary>
    private static GameController TestController(SceneObject current)
    {
        var o = new SceneObject("Controller");
        o.SetLive(false);
        var controller = o.Attach<GameController>();
        o.SetLive(true);
        GlobalEvents.OnPlayerInCarStateChanged(true, current.Get<CityDrive.Platform.Vehicles.VehicleEnterExit>()!);
        GlobalEvents.OnPlayerInCarStateChanged(false, current.Get<CityDrive.Platform.Vehicles.VehicleEnterExit>()!);
        return controller;
    }
}
