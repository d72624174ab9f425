/*
 * Makes the AI racer of each catalogue car and checks its parts, its tuning tiers and the layers
 * its driver works with, then checks which layer masks include the AI cars' layer. The model test
 * registers sounds and car templates first, then clears the caches, and spawns the cars one after
 * another in a scene with just a camera object. The mask test needs no scene, as it compares
 * constants bit by bit.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.Tests.content;

/// <summary>The AI racer of every catalogue car: named by the catalogue, made whole, on its way to a layer nothing of the player's hears.</summary>
public sealed class RaceCarModelsTests : IDisposable
{
    /// <summary>
    /// Clears the asset cache and the settings instance that the model test fills, as both are
    /// static and would be seen by later tests.
    /// </summary>
    public void Dispose()
    {
        Assets.ClearCache();
        CarSettings.SetInstanceForTests(null);
        TestEngine.Reset();
    }

    [Fact]
    public void Every_opponent_car_makes_an_AI_model_with_its_driver_progress_tuning_and_tag()
    {
        TestEngine.Reset();
        SoundLibrary.Register();
        CarTemplates.Register();
        Assets.ClearCache();
        CarSettings.SetInstanceForTests(null);
        var cars = CarSettings.Instance.cars.Where(c => c != null).ToList();
        // One car for each design; the lookup by id further down relies on this match, since
        // Single throws when a car has no design or more than one.
        Assert.Equal(CarDesigns.All.Count, cars.Count);
        Engine.Scenes.AddTestScene(new SceneDefinition("ai-models", s => s.CreateObject("Camera")));
        Engine.Scenes.Load("ai-models");

        foreach (var car in cars)
        {
            Assert.Same(ContentRegistry.Get<SceneObject>(CarNames.AIModelPath(car.id!)), car.aiModel);
            // One opponent set-up per tuning tier, at the tier's weight.
            Assert.Equal(car.tuningTearsWeights, car.aIConfigs.Select(c => c.weight));
            // The tiers are ordered, the lowest first, so the last one must have a higher piston
            // value than the first.
            Assert.True(car.aIConfigs.Last().pistons > car.aIConfigs.First().pistons, car.id + "'s top tier is not tuned");

            var made = car.InstantiateAIModel(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, null);
            Assert.Same(car, made.Get<CarStateHolder>()!.state);
            Assert.NotNull(made.Get<VehicleController>());
            Assert.NotNull(made.Get<PhysicsBody>());
            Assert.Equal(4, made.GetAllBelow<VehicleWheel>(includeInactive: true).Length);
            Assert.NotNull(made.Get<RaceCarV2>());
            Assert.NotNull(made.Get<TuningController>()?.config);
            Assert.NotNull(made.Get<Profile>()?.tagTemplate);
            // The network view is part of the model but must be switched off on an AI car.
            Assert.False(made.Get<NetworkView>()!.Enabled);
            Assert.NotEmpty(made.GetAllBelow<CarChasisRenderer>(includeInactive: true));
            Assert.NotEmpty(made.GetAllBelow<ZRT_LightGeneric>(includeInactive: true));

            var ai = made.Get<RaceCarController>()!;
            var design = CarDesigns.All.Single(d => d.id == car.id);
            // The driver may be up to a tenth slower than the design but not faster: a design
            // speed of 50 allows 45 to 50.
            Assert.InRange(ai.maxSpeed, design.maxSpeed * 0.9f, design.maxSpeed);
            Assert.InRange(ai.slipLimit, 0.1f, 0.5f);
            Assert.True(ai.health > 0);
            // The driver takes colliders on the old layers over to the target layer, so the mask
            // must cover the layers the template's colliders start on; the loop below checks that
            // collider by collider.
            Assert.Equal(CityLayers.PlayerCarMask, ai.oldLayers.Value);
            Assert.Equal(CityLayers.AiCars, ai.targetLayer);
            Assert.Equal(CityLayers.RoadAreaMask, ai.areaMask);
            Assert.NotEqual(0, ai.collisionLayers & (1 << CityLayers.AiCars));
            // Every collider of the template sits on a layer the driver moves.
            foreach (var c in car.aiModel!.GetAllBelow<Collider>(includeInactive: true))
                Assert.True((ai.oldLayers & (1 << c.SceneObject.Layer)) != 0, car.id + ": " + c.SceneObject.Name + " stays behind on layer " + c.SceneObject.Layer);
            // Each car is spawned at the same point, so the last one is destroyed before the next
            // is made.
            made.Destroy();
        }
    }

    /// <summary>
    /// Each row holds a mask's name, used in the failure message, its value, and whether it must
    /// include the AI cars' layer.
    /// </summary>
    public static TheoryData<string, int, bool> Masks => new()
    {
        { nameof(CityLayers.VehicleMask), CityLayers.VehicleMask, true },
        { nameof(CityLayers.TrafficObstacleMask), CityLayers.TrafficObstacleMask, true },
        { nameof(CityLayers.PedestrianKnockDownMask), CityLayers.PedestrianKnockDownMask, true },
        { nameof(CityLayers.PlayerCarMask), CityLayers.PlayerCarMask, false },
        { nameof(CityLayers.HornMask), CityLayers.HornMask, false },
        { nameof(CityLayers.PickupMask), CityLayers.PickupMask, false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void AI_cars_meet_what_meets_cars_and_nothing_that_acts_for_the_player(string name, int mask, bool holds)
    {
        // Bit n of a mask stands for layer n. Comparing the test with holds checks both
        // directions, so a mask that wrongly gains the layer fails as well as one that loses it.
        Assert.True(((mask & (1 << CityLayers.AiCars)) != 0) == holds, name);
    }
}
