/*
 * Checks how a TuningController turns a tuning record into driving values, rims, doors and body
 * kits, and how records and unlocked parts are stored. Car builds a bare car with a hand-made
 * config and initializes it; a test then applies a record or calls setters and reads the car,
 * CurrentState or the stored text. CurrentState is the preview being edited, SavedState the kept
 * one: Save moves the preview there and into GameData, while Revert drops it. Tests that hang
 * parts on the car later initialize it again so that the controller finds them.
 */
using System.Numerics;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.garage;

public sealed class TuningControllerTests : CatalogueTest
{
    /// <summary>
    /// Rims and kits return to a shared pool, so without the reset a test could be handed objects
    /// left by an earlier one.
    /// </summary>
    public TuningControllerTests() => PrefabPool.ResetForTests();

    /// <summary>
    /// Builds an upgrade list in which each option's index equals its position, with prices 1000,
    /// 2000 and so on; the callback then fills in what differs per level.
    /// </summary>
    private static List<T> Levels<T>(string category, int count, Action<T, int> set) where T : PerformanceConfig, new()
    {
        var list = new List<T>();
        for (var i = 0; i < count; i++)
        {
            var o = new T { category = category, index = i, primaryLock = LockType.MONEY, price = 1000 * (i + 1) };
            set(o, i);
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Level 0 adds no torque and removes no weight, so it stands for the stock car. Pistons add 0,
    /// 25, 50 or 75 torque and exhausts 0, 20 or 40. The last weight level takes off 5000, more
    /// than the car's mass, for the test of the lower limit.
    /// </summary>
    private static TuningConfig UpgradeConfig() => new()
    {
        pistons = true,
        pistonConfigs = Levels<PerformanceConfig>(TuningConfig.ID_PISTONS, 4, (o, i) => o.engineTorque = 25 * i),
        exhaust = true,
        exhaustConfigs = Levels<PerformanceConfig>(TuningConfig.ID_EXHAUST, 3, (o, i) => { o.engineTorque = 20 * i; o.useExhaustFlame = i == 2; }),
        weightReduction = true,
        weightReductionConfigs = Levels<WeightReductionConfig>(TuningConfig.ID_WEIGHT_REDUCTION, 3, (o, i) => o.weightReduction = i == 2 ? 5000 : 100 * i),
        turbo = true,
        turboConfigs = Levels<TurboConfig>(TuningConfig.ID_TURBO, 2, (o, i) => o.useTurbo = i == 1),
        gearbox = true,
        gearBoxConfigs = Levels<GearBoxConfig>(TuningConfig.ID_GEAR_BOX, 2, (o, i) => { o.totalGears = 5 + i; o.gearShiftingDelay = 0.3f - 0.1f * i; }),
        doors = true,
        doorConfigs = [new DoorsConfig { category = TuningConfig.ID_DOORS }],
    };

    private static TuningController Car(TuningConfig config, string id = "saloon")
    {
        var car = StockCar.BuildBare(Vector3.Zero, Quaternion.Identity, id).SceneObject;
        var tuning = car.Attach<TuningController>();
        tuning.carId = id;
        tuning.config = config;
        // Runs after the id and config are set, as the controller needs both to set itself up.
        tuning.Initialize();
        return tuning;
    }

    [Fact]
    public void upgrades_add_to_the_stock_values_and_never_accumulate()
    {
        var t = Car(UpgradeConfig());
        var c = t.carController!;
        var torque = c.engineTorque;
        var mass = c.Body!.Mass;
        var record = new TuningState { pistonsTear = 2, exhaustTear = 1, weightReduction = 1, turboTear = 1, gearBoxTear = 1 };
        t.ApplyState(record);
        // Applied twice on purpose: values are worked out from the stock figures, so a second pass
        // must not add the upgrades again.
        t.ApplyState(record);
        // Piston level 2 gives 50 and exhaust level 1 gives 20.
        Assert.Equal(torque + 70f, c.engineTorque);
        Assert.Equal(mass - 100f, c.Body.Mass);
        Assert.True(c.useTurbo);
        Assert.Equal(6, c.totalGears);
        Assert.Equal(0.2f, c.gearShiftingDelay, 5);
        // Only exhaust level 2 turns the flame on, and the record asks for level 1.
        Assert.False(c.useExhaustFlame);

        // Level 9 does not exist, so the last of the four, index 3, is taken. The recalculation
        // then gives 75 for the pistons plus the 20 of the exhaust level still in the record.
        t.SetPistonsTear(9);
        Assert.Equal(3, t.CurrentState.pistonsTear);
        t.RecalculateControllerValues();
        Assert.Equal(torque + 75f + 20f, c.engineTorque);
    }

    [Fact]
    public void a_weight_reduction_beyond_the_stock_mass_leaves_1_kg_and_logs_the_fault()
    {
        var t = Car(UpgradeConfig());
        using var log = new LogCapture();
        // Index 2 would take off 5000 and leave a negative mass; the controller stops at 1 and
        // logs one error.
        t.ApplyState(new TuningState { weightReduction = 2 });
        Assert.Equal(1f, t.carController!.Body!.Mass);
        Assert.Single(log.Errors);
        // A second argument of zero gives a rating of 0 instead of a failure.
        Assert.Equal(0, TuningConfig.CalculateRating(t.carController, 0f));
    }

    [Fact]
    public void a_record_from_outside_is_applied_within_bounds()
    {
        var config = UpgradeConfig();
        config.clirrens = config.wheelCamber = config.carNumber = true;
        var t = Car(config);
        using var log = new LogCapture();
        // A null record is replaced by the default one, with a warning.
        t.ApplyState(null);
        Assert.Single(log.Warnings);
        Assert.Equal("PLAYER", t.CurrentState.carNumber);

        // NaN and negative infinity become 0, 7 is cut to 1, and the plate is cut to twelve
        // characters. Door 5 becomes 0 because the config has a single door option, and a negative
        // level becomes 0.
        t.ApplyState(new TuningState { frontClirrens = float.NaN, rearClirrens = 7f, frontCamber = float.NegativeInfinity, carNumber = "TOO LONG FOR A PLATE", door = 5, pistonsTear = -3 });
        var s = t.CurrentState;
        Assert.Equal((0f, 1f, 0f), (s.frontClirrens, s.rearClirrens, s.frontCamber));
        Assert.Equal("TOO LONG FOR", s.carNumber);
        Assert.Equal((0, 0), (s.door, s.pistonsTear));
        // Clearance and camber are stored as fractions of a range: front 0 gives the lowest
        // travel, 0.05, rear 1 the highest, 0.5, and camber 0 gives -5 degrees.
        Assert.Equal(0.05f, t.carController!.FrontLeftWheel!.SuspensionTravel, 5);
        Assert.Equal(0.5f, t.carController.RearRightWheel!.SuspensionTravel, 5);
        Assert.Equal(-5f, t.carController.FrontRightWheel!.camber);
    }

    [Fact]
    public void a_feature_enabled_without_options_is_skipped_and_the_record_keeps_its_value()
    {
        // These features are switched on but have no option lists, so there is nothing a setter
        // could choose from.
        var t = Car(new TuningConfig { wheels = true, doors = true, chasisMaterial = true, improvements = true, pistons = true });
        // CurrentState hands out the controller's own record, so writing to it here plants values
        // without going through the setters.
        var s = t.CurrentState;
        (s.wheel, s.door, s.chasisMaterial, s.improvement, s.pistonsTear) = (3, 2, 1, 2, 4);
        using var log = new LogCapture();
        // Asks for a different value in each of the five fields; none may reach the record, and
        // the skipping is not logged as a warning.
        t.ApplyState(new TuningState { wheel = 1, door = 1, chasisMaterial = 2, improvement = 1, pistonsTear = 1 });
        Assert.Equal((3, 2, 1, 2, 4), (t.CurrentState.wheel, t.CurrentState.door, t.CurrentState.chasisMaterial, t.CurrentState.improvement, t.CurrentState.pistonsTear));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void load_stores_the_default_record_and_an_unreadable_one_is_shown_as_default_and_kept()
    {
        var t = Car(UpgradeConfig());
        Assert.Null(TuningController.GetTuningState("saloon"));
        // With nothing stored yet, loading also writes: the default record and an empty parts
        // list.
        t.Load();
        Assert.Equal(t.CurrentState.Serialize(), GameData.GetString(t.PrefsTag, null));
        Assert.Equal("{\"array\":[]}", GameData.GetString(t.PartsPrefsTag, null));
        // The cast picks the overload that takes a car state; a null one still yields a record.
        Assert.NotNull(TuningController.GetTuningState((CarState?)null));

        // Both cars use the id "saloon" and so share the storage key. The second one shows the
        // default record but leaves the broken text in place, so the player's data is not
        // overwritten by a load.
        GameData.SetString(t.PrefsTag, "{broken");
        var again = Car(UpgradeConfig());
        using var log = new LogCapture();
        again.Load();
        Assert.Contains(log.Errors, e => e.Contains("saloon"));
        Assert.Equal("PLAYER", again.CurrentState.carNumber);
        Assert.Equal("{broken", GameData.GetString(t.PrefsTag, null));
    }

    [Fact]
    public void a_preview_is_dropped_by_revert_and_kept_by_save()
    {
        var t = Car(UpgradeConfig());
        t.Load();
        t.SetPistonsTear(3);
        t.RecalculateControllerValues();
        // Goes back to the record that Load stored, whose piston level is 0.
        t.Revert();
        Assert.Equal(0, t.CurrentState.pistonsTear);
        t.SetPistonsTear(2);
        // Applies the preview to the car before it is saved; the static lookup below then reads
        // the same level from storage.
        t.ApplyCurrentState();
        t.Save();
        Assert.Equal(2, t.SavedState.pistonsTear);
        Assert.Equal(2, TuningController.GetTuningState("saloon")!.pistonsTear);
    }

    /// <summary>
    /// The rows fix the order of the rules. A default option is open whatever its locks say; next,
    /// lockedAlways closes the rest; after that both the primary and the secondary lock must be
    /// met. A recorded purchase satisfies a money or video lock but does not stand in for an
    /// unfinished mission.
    /// </summary>
    public static TheoryData<string, LockType, LockType, bool, bool, bool, bool> Locks => new()
    {
        // name, primary, secondary, lockedAlways, default mark, index recorded, unlocked
        { "free", LockType.NONE, LockType.NONE, false, false, false, true },
        { "money, not bought", LockType.MONEY, LockType.NONE, false, false, false, false },
        { "money, bought", LockType.MONEY, LockType.NONE, false, false, true, true },
        { "video, bought", LockType.AD, LockType.NONE, false, false, true, true },
        { "social, never recorded", LockType.SOCIAL, LockType.NONE, false, false, false, false },
        { "mission not done", LockType.MISSION, LockType.NONE, false, false, false, false },
        { "bought, secondary mission not done", LockType.MONEY, LockType.MISSION, false, false, true, false },
        { "default beats secondary", LockType.MONEY, LockType.MISSION, false, true, false, true },
        { "always locked", LockType.NONE, LockType.NONE, true, false, false, false },
        { "always locked but default", LockType.MONEY, LockType.NONE, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void the_lock_rule(string name, LockType primary, LockType secondary, bool always, bool isDefault, bool recorded, bool unlocked)
    {
        var t = Car(new TuningConfig());
        var o = new BaseConfig { category = "wheel", index = 4, primaryLock = primary, secondaryLock = secondary, lockedAlways = always, IsDefaultConfig = isDefault, missionId = "mission_taxi" };
        // Goes through Unlock, as a purchase would, so the row covers both the recording and the
        // later lookup.
        if (recorded) t.Unlock(o);
        Assert.True(unlocked == t.IsConfigUnlocked(o), name);
    }

    [Fact]
    public void unlocks_are_stored_by_category_in_first_unlock_order_and_read_back_tolerantly()
    {
        var t = Car(new TuningConfig());
        // Categories keep the order of their first unlock, so wheel stays ahead of pistons and
        // index 5 joins the existing wheel group. The always-locked option and the null leave no
        // trace.
        t.Unlock(new BaseConfig { category = "wheel", index = 3 });
        t.Unlock(new BaseConfig { category = "pistons", index = 1 });
        t.Unlock(new BaseConfig { category = "wheel", index = 5 });
        t.Unlock(new BaseConfig { category = "wheel", index = 2, lockedAlways = true });
        t.Unlock(null);
        t.Save();
        Assert.Equal("{\"array\":[{\"category\":\"wheel\",\"parts\":[3,5]},{\"category\":\"pistons\",\"parts\":[1]}]}", GameData.GetString(t.PartsPrefsTag, null));

        // Entries without a category or without parts are skipped, as is the bare 7. The second
        // wheel entry is merged with the first and its text item is dropped, leaving 3 and 5.
        GameData.SetString(t.PartsPrefsTag, "{\"array\":[{\"category\":\"wheel\",\"parts\":[3]},{\"parts\":[9]},{\"category\":\"doors\"},7,{\"category\":\"wheel\",\"parts\":[5,\"x\"]}]}");
        // The unlocked parts are available without a call to Load.
        var again = Car(new TuningConfig());
        Assert.Equal([3, 5], again.UnlockedParts["wheel"]);
        Assert.Single(again.UnlockedParts);
    }

    [Fact]
    public void doors_open_mirrored_on_the_right_and_other_parts_are_only_reset()
    {
        var t = Car(UpgradeConfig());
        var parts = new Dictionary<CarPartType, InteractiveCarPart>();
        foreach (var type in new[] { CarPartType.DOOR_FL, CarPartType.DOOR_FR, CarPartType.HOOD })
        {
            var o = new SceneObject(type.ToString());
            o.Transform.SetParent(t.Transform, false);
            o.Transform.LocalPosition = new Vector3(1f, 0.5f, 0.2f);
            var part = o.Attach<InteractiveCarPart>();
            // A recognisable starting rotation, so that the hood check can tell a restored value
            // from zero.
            part.targetLocalRotation = new Vector3(1f, 2f, 3f);
            o.Attach<CarPart>().type = type;
            parts[type] = part;
        }
        t.config!.doorConfigs = [new DoorsConfig(), new DoorsConfig { rotate = true, move = true, position = new Vector3(0.1f, 0f, 0.2f), rotation = new Vector3(0f, 70f, 0f) }];
        // The doors and the hood were attached after Car had initialized the controller, and the
        // door options were replaced.
        t.Initialize();
        t.SetDoors(1);
        var fl = parts[CarPartType.DOOR_FL];
        var fr = parts[CarPartType.DOOR_FR];
        Assert.True(fl.rotateOnInteract && fl.moveOnInteract && fr.rotateOnInteract);
        // The offset is added to the resting position: 1 + 0.1 and 0.2 + 0.2. On the right door
        // only the sideways offset changes sign, giving 1 - 0.1, and the turn becomes -70.
        Assert.Equal(new Vector3(1.1f, 0.5f, 0.4f), fl.targetLocalPosition);
        Assert.Equal(new Vector3(0.9f, 0.5f, 0.4f), fr.targetLocalPosition);
        Assert.Equal(70f, fl.targetLocalRotation.Y, 3);
        Assert.Equal(-70f, fr.targetLocalRotation.Y, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), parts[CarPartType.HOOD].targetLocalRotation);
    }

    [Fact]
    public void rims_come_from_the_pool_scaled_and_the_stock_rims_rest()
    {
        var rimA = SceneObject.CreateTemplate("RimA");
        var rimB = SceneObject.CreateTemplate("RimB");
        var config = new TuningConfig
        {
            wheels = true,
            wheelsScale = 0.9f,
            wheelsConfig = new WheelsConfig { wheels = [new PrefabConfig { prefab = rimA, scale = 1.2f }, new PrefabConfig { prefab = rimB, rightRotationOffset = new Vector3(0f, 180f, 0f) }] },
        };
        // The stock rims are added below, after the controller was initialized, and must still be
        // found when a rim is chosen.
        var t = Car(config);
        var stock = new List<SceneObject>();
        foreach (var w in t.wheelColliders)
        {
            var s = new SceneObject("StockRim");
            s.Transform.SetParent(w.wheelModel!, false);
            stock.Add(s);
        }
        t.SetWheel(0);
        Assert.All(stock, s => Assert.False(s.LiveSelf));
        var first = t.wheelColliders.Select(w => w.wheelModel!.Children.Last().SceneObject).ToList();
        Assert.All(first, r => Assert.Equal("RimA", r.Name.Split(' ')[0]));
        // The config's overall scale multiplies the rim's own: 0.9 * 1.2 = 1.08.
        Assert.All(first, r => Assert.Equal(1.08f, r.Transform.LocalScale.X, 5));

        // Leaving and returning to rim A must bring back the same four objects. They are compared
        // as sets because the pool may hand them to different wheels.
        t.SetWheel(1);
        t.SetWheel(0);
        var again = t.wheelColliders.Select(w => w.wheelModel!.Children.Last(c => c.SceneObject.LiveSelf).SceneObject).ToList();
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        // One live rim per wheel: the stock rims and those of the other option stay in place but
        // rest.
        Assert.Equal(4, t.wheelColliders.Sum(w => w.wheelModel!.Children.Count(c => c.SceneObject.LiveSelf)));

        t.SetWheel(1);
        var right = t.carController!.FrontRightWheel!.wheelModel!.Children.Last(c => c.SceneObject.LiveSelf);
        var left = t.carController.FrontLeftWheel!.wheelModel!.Children.Last(c => c.SceneObject.LiveSelf);
        // Only the right side gets the extra turn. The absolute value is used because 180 and -180
        // degrees are the same angle.
        Assert.Equal(180f, MathF.Abs(right.LocalAngles.Y), 2);
        Assert.Equal(0f, left.LocalAngles.Y, 2);
    }

    [Fact]
    public void a_kit_leaves_the_container_through_the_template_it_was_made_from()
    {
        var kitA = SceneObject.CreateTemplate("KitA");
        var kitB = SceneObject.CreateTemplate("KitB");
        var config = new TuningConfig
        {
            improvements = true,
            improvementConfigs = [new PrefabConfig(), new PrefabConfig { prefab = kitA, scale = 2f }, new PrefabConfig { prefab = kitB }],
        };
        var t = Car(config);
        var container = new SceneObject("BodyKit");
        container.Transform.SetParent(t.Transform, false);
        container.Attach<CarImprovementsContainer>();
        // Initialized again so that the controller finds the container, which was attached after
        // Car returned.
        t.Initialize();

        t.SetImprovements(1);
        var a = container.Transform.Children.Single().SceneObject;
        Assert.Equal(2f, a.Transform.LocalScale.X);
        // A preview whose record names the kit-less option must still take the kit off.
        t.CurrentState.improvement = 0;
        // Index 9 is cut to the last option, kit B. Kit A must go because it is what hangs in the
        // container, whatever the record says.
        t.SetImprovements(9);
        var b = container.Transform.Children.Single().SceneObject;
        Assert.StartsWith("KitB", b.Name);
        Assert.False(a.LiveSelf);
        // Option 0 has no prefab, so choosing it empties the container.
        t.SetImprovements(0);
        Assert.Empty(container.Transform.Children);
        t.SetImprovements(1);
        // Kit A comes back as the same object, which shows that it went to the pool under its own
        // template.
        Assert.Same(a, container.Transform.Children.Single().SceneObject);
    }

    [Fact]
    public void a_car_without_a_kit_container_logs_and_keeps_its_record()
    {
        var t = Car(new TuningConfig { improvements = true, improvementConfigs = [new PrefabConfig(), new PrefabConfig()] });
        using var log = new LogCapture();
        // Option 1 exists, but with no container to hold a kit the choice is refused and logged
        // with the car's id.
        t.SetImprovements(1);
        Assert.Equal(0, t.CurrentState.improvement);
        Assert.Equal(["No ImprovementsContainer! saloon"], log.Errors);
    }

    [Fact]
    public void the_chain_passes_to_the_next_link_until_that_link_is_destroyed()
    {
        var t = Car(UpgradeConfig());
        // The link has no tuning of its own; a setter called on it reaches the controller through
        // PassBehaviour.
        var link = new SceneObject("Workshop").Attach<PassLink>();
        link.PassBehaviour = t;
        link.SetPistonsTear(2);
        link.SetCarNumber("ABC");
        Assert.Equal((2, (string?)"ABC"), (t.CurrentState.pistonsTear, t.CurrentState.carNumber));
        t.SceneObject.Destroy();
        // A frame is run so that the destruction has taken effect before the link is used again.
        Engine.Loop.RunFrames(1);
        // The dead controller is skipped without an exception, and its record keeps level 2.
        link.SetPistonsTear(3);
        Assert.Equal(2, t.CurrentState.pistonsTear);
    }

    [Fact]
    public void the_default_record_and_the_random_opponent_record()
    {
        var d = new TuningConfig().DefaultState;
        // Fractions again: 0 degrees lies at 5/7 of the -5..2 camber range, which is 0.71428573.
        Assert.Equal((0.33333334f, 0.71428573f, "PLAYER"), (d.frontClirrens, d.rearCamber, d.carNumber));
        Assert.Equal(Color.White, d.wheelColor);
        // With equal limits the range has no width, so the fraction is 0 and not the result of a
        // division by zero.
        Assert.Equal(0f, new TuningConfig { clirrensConfig = new ClirrensConfig { min = 0.3f, max = 0.3f } }.DefaultState.frontClirrens);

        var config = UpgradeConfig();
        var r = config.GenerateRandomState(7, new RandomSource(3));
        // Level 7 is cut to the last option of each list, so the lists of four, three and two
        // options give 3, 2 and 1; -1 is cut to 0.
        Assert.Equal((3, 2, 1), (r.pistonsTear, r.exhaustTear, r.turboTear));
        Assert.Equal(0, config.GenerateRandomState(-1, new RandomSource(3)).pistonsTear);
        // Camber draws are fractions read as degrees: within 0..1 degree of a -5..2 range.
        Assert.InRange(r.frontCamber, 5f / 7f, 6f / 7f);
    }

    [Fact]
    public void the_rating_of_a_tuned_car()
    {
        var t = Car(new TuningConfig());
        // The figures that go into the rating are set by hand next, so the expected 71 does not
        // depend on the stock car's values.
        var c = t.carController!;
        (c.engineTorque, c.maxSpeed, c.brakeTorque, c.gearShiftingDelay) = (400f, 200f, 2000f, 0.25f);
        Assert.Equal(71, TuningConfig.CalculateRating(c, 1200f));
    }

    /// <summary>
    /// Left empty so that only the forwarding inherited from TuningBehaviour is tested.
    /// </summary>
    public sealed class PassLink : TuningBehaviour
    {
    }
}
