/*
 * Checks the tuning offered for the catalogue cars and what it does to a car once applied. The
 * catalogue test reads the configs straight from the shared templates. The others clone a
 * template, since they change the car, and call Initialize and then Load on its TuningController
 * before they set doors, ride height, camber or a whole state record. Results are read from the
 * car's parts, its wheel models and its VehicleController.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.content;

public sealed class CarTuningTests : CatalogueTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the pool is reset before every one of
    /// them.
    /// </summary>
    public CarTuningTests() => PrefabPool.ResetForTests();

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var d in CarDesigns.All) data.Add(d.id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void every_catalogue_car_has_tuning_worth_buying_with_stock_at_level_0(string id)
    {
        var game = CarTemplates.GameModel(id);
        var stock = game.Get<VehicleController>()!;
        var c = game.Get<TuningController>()!.config!;
        // The garage and the drivable model must share one config object, not equal copies, so
        // that an upgrade shown in the garage is the one that is driven.
        Assert.Same(c, CarTemplates.GarageModel(id).Get<TuningController>()!.config);
        var mass = game.Get<Platform.Physics.PhysicsBody>()!.Mass;
        var upgrades = new List<IReadOnlyList<PerformanceConfig>>
        {
            c.pistonConfigs, c.cylinderConfigs, c.clutchConfigs, c.gearBoxConfigs, c.exhaustConfigs,
            c.fuelSystemConfigs, c.airSystemConfigs, c.turboConfigs, c.brakeConfigs, c.weightReductionConfigs,
        };
        foreach (var list in upgrades)
        {
            Assert.InRange(list.Count, 4, 6);
            var zero = list[0];
            // Level 0 is the stock part: it adds nothing to the car and is free of a primary lock.
            Assert.Equal((0f, 0f, 0f, 0f, LockType.NONE), (zero.engineTorque, zero.maxSpeed, zero.brakeTorque, zero.engineInertia, zero.primaryLock));
            // An entry's index must equal its place in the list, and the whole list must be of one
            // category.
            for (var i = 0; i < list.Count; i++) Assert.Equal((list[0].category, i), (list[i].category, list[i].index));
            // Prices are compared only between neighbours both sold for money; a level with
            // another primary lock breaks the chain. The loop starts at 2 because level 1 has only
            // the stock part before it.
            for (var i = 2; i < list.Count; i++)
                if (list[i].primaryLock == LockType.MONEY && list[i - 1].primaryLock == LockType.MONEY) Assert.True(list[i].price > list[i - 1].price);
        }
        // Gearbox values are whole settings rather than additions, so level 0 has to repeat the
        // car's own for the stock gearbox to change nothing.
        Assert.Equal((stock.totalGears, stock.gearShiftingDelay, stock.gearShiftingTreshold),
            (c.gearBoxConfigs[0].totalGears, c.gearBoxConfigs[0].gearShiftingDelay, c.gearBoxConfigs[0].gearShiftingTreshold));
        // Checked level by level against the drivable model's mass: for a 1200 kg car each
        // reduction must stay under 600 kg.
        Assert.All(c.weightReductionConfigs, w => Assert.True(w.weightReduction < mass * 0.5f));
        Assert.Contains(c.turboConfigs, t => t.useTurbo);
        Assert.Contains(c.exhaustConfigs, e => e.useExhaustFlame);
        Assert.InRange(c.chasisMaterialConfigs.Count, 5, 8);
        Assert.True(c.wheelConfigs.Count >= 8);
        Assert.Null(c.improvementConfigs[0].prefab);
        Assert.Equal(4, c.doorConfigs.Count);
        // The defaults are indices into their lists, so this also fails if one points outside its
        // list. What a car wears by default must not need unlocking.
        var defaults = new BaseConfig[] { c.chasisMaterialConfigs[c.defaultChasisMaterial], c.wheelConfigs[c.defaultWheel], c.doorConfigs[c.defaultDoor], c.improvementConfigs[c.defaultImprovement], c.carNumberConfig };
        Assert.All(defaults, o => Assert.Equal(LockType.NONE, o.primaryLock));
        var all = new List<BaseConfig>(c.chasisMaterialConfigs);
        all.AddRange(c.wheelConfigs);
        all.AddRange(c.improvementConfigs);
        all.AddRange(c.doorConfigs);
        foreach (var list in upgrades) all.AddRange(list);
        all.AddRange([c.chasisColorConfig, c.wheelColorConfig, c.glassColorConfig, c.clirrensConfig, c.camberConfig, c.carNumberConfig]);
        Assert.Contains(all, o => o.primaryLock == LockType.AD);
        // The mission id must be a known one, or the option would wait for a mission that is not
        // in the list. One such option is enough here, and one more with the mission as its second
        // lock.
        Assert.Contains(all, o => o.primaryLock == LockType.MISSION && TuningMissions.Ids.Contains(o.missionId));
        Assert.Contains(all, o => o.secondaryLock == LockType.MISSION && TuningMissions.Ids.Contains(o.missionId));
        Assert.Contains(all, o => o.lockedAlways);
        Assert.DoesNotContain(all, o => o.primaryLock == LockType.SOCIAL);
    }

    [Fact]
    public void gull_wing_doors_turn_about_the_roof_line_and_rise_clear_of_the_sill()
    {
        var design = CarDesigns.All[0];
        var car = SceneObject.Clone(CarTemplates.GarageModel(design.id), Vector3.Zero, Quaternion.Identity);
        var tuning = car.Get<TuningController>()!;
        tuning.Initialize();
        tuning.Load();
        tuning.SetDoors(2);
        foreach (var part in tuning.carParts)
        {
            if (part.type is not (CarPartType.DOOR_FL or CarPartType.DOOR_FR)) continue;
            var door = part.Get<InteractiveCarPart>()!;
            // The closed pose is read from the part while the open one comes from the target
            // fields, so both can be compared without playing the door's movement.
            var pivot = part.Transform.LocalPosition;
            var closed = part.Transform.LocalRotation;
            var open = Rotation.FromEuler(door.targetLocalRotation);
            // The hinge along the roof, above the door's own pivot at its front edge.
            var hinge = new Vector3(pivot.X * 0.6f, design.roofHeight - 0.04f, pivot.Z);
            // Undoing the closed rotation turns the hinge's offset into the door's own space.
            // Turning it by the open rotation and adding the open position then shows where the
            // same point of the door ends up. On a true hinge it stays put, here within 5 mm.
            var onDoor = Vector3.Transform(hinge - pivot, Quaternion.Inverse(closed));
            var hingeOpen = door.targetLocalPosition + Vector3.Transform(onDoor, open);
            Assert.True(Vector3.Distance(hinge, hingeOpen) < 0.005f, $"{part.type}: the hinge moved from {hinge} to {hingeOpen}");
            // The door's bottom edge at its pivot swings up and out, away from the body.
            var sill = pivot - new Vector3(0f, 0.3f, 0f);
            var sillOpen = door.targetLocalPosition + Vector3.Transform(Vector3.Transform(sill - pivot, Quaternion.Inverse(closed)), open);
            // The sill point starts 0.3 m below the pivot, so this asks that it end up higher than
            // the closed pivot itself.
            Assert.True(sillOpen.Y > sill.Y + 0.3f, $"{part.type}: the door's bottom stays low ({sillOpen.Y:0.00} m)");
            // Absolute values let one check serve both sides, as the left and right doors have
            // opposite signs of X.
            Assert.True(MathF.Abs(sillOpen.X) > MathF.Abs(sill.X), $"{part.type}: the door swings into the body");
        }
    }

    [Fact]
    public void a_garage_model_shows_ride_height_and_camber_standing_still()
    {
        var id = CarDesigns.All[0].id;
        var car = SceneObject.Clone(CarTemplates.GarageModel(id), Vector3.Zero, Quaternion.Identity);
        var tuning = car.Get<TuningController>()!;
        tuning.Initialize();
        tuning.Load();
        var pose = car.Get<VehicleRestPose>()!;
        var body = car.Transform.FindChild(CarNames.Body)!;
        var front = tuning.carController!.FrontLeftWheel!.wheelModel!;
        // Taken before any pose is set, as the height the wheel must keep: a higher ride lifts the
        // body and must not lift the wheel off the ground.
        var ground = front.Position.Y;

        // Within the travel the body rises by what the travel grows: 0.275 m to 0.5 m.
        Pose(tuning, 0.5f, 1f);
        var low = body.Position.Y;
        Pose(tuning, 1f, 0f);
        var high = body.Position.Y;
        // The travel grows from 0.275 m to 0.5 m, a difference of 0.225 m, and the body must rise
        // by the same amount within 5 mm.
        Assert.Equal(0.225f, high - low, 0.005f);
        Assert.Equal(ground, front.Position.Y, 0.001f);
        // Camber fraction 0 is -5 degrees: the left wheel's top leans in towards the car (+x).
        var lean = MathF.Atan2(Vector3.Transform(Vector3.UnitY, front.Rotation).X, Vector3.Transform(Vector3.UnitY, front.Rotation).Y) * 180f / MathF.PI;
        Assert.Equal(5f, lean, 0.5f);
        Assert.True(pose.Lift > 0f);

        // Sets both axles alike and then poses the car directly, as no frame is run in this test.
        void Pose(TuningController t, float clirrens, float camber)
        {
            t.SetFrontClirrens(clirrens);
            t.SetRearClirrens(clirrens);
            t.SetFrontCamber(camber);
            t.SetRearCamber(camber);
            pose.Pose();
        }
    }

    [Fact]
    public void a_tuned_drivable_car_takes_its_record_and_a_stock_one_keeps_its_values()
    {
        var id = CarDesigns.All[0].id;
        var car = SceneObject.Clone(CarTemplates.GameModel(id), Vector3.Zero, Quaternion.Identity);
        var tuning = car.Get<TuningController>()!;
        // Read before Initialize and Load, so the check after them shows that loading a stock car
        // leaves its torque alone.
        var stockTorque = car.Get<VehicleController>()!.engineTorque;
        tuning.Initialize();
        tuning.Load();
        Assert.Equal(stockTorque, tuning.carController!.engineTorque);
        // A clone keeps the edits away from the live state until ApplyState takes the whole
        // record.
        var record = tuning.CurrentState.Clone();
        // 99 lies far beyond the 4 to 6 levels a list may hold; the car must still come out with a
        // turbo and over 1.3 times its stock torque.
        record.pistonsTear = record.turboTear = 99;
        record.wheel = 3;
        tuning.ApplyState(record);
        Assert.True(tuning.carController.engineTorque > stockTorque * 1.3f);
        Assert.True(tuning.carController.useTurbo);
        // The fitted rim alone shows, beside the tyre's own far version.
        var shown = tuning.carController.FrontLeftWheel!.wheelModel!.Children.Where(t => t.SceneObject.LiveSelf).ToList();
        Assert.Single(shown, t => t.SceneObject.Name == CarNames.Far);
        // The tyre's far version is told apart by name alone. Of the other live children just one
        // may remain, or two rims would be drawn in the same place.
        var rims = shown.Where(t => t.SceneObject.Name != CarNames.Far).ToList();
        Assert.Single(rims);
        Assert.NotNull(rims[0].SceneObject.Get<CarWheelRenderer>());
    }
}
