using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The interaction test scene: a lot with the pickup (it has a tow hitch) and the hatch side by side,
/// a trailer beside the pickup, a barrier at the lot's exit opened by holding its circle, a wall and
/// crates to hit, the other catalogue cars in a row at the back, and three target indicators (one on
/// screen, one beyond 200 m, one behind the camera). The game's controller, displays, overlay and keys
/// run it: walk up to a car and use its thumbs, get in, drive, tow.
/// </summary>
public static class InteractionTestScene
{
    public const string SceneName = "interaction-test";

    /// <summary>The walking player starts beside the pickup's driver's door, facing it.</summary>
    public static readonly Vector3 PlayerStart = new(-5.5f, 0f, 1.9f);

    public const float PlayerYaw = 90f;
    public static readonly Vector3 PickupPlace = new(-3f, 0f, 2f);
    public static readonly Vector3 HatchPlace = new(3f, 0f, 2f);
    public static readonly Vector3 BarrierPost = new(-3.4f, 0f, 20f);
    public static readonly Vector3 OnScreenTarget = new(7f, 2.5f, 28f);
    public static readonly Vector3 FarTarget = new(60f, 4f, 420f);
    public static readonly Vector3 BehindTarget = new(0f, 1.5f, -45f);

    /// <summary>Where the trailer stands: at the player's left, its drawbar (and thumb) a step away, the pickup's hitch within reach of its search.</summary>
    public static readonly Vector3 TrailerPlace = new(-6f, 0f, 2.7f);

    public const float TrailerYaw = 180f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static IEnumerable<float> Build(Scene scene)
    {
        LaunchSceneCanvas.EnsureLocalization();
        CarTemplates.Register();
        Light();
        Lot();
        yield return 0.3f;

        var input = WalkingPlayer.Build(PlayerStart, PlayerYaw);
        var walking = WalkingDisplay.Build(input);
        var driving = DrivingDisplay.Build(out _);
        var carCamera = GameScene.CarCamera(null);
        var overlay = GameSceneInteraction.Build(null, walking);
        ControlsHelp.Build();
        GameSceneInteraction.Park(TrailerBuilder.Box, TrailerPlace, TrailerYaw, "Trailer");
        Barrier();
        yield return 0.7f;

        var o = SceneObject.CreateTemplate(GameScene.ControllerName);
        var controller = o.Attach<GameController>();
        controller.carCamera = carCamera;
        controller.player = input.Get<CityDrive.Platform.Characters.WalkingMotor>();
        controller.fpsCanvas = walking.Canvas;
        controller.carCanvas = driving;
        controller.gasolineUI = driving.SceneObject.GetBelow<GasolineUI>(includeInactive: true);
        controller.spawn = Spawns();
        o.MoveToScene();
        o.SetLive(true);

        var driver = new SceneObject("Interaction Test").Attach<InteractionTestDriver>();
        driver.targets = [Beacon("On Screen", OnScreenTarget), Beacon("Far Away", FarTarget), Beacon("Behind", BehindTarget)];
        _ = overlay;
        Log.Info("Interaction test: walk up to the cars, E uses the ringed thumb, I shows the thumbs, hold E on the barrier's circle");
        yield return 1f;
    }

    /// <summary>The catalogue cars' places: the pickup and the hatch on the lot, every other car in the row at the back.</summary>
    private static Transform?[] Spawns()
    {
        var cars = CarSettings.Instance?.cars ?? new List<CarState>();
        var holder = new SceneObject("Car Spawns");
        var points = new Transform?[cars.Count];
        var back = 0;
        for (var i = 0; i < cars.Count; i++)
        {
            var id = cars[i]?.id;
            var at = id == CarDesigns.Pickup ? PickupPlace : id == CarDesigns.Hatchback ? HatchPlace : new Vector3(-16f + 4.2f * back++, 0f, -22f);
            var p = new SceneObject(id ?? "car " + i);
            p.Transform.SetParent(holder.Transform, false);
            p.Transform.Position = at + new Vector3(0f, 0.05f, 0f);
            points[i] = p.Transform;
        }
        return points;
    }

    private static void Light()
    {
        SceneKit.Sky();
        SceneKit.Ambient(new Color(0.60f, 0.68f, 0.82f), new Color(0.42f, 0.39f, 0.34f), 0.7f);
        SceneKit.Fog(new Color(0.72f, 0.79f, 0.88f), 0.0012f);
        SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.6f);
    }

    private static void Lot()
    {
        var asphalt = new Material("Lot Asphalt", new Color(0.22f, 0.23f, 0.25f)) { Smoothness = 0.15f };
        var paint = new Material("Lot Paint", new Color(0.92f, 0.92f, 0.88f)) { Smoothness = 0.2f };
        var concrete = new Material("Wall Concrete", new Color(0.62f, 0.6f, 0.56f)) { Smoothness = 0.1f };
        var wood = new Material("Crate Wood", new Color(0.58f, 0.42f, 0.24f)) { Smoothness = 0.1f };
        var box = MeshBuilder.BevelledBox(Vector3.One, 0.03f, default, 2);

        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        SceneKit.Part(ground, "Asphalt", MeshBuilder.Plane(1f, 1f), asphalt, Vector3.Zero, new Vector3(400f, 1f, 1000f));
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(400f, 1f, 1000f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        foreach (var x in new[] { -6f, 0f, 6f })
            SceneKit.Part(ground, "Bay Line", box, paint, new Vector3(x, 0.005f, 2f), new Vector3(0.12f, 0.01f, 5.2f));

        var wall = new SceneObject("Wall") { Layer = CityLayers.StaticWorld };
        for (var i = 0; i < 6; i++)
            SceneKit.Part(wall, "Block", box, concrete, new Vector3(-15f + 6f * i, 0.6f, 48f), new Vector3(5.8f, 1.2f, 0.8f), collider: SurfaceMaterial.Default);

        for (var i = 0; i < 6; i++)
        {
            var crate = new SceneObject("Crate") { Layer = CityLayers.Props };
            crate.Transform.Position = new Vector3(10f + (i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, 26f);
            SceneKit.Part(crate, "Wood", box, wood, Vector3.Zero, Vector3.One);
            crate.Attach<ColliderBox>().Size = Vector3.One;
            crate.Attach<PhysicsBody>().Mass = 40f;
        }
    }

    /// <summary>The barrier: a post and an arm across the exit, raised by holding the circle at the post.</summary>
    private static void Barrier()
    {
        var red = new Material("Barrier Red", new Color(0.85f, 0.12f, 0.1f)) { Smoothness = 0.4f };
        var white = new Material("Barrier White", new Color(0.95f, 0.95f, 0.93f)) { Smoothness = 0.4f };
        var box = MeshBuilder.BevelledBox(Vector3.One, 0.02f, default, 2);
        var post = new SceneObject("Barrier") { Layer = CityLayers.StaticWorld };
        post.Transform.Position = BarrierPost;
        SceneKit.Part(post, "Post", box, white, new Vector3(0f, 0.55f, 0f), new Vector3(0.3f, 1.1f, 0.3f), collider: SurfaceMaterial.Default);
        var arm = new SceneObject("Arm") { Layer = CityLayers.StaticWorld };
        arm.Transform.SetParent(post.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.1f, 0.95f, 0f);
        for (var i = 0; i < 6; i++)
            SceneKit.Part(arm, "Stripe", box, i % 2 == 0 ? red : white, new Vector3(0.55f + i, 0f, 0f), new Vector3(1f, 0.12f, 0.1f));
        var bar = arm.Attach<ColliderBox>();
        bar.Size = new Vector3(6f, 0.12f, 0.1f);
        bar.Center = new Vector3(3.05f, 0f, 0f);
        var lift = arm.Attach<InteractiveTransform>();
        lift.rotateOnInteract = true;
        lift.targetLocalRotation = new Vector3(0f, 0f, 80f);
        lift.time = 1.2f;

        var thumbObject = new SceneObject("Thumb") { Layer = CityLayers.InteractionThumbs };
        thumbObject.Transform.SetParent(post.Transform, false);
        thumbObject.Transform.LocalPosition = new Vector3(-0.35f, 1.2f, -0.2f);
        var sphere = thumbObject.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.25f;
        var thumb = thumbObject.Attach<CircleThumb>();
        thumb.attachedObject = lift;
        thumb.elementTemplate = ThumbTemplates.Circle;
        thumb.sprite = ThumbIcons.Barrier;
    }

    private static Transform Beacon(string name, Vector3 at)
    {
        var pole = new SceneObject(name);
        pole.Transform.Position = at;
        var orange = new Material(name + " Paint", new Color(1f, 0.55f, 0.1f)) { Smoothness = 0.5f };
        SceneKit.Part(pole, "Pole", MeshBuilder.Cylinder(0.15f, 1f, 12), orange, new Vector3(0f, -at.Y * 0.5f, 0f), new Vector3(1f, at.Y, 1f));
        return pole.Transform;
    }
}
