using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Where the game's look is judged: a crossroads in a city block built with the mesh builders — roads
/// with lane markings, stop lines and zebra crossings, kerbs and paved pavements, buildings with window
/// grids that light up at night, street lamps with their glow, a saloon in masked paint with glass, a
/// canal of see-through water, trees, fog and a procedural sky. T steps the time of day, Q the quality
/// level. The static geometry of each block is merged per material, as the city's blocks are.
/// </summary>
public static class RenderTestScene
{
    public const string SceneName = "render-test";
    public const string NightSceneName = "render-test-night";

    public const float RoadHalfWidth = 7f;
    public const float PavementWidth = 5f;
    public const float CurbHeight = 0.16f;
    public const float Extent = 150f;

    /// <summary>The layer of the city blocks (buildings and pavements), which the street screen's camera leaves out.</summary>
    public const int BlockLayer = 8;

    /// <summary>The canal runs along x between these distances from the road along x, up to this distance from the other road.</summary>
    public const float CanalNear = 18f;
    public const float CanalFar = 26f;
    public const float CanalEnd = RoadHalfWidth + 3f;

    /// <summary>Where the camera stands and what it looks at: the junction, the car and the canal in view.</summary>
    public static readonly Vector3 CameraPosition = new(-25f, 6.5f, -30f);
    public static readonly Vector3 CameraTarget = new(2f, 2.5f, 4f);

    private static readonly Color[] WallColors =
    {
        new(0.72f, 0.42f, 0.32f), new(0.86f, 0.80f, 0.66f), new(0.55f, 0.62f, 0.70f), new(0.80f, 0.62f, 0.42f),
        new(0.62f, 0.66f, 0.56f), new(0.88f, 0.86f, 0.82f), new(0.66f, 0.36f, 0.30f), new(0.50f, 0.52f, 0.58f),
    };

    public static SceneDefinition Definition() => new(SceneName, scene => Build(scene, night: false));

    public static SceneDefinition NightDefinition() => new(NightSceneName, scene => Build(scene, night: true));

    public static void Build(Scene scene, bool night)
    {
        _ = scene;
        var props = new RenderTestProps();
        var rng = new RandomSource(2024);

        var skyMaterial = SceneKit.Sky();

        var ground = new SceneObject("Ground");
        BuildGround(ground);
        var roads = new SceneObject("Roads");
        BuildRoads(roads);

        var blocks = new List<SceneObject>();
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var block = new SceneObject($"Block {sx:+0;-0} {sz:+0;-0}") { Layer = BlockLayer };
            BuildPavement(block, sx, sz);
            BuildBuildings(block, props, sx, sz, rng);
            blocks.Add(block);
        }
        var canal = BuildCanal(out var water);

        var street = new SceneObject("Street furniture");
        for (var d = 14f; d < 110f; d += 22f)
        {
            var at = RoadHalfWidth + 0.9f;
            props.Lamp(street, new Vector3(d, CurbHeight, at), -Vector3.UnitZ);
            props.Lamp(street, new Vector3(-d, CurbHeight, -at), Vector3.UnitZ);
            props.Lamp(street, new Vector3(at, CurbHeight, -d), -Vector3.UnitX);
            props.Lamp(street, new Vector3(-at, CurbHeight, d), Vector3.UnitX);
        }
        var trees = new SceneObject("Trees");
        for (var d = 24f; d < 110f; d += 22f)
        {
            var at = RoadHalfWidth + 3.2f;
            props.Tree(trees, new Vector3(d, CurbHeight, -at), rng);
            props.Tree(trees, new Vector3(-at, CurbHeight, -d - 4f), rng);
            props.Tree(trees, new Vector3(at, CurbHeight, d), rng);
            props.Tree(trees, new Vector3(-d, CurbHeight, at), rng);
        }
        foreach (var block in blocks) StaticBatcher.Combine(block);
        // Flat ground shadows nothing: it stays out of the shadow map.
        foreach (var merged in StaticBatcher.Combine(roads)) merged.Get<MeshRenderer>()!.CastShadows = false;
        foreach (var r in ground.GetAllBelow<MeshRenderer>()) r.CastShadows = false;
        StaticBatcher.Combine(trees);
        StaticBatcher.Combine(canal);

        var cars = new SceneObject("Cars");
        props.Car(cars, new Vector3(-13f, 0.02f, -3.6f), 90f, new Color(0.72f, 0.04f, 0.05f));
        props.Car(cars, new Vector3(3.6f, 0.02f, -12f), 0f, new Color(0.12f, 0.13f, 0.14f));
        props.Car(cars, new Vector3(-3.6f, 0.02f, 24f), 180f, new Color(0.10f, 0.22f, 0.55f));
        props.Car(cars, new Vector3(18f, 0.02f, 3.6f), 90f, new Color(0.9f, 0.9f, 0.88f));

        BuildScreen(props);
        BuildSteamVent(props, new Vector3(-2.2f, 0.02f, -14f));

        var sun = SceneKit.Sun(flare: true);

        var daylightHolder = new SceneObject("Daylight");
        var daylight = daylightHolder.Attach<RenderTestDaylight>();
        daylight.sun = sun;
        daylight.sky = skyMaterial;
        daylight.water = water;
        daylight.warmWindows = new[] { props.WindowWarm, props.Shopfront, props.WindowAmber };
        daylight.coolWindows = new[] { props.WindowCool };
        daylight.lampGlass = props.LampGlass;
        daylight.headlightGlass = props.Headlight;
        daylight.tailLightGlass = props.Taillight;
        daylight.lamps = props.LampLights.ToArray();
        daylight.lampFlares = props.LampFlares.ToArray();
        daylight.headlights = props.Headlights.ToArray();
        daylight.SetStage(night ? 2 : 0);

        SceneKit.MainCamera(52f, 0.3f, 700f, new Color(0.55f, 0.70f, 0.88f), CameraPosition, CameraTarget);
        Log.Info("Render test: T steps the time of day, Q the quality level, F3 shows the frame's figures");
    }

    /// <summary>
    /// A street screen on two posts by the junction showing what a second camera sees of the red car:
    /// a camera drawing into a render texture, and an unlit material showing that texture.
    /// </summary>
    private static void BuildScreen(RenderTestProps props)
    {
        var picture = new OffscreenTexture(320, 180, depthBuffer: true, "Street screen") { Wrap = TextureWrap.Clamp };
        var feed = new SceneObject("Screen camera");
        feed.Transform.Position = new Vector3(-6.5f, 1.7f, -6.2f);
        feed.Transform.LookAt(new Vector3(-13f, 0.8f, -3.6f));
        var camera = feed.Attach<Camera>();
        camera.FieldOfView = 40f;
        camera.FarPlane = 60f;
        camera.Depth = -1f;
        camera.OutputTexture = picture;
        // A close view of the car: the blocks behind it are left out, which keeps the second view cheap.
        camera.VisibleLayers = ~(1 << BlockLayer);

        var stand = new SceneObject("Street screen");
        stand.Transform.Position = new Vector3(11.5f, CurbHeight, -11.5f);
        var facing = Vector3.Normalize(new Vector3(CameraPosition.X - 11.5f, 0f, CameraPosition.Z + 11.5f));
        stand.Transform.Rotation = Rotation.LookAlong(-facing);
        var screen = new Material(Shader.Find(Shader.UnlitName), "Screen picture") { BaseTexture = picture };
        var frame = RenderTestProps.Make("Screen frame", new Color(0.12f, 0.12f, 0.13f), 0.4f);
        foreach (var side in new[] { -1.6f, 1.6f })
            SceneKit.Part(stand, "Post", props.Cube, props.Metal, new Vector3(side, 1.9f, 0.1f), new Vector3(0.16f, 3.8f, 0.16f));
        SceneKit.Part(stand, "Frame", props.Cube, frame, new Vector3(0f, 4.3f, 0.12f), new Vector3(4.2f, 2.45f, 0.2f));
        SceneKit.Part(stand, "Picture", MeshBuilder.Quad(3.9f, 2.2f), screen, new Vector3(0f, 4.3f, 0f), Vector3.One);
    }

    /// <summary>A manhole cover in the road breathing steam: a looping emitter of soft puffs that rise and spread.</summary>
    private static void BuildSteamVent(RenderTestProps props, Vector3 at)
    {
        var vent = new SceneObject("Steam vent");
        vent.Transform.Position = at;
        var iron = RenderTestProps.Make("Manhole cover", new Color(0.18f, 0.18f, 0.19f), 0.45f);
        SceneKit.Part(vent, "Cover", MeshBuilder.Cylinder(0.5f, 1f, 20), iron, new Vector3(0f, 0.01f, 0f), new Vector3(1.3f, 0.03f, 1.3f));
        _ = props;
        var steam = new SceneObject("Steam");
        steam.Transform.SetParent(vent.Transform, false);
        steam.Transform.LocalAngles = new Vector3(-90f, 0f, 0f);
        var emitter = steam.Attach<ParticleEmitter>();
        emitter.Looping = true;
        emitter.BurstCount = 6;
        emitter.Rate = 18f;
        emitter.Duration = 2f;
        emitter.Lifetime = 3.2f;
        emitter.Speed = 0.9f;
        emitter.ConeAngle = 18f;
        emitter.Size = 0.9f;
        emitter.SizeOverLife = Curve.Linear(0f, 1f, 1f, 3.5f);
        emitter.ColorOverLife = new ColorGradient(
            new[] { new ColorStop(new Color(0.92f, 0.93f, 0.95f), 0f), new ColorStop(new Color(0.8f, 0.82f, 0.86f), 1f) },
            new[] { new AlphaStop(0f, 0f), new AlphaStop(0.6f, 0.15f), new AlphaStop(0f, 1f) });
        emitter.Gravity = -0.03f;
        emitter.Drag = 0.25f;
        emitter.Additive = false;
        emitter.Seed = 11;
    }

    private static void BuildGround(SceneObject ground)
    {
        var grass = new Material("Grass", new Color(0.36f, 0.50f, 0.25f)) { Smoothness = 0.05f, BaseTexture = RenderTestTextures.Grass() };
        grass.SetTileScale(Material.BaseTextureName, new Vector2(90f, 90f));
        SceneKit.Part(ground, "Grass", MeshBuilder.Plane(Extent * 2.6f, Extent * 2.6f, 4, 4), grass, new Vector3(0f, -1.8f, 0f), Vector3.One);
    }

    private static void BuildRoads(SceneObject roads)
    {
        var asphaltTexture = RenderTestTextures.Asphalt();
        var asphalt = new Material("Asphalt", new Color(0.30f, 0.30f, 0.32f)) { Smoothness = 0.32f, BaseTexture = asphaltTexture };
        asphalt.SetTileScale(Material.BaseTextureName, new Vector2(3f, 1f));
        var white = RenderTestProps.Make("Road paint", new Color(0.92f, 0.92f, 0.88f), 0.35f);
        var yellow = RenderTestProps.Make("Road paint yellow", new Color(0.95f, 0.72f, 0.12f), 0.35f);

        // Two roads crossing at the origin; the middle square is its own piece so no two surfaces overlap.
        SceneKit.Part(roads, "Junction", MeshBuilder.Plane(RoadHalfWidth * 2f, RoadHalfWidth * 2f), asphalt, new Vector3(0f, 0.01f, 0f), Vector3.One);
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var path = new[] { dir * RoadHalfWidth, dir * Extent };
            SceneKit.Part(roads, "Road", MeshBuilder.Ribbon(path, RoadHalfWidth * 2f, 0f, 0.01f, 5f), asphalt, Vector3.Zero, Vector3.One);
            var lines = new[] { dir * (RoadHalfWidth + 5f), dir * Extent };
            SceneKit.Part(roads, "Centre line", MeshBuilder.Ribbon(lines, 0.14f, -0.1f, 0.02f), yellow, Vector3.Zero, Vector3.One);
            SceneKit.Part(roads, "Centre line", MeshBuilder.Ribbon(lines, 0.14f, 0.1f, 0.02f), yellow, Vector3.Zero, Vector3.One);
            SceneKit.Part(roads, "Lane line", MeshBuilder.DashedRibbon(lines, 0.13f, 3f, 6f, 3.5f, 0.02f), white, Vector3.Zero, Vector3.One);
            SceneKit.Part(roads, "Lane line", MeshBuilder.DashedRibbon(lines, 0.13f, 3f, 6f, -3.5f, 0.02f), white, Vector3.Zero, Vector3.One);
            SceneKit.Part(roads, "Edge line", MeshBuilder.Ribbon(lines, 0.15f, RoadHalfWidth - 0.45f, 0.02f), white, Vector3.Zero, Vector3.One);
            SceneKit.Part(roads, "Edge line", MeshBuilder.Ribbon(lines, 0.15f, -(RoadHalfWidth - 0.45f), 0.02f), white, Vector3.Zero, Vector3.One);
            // The stop line across the incoming half (traffic keeps right), then the zebra.
            var stop = new[] { dir * (RoadHalfWidth + 4.6f), dir * (RoadHalfWidth + 5f) };
            SceneKit.Part(roads, "Stop line", MeshBuilder.Ribbon(stop, RoadHalfWidth - 0.5f, -(RoadHalfWidth - 0.5f) / 2f - 0.25f, 0.02f), white, Vector3.Zero, Vector3.One);
            var side = Vector3.Cross(Vector3.UnitY, dir);
            for (var k = -5; k <= 5; k++)
            {
                var centre = dir * (RoadHalfWidth + 2.2f) + side * (k * 1.2f);
                var stripe = new[] { centre - dir * 1.5f, centre + dir * 1.5f };
                SceneKit.Part(roads, "Zebra", MeshBuilder.Ribbon(stripe, 0.55f, 0f, 0.02f), white, Vector3.Zero, Vector3.One);
            }
        }
    }

    /// <summary>One quadrant's pavement: paving slabs raised by the kerb, bevelled kerb stones along both roads.</summary>
    private static void BuildPavement(SceneObject block, float sx, float sz)
    {
        var paving = new Material("Paving", new Color(0.70f, 0.69f, 0.66f)) { Smoothness = 0.12f, BaseTexture = RenderTestTextures.Paving() };
        paving.SetTileScale(Material.BaseTextureName, new Vector2(40f, 40f));
        var kerb = RenderTestProps.Make("Kerb", new Color(0.78f, 0.77f, 0.74f), 0.2f);
        var inner = RoadHalfWidth;
        if (sx < 0f && sz < 0f)
        {
            // The near quadrant leaves the canal open: slabs before it, beyond it, and a strip at its end.
            Slab(block, paving, sx, sz, inner, Extent, inner, CanalNear);
            Slab(block, paving, sx, sz, inner, Extent, CanalFar, Extent);
            Slab(block, paving, sx, sz, inner, CanalEnd, CanalNear, CanalFar);
        }
        else
        {
            Slab(block, paving, sx, sz, inner, Extent, inner, Extent);
        }
        // One long bevelled kerb along each road.
        var length = Extent - inner;
        var stone = MeshBuilder.BevelledBox(new Vector3(0.3f, CurbHeight + 0.04f, length), 0.05f, default, 1);
        SceneKit.Part(block, "Kerb", stone, kerb, new Vector3(sx * (inner + 0.15f), CurbHeight / 2f + 0.02f, sz * (inner + length / 2f)), Vector3.One);
        var across = SceneKit.Part(block, "Kerb", stone, kerb, new Vector3(sz > 0f ? sx * (inner + length / 2f) : sx * (inner + length / 2f), CurbHeight / 2f + 0.02f, sz * (inner + 0.15f)), Vector3.One);
        across.Transform.LocalAngles = new Vector3(0f, 90f, 0f);
    }

    /// <summary>A paving slab over |x| from <paramref name="x0"/> to <paramref name="x1"/> and |z| from <paramref name="z0"/> to <paramref name="z1"/> in the quadrant.</summary>
    private static void Slab(SceneObject block, Material paving, float sx, float sz, float x0, float x1, float z0, float z1)
    {
        var centre = new Vector3(sx * (x0 + x1) / 2f, CurbHeight / 2f, sz * (z0 + z1) / 2f);
        SceneKit.Part(block, "Paving", MeshBuilder.Box(new Vector3(x1 - x0, CurbHeight, z1 - z0)), paving, centre, Vector3.One);
    }

    private static void BuildBuildings(SceneObject block, RenderTestProps props, float sx, float sz, RandomSource rng)
    {
        var setback = RoadHalfWidth + PavementWidth;
        // The quadrant in front of the camera holds the canal; its buildings stand behind it.
        var near = sx < 0f && sz < 0f;
        var start = near ? 34f : setback;
        var along = setback + 1f;
        var index = (int)((sx + 2f) * 3f + sz * 5f + 9f);
        while (along < 120f)
        {
            var width = 12f + rng.Value * 8f;
            var depth = 14f + rng.Value * 6f;
            var floors = 3 + (int)(rng.Value * 7f);
            var color = WallColors[index++ % WallColors.Length];
            // Buildings along the road running along x face it across z, and the other way round.
            props.Building(block, new Vector3(sx * (along + width / 2f), CurbHeight, sz * (start + depth / 2f)), width, depth, floors, color, rng);
            if (!near)
            {
                var color2 = WallColors[index++ % WallColors.Length];
                var floors2 = 3 + (int)(rng.Value * 8f);
                props.Building(block, new Vector3(sx * (setback + depth / 2f), CurbHeight, sz * (along + depth + width / 2f + 4f)), depth, width, floors2, color2, rng);
            }
            along += width + 1.5f;
        }
    }

    /// <summary>A stone-lined canal across the near quadrant with see-through, rippling water.</summary>
    private static SceneObject BuildCanal(out Material water)
    {
        var canal = new SceneObject("Canal");
        var stone = RenderTestProps.Make("Canal stone", new Color(0.55f, 0.53f, 0.50f), 0.15f);
        var bed = RenderTestProps.Make("Canal bed", new Color(0.16f, 0.20f, 0.18f), 0.1f);
        const float z0 = -CanalFar;
        const float z1 = -CanalNear;
        const float x0 = -Extent;
        const float x1 = -CanalEnd;
        var length = x1 - x0;
        var mid = (x0 + x1) / 2f;
        SceneKit.Part(canal, "Bed", MeshBuilder.Box(new Vector3(length, 0.2f, z1 - z0)), bed, new Vector3(mid, -1.6f, (z0 + z1) / 2f), Vector3.One);
        SceneKit.Part(canal, "Wall", MeshBuilder.Box(new Vector3(length, 1.9f, 0.4f)), stone, new Vector3(mid, -0.7f, z0 - 0.2f), Vector3.One);
        SceneKit.Part(canal, "Wall", MeshBuilder.Box(new Vector3(length, 1.9f, 0.4f)), stone, new Vector3(mid, -0.7f, z1 + 0.2f), Vector3.One);
        SceneKit.Part(canal, "End wall", MeshBuilder.Box(new Vector3(0.4f, 1.9f, z1 - z0 + 0.8f)), stone, new Vector3(x1 + 0.2f, -0.7f, (z0 + z1) / 2f), Vector3.One);
        SceneKit.Part(canal, "Coping", MeshBuilder.BevelledBox(new Vector3(length, 0.25f, 0.9f), 0.08f), stone, new Vector3(mid, CurbHeight + 0.1f, z0 - 0.45f), Vector3.One);
        SceneKit.Part(canal, "Coping", MeshBuilder.BevelledBox(new Vector3(length, 0.25f, 0.9f), 0.08f), stone, new Vector3(mid, CurbHeight + 0.1f, z1 + 0.45f), Vector3.One);

        water = new Material(Shader.Find(Shader.WaterName), "Water")
        {
            Color = new Color(0.16f, 0.34f, 0.40f, 0.72f),
            Smoothness = 0.95f,
            BaseTexture = RenderTestTextures.Ripples(),
        };
        water.SetTileScale(Material.BaseTextureName, new Vector2(length / 6f, 1.5f));
        SceneKit.Part(canal, "Water", MeshBuilder.Plane(length, z1 - z0), water, new Vector3(mid, -0.45f, (z0 + z1) / 2f), Vector3.One);
        return canal;
    }
}
