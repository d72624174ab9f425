/*
 * Checks car templates from two sides. The catalogue tests go through FreshCatalogue, which
 * registers sounds and cars and then loads CarSettings anew, and compare its entries with what
 * CarTemplates holds. The template tests take a game or garage model straight from CarTemplates
 * and look up places and components on it by path or type. The asset cache, the CarSettings
 * instance and the templates already made are static and shared between tests, so the tests reset
 * what they depend on before reading and drop the settings instance afterwards.
 */
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.sound;

using CityDrive.Game.Tests.online;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// The catalogue's cars as the rest of the game finds them: the "Cars" asset naming each car's
/// templates and icon, and on each template the named places and components that the car body, fuel,
/// seats, lamps, thumbs and tuning rely on.
/// </summary>
public class CarTemplatesTests
{
    /// <summary>
    /// Hands out only ids, so listing the rows builds no model; each test makes its own after
    /// resetting the engine.
    /// </summary>
    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var d in CarDesigns.All) data.Add(d.id);
        return data;
    }

    /// <summary>
    /// Loads the catalogue from scratch and adds the errors logged while loading to the caller's
    /// list. Registration has to come before the load, since the entries refer to the registered
    /// templates.
    /// </summary>
    private static CarSettings FreshCatalogue(List<string> errors)
    {
        TestEngine.Reset();
        SoundLibrary.Register();
        CarTemplates.Register();
        Assets.ClearCache();
        // Without clearing the cache and the instance, an earlier test's catalogue could come back
        // with templates that are no longer the registered ones.
        CarSettings.SetInstanceForTests(null);
        // Capturing starts after registration, so the list holds what reading the catalogue logs
        // and not what making the cars logs.
        var log = new LogCapture();
        try
        {
            return CarSettings.Instance;
        }
        finally
        {
            // Runs even when the load throws, so the capture does not stay attached and the errors
            // still reach the caller. The catalogue being returned was already read, so dropping
            // the instance does not affect it.
            log.Dispose();
            errors.AddRange(log.Errors);
            CarSettings.SetInstanceForTests(null);
        }
    }

    [Fact]
    public void Every_catalogue_car_is_registered_with_the_room_client_under_its_template_name()
    {
        var errors = new List<string>();
        var catalogue = FreshCatalogue(errors);
        var client = new FakeRoomClient();
        CarTemplates.RegisterIn(client);
        foreach (var car in catalogue.cars)
        {
            Assert.True(client.Templates.TryGetValue(car.prefabName ?? "", out var template), car.id + " spawns under an unknown name");
            // The same object, not merely an equal one: a car spawned through the room is cloned
            // from the catalogue's own model.
            Assert.Same(car.gameModel, template);
        }
    }

    [Fact]
    public void Templates_made_on_a_worker_beside_a_live_scene_stay_out_of_it_and_reach_the_room_client_once()
    {
        TestEngine.Reset();
        // The scene's only root is the camera, which is the baseline for the root count of 1
        // checked below.
        Engine.Scenes.SetBuildList(new[] { new SceneDefinition("launch", s => s.CreateObject("Camera")) });
        Engine.Scenes.Load(0);
        var scene = Engine.Scenes.ActiveScene;
        // Forgets templates made by earlier tests, so the cars really are made during this test.
        CarTemplates.ForgetForTests();
        try
        {
            var client = new FakeRoomClient();
            CarTemplates.StartMaking();
            // The host hands its client over while the worker may still be making the cars.
            CarTemplates.RegisterIn(client);
            // The live scene keeps running meanwhile.
            Engine.Loop.RunFrames(3);
            // The contents are read straight after this, so Register must not return before the
            // cars are made. The second call must add nothing: the client is expected to have
            // exactly one registration per design.
            CarTemplates.Register();
            CarTemplates.Register();

            Assert.Equal(1, scene.RootCount);
            Assert.Equal(CarDesigns.All.Count, client.TemplateRegistrations);
            foreach (var d in CarDesigns.All)
            {
                var game = ContentRegistry.Get<SceneObject>(CarNames.GameModelPath(d.id));
                Assert.NotNull(game);
                Assert.Same(game, client.Templates[d.id]);
                // A template belongs to no scene and is not live. One that had joined the active
                // scene would also have raised its root count.
                Assert.True(game.IsTemplate && game.Scene == null && !game.IsLive, d.id + " joined a scene");
                Assert.NotNull(ContentRegistry.Get<UiSprite>(CarNames.IconPath(d.id)));
            }
        }
        finally
        {
            // Later tests read the catalogue with the templates registered now.
            Assets.ClearCache();
            CarSettings.SetInstanceForTests(null);
        }
    }

    [Fact]
    public void Every_catalogue_entry_names_its_templates_and_a_painted_icon()
    {
        var errors = new List<string>();
        var catalogue = FreshCatalogue(errors);
        Assert.Empty(errors);
        // Compares the order as well as the ids, so the catalogue must list the cars as CarDesigns
        // does.
        Assert.Equal(CarDesigns.All.Select(d => d.id), catalogue.cars.Select(c => c.id));
        Assert.Contains(catalogue.cars, c => c.id == "car_2107");
        Assert.Contains(catalogue.cars, c => c.id == "car_police");
        foreach (var car in catalogue.cars)
        {
            Assert.Same(CarTemplates.GameModel(car.id!), car.gameModel);
            Assert.Same(CarTemplates.GarageModel(car.id!), car.garageModel);
            // Switched off itself, not just through a parent, so the template does not run as a
            // car.
            Assert.True(car.gameModel!.IsTemplate && !car.gameModel.LiveSelf, car.id + " game model is no template");
            Assert.True(car.garageModel!.IsTemplate, car.id + " garage model is no template");
            Assert.False(string.IsNullOrEmpty(car.engineModel));
            Assert.True(car.power > 0 && car.maxSpeed > 0, car.id + " figures");
            Assert.NotEmpty(car.tuningTearsWeights);
            // The icon is the car drawn, not an empty picture: a good share of its pixels are covered.
            var texture = Assert.IsType<ImageTexture>(car.icon!.Texture);
            // Counts pixels whose fourth byte, the one at index 3 of each group of four, is above
            // 128, which is more than half covered.
            var covered = 0;
            for (var i = 3; i < texture.Pixels.Length; i += 4)
                if (texture.Pixels[i] > 128) covered++;
            // For a 120 by 120 icon, 14400 pixels, between 2400 and 10800 must be covered. The
            // lower bound rejects an almost empty picture and the upper one a filled background.
            Assert.InRange(covered, texture.Width * texture.Height / 6, texture.Width * texture.Height * 3 / 4);
        }
    }

    [Fact]
    public void The_catalogue_holds_every_lock_kind()
    {
        var catalogue = FreshCatalogue(new List<string>());
        var cars = catalogue.cars;
        Assert.Contains(cars, c => c.lockType == LockType.NONE && c.primaryLock == LockType.NONE);
        Assert.Contains(cars, c => c.lockType == LockType.AD);
        Assert.Contains(cars, c => c.primaryLock == LockType.SOCIAL);
        Assert.All(cars.Where(c => c.lockType == LockType.MONEY), c => Assert.True(c.cost > 0, c.id + " has no price"));
        // The price check above passes when no car is sold for money, so this makes sure there are
        // at least two.
        Assert.True(cars.Count(c => c.lockType == LockType.MONEY) >= 2);
        // Single fails on none as well as on two, so exactly one car may hang on a mission.
        var mission = Assert.Single(cars, c => c.lockType == LockType.MISSION);
        Assert.Equal("mission_taxi", mission.missionId);
        // The first car is free, so a new player has something to drive.
        Assert.Equal(LockType.NONE, cars[0].lockType);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_template_holds_the_places_and_parts_the_game_looks_for(string id)
    {
        TestEngine.Reset();
        SoundLibrary.Register();
        var root = CarTemplates.GameModel(id);
        var design = CarDesigns.Find(id)!;
        var t = root.Transform;
        // Fails with the car's id and the missing path, which a bare null would not tell.
        Transform Named(string path) => t.FindPath(path) ?? throw new Xunit.Sdk.XunitException(id + " lacks " + path);

        // Only the presence of these is checked here; several are compared with component fields
        // further down.
        foreach (var name in new[] { CarNames.CenterOfMass, CarNames.CameraFirstPerson, CarNames.CameraHood, CarNames.ExitPoint, CarNames.SeatDriver, CarNames.SeatFrontRight, CarNames.Radio, CarNames.Horn })
            Named(name);
        foreach (var thumb in new[] { "Enter", "Exit", "DoorFL", "DoorFR", "Trunk", "Hood", "GasTank", "TrunkInside", "Horn", "Emergency", "Radio", "Wipers" })
            Named(CarNames.Thumbs + "/" + thumb);

        var behaviour = root.Get<CarBehaviour>()!;
        // Compared as one tuple, so a failure shows the three values together.
        Assert.Equal((CarBehaviour.ChasisType.SEPARATED, true, 7f), (behaviour.chasisType, behaviour.dynamicChasisType, behaviour.combinedChasisDistance));
        Assert.Same(Named(CarNames.CombinedChasis), behaviour.combinedChasis);
        Assert.Same(Named(CarNames.SeparatedChasis), behaviour.separatedChasis);
        Assert.NotNull(root.Get<VehicleController>());
        Assert.NotNull(root.Get<PhysicsBody>());
        var gasoline = root.Get<Gasoline>()!;
        Assert.Equal((id, 1f, 0.0001f), (gasoline.carId, gasoline.defaultValue, gasoline.useSpeed));
        Assert.Same(Named(CarNames.PistolPosition), gasoline.pistolPosition);
        // The place where the pistol goes must start empty.
        Assert.Equal(0, gasoline.pistolPosition!.ChildCount);
        Assert.Equal(id, root.Get<Odometer>()!.carId);
        Assert.Equal(id, root.Get<TuningController>()!.carId);
        // The view is present but switched off in the template.
        Assert.False(root.Get<NetworkView>()!.Enabled);
        Assert.NotNull(root.Get<NetworkConditionManager>());
        var seat = root.Get<VehicleEnterExit>()!;
        Assert.Same(Named(CarNames.SeatDriver), seat.seat);
        Assert.Same(Named(CarNames.ExitPoint), seat.exitPoint);

        // Parts: each a part with its mirror and sounds; doors hold seats and carry windows that follow them.
        var parts = root.GetAllBelow<CarPart>(includeInactive: true).ToDictionary(p => p.type);
        // Every car has these seven. A four-door car that is no van adds four more and has eleven,
        // a four-door van adds only DOOR_RR and has eight, and a pickup adds its hopper.
        var expected = new List<CarPartType> { CarPartType.DOOR_FL, CarPartType.DOOR_FR, CarPartType.TRUNK, CarPartType.HOOD, CarPartType.GAS_TANK, CarPartType.WINDOW_FL, CarPartType.WINDOW_FR };
        if (design.fourDoors) expected.Add(CarPartType.DOOR_RR);
        if (design.fourDoors && design.style != CarBodyStyle.Van) expected.AddRange([CarPartType.DOOR_RL, CarPartType.WINDOW_RL, CarPartType.WINDOW_RR]);
        if (design.style == CarBodyStyle.Pickup) expected.Add(CarPartType.HOPPER);
        // Both sides are sorted, so the order of parts in the model does not matter, but an extra
        // part fails as surely as a missing one.
        Assert.Equal(expected.OrderBy(x => x), parts.Keys.OrderBy(x => x));
        foreach (var (type, part) in parts)
        {
            var interactive = part.Get<InteractiveCarPart>()!;
            Assert.True(interactive.rotateOnInteract || interactive.moveOnInteract, type + " does not move");
            // Relies on the order of CarPartType: windows come after the other parts, and doors
            // count from zero in the same order as windows. WINDOW_FR minus WINDOW_FL is 1, which
            // must be the value of DOOR_FR. A new part type added in the wrong place breaks this
            // mapping.
            if (type >= CarPartType.WINDOW_FL)
            {
                var window = Assert.IsType<InteractiveCarPartChild>(interactive);
                Assert.Same(parts[(CarPartType)(type - CarPartType.WINDOW_FL)].Get<InteractiveCarPart>(), window.parent);
                continue;
            }
            var sound = part.Get<InteractiveSound>()!;
            Assert.True(sound.open != null && sound.close != null, type + " is silent");
            // Checked both ways: types up to DOOR_RR must have a door holder, and the trunk, hood
            // and the like must not.
            Assert.Equal(type <= CarPartType.DOOR_RR, part.Get<CarDoorHolder>() != null);
        }
        Assert.NotNull(parts[CarPartType.GAS_TANK].Transform.FindChild(CarNames.PartThumb)!.SceneObject.Get<CarPartThumb>());
        // The exit point stands beside the driver's door, outside the car.
        var door = parts[CarPartType.DOOR_FL].Transform;
        var exit = Named(CarNames.ExitPoint).LocalPosition;
        // The driver's side is negative X. For a car 1.6 m wide the point must lie beyond x = -0.8
        // and within 1.2 m of the door's own position along the car.
        Assert.True(exit.X < -design.width * 0.5f && MathF.Abs(exit.Z - door.LocalPosition.Z) < 1.2f, "exit point " + exit);
        foreach (var place in root.GetAllBelow<SitPlace>(includeInactive: true))
            Assert.NotNull(place.enterDoor);

        // Wheels and calipers.
        var controller = root.Get<VehicleController>()!;
        // In the order of CarNames.Wheels and CarNames.Calipers, since the loop matches them by
        // index; a swapped pair would steer or brake the wrong corner.
        var wheels = new[] { controller.frontLeftWheel, controller.frontRightWheel, controller.rearLeftWheel, controller.rearRightWheel };
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(Named(CarNames.Wheels[i]), wheels[i]!.Transform);
            Assert.Same(Named(CarNames.Calipers[i]), wheels[i]!.supportModel);
            Assert.NotNull(wheels[i]!.wheelModel!.SceneObject.Get<CarWheel>());
            Assert.NotNull(wheels[i]!.SceneObject.Get<SuspensionWheel>());
        }

        // Lamps: two head, two online brake, two reverse, four indicators (the left pair left of the middle), running lamps.
        var lamps = root.GetAllBelow<ZRT_LightBase>(includeInactive: true);
        // Counts inactive lamps too, as the search above includes them.
        int Count(ZRT_LightType type) => lamps.Count(l => l.lightType == type);
        Assert.Equal((2, 2, 2, 4), (Count(ZRT_LightType.HeadLight), Count(ZRT_LightType.BrakeLight), Count(ZRT_LightType.ReverseLight), Count(ZRT_LightType.Indicator)));
        Assert.True(Count(ZRT_LightType.RunningLight) >= 2);
        Assert.All(lamps.Where(l => l.lightType == ZRT_LightType.BrakeLight), l => Assert.True(l.isOnline));
        foreach (var indicator in lamps.Where(l => l.lightType == ZRT_LightType.Indicator))
            Assert.Equal(indicator.Name.EndsWith('L'), indicator.Transform.LocalPosition.X < 0f);
        Assert.All(lamps.OfType<ZRT_LightGeneric>(), l => Assert.NotEmpty(l.SceneObject.GetAllBelow<LensFlare>(includeInactive: true)));
        // The two rear glasses are lit, each with its far version.
        var lit = root.GetAllBelow<ZRT_LightEmission>(includeInactive: true);
        // The far copies are told apart by name, so two whole glasses and two far ones are
        // expected, four components in all.
        Assert.Equal((2, 2), (lit.Count(e => e.Name != CarNames.Far), lit.Count(e => e.Name == CarNames.Far)));

        var blinker = root.GetBelow<PoliceBlinker>(includeInactive: true);
        // The blinker must be there exactly when the design has a light bar; a blinker on an
        // ordinary car fails too.
        Assert.Equal(design.lightBar, blinker != null);
        if (blinker != null)
        {
            var group = Assert.Single(blinker.blinkers);
            Assert.True(group.red.Length > 0 && group.blue.Length > 0 && group.period == 2f);
            Assert.NotNull(blinker.clip);
        }
        Assert.Null(root.GetBelow<Siren>(includeInactive: true));

        Assert.NotNull(Named(CarNames.Horn).SceneObject.Get<Horn>());
        Assert.NotEmpty(root.GetAllBelow<CarWiper>(includeInactive: true));
        var dashboard = root.GetBelow<Dashboard>(includeInactive: true)!;
        Assert.True(dashboard.rpm!.transform != null && dashboard.speed!.transform != null);
        // The number is handed on through an event, and its two targets must already be wired in
        // the template.
        Assert.Equal(2, Named(CarNames.Plates).SceneObject.Get<CarNumber>()!.onNumberUpdate.TargetCount);
        Assert.NotEmpty(Named(CarNames.Trunk).SceneObject.GetAllBelow<TrunkItem>(includeInactive: true));
        Assert.NotNull(Named(CarNames.Trunk).SceneObject.Get<TrunkController>());
        Assert.NotNull(Named(CarNames.Radio).SceneObject.Get<MusicPlayer>());
        Assert.NotEmpty(root.GetAllBelow<NavigationObstacle>(includeInactive: true));
        Assert.NotEmpty(root.GetAllBelow<CarChasisRenderer>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void a_garage_model_is_a_display_with_wheels_doors_plates_and_tuning_that_never_drives(string id)
    {
        var root = CarTemplates.GarageModel(id);
        Assert.True(root.Get<PhysicsBody>()!.IsKinematic);
        var controller = root.Get<VehicleController>()!;
        // Both must be false: the controller is present, but neither enabled nor running its
        // engine.
        Assert.False(controller.Enabled || controller.engineRunning);
        // Assert.All passes on an empty list, so this alone does not prove that there are wheels;
        // the count of four CarWheel below does.
        Assert.All(root.GetAllBelow<VehicleWheel>(includeInactive: true), w => Assert.False(w.Enabled));
        Assert.NotNull(root.Get<VehicleRestPose>());
        Assert.NotNull(root.Get<TuningController>()!.config);
        Assert.Equal(id, root.Get<TuningController>()!.carId);
        Assert.Equal(4, root.GetAllBelow<CarWheel>(includeInactive: true).Length);
        Assert.NotEmpty(root.GetAllBelow<CarChasisRenderer>(includeInactive: true));
        Assert.NotEmpty(root.GetAllBelow<CarWheelRenderer>(includeInactive: true));
        Assert.Contains(root.GetAllBelow<CarPart>(includeInactive: true), p => p.type == CarPartType.DOOR_FL);
        Assert.Equal(2, root.GetAllBelow<CarNumberText>(includeInactive: true).Length);
    }

    [Fact]
    public void A_number_written_to_the_plates_is_painted_on_them()
    {
        TestEngine.Reset();
        var car = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Saloon), Vector3.Zero, Quaternion.Identity);
        // A second clone of the same template, there to show that writing one car's number leaves
        // the other alone.
        var other = SceneObject.Clone(CarTemplates.GameModel(CarDesigns.Saloon), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Engine.Loop.RunFrames(2, 1.0 / 60);
        var face = car.Transform.FindPath(CarNames.Plates + "/" + CarNames.RearPlate + "/Face")!.SceneObject.Get<MeshRenderer>()!;
        // Kept before the number is written, as the material to compare both cars' plates with
        // afterwards.
        var shared = face.CommonMaterial;
        car.Transform.FindChild(CarNames.Plates)!.SceneObject.Get<CarNumber>()!.UpdateNumber("<b>XY 99</b>");
        // The plate's material is compared only after these frames, which give the new number time
        // to be painted.
        Engine.Loop.RunFrames(2, 1.0 / 60);
        // The text component keeps the string as given, markup included.
        Assert.Equal("<b>XY 99</b>", car.Transform.FindPath(CarNames.Plates + "/" + CarNames.RearPlate + "/Canvas/" + CarNames.PlateText)!.SceneObject.Get<UiText>()!.Text);
        // The written plate must get a material of its own. Painting into the shared one would
        // change the plates of other cars that use it.
        Assert.NotSame(shared, face.CommonMaterial);
        // The other car keeps its own number.
        var otherFace = other.Transform.FindPath(CarNames.Plates + "/" + CarNames.RearPlate + "/Face")!.SceneObject.Get<MeshRenderer>()!;
        Assert.Same(shared, otherFace.CommonMaterial);
    }
}
