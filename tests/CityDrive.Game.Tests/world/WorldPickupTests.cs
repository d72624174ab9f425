/*
 * Pickups are tested here inside a running engine: items are cloned from PickupModels, frames are
 * run, and the outcome is read from PlayerMoney, GameState, GameData and the item's live flag. The
 * constructor subscribes to the static pickup event and loads two cars, and Dispose undoes the
 * subscription before the base tears down. Single items come from Item, while Timed, Collection
 * and Spawner build whole holders. Those three assemble their object switched off, fill in its
 * settings and then switch it on, so that it starts with its settings complete.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.world;

namespace CityDrive.Game.Tests.world;

public sealed class WorldPickupTests : GameControllerFixture
{
    private readonly List<string> heard = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added. A second lambda
    /// with the same body would not compare equal, and the static event would go on calling into a
    /// finished test.
    /// </summary>
    private readonly WorldPickupItem.ItemDelegate listener;

    public WorldPickupTests()
    {
        listener = item => heard.Add(item.GetType().Name);
        WorldPickupItem.onWorldItemPickedUp += listener;
        UseCatalogue(Entry("a", CarTemplate("Car A")), Entry("b", CarTemplate("Car B")));
        Load(spawnCount: 2);
    }

    public override void Dispose()
    {
        WorldPickupItem.onWorldItemPickedUp -= listener;
        base.Dispose();
    }

    /// <summary>
    /// A frame here lasts exactly one fixed step, so n frames advance time by n physics steps.
    /// </summary>
    private static void Steps(int n = 3) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    /// <summary>
    /// A new item needs some time before it reacts to a touch. Tests that expect a collection, or
    /// want to prove there is none, must run these 40 steps first.
    /// </summary>
    private static void Armed() => Engine.Loop.RunFrames(40, Engine.Time.FixedDelta);

    private static WorldPickupItem Item(SceneObject template, Vector3 at, Transform? parent = null)
    {
        var o = SceneObject.Clone(template, at, Quaternion.Identity, parent);
        o.SetLive(true);
        return o.Get<WorldPickupItem>()!;
    }

    /// <summary>
    /// Index 1 exists because the constructor loads with spawnCount 2; SeatOf(1) is used for the
    /// same car.
    /// </summary>
    private SceneObject CarB => Controller.spawnedCars[1]!.gameObject;

    /// <summary>
    /// Builds a car-sized body that belongs to neither the player nor the catalogue. Without
    /// gravity it stays where it is put, so no ground is needed beneath it.
    /// </summary>
    private static PhysicsBody Stranger(int layer, Vector3 at)
    {
        var o = new SceneObject("stranger") { Layer = layer };
        o.Transform.Position = at;
        o.Attach<ColliderBox>().Size = new Vector3(1.8f, 1.2f, 4f);
        var body = o.Attach<PhysicsBody>();
        body.HasGravity = false;
        return body;
    }

    public enum Who
    {
        Walker,
        DrivenCar,
        ParkedCurrentCar,
        OtherCatalogueCar,
        Traffic,
        RemoteCopy,
    }

    [Theory]
    [InlineData(Who.Walker, true)]
    [InlineData(Who.DrivenCar, true)]
    [InlineData(Who.ParkedCurrentCar, false)]
    [InlineData(Who.OtherCatalogueCar, false)]
    [InlineData(Who.Traffic, false)]
    [InlineData(Who.RemoteCopy, false)]
    public void only_the_local_player_on_foot_or_in_the_car_he_drives_collects(Who who, bool collects)
    {
        foreach (var car in Controller.spawnedCars) car!.gameObject.Layer = CityLayers.PlayerCars;
        Walker.SceneObject.Layer = CityLayers.WalkingPlayer;
        // DrivenCar and ParkedCurrentCar both use car B and the same item position. They differ
        // only in this call, so the opposite results come from whether the player is driving.
        if (who == Who.DrivenCar) Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Steps();
        // The item is placed inside the body under test, so a refusal can't be explained by
        // distance. The last two arms also create their stranger as they work out the position.
        var at = who switch
        {
            Who.Walker => Walker.Transform.Position + new Vector3(0f, 0.9f, 0f),
            Who.DrivenCar or Who.ParkedCurrentCar => CarB.Transform.Position + new Vector3(0f, 0.8f, 0f),
            Who.OtherCatalogueCar => Controller.spawnedCars[0]!.transform.Position + new Vector3(0f, 0.8f, 0f),
            Who.Traffic => Stranger(CityLayers.TrafficCars, new Vector3(-30f, 1f, 0f)).Position,
            _ => Stranger(CityLayers.RemoteCars, new Vector3(30f, 1f, 0f)).Position,
        };
        var before = PlayerMoney.Money;
        var item = Item(PickupModels.Money, at);
        Armed();
        // A collected item is switched off, not destroyed, so its live flag can still be read
        // afterwards.
        Assert.Equal(!collects, item.SceneObject.LiveSelf);
        Assert.Equal(collects ? before + 500 : before, PlayerMoney.Money);
    }

    [Fact]
    public void each_kind_gives_its_effect_once_vanishes_and_raises_its_events_even_for_a_car_of_two_colliders()
    {
        foreach (var car in Controller.spawnedCars) car!.gameObject.Layer = CityLayers.PlayerCars;
        // The bumper is a child of car B with a collider of its own, reaching from z 1.2 to 1.8 in
        // the car's space (1.5 plus or minus 0.3). The items are put at about z 1, next to it, so
        // that one car can touch an item with two colliders.
        var bumper = new SceneObject("bumper") { Layer = CityLayers.PlayerCars };
        bumper.Transform.SetParent(CarB.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0.6f, 1.5f);
        bumper.Attach<ColliderBox>().Size = new Vector3(1.6f, 0.4f, 0.6f);
        Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Steps();
        var money = PlayerMoney.Money;
        var canisters = GameState.CanisterCount;
        var own = new List<WorldPickupItem>();
        var at = CarB.Transform.Position + new Vector3(0f, 0.8f, 1f);
        // The kinds take turns at the same spot. Each must have vanished before the next is
        // cloned, or two items would be collected together and the order in heard would mean
        // nothing.
        foreach (var template in new[] { PickupModels.Money, PickupModels.Canister, PickupModels.Blinker })
        {
            var item = Item(template, at);
            item.onItemPickedUp += own.Add;
            Armed();
            Assert.False(item.SceneObject.LiveSelf);
            // IsPickedUp stays false for an ordinary item even after collection; it turns true for
            // the static item tested further down. LiveSelf is the flag to check here.
            Assert.False(item.IsPickedUp);
        }
        Assert.Equal(money + 500, PlayerMoney.Money);
        Assert.Equal(canisters + 1, GameState.CanisterCount);
        // Comparing the whole list also catches duplicates: a second event from the bumper would
        // add a fourth name.
        Assert.Equal(["MoneyPickup", "OilCanisterPickup", "PoliceBlinkerPickup"], heard);
        Assert.Equal(3, own.Count);
    }

    [Fact]
    public void a_shooting_target_is_collected_by_a_hit_only_and_pays_its_reward()
    {
        Walker.SceneObject.Layer = CityLayers.WalkingPlayer;
        var target = (ShootingTargetItem)Item(PickupModels.Target, Walker.Transform.Position + new Vector3(0f, 0.9f, 0.8f));
        Armed();
        // The target stands within the walker's reach for the full arming time and still stays,
        // its collider being solid and not a trigger.
        Assert.False(target.Get<Collider>()!.IsTrigger);
        Assert.True(target.SceneObject.LiveSelf);
        var before = PlayerMoney.Money;
        target.Hit(null!, Walker.SceneObject);
        // The repeated hit must change nothing: the balance rises by 500 in total, not 1000.
        target.Hit(null!, Walker.SceneObject);
        Assert.False(target.SceneObject.LiveSelf);
        Assert.Equal(before + 500, PlayerMoney.Money);
    }

    [Fact]
    public void a_static_item_once_collected_stays_away_in_a_later_run()
    {
        var first = Item(PickupModels.Blinker, new Vector3(50f, 1f, 50f));
        // The item is switched off while its static id is set, because switching it on is the
        // moment when it looks up whether it was collected before.
        first.SceneObject.SetLive(false);
        first.isStatic = true;
        first.staticId = "pickup_07";
        first.SceneObject.SetLive(true);
        first.Pickup();
        // The record is kept under the static id plus "_picked_up", with 1 meaning collected.
        Assert.Equal(1, GameData.GetInt("pickup_07_picked_up", 0));

        // A second clone with the same id plays the part of the later run, since GameData still
        // holds the record. It switches itself off during SetLive(true), which is why LiveSelf is
        // false straight after.
        var again = SceneObject.Clone(PickupModels.Blinker, new Vector3(50f, 1f, 50f), Quaternion.Identity, null);
        again.SetLive(false);
        var item = again.Get<WorldPickupItem>()!;
        item.isStatic = true;
        item.staticId = "pickup_07";
        again.SetLive(true);
        Assert.False(again.LiveSelf);
        Assert.True(item.IsPickedUp);
    }

    /// <summary>
    /// Builds a timed holder with one child per given position. With no positions, the Points
    /// holder stays empty.
    /// </summary>
    private static WorldPickupStatic Timed(float minutes, params Vector3[] points)
    {
        var o = new SceneObject("Timed");
        o.SetLive(false);
        var holder = new SceneObject("Points");
        holder.Transform.SetParent(o.Transform, false);
        holder.Attach<Points>();
        foreach (var p in points)
        {
            var point = new SceneObject("p");
            point.Transform.SetParent(holder.Transform, false);
            // Set after parenting and in world space, so p is where the item will appear whatever
            // the parents' placement.
            point.Transform.Position = p;
        }
        var timed = o.Attach<WorldPickupStatic>();
        timed.id = "pickup_05";
        timed.updateMinutes = minutes;
        timed.itemTemplate = PickupModels.Money;
        o.SetLive(true);
        return timed;
    }

    private static int Out(Component holder) => Array.FindAll(holder.SceneObject.GetAllBelow<WorldPickupItem>(), i => i.SceneObject.LiveSelf).Length;

    [Fact]
    public void a_timed_item_appears_at_once_returns_an_hour_after_its_pickup_and_an_early_enable_schedules_nothing()
    {
        var clock = new FixedClock(NewYear2020);
        // Two times run side by side: the fixed clock gives the date used for the stored pickup
        // time, and RunFrames moves engine time. Advancing one does not move the other, so the
        // test moves both.
        var timed = Timed(60f, new Vector3(40f, 1f, 40f));
        Steps(2);
        Assert.Equal(1, Out(timed));
        Assert.True(timed.Spawned);

        timed.GetBelow<WorldPickupItem>()!.Pickup();
        Assert.Equal(NewYear2020, GameData.GetLong("pickup_05_picked_up", 0L));
        clock.Advance(TimeSpan.FromSeconds(1));
        // One second of the 3600 has passed, leaving 3599, which reads 59:59.
        Assert.Equal("59:59", WorldPickupTimer.Format(timed.RemainingTime));

        // Switched off and on half an hour later: nothing is scheduled.
        timed.Enabled = false;
        // The clock now stands 30 minutes and 1 second after the pickup, so enabling again must
        // leave the point empty.
        clock.Advance(TimeSpan.FromMinutes(30));
        Engine.Loop.RunFrames(30, 0.1f);
        timed.Enabled = true;
        Engine.Loop.RunFrames(30, 0.1f);
        Assert.Equal(0, Out(timed));
        // Enabled after the hour: out on the next frame.
        timed.Enabled = false;
        // This brings the total to 61 minutes and 1 second, so RemainingTime is about -61 and the
        // item is due at once.
        clock.Advance(TimeSpan.FromMinutes(31));
        timed.Enabled = true;
        Steps(2);
        Assert.True(timed.RemainingTime < 0f, timed.RemainingTime.ToString());
        Assert.True(timed.Spawned, "spawned");
        Assert.Equal(1, Out(timed));

        // Left enabled, it comes back an hour after the pickup.
        timed.GetBelow<WorldPickupItem>()!.Pickup();
        clock.Advance(TimeSpan.FromMinutes(59));
        // 59 * 600 frames of 0.1 s make 59 minutes of engine time, matching the clock. The two
        // minutes that follow carry both past the hour.
        Engine.Loop.RunFrames(59 * 600, 0.1f);
        Assert.Equal(0, Out(timed));
        clock.Advance(TimeSpan.FromMinutes(2));
        Engine.Loop.RunFrames(2 * 600, 0.1f);
        Assert.Equal(1, Out(timed));
        clock.Dispose();
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 reads 0:59. Zero gives an empty text, and 7322.5
    /// is 2 hours, 2 minutes and 2.5 seconds, shown as 2:02:02.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(59.9f, "0:59")]
    [InlineData(3545f, "59:05")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(7322.5f, "2:02:02")]
    public void the_countdown_reads_minutes_and_seconds_under_an_hour_and_hours_from_an_hour(float seconds, string shown) =>
        Assert.Equal(shown, WorldPickupTimer.Format(seconds));

    /// <summary>
    /// Members are cloned under a parent that is still off, so they wake together with the counter
    /// once it is attached and has its id and reward.
    /// </summary>
    private static WorldPickupItemCounter Collection(string id, int members, int milestone, int reward)
    {
        var o = new SceneObject("Range " + id);
        o.SetLive(false);
        for (var i = 0; i < members; i++)
        {
            var m = SceneObject.Clone(PickupModels.Money, new Vector3(100f + 3f * i, 1f, 100f), Quaternion.Identity, o.Transform);
            // Members pay nothing themselves, so any change in the balance comes from the
            // milestone reward.
            m.Get<MoneyPickup>()!.money = 0;
            m.SetLive(true);
        }
        var counter = o.Attach<WorldPickupItemCounter>();
        counter.id = id;
        counter.additionalRewards.Add(new WorldPickupItemCounter.Reward { count = milestone, reward = reward });
        o.SetLive(true);
        return counter;
    }

    [Fact]
    public void a_collection_pays_its_milestone_once_and_members_collected_before_stay_hidden_next_run()
    {
        var counter = Collection("range", 6, 5, 1000);
        var members = counter.SceneObject.GetAllBelow<WorldPickupItem>();
        var before = PlayerMoney.Money;
        // Four pickups stay below the milestone of 5, the fifth pays 1000 and the sixth adds
        // nothing.
        for (var i = 0; i < 4; i++) members[i].Pickup();
        Assert.Equal(before, PlayerMoney.Money);
        members[4].Pickup();
        Assert.Equal(before + 1000, PlayerMoney.Money);
        members[5].Pickup();
        Assert.Equal(before + 1000, PlayerMoney.Money);
        Assert.Equal(6, counter.PickedUpItems);
        Assert.Equal([0, 1, 2, 3, 4, 5], GameData.GetArray<int>("range_picked_up", null)!);

        counter.SceneObject.Destroy();
        // Writing indexes 1 and 3 beforehand imitates a run in which those two members were
        // collected.
        GameData.SetArray("range2_picked_up", new[] { 1, 3 });
        var next = Collection("range2", 4, 3, 1000);
        // Despite its name, the array holds true for members still showing. Inactive ones must be
        // included, or the collected members would be missing from it.
        var hidden = Array.ConvertAll(next.SceneObject.GetAllBelow<WorldPickupItem>(includeInactive: true), m => m.SceneObject.LiveSelf);
        Assert.Equal([true, false, true, false], hidden);
    }

    /// <summary>
    /// Builds a spawner that refills every minute, with its points 4 apart along x so that items
    /// don't crowd each other.
    /// </summary>
    private static WorldPickup Spawner(int count, int points)
    {
        var o = new SceneObject("Spawner");
        o.SetLive(false);
        var holder = new SceneObject("Points");
        holder.Transform.SetParent(o.Transform, false);
        holder.Attach<Points>();
        for (var i = 0; i < points; i++)
        {
            var p = new SceneObject("p" + i);
            p.Transform.SetParent(holder.Transform, false);
            p.Transform.Position = new Vector3(-60f - 4f * i, 1f, -60f);
        }
        var spawner = o.Attach<WorldPickup>();
        spawner.itemTemplates.Add(PickupModels.Money);
        spawner.count = count;
        spawner.updateTimeMinutes = 1f;
        o.SetLive(true);
        return spawner;
    }

    /// <summary>
    /// The number placed is the smaller of count and points: 5 wanted on 3 points gives 3, and no
    /// points gives none.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(2, 0, 0)]
    public void a_spawner_puts_items_on_distinct_free_points_as_many_as_it_can(int count, int points, int placed)
    {
        var spawner = Spawner(count, points);
        Steps();
        Assert.Equal(placed, spawner.ActiveItems);
        // Values holds the place each item occupies, so as many distinct values as items means
        // that no place is shared.
        Assert.Equal(placed, spawner.activeItems.Values.Distinct().Count());
        if (placed == 0) return;

        var first = spawner.activeItems.Keys.First();
        first.Pickup();
        Assert.Equal(placed - 1, spawner.ActiveItems);
        // Replaced only at the next refill, on a point no item holds.
        Engine.Loop.RunFrames(62 * 10, 0.1f);
        Assert.Equal(placed, spawner.ActiveItems);
        Assert.Equal(placed, spawner.activeItems.Values.Distinct().Count());
    }
}
