/*
 * Assembles a drivable test street in stages and leaves a running game on it. Build first lays the
 * ground, then makes the walking player and the displays, then the roadside sites and hazards, and
 * last the game controller, which needs references to nearly everything before it. Each site is
 * built here as an object with named marker points and trigger boxes, which WorldObjects then
 * receives. Positions derive from the distance constants at the top, which WorldTestDriver also
 * uses for its short cuts. What the hazards made stays reachable through the static Hazards
 * property.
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
/// The world test street: a straight two-lane road north with a police checkpoint, a speed camera and a
/// gas station on the right, the hatchback at the kerb and the walking player beside it; the other
/// catalogue cars stand in a row off the road. Past the station come the hazards: a row of props to
/// knock down, a bus shelter, the pickups, a corner of the shooting range and, where the road ends, a
/// deep pool.
/// </summary>
public static class WorldTestScene
{
    public const string SceneName = "world-test";

    /// <summary>
    /// The road spans x -4 to 4, and the sidewalks begin at its edges. The sites' trigger widths
    /// and roadside positions are derived from this value.
    /// </summary>
    public const float HalfWidth = 4f;
    /// <summary>
    /// These distances also set where the test driver's run-ups start, 60 m before the checkpoint
    /// and 40 m before the camera. The log message at the end of Build spells the three distances
    /// out as text and does not follow a change here.
    /// </summary>
    public const float CheckpointAt = 120f;
    public const float CameraAt = 260f;
    public const float StationAt = 380f;
    public const float CameraNeededSpeed = 60f;

    /// <summary>Where the hazards begin; the road ends at their pool.</summary>
    public const float FreeKerbFrom = 420f;

    /// <summary>
    /// Adding the hazards' own offsets gives world places: the prop row starts at z 438 and the
    /// pool's near edge is at 506.
    /// </summary>
    public static readonly Vector3 HazardsOrigin = new(0f, 0f, FreeKerbFrom);

    /// <summary>What the hazards placed, for scripts and tests.</summary>
    public static WorldTestHazards.Placed? Hazards { get; private set; }

    /// <summary>
    /// The middle of the right lane, which runs from x 0 to 4; the driver's run-ups use the same x.
    /// </summary>
    public static readonly Vector3 CarPlace = new(2f, 0.05f, 0f);
    /// <summary>At the hatchback's driver's door, facing it.</summary>
    public static readonly Vector3 PlayerStart = new(-0.4f, 0f, 0.3f);

    /// <summary>
    /// In degrees: 90 looks along +x, from the player at x -0.4 towards the car at x 2. Build
    /// converts it to radians for the respawn point.
    /// </summary>
    public const float PlayerYaw = 90f;
    public static readonly Vector3 PumpPlace = new(13f, 0f, StationAt);

    /// <summary>The spot beside the pump, the car's fuel flap (right rear) level with the pump.</summary>
    public static readonly Vector3 ParkingPlace = new(10.2f, 0f, StationAt + 1.2f);

    /// <summary>
    /// Each id also names its site's object.
    /// </summary>
    public const string CheckpointId = "police_checkpoint_test";
    public const string CameraId = "speed_camera_test";
    public const string StationId = "gas_station_test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    /// <summary>
    /// As an iterator, it runs only while the caller steps through it, and each step goes as far as
    /// the next yield. The game controller does not exist until the last stage, so nothing earlier
    /// may rely on it.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        LaunchSceneCanvas.EnsureLocalization();
        CarTemplates.Register();
        Light();
        Street();
        yield return 0.3f;

        // The player comes first because the walking display is built from it, and the interaction
        // set-up in turn needs that display.
        var input = WalkingPlayer.Build(PlayerStart, PlayerYaw);
        var walking = WalkingDisplay.Build(input);
        var driving = DrivingDisplay.Build(out _);
        var carCamera = GameScene.CarCamera(null);
        GameSceneInteraction.Build(null, walking);
        ControlsHelp.Build();

        // The local methods make the plain sites with their markers; WorldObjects turns them into
        // working ones. The camera and station it returns are then wired to the displays.
        WorldObjects.Checkpoint(Checkpoint());
        var camera = WorldObjects.SpeedCamera(Camera(), CameraId, CameraNeededSpeed);
        var station = WorldObjects.GasStation(Station());
        WorldDisplays.Wire(WorldDisplays.Build(), [station], [camera]);
        // The drowned panel has to exist before the hazards are placed, because the pool is handed
        // it there.
        var hazardCanvas = UiKit.Canvas(HazardDisplays.CanvasName, HazardDisplays.SortingOrder);
        var drowned = HazardDisplays.DrownedPanel(hazardCanvas.Transform, hazardCanvas.SceneObject.Attach<DrownedRestart>());
        // Walking and driving have separate canvases, so the countdown, and the range counter
        // below, are made once for each.
        HazardDisplays.Countdown(walking.Canvas.Transform);
        HazardDisplays.Countdown(driving.Transform);
        // Replaces whatever an earlier build left in the static property. Before the first build
        // reaches this line the property is null.
        Hazards = WorldTestHazards.Place(new SceneObject("World").Transform, HazardsOrigin, drowned);
        if (Hazards.Range != null)
        {
            HazardDisplays.Counter(walking.Canvas.Transform, Hazards.Range, new Vector2(0f, 1f), new Vector2(32f, -32f));
            HazardDisplays.Counter(driving.Transform, Hazards.Range, new Vector2(0f, 1f), new Vector2(32f, -32f));
        }
        yield return 0.7f;

        // The pattern fails for both null and an empty string, so only then is the hatchback
        // chosen; a car already selected is kept.
        if (GameState.CurrentCar is not { Length: > 0 }) GameState.CurrentCar = CarDesigns.Hatchback;
        // The controller is assembled as a template and goes live only after its fields are set
        // and it has moved to the scene, so it does not start with missing references.
        var o = SceneObject.CreateTemplate(GameScene.ControllerName);
        var controller = o.Attach<GameController>();
        controller.carCamera = carCamera;
        controller.player = input.Get<CityDrive.Platform.Characters.WalkingMotor>();
        controller.fpsCanvas = walking.Canvas;
        controller.carCanvas = driving;
        // Inactive children are searched too, so the gauge is found even while its part of the
        // display is switched off.
        controller.gasolineUI = driving.SceneObject.GetBelow<GasolineUI>(includeInactive: true);
        controller.spawn = Spawns();
        // Where "Try again" puts the player back after drowning.
        var playerSpawn = new SceneObject("Player Spawn");
        playerSpawn.Transform.SetPose(PlayerStart, Quaternion.CreateFromAxisAngle(Vector3.UnitY, PlayerYaw * MathF.PI / 180f));
        controller.playerSpawn = playerSpawn.Transform;
        o.MoveToScene();
        o.SetLive(true);
        // Added after the controller is live, because its keys act through
        // GameController.Instance.
        new SceneObject("World Test").Attach<WorldTestDriver>();
        Log.Info("World test: 1 run-up to the checkpoint, 2 to the camera, 3 park at the pump, 4 and 5 stand at the pump, 7 a run-up to the hazards; a checkpoint at 120 m, a speed camera at 260 m, a gas station at 380 m up the road");
        yield return 1f;
    }

    /// <summary>
    /// Makes one point per catalogue car, at the same index as in the catalogue, so the order must
    /// not change. Without settings the array is empty. Only the hatchback stands on the road.
    /// </summary>
    private static Transform?[] Spawns()
    {
        var cars = CarSettings.Instance?.cars ?? new List<CarState>();
        var holder = new SceneObject("Car Spawns");
        var points = new Transform?[cars.Count];
        var back = 0;
        for (var i = 0; i < cars.Count; i++)
        {
            var id = cars[i]?.id;
            // The + binds before the ??, so an entry without an id gets a name such as "car 3".
            var p = new SceneObject(id ?? "car " + i);
            p.Transform.SetParent(holder.Transform, false);
            // back goes up only when a car is put in the row, so the hatchback leaves no gap: the
            // others stand at z -10, -4, 2 and onwards, turned to face the road.
            p.Transform.Position = id == CarDesigns.Hatchback ? CarPlace : new Vector3(-16f, 0.05f, -10f + 6f * back++);
            if (id != CarDesigns.Hatchback) p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            points[i] = p.Transform;
        }
        return points;
    }

    // ---- the street -----------------------------------------------------------------------------

    private static void Light()
    {
        SceneKit.Sky();
        SceneKit.Ambient(new Color(0.60f, 0.68f, 0.82f), new Color(0.42f, 0.39f, 0.34f), 0.7f);
        SceneKit.Fog(new Color(0.72f, 0.79f, 0.88f), 0.0012f);
        SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.6f);
    }

    /// <summary>
    /// One unit-sized mesh shared by many parts and stretched to each part's size, so the bevel
    /// stretches with it.
    /// </summary>
    private static readonly Mesh Box = MeshBuilder.BevelledBox(Vector3.One, 0.03f, default, 2);

    // The road runs north and ends at the pool; the ground round it leaves the pool's footprint open.
    private static void Street()
    {
        var asphalt = new Material("Street Asphalt", new Color(0.22f, 0.23f, 0.25f)) { Smoothness = 0.15f };
        var kerb = new Material("Street Kerb", new Color(0.62f, 0.6f, 0.56f)) { Smoothness = 0.1f };
        var paint = new Material("Street Paint", new Color(0.92f, 0.92f, 0.88f)) { Smoothness = 0.2f };
        var grass = new Material("Street Grass", new Color(0.32f, 0.45f, 0.25f)) { Smoothness = 0.05f };
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        // The pool's edges in world z: 420 + 86 = 506 and 420 + 116 = 536.
        var poolNear = FreeKerbFrom + WorldTestHazards.PoolMin.Y;
        var poolFar = FreeKerbFrom + WorldTestHazards.PoolMax.Y;
        const float start = -100f;
        // Only the visible surface, 606 m long from z -100 to 506; the slabs from Floor are what
        // carries the cars.
        SceneKit.Part(ground, "Asphalt", MeshBuilder.Plane(1f, 1f), asphalt, new Vector3(0f, 0f, (start + poolNear) / 2f), new Vector3(80f, 1f, poolNear - start));
        // Four slabs surround the pool: one before it, one on either side and one beyond. They
        // meet edge to edge, and none may reach into the footprint, or it would close the pool
        // over.
        Floor(ground, new Vector2(-200f, -500f), new Vector2(200f, poolNear));
        Floor(ground, new Vector2(-200f, poolNear), new Vector2(WorldTestHazards.PoolMin.X, poolFar));
        Floor(ground, new Vector2(WorldTestHazards.PoolMax.X, poolNear), new Vector2(200f, poolFar));
        Floor(ground, new Vector2(-200f, poolFar), new Vector2(200f, 800f));
        var box = MeshBuilder.Box(Vector3.One);
        // Grass on both sides of the pool and for 120 m beyond it. Each box is 0.02 m thick and
        // centred at -0.01, so its top is level with the ground at 0.
        foreach (var (a, b) in (ReadOnlySpan<(Vector2, Vector2)>)[
            (new Vector2(-40f, poolNear), new Vector2(WorldTestHazards.PoolMin.X, poolFar)),
            (new Vector2(WorldTestHazards.PoolMax.X, poolNear), new Vector2(40f, poolFar)),
            (new Vector2(-40f, poolFar), new Vector2(40f, poolFar + 120f))])
            SceneKit.Part(ground, "Grass", box, grass, new Vector3((a.X + b.X) / 2f, -0.01f, (a.Y + b.Y) / 2f), new Vector3(b.X - a.X, 0.02f, b.Y - a.Y));
        // Dashes of 4 m every 8 m leave gaps of 4 m. The limit of 502 makes the last one stand at
        // z 496 and end at 498, clear of the pool.
        for (var z = -40f; z < poolNear - 4f; z += 8f)
            SceneKit.Part(ground, "Centre Line", Box, paint, new Vector3(0f, 0.005f, z), new Vector3(0.14f, 0.01f, 4f));
        var walkLength = poolNear - 2f - start;
        // Centred at x -5.5 and 5.5 and 3 m wide, they cover 4 to 7 on either side and stop 2 m
        // before the pool. Their top is at 0.12, the height used for markers that stand on them.
        foreach (var x in (ReadOnlySpan<float>)[-HalfWidth - 1.5f, HalfWidth + 1.5f])
            SceneKit.Part(ground, "Sidewalk", Box, kerb, new Vector3(x, 0.06f, start + walkLength / 2f), new Vector3(3f, 0.12f, walkLength));
    }

    // A solid slab under the ground's surface, from corner a to corner b (x, z).
    private static void Floor(SceneObject ground, Vector2 a, Vector2 b)
    {
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(b.X - a.X, 1f, b.Y - a.Y);
        // Centred half its thickness down, so that the top is exactly at 0. The ground object
        // stays at the world's origin, which lets a and b be used as world coordinates.
        floor.Center = new Vector3((a.X + b.X) / 2f, -0.5f, (a.Y + b.Y) / 2f);
    }

    private static SceneObject Site(string id, Vector3 at)
    {
        var o = new SceneObject(id);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// With a size the point becomes a trigger box on the trigger layer; without one it is a bare
    /// marker. The position is in world space, the yaw in degrees.
    /// </summary>
    private static Transform Point(SceneObject site, string name, Vector3 at, float yaw = 0f, Vector3? size = null)
    {
        var p = new SceneObject(name) { Layer = size == null ? CityLayers.Default : CityLayers.TriggerZones };
        p.Transform.SetParent(site.Transform, false);
        // Must follow the parenting, which keeps local values: set earlier, the site's own
        // position would be added, and the pump would land at z 760 instead of 380.
        p.Transform.Position = at;
        p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        if (size is { } s)
        {
            var box = p.Attach<ColliderBox>();
            box.Size = s;
            box.IsTrigger = true;
        }
        return p.Transform;
    }

    private static SceneObject Checkpoint()
    {
        var at = new Vector3(0f, 0f, CheckpointAt);
        var site = Site(CheckpointId, at);
        Point(site, "post", at);
        // 14 m wide, it takes in both sidewalks, and it runs from z 75 to 165. The driver's run-up
        // starts at z 60, so the car is still outside it. The stop zone below covers the road
        // alone, from z 113 to 127.
        Point(site, "outer_zone", at + new Vector3(0f, 3f, 0f), 0f, new Vector3(2f * HalfWidth + 6f, 6f, 90f));
        Point(site, "stop_zone", at + new Vector3(0f, 2f, 0f), 0f, new Vector3(2f * HalfWidth, 4f, 14f));
        Point(site, "car_spawn", new Vector3(-HalfWidth - 1.6f, 0.12f, CheckpointAt + 10f));
        // A yaw of -90 faces -x, from the right sidewalk towards the road.
        Point(site, "policeman_spawn", new Vector3(HalfWidth + 1.2f, 0.12f, CheckpointAt), -90f);
        var white = new Material("Booth White", new Color(0.9f, 0.91f, 0.93f)) { Smoothness = 0.3f };
        var blue = new Material("Booth Blue", new Color(0.14f, 0.22f, 0.46f)) { Smoothness = 0.3f };
        var booth = new SceneObject("Booth") { Layer = CityLayers.Props };
        booth.Transform.Position = new Vector3(HalfWidth + 3.6f, 0.12f, CheckpointAt - 3f);
        SceneKit.Part(booth, "Walls", Box, white, new Vector3(0f, 1.3f, 0f), new Vector3(2.2f, 2.6f, 2.2f), collider: SurfaceMaterial.Default);
        SceneKit.Part(booth, "Roof", Box, blue, new Vector3(0f, 2.7f, 0f), new Vector3(2.5f, 0.2f, 2.5f));
        // The wall's face is at -1.1, so the pane stands 0.01 m out from it, on the road side.
        SceneKit.Part(booth, "Window", Box, blue, new Vector3(-1.11f, 1.6f, 0f), new Vector3(0.02f, 0.7f, 1.2f));
        var orange = new Material("Cone Orange", new Color(0.95f, 0.42f, 0.08f)) { Smoothness = 0.3f };
        // Seven cones 3 m apart, from z 111 to 129, just right of the centre line.
        for (var k = -3; k <= 3; k++)
        {
            var cone = new SceneObject("Cone") { Layer = CityLayers.Props };
            cone.Transform.Position = new Vector3(0.4f, 0f, CheckpointAt + k * 3f);
            SceneKit.Part(cone, "Body", MeshBuilder.Cone(0.16f, 0.72f, 10), orange, new Vector3(0f, 0.36f, 0f), Vector3.One);
            SceneKit.Part(cone, "Foot", Box, new Material("Cone Foot", new Color(0.1f, 0.1f, 0.1f)), new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.04f, 0.4f));
        }
        return site;
    }

    private static SceneObject Camera()
    {
        var at = new Vector3(0f, 0f, CameraAt);
        var site = Site(CameraId, at);
        // Turned by 180 to look back down the road at cars coming north. The pole is a child of
        // this marker and stands on it, as its centre is at half of its 4.6 m.
        var pole = Point(site, "camera", new Vector3(HalfWidth + 0.9f, 0.12f, CameraAt), 180f);
        // Spans the road but is only 4 m deep, from z 258 to 262.
        Point(site, "zone", at + new Vector3(0f, 2f, 0f), 0f, new Vector3(2f * HalfWidth, 4f, 4f));
        var steel = new Material("Pole Steel", new Color(0.55f, 0.57f, 0.6f)) { Smoothness = 0.5f };
        SceneKit.Part(pole.SceneObject, "Pole", MeshBuilder.Cylinder(0.1f, 1f, 10), steel, new Vector3(0f, 2.3f, 0f), new Vector3(1f, 4.6f, 1f));
        return site;
    }

    private static SceneObject Station()
    {
        var site = Site(StationId, new Vector3(18f, 0f, StationAt));
        // The pump faces the road, and so the car's spot beside it, while the parking marker
        // points north like the road.
        Point(site, "pump", PumpPlace, -90f);
        Point(site, "parking", ParkingPlace, 0f);
        Point(site, "shop", new Vector3(26f, 0f, StationAt), -90f);
        // Covers x 6 to 18 and z 372 to 388, which includes both the pump and the parking spot.
        Point(site, "zone", new Vector3(12f, 2f, StationAt), 0f, new Vector3(12f, 4f, 16f));
        var white = new Material("Canopy White", new Color(0.92f, 0.93f, 0.94f)) { Smoothness = 0.3f };
        var green = new Material("Canopy Green", new Color(0.15f, 0.55f, 0.3f)) { Smoothness = 0.3f };
        var lot = new Material("Forecourt", new Color(0.5f, 0.5f, 0.49f)) { Smoothness = 0.15f };
        var canopy = new SceneObject("Canopy") { Layer = CityLayers.Props };
        canopy.Transform.Position = new Vector3(12f, 0f, StationAt);
        SceneKit.Part(canopy, "Forecourt", Box, lot, new Vector3(0f, 0.06f, 0f), new Vector3(14f, 0.12f, 22f));
        SceneKit.Part(canopy, "Roof", Box, white, new Vector3(0f, 5.2f, 0f), new Vector3(10f, 0.4f, 14f));
        // Slightly wider than the roof but thinner, so it shows as a band round the roof's edge
        // and not on its top.
        SceneKit.Part(canopy, "Fascia", Box, green, new Vector3(0f, 5.2f, 0f), new Vector3(10.1f, 0.3f, 14.1f));
        // The pillars are 5 m high and meet the roof's underside at 5.2 - 0.2 = 5. They stand at x
        // 13, in line with the pump and 5.5 m to either side of it.
        foreach (var z in (ReadOnlySpan<float>)[-5.5f, 5.5f])
            SceneKit.Part(canopy, "Pillar", Box, white, new Vector3(1f, 2.5f, z), new Vector3(0.4f, 5f, 0.4f), collider: SurfaceMaterial.Default);
        var shop = new SceneObject("Shop") { Layer = CityLayers.StaticWorld };
        shop.Transform.Position = new Vector3(26f, 0f, StationAt);
        SceneKit.Part(shop, "Walls", Box, white, new Vector3(0f, 2f, 0f), new Vector3(8f, 4f, 14f), collider: SurfaceMaterial.Default);
        SceneKit.Part(shop, "Band", Box, green, new Vector3(0f, 3.6f, 0f), new Vector3(8.1f, 0.5f, 14.1f));
        // Set just outside the shop's wall at -4, on the side facing the road.
        SceneKit.Part(shop, "Glass", Box, new Material("Shop Glass", new Color(0.3f, 0.42f, 0.5f)) { Smoothness = 0.9f }, new Vector3(-4.01f, 1.5f, 0f), new Vector3(0.02f, 2.2f, 8f));
        return site;
    }
}
