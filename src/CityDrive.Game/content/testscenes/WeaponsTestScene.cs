/*
 * Builds a shooting range along +Z from the player at the origin, then the player, displays,
 * pickups and people, and last the game controller that ties them together. Build is an iterator
 * that reports progress between these stages, so the work advances as its values are read.
 * Templates are registered before the code that makes copies of them, and the controller gets its
 * references before it goes live. The static positions at the top are shared by the building
 * methods; y is up and the ground lies at 0.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.weapons;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The hand weapons on a practice ground: the walking player between the pistol's crate and the rack,
/// the other weapons' crates and the workbench with a wrench near by; down the range a glass pane,
/// a trigger zone, three plates to shoot, a pedestrian and an immortal one; a wall for the melee
/// weapons; a car parked behind to the right (G gets in and out).
/// </summary>
public static class WeaponsTestScene
{
    public const string SceneName = "weapons-test";

    public static readonly Vector3 PlayerStart = Vector3.Zero;
    public static readonly Vector3 PistolCrate = new(0.15f, 0f, 1.35f);
    public static readonly Vector3 BatCrate = new(-2f, 0f, 1.35f);
    public static readonly Vector3 RevolverCrate = new(-5.5f, 0f, 3f);
    public static readonly Vector3 WrenchCrate = new(-5.5f, 0f, 5f);
    public static readonly Vector3 Rack = new(3.4f, 0f, 1.2f);
    public static readonly Vector3 Bench = new(5.8f, 0f, 1.2f);
    public static readonly Vector3 CarPlace = new(6f, 0f, -5f);

    /// <summary>The melee wall: across the left lane, a bat's reach ahead of the bat's crate.</summary>
    public static readonly Vector3 WallAt = new(-2.7f, 1.25f, 4.2f);

    public static readonly Vector3 GlassAt = new(0f, 1.5f, 9f);
    public static readonly Vector3 TriggerAt = new(0f, 1.5f, 16f);
    /// <summary>
    /// Distance down the range along Z. The backstop is placed from it, 4 units further on, so
    /// moving the plates moves the wall behind them too.
    /// </summary>
    public const float PlatesAt = 30f;
    public static readonly Vector3 PedestrianAt = new(-4f, 0f, 14f);
    public static readonly Vector3 ImmortalAt = new(4f, 0f, 14f);

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        // Registration comes first because later steps depend on it: People, for one, takes its
        // figures from PedestrianTemplates.All.
        CarTemplates.Register();
        PedestrianTemplates.Register();
        PedestrianHitLayer.Install();
        Light();
        Ground();
        Range();
        yield return 0.3f;

        var input = WalkingPlayer.Build(PlayerStart, 0f);
        var walking = WalkingDisplay.Build(input);
        var driving = DrivingDisplay.Build(out _);
        var carCamera = GameScene.CarCamera(null);
        GameSceneInteraction.Build(null, walking);
        ControlsHelp.Build();
        GameSceneWeapons.Build(input.SceneObject, walking, null);
        WeaponSites.Pickup(WeaponTemplates.Pistol, PistolCrate, 0f, unlock: true, "Pistol Crate");
        WeaponSites.Pickup(WeaponTemplates.Bat, BatCrate, 0f, unlock: true, "Bat Crate");
        WeaponSites.Pickup(WeaponTemplates.Revolver, RevolverCrate, 90f, unlock: true, "Revolver Crate");
        WeaponSites.Pickup(WeaponTemplates.Wrench, WrenchCrate, 90f, unlock: true, "Wrench Crate");
        // The pistol is offered twice, by its crate with unlock: true and by this rack with
        // unlock: false, so both kinds of pickup can be tried with one weapon.
        WeaponSites.Pickup(WeaponTemplates.Pistol, Rack, 0f, unlock: false, "Pistol Rack");
        WeaponSites.Bench(WeaponTemplates.Wrench, Bench, 0f, "Workbench");
        People();
        yield return 0.7f;

        // The controller is put together on a template, outside the running scene, and is moved in
        // and switched on after its fields are set. Attached to a live object instead, it could
        // start with the player, canvases and spawn points still missing.
        var o = SceneObject.CreateTemplate(GameScene.ControllerName);
        var controller = o.Attach<GameController>();
        controller.carCamera = carCamera;
        controller.player = input.Get<CityDrive.Platform.Characters.WalkingMotor>();
        controller.fpsCanvas = walking.Canvas;
        controller.carCanvas = driving;
        // Inactive objects are searched too, so the gauge is found even if the driving display is
        // switched off while the player walks.
        controller.gasolineUI = driving.SceneObject.GetBelow<GasolineUI>(includeInactive: true);
        controller.spawn = Spawns();
        o.MoveToScene();
        o.SetLive(true);
        new SceneObject("Weapons Test").Attach<WeaponsTestDriver>().player = input.Transform;
        Log.Info("Weapons test: E takes the ringed pickup, click or F fires, hold it for the menu (0-9 pick), G gets in and out of the car");
        yield return 1f;
    }

    private static void Light()
    {
        SceneKit.Sky();
        SceneKit.Ambient(new Color(0.60f, 0.68f, 0.82f), new Color(0.42f, 0.39f, 0.34f), 0.7f);
        SceneKit.Fog(new Color(0.72f, 0.79f, 0.88f), 0.0012f);
        SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.6f);
    }

    private static void Ground()
    {
        var grass = new Material("Range Grass", new Color(0.36f, 0.5f, 0.27f)) { Smoothness = 0.05f };
        var gravel = new Material("Range Gravel", new Color(0.6f, 0.57f, 0.52f)) { Smoothness = 0.1f };
        var concrete = new Material("Range Wall Concrete", new Color(0.64f, 0.62f, 0.58f)) { Smoothness = 0.1f };
        var box = MeshBuilder.BevelledBox(Vector3.One, 0.03f);
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        SceneKit.Part(ground, "Grass", MeshBuilder.Plane(1f, 1f), grass, Vector3.Zero, new Vector3(300f, 1f, 300f));
        // Raised by 0.01 so that the gravel does not lie in the same plane as the grass and
        // flicker against it. Centred on z 18 and 44 long, it runs from -4 to 40, past the
        // backstop at 34.
        SceneKit.Part(ground, "Lane", MeshBuilder.Plane(1f, 1f), gravel, new Vector3(0f, 0.01f, 18f), new Vector3(10f, 1f, 44f));
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(300f, 1f, 300f);
        // Half the box's height below zero, which puts its top face at y 0, level with the grass.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var wall = new SceneObject("Wall") { Layer = CityLayers.StaticWorld };
        // WallAt is the centre of the block: at y 1.25 with a height of 2.5 it stands exactly on
        // the ground, so a new height needs a new y as well.
        SceneKit.Part(wall, "Blocks", box, concrete, WallAt, new Vector3(2.4f, 2.5f, 0.4f), collider: SurfaceMaterial.Default);
        // The backstop behind the plates.
        SceneKit.Part(wall, "Backstop", box, concrete, new Vector3(0f, 2f, PlatesAt + 4f), new Vector3(14f, 4f, 0.6f), collider: SurfaceMaterial.Default);
    }

    // The glass on its frame, a trigger zone the shots pass through, and three plates on posts.
    private static void Range()
    {
        var steel = new Material("Range Steel", new Color(0.3f, 0.32f, 0.34f)) { Metallic = 0.6f, Smoothness = 0.5f };
        var glass = new Material("Range Glass", new Color(0.7f, 0.85f, 0.95f, 0.35f)) { Smoothness = 0.9f };
        var plate = new Material("Range Plate", new Color(0.95f, 0.55f, 0.1f)) { Smoothness = 0.4f };
        var box = MeshBuilder.BevelledBox(Vector3.One, 0.01f);

        var frame = new SceneObject("Glass Frame") { Layer = CityLayers.Props };
        frame.Transform.Position = GlassAt;
        // Parts are placed relative to the frame, whose origin is 1.5 up. A post's centre is
        // therefore at 1.5 - 0.25 = 1.25, and its 2.5 of height reaches from the ground to 2.5.
        foreach (var x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            SceneKit.Part(frame, "Post", box, steel, new Vector3(x, -0.25f, 0f), new Vector3(0.06f, 2.5f, 0.06f));
        SceneKit.Part(frame, "Rail", box, steel, new Vector3(0f, 0.95f, 0f), new Vector3(1.66f, 0.06f, 0.06f));
        var pane = SceneKit.Part(frame, "Pane", box, glass, Vector3.Zero, new Vector3(1.5f, 1.8f, 0.02f));
        pane.Attach<ColliderBox>();
        // The shards hang on the frame and not on the pane, because a hit switches the pane off
        // and would take its children with it. They cover the lowest 0.1 of the pane, from y 0.6
        // to 0.7.
        var shards = SceneKit.Part(frame, "Shards", box, glass, new Vector3(0f, -0.85f, 0f), new Vector3(1.5f, 0.1f, 0.02f));
        shards.SetLive(false);
        // hitPart is left unset, so the target switches off its own object, the pane, and then the
        // shards stand in its place.
        var target = pane.Attach<WeaponsTestTarget>();
        target.afterHit = shards;

        var zone = new SceneObject("Trigger Zone") { Layer = CityLayers.TriggerZones };
        zone.Transform.Position = TriggerAt;
        var trigger = zone.Attach<ColliderBox>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 1f);

        for (var i = -1; i <= 1; i++)
        {
            var post = new SceneObject("Plate " + (i + 2)) { Layer = CityLayers.Props };
            post.Transform.Position = new Vector3(i * 2.5f, 0f, PlatesAt);
            SceneKit.Part(post, "Post", box, steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.08f, 1.2f, 0.08f));
            // The cylinder is flattened to 0.05 along its axis and turned 90 degrees about X, so
            // the round face looks down the range. With a radius of 0.45 around y 1.62 its lower
            // edge is at 1.17, just under the post's top at 1.2.
            var face = SceneKit.Part(post, "Plate", MeshBuilder.Cylinder(0.5f, 1f, 24), plate, new Vector3(0f, 1.62f, 0f), new Vector3(0.9f, 0.05f, 0.9f), Rotation.FromEuler(90f, 0f, 0f));
            face.Attach<ColliderBox>();
            face.Attach<WeaponsTestTarget>();
        }
    }

    private static void People()
    {
        var people = PedestrianTemplates.All;
        Stand(people[0], PedestrianAt, immortal: false);
        // Takes the fourth template, or the last one when there are fewer. With a single template
        // both figures look alike; an empty list already fails at people[0].
        Stand(people[Math.Min(3, people.Count - 1)], ImmortalAt, immortal: true);
    }

    private static void Stand(SceneObject template, Vector3 at, bool immortal)
    {
        // Turned by 180 degrees to look back along the range towards the player.
        var o = PrefabPool.Instantiate(template, at, Rotation.FromEuler(0f, 180f, 0f), null);
        o.Name = immortal ? "Immortal Pedestrian" : "Pedestrian";
        var citizen = o.Get<Citizen>()!;
        citizen.walkable = false;
        citizen.immortal = immortal;
    }

    /// <summary>The catalogue cars' places: the first at the car place, the others in a row far behind.</summary>
    private static Transform?[] Spawns()
    {
        // Without car settings the list is empty, and so is the returned array. Otherwise
        // points[i] belongs to cars[i], so the order has to be kept.
        var cars = CarSettings.Instance?.cars ?? new List<CarState>();
        var holder = new SceneObject("Car Spawns");
        var points = new Transform?[cars.Count];
        for (var i = 0; i < cars.Count; i++)
        {
            var p = new SceneObject(cars[i]?.id ?? "car " + i);
            p.Transform.SetParent(holder.Transform, false);
            // Car 0 goes to CarPlace; the rest stand 4.5 apart at z -40, so i = 1 is at x -25.5
            // and i = 2 at x -21. The extra 0.05 keeps them just above the ground.
            p.Transform.Position = (i == 0 ? CarPlace : new Vector3(-30f + 4.5f * i, 0f, -40f)) + new Vector3(0f, 0.05f, 0f);
            p.Transform.Rotation = Rotation.FromEuler(0f, 90f, 0f);
            points[i] = p.Transform;
        }
        return points;
    }
}
