/*
 * Builds a street scene in which hazards can be tried both on foot and from a car. The scene
 * definition hands over `Build`, an iterator that lays the light and ground first, then the
 * player, displays and hazards, and last the game controller that ties them together. The order
 * matters because each step passes its objects to later ones: the drowned panel goes into the
 * hazards, and the canvases, camera and spawn points go into the controller. The street is
 * measured from the pool's corners, so moving the pool reshapes the ground, road and markings with
 * it.
 */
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
using CityDrive.Game.content.world;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A short street for the world's hazards: the hatch at the start of the road with the walking player
/// beside it, the props to knock down, the shelter, the pickups and the deep pool at the end, under the
/// game's controller and displays.
/// </summary>
public static class HazardsTestScene
{
    public const string SceneName = "hazards-test";

    /// <summary>
    /// On the road, which spans x −6 to 6; the player's start at x 7.5 falls on the pavement, which
    /// spans 6 to 10.
    /// </summary>
    public static readonly Vector3 CarPlace = new(4.2f, 0.05f, 2f);
    public static readonly Vector3 PlayerStart = new(7.5f, 0f, 2f);
    public const float PlayerYaw = 0f;

    /// <summary>What the scene placed, for its scripts.</summary>
    public static WorldTestHazards.Placed? Placed { get; private set; }

    public static SceneDefinition Definition() => new(SceneName, Build);

    /// <summary>
    /// As an iterator it runs nothing until it is enumerated, and pauses at each yield; the yielded
    /// values rise from 0.3 to 1.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        _ = scene;
        LaunchSceneCanvas.EnsureLocalization();
        CarTemplates.Register();
        Light();
        Street();
        yield return 0.3f;

        var input = WalkingPlayer.Build(PlayerStart, PlayerYaw);
        var walking = WalkingDisplay.Build(input);
        var driving = DrivingDisplay.Build(out _);
        var carCamera = GameScene.CarCamera(null);
        GameSceneInteraction.Build(null, walking);
        var canvas = UiKit.Canvas(HazardDisplays.CanvasName, HazardDisplays.SortingOrder);
        var restart = canvas.SceneObject.Attach<DrownedRestart>();
        var drowned = HazardDisplays.DrownedPanel(canvas.Transform, restart);
        HazardDisplays.Countdown(walking.Canvas.Transform);
        HazardDisplays.Countdown(driving.Transform);
        var world = new SceneObject("World");
        // Needs the drowned panel built above. The static property is replaced on each build, so
        // until this line it holds null or the previous build's result.
        Placed = WorldTestHazards.Place(world.Transform, Vector3.Zero, drowned);
        if (Placed.Range != null)
        {
            // Walking and driving have separate canvases, so the counter, like the countdown, is
            // added to both.
            HazardDisplays.Counter(walking.Canvas.Transform, Placed.Range, new Vector2(0f, 1f), new Vector2(32f, -32f));
            HazardDisplays.Counter(driving.Transform, Placed.Range, new Vector2(0f, 1f), new Vector2(32f, -32f));
        }
        yield return 0.7f;

        // The drive starts seated in the hatch; E gets out for the walk.
        GameState.CurrentCar = CarDesigns.Hatchback;
        // Set together with the current car before the controller goes live below.
        GameController.PlayerInCarSaved = true;
        // The controller's fields are all filled in before the object is moved to the scene and
        // set live.
        var o = SceneObject.CreateTemplate(GameScene.ControllerName);
        var controller = o.Attach<GameController>();
        controller.carCamera = carCamera;
        controller.player = input.Get<CityDrive.Platform.Characters.WalkingMotor>();
        controller.fpsCanvas = walking.Canvas;
        controller.carCanvas = driving;
        controller.gasolineUI = driving.SceneObject.GetBelow<GasolineUI>(includeInactive: true);
        controller.spawn = Spawns();
        var spawn = new SceneObject("Player Spawn");
        // The yaw is in degrees and the quaternion wants radians: 90 would become about 1.571.
        spawn.Transform.SetPose(PlayerStart, Quaternion.CreateFromAxisAngle(Vector3.UnitY, PlayerYaw * MathF.PI / 180f));
        controller.playerSpawn = spawn.Transform;
        o.MoveToScene();
        o.SetLive(true);
        Log.Info("Hazards test: knock the props over, drive over the pickups, into the pool at the end of the road");
        yield return 1f;
    }

    /// <summary>The hatch at the start of the street; the other catalogue cars parked in a row behind it.</summary>
    private static Transform?[] Spawns()
    {
        var cars = CarSettings.Instance?.cars ?? new List<CarState>();
        var holder = new SceneObject("Car Spawns");
        // Runs parallel to the settings' car list: point i belongs to car i. With no settings the
        // array is empty.
        var points = new Transform?[cars.Count];
        var back = 0;
        for (var i = 0; i < cars.Count; i++)
        {
            var id = cars[i]?.id;
            // `back` advances only for cars other than the hatch, so the row has no gap: z −20,
            // −14, −8 and so on.
            var at = id == CarDesigns.Hatchback ? CarPlace : new Vector3(-30f, 0.05f, -20f + 6f * back++);
            var p = new SceneObject(id ?? "car " + i);
            p.Transform.SetParent(holder.Transform, false);
            p.Transform.Position = at;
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

    // The ground round the pool's footprint, the road with its centre line, the pavements.
    private static void Street()
    {
        var asphalt = new Material("Street Asphalt", new Color(0.22f, 0.23f, 0.25f)) { Smoothness = 0.15f };
        var grass = new Material("Street Grass", new Color(0.32f, 0.45f, 0.25f)) { Smoothness = 0.05f };
        var paint = new Material("Street Paint", new Color(0.92f, 0.92f, 0.88f)) { Smoothness = 0.2f };
        var paving = new Material("Street Paving", new Color(0.62f, 0.61f, 0.58f)) { Smoothness = 0.1f };
        var box = MeshBuilder.Box(Vector3.One);
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        // These are ground-plane corners: their Y is world z.
        var min = WorldTestHazards.PoolMin;
        var max = WorldTestHazards.PoolMax;
        const float far = 300f;
        // Four slabs leave the pool's footprint open.
        Slab(ground, grass, box, new Vector2(-far, -far), new Vector2(far, min.Y));
        Slab(ground, grass, box, new Vector2(-far, max.Y), new Vector2(far, far));
        Slab(ground, grass, box, new Vector2(-far, min.Y), new Vector2(min.X, max.Y));
        Slab(ground, grass, box, new Vector2(max.X, min.Y), new Vector2(far, max.Y));
        // Runs from z −20 to the pool's near edge: with that edge at 40, the centre is 10 and the
        // length 60. Its top lies at 0.01, above the grass at 0 and below the paint at 0.017, so
        // the surfaces don't coincide.
        SceneKit.Part(ground, "Road", box, asphalt, new Vector3(0f, 0.005f, (min.Y - 20f) / 2f), new Vector3(12f, 0.01f, min.Y + 20f));
        foreach (var x in new[] { -8f, 8f })
            SceneKit.Part(ground, "Pavement", box, paving, new Vector3(x, 0.007f, (min.Y - 20f) / 2f), new Vector3(4f, 0.014f, min.Y + 20f));
        // Dashes 3 long every 6 leave gaps of 3; the last ends more than 0.5 short of the pool.
        for (var z = -16f; z < min.Y - 2f; z += 6f)
            SceneKit.Part(ground, "Centre Line", box, paint, new Vector3(0f, 0.012f, z), new Vector3(0.15f, 0.01f, 3f));
    }

    /// <summary>
    /// `a` must be the lower corner and `b` the higher, or the size turns negative. The slab is 1
    /// thick with its top at height 0, and it gets a collider.
    /// </summary>
    private static void Slab(SceneObject ground, Material material, Mesh box, Vector2 a, Vector2 b)
    {
        var centre = new Vector3((a.X + b.X) / 2f, -0.5f, (a.Y + b.Y) / 2f);
        var size = new Vector3(b.X - a.X, 1f, b.Y - a.Y);
        SceneKit.Part(ground, "Ground", box, material, centre, size, collider: SurfaceMaterial.Default);
    }
}
