/*
 * Builds a flat driving course from scaled cubes and puts a self-driving car on it. Build makes
 * one unit cube mesh and passes it to the helpers for the pad, ramp, crates, gate and car, then
 * adds sun and camera. The helpers share the Lap constant, which keeps the painted line, the gate,
 * the car's start and its waypoints on the same square. BuildGate connects a trigger to a
 * PhysicsTestCounter, and BuildCar connects the wheels and waypoints to a PhysicsTestDriver.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The physics test track: a mesh ground with an asphalt pad and its markings, a ramp, a stack of
/// crates, a gate whose trigger zone counts what enters it on a scoreboard, and a four-wheel test
/// body on suspension wheels that laps the pad on its own until driven with the keys.
/// </summary>
public static class PhysicsTestScene
{
    public const string SceneName = "physics-test";

    /// <summary>
    /// PadSize is the full width of the pad, with edges at 32 either side of the origin, while Lap
    /// is half the side of the driven square, whose corners lie at 21. That leaves 11 between the
    /// line and the kerbs.
    /// </summary>
    private const float PadSize = 64f;
    private const float Lap = 21f;

    private static readonly Color Grass = new(0.35f, 0.54f, 0.27f);
    private static readonly Color Asphalt = new(0.25f, 0.25f, 0.27f);
    private static readonly Color Paint = new(0.94f, 0.93f, 0.86f);
    private static readonly Color Kerb = new(0.82f, 0.16f, 0.13f);
    private static readonly Color Concrete = new(0.70f, 0.69f, 0.66f);
    private static readonly Color Wood = new(0.72f, 0.52f, 0.30f);
    private static readonly Color Steel = new(0.30f, 0.33f, 0.38f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var cube = MeshBuilder.Box(Vector3.One);
        SceneKit.Ambient(new Color(0.62f, 0.74f, 0.90f), new Color(0.44f, 0.41f, 0.37f), 0.9f);

        var ground = new SceneObject("Ground");
        var groundMesh = MeshBuilder.Plane(240f, 240f, 24, 24);
        var groundRenderer = ground.Attach<MeshRenderer>();
        groundRenderer.Mesh = groundMesh;
        groundRenderer.Material = new Material("Grass", Grass) { Specular = 0f };
        // Collider and renderer share one mesh, so the surface the bodies meet is the one drawn.
        ground.Attach<ColliderMesh>().Mesh = groundMesh;

        BuildPad(cube);
        BuildRamp(cube);
        BuildStack(cube);
        var zone = BuildGate(cube);
        BuildCar(cube);

        SceneKit.Sun(new Vector3(50f, -30f, 0f), new Color(1f, 0.95f, 0.87f), 1.15f);

        var camera = SceneKit.MainCamera(55f, 0.3f, 500f, new Color(0.58f, 0.75f, 0.93f));
        var sway = camera.SceneObject.Attach<CameraSway>();
        sway.center = new Vector3(-5f, 0f, 2f);
        sway.radius = 40f;
        sway.height = 21f;
        sway.lookHeight = 0f;
        sway.startDegrees = 212f;
        // Poses the camera from the settings above, so it has to come after them.
        sway.PoseAt(0f);
        _ = zone;
    }

    private static void BuildPad(Mesh cube)
    {
        var asphalt = new Material("Asphalt", Asphalt) { Specular = 0.05f };
        var paint = new Material("Road paint", Paint) { Specular = 0.1f };
        var kerb = new Material("Kerb", Kerb) { Specular = 0.1f };
        var pad = new SceneObject("Pad");
        // The slab's top is at y = 0.01 and the lap marks reach 0.017, so the paint shows above
        // the asphalt instead of flickering in the same plane.
        SceneKit.Part(pad, "Asphalt", cube, asphalt, new Vector3(0f, 0.005f, 0f), new Vector3(PadSize, 0.01f, PadSize));
        // A dashed line round the lap and red and white kerbs at the pad's edge.
        for (var s = -Lap; s < Lap; s += 4f)
        {
            // Each dash is 2 long with a gap of 2, and s is its start, hence the centre at s + 1.
            // The eleven dashes on a side begin at -21 and the last runs from 19 to 21, so they
            // end exactly at the corners.
            SceneKit.Part(pad, "Lap mark", cube, paint, new Vector3(s + 1f, 0.012f, -Lap), new Vector3(2f, 0.01f, 0.2f));
            SceneKit.Part(pad, "Lap mark", cube, paint, new Vector3(s + 1f, 0.012f, Lap), new Vector3(2f, 0.01f, 0.2f));
            SceneKit.Part(pad, "Lap mark", cube, paint, new Vector3(-Lap, 0.012f, s + 1f), new Vector3(0.2f, 0.01f, 2f));
            SceneKit.Part(pad, "Lap mark", cube, paint, new Vector3(Lap, 0.012f, s + 1f), new Vector3(0.2f, 0.01f, 2f));
        }
        var edge = PadSize / 2f;
        for (var s = -edge; s < edge; s += 2f)
        {
            // Adding edge makes the block number count up from 0: s = -32 gives 0 and the red
            // kerb, s = -30 gives 1 and the light paint. The blocks are 2 long, the same as the
            // step, so they leave no gaps.
            var m = ((int)((s + edge) / 2f) & 1) == 0 ? kerb : paint;
            SceneKit.Part(pad, "Kerb", cube, m, new Vector3(s + 1f, 0.02f, -edge), new Vector3(2f, 0.04f, 0.6f));
            SceneKit.Part(pad, "Kerb", cube, m, new Vector3(s + 1f, 0.02f, edge), new Vector3(2f, 0.04f, 0.6f));
            SceneKit.Part(pad, "Kerb", cube, m, new Vector3(-edge, 0.02f, s + 1f), new Vector3(0.6f, 0.04f, 2f));
            SceneKit.Part(pad, "Kerb", cube, m, new Vector3(edge, 0.02f, s + 1f), new Vector3(0.6f, 0.04f, 2f));
        }
    }

    private static void BuildRamp(Mesh cube)
    {
        var concrete = new Material("Concrete", Concrete) { Specular = 0.05f };
        var stripe = new Material("Ramp stripe", new Color(0.95f, 0.78f, 0.15f)) { Specular = 0.1f };
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(-8f, 0.9f, 2f);
        // Over the 10 long slab a tilt of 12 degrees raises one end and lowers the other by about
        // 1.04. With the centre at 0.9 the low end's upper edge is only about 0.06 above the
        // ground and its underside is buried, so wheels meet almost no step.
        ramp.Transform.Angles = new Vector3(-12f, 0f, 0f);
        ramp.Transform.LocalScale = new Vector3(6f, 0.4f, 10f);
        var r = ramp.Attach<MeshRenderer>();
        r.Mesh = cube;
        r.Material = concrete;
        ramp.Attach<ColliderBox>();
        // The stripes are placed in the ramp's scaled space, so 0.42 becomes 2.52 across its width
        // of 6 and a length of 1 covers all 10.
        for (var i = -1; i <= 1; i += 2)
            SceneKit.Part(ramp, "Stripe", cube, stripe, new Vector3(i * 0.42f, 0.52f, 0f), new Vector3(0.06f, 0.05f, 1f));
    }

    private static void BuildStack(Mesh cube)
    {
        var wood = new Material("Crate", Wood) { Specular = 0.08f };
        var dark = new Material("Crate band", Wood * 0.6f) { Specular = 0.05f };
        var materials = new[] { wood, new Material("Crate light", Wood * 1.12f) { Specular = 0.08f } };
        var n = 0;
        // A pyramid of four, three, two and one crates.
        for (var level = 0; level < 4; level++)
        {
            for (var i = 0; i < 4 - level; i++)
            {
                // Centres each level on x = 8 with crates 1.05 apart, leaving a gap of 0.05. Level
                // 0 stands at 6.425, 7.475, 8.525 and 9.575, and level 1 at 6.95, 8 and 9.05, so
                // each upper crate rests across two lower ones.
                var x = 8f + (i - (3 - level) / 2f) * 1.05f;
                // The counter n runs on across the levels, so the two wood shades keep
                // alternating. Heights of 0.5 + level set the crates, each 1 high, exactly on top
                // of one another.
                Crate(cube, materials[n++ & 1], dark, new Vector3(x, 0.5f + level * 1.0f, 4f));
            }
        }
        // And a tower of five beside it.
        for (var level = 0; level < 5; level++) Crate(cube, materials[level & 1], dark, new Vector3(12.5f, 0.5f + level * 1.0f, -3f));
    }

    private static void Crate(Mesh cube, Material material, Material band, Vector3 position)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = position;
        var r = crate.Attach<MeshRenderer>();
        r.Mesh = cube;
        r.Material = material;
        crate.Attach<ColliderBox>().Material = new SurfaceMaterial("Wood", 0.7f);
        var b = crate.Attach<PhysicsBody>();
        b.Mass = 40f;
        b.Interpolation = BodyInterpolation.Interpolate;
        // Slightly wider than the crate, so the band stands out by 0.01 on each side instead of
        // lying in its faces.
        SceneKit.Part(crate, "Band", cube, band, new Vector3(0f, 0f, 0f), new Vector3(1.02f, 0.16f, 1.02f));
    }

    private static ColliderTrigger BuildGate(Mesh cube)
    {
        var steel = new Material("Gate steel", Steel) { Specular = 0.4f, Shininess = 40f };
        var banner = new Material("Banner", new Color(0.10f, 0.22f, 0.55f)) { Specular = 0.2f };
        var zoneMat = new Material("Zone mark", new Color(0.20f, 0.75f, 0.95f)) { Specular = 0.1f };
        var gate = new SceneObject("Gate");
        // Stands halfway along the left side of the lap, across the car's path. Positions below
        // are relative to this point.
        gate.Transform.Position = new Vector3(-Lap, 0f, 0f);
        SceneKit.Part(gate, "Post", cube, steel, new Vector3(-6f, 2.5f, 0f), new Vector3(0.5f, 5f, 0.5f));
        SceneKit.Part(gate, "Post", cube, steel, new Vector3(6f, 2.5f, 0f), new Vector3(0.5f, 5f, 0.5f));
        SceneKit.Part(gate, "Beam", cube, steel, new Vector3(0f, 5.1f, 0f), new Vector3(12.5f, 0.4f, 0.5f));
        var board = new SceneObject("Board");
        board.Transform.SetParent(gate.Transform, false);
        board.Transform.LocalPosition = new Vector3(0f, 6.6f, 0f);
        SceneKit.Part(board, "Backing", cube, banner, Vector3.Zero, new Vector3(5.6f, 2.6f, 0.3f));
        SceneKit.Part(gate, "Zone line", cube, zoneMat, new Vector3(0f, 0.013f, -1.5f), new Vector3(11f, 0.01f, 0.25f));
        SceneKit.Part(gate, "Zone line", cube, zoneMat, new Vector3(0f, 0.013f, 1.5f), new Vector3(11f, 0.01f, 0.25f));

        var zone = new SceneObject("Counting zone");
        zone.Transform.SetParent(gate.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // Reaches from the ground to a height of 4, since its centre is 2 up, and its depth of 3
        // ends at the two painted zone lines at z = -1.5 and 1.5. Its width of 11 fits between the
        // posts.
        zone.Attach<ColliderBox>().Size = new Vector3(11f, 4f, 3f);
        var trigger = zone.Attach<ColliderTrigger>();

        var lit = new Material("Digit lit", new Color(1f, 0.85f, 0.3f)) { Emission = new Color(1f, 0.78f, 0.2f), Specular = 0f };
        var dark = new Material("Digit dark", new Color(0.07f, 0.12f, 0.28f)) { Specular = 0f };
        var digits = new SceneObject("Digits");
        digits.Transform.SetParent(board.Transform, false);
        // Puts the digits on the negative z side of the backing, which the car sees as it
        // approaches.
        digits.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        var counter = board.Attach<PhysicsTestCounter>();
        // Three digits show the count modulo 1000, so entry 1000 reads 000.
        counter.segments = PhysicsTestCounter.BuildDigits(digits.Transform, cube, 3, 1.6f, dark);
        counter.litMaterial = lit;
        counter.darkMaterial = dark;
        // Set last, because the counter subscribes and draws only when it finds a zone, and
        // drawing needs the segments and both materials.
        counter.zone = trigger;
        return trigger;
    }

    private static void BuildCar(Mesh cube)
    {
        var paint = new Material("Test body paint", new Color(0.93f, 0.45f, 0.08f)) { Specular = 0.5f, Shininess = 48f };
        var glass = new Material("Test body glass", new Color(0.16f, 0.21f, 0.29f)) { Specular = 0.8f, Shininess = 96f };
        var tyre = new Material("Tyre", Tyre) { Specular = 0.05f };
        var rim = new Material("Rim", new Color(0.75f, 0.76f, 0.78f)) { Specular = 0.6f, Shininess = 60f };

        var car = new SceneObject("Test body");
        // Starts on the left side of the lap at z = -17, facing positive z, so the first stretch
        // leads through the gate at z = 0.
        car.Transform.Position = new Vector3(-Lap, 0.6f, -Lap + 4f);
        car.Transform.Angles = Vector3.Zero;
        SceneKit.Part(car, "Chassis", cube, paint, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.5f, 4.1f));
        SceneKit.Part(car, "Cabin", cube, glass, new Vector3(0f, 0.95f, -0.3f), new Vector3(1.6f, 0.5f, 2.1f));
        SceneKit.Part(car, "Bumper", cube, tyre, new Vector3(0f, 0.3f, 2.08f), new Vector3(1.82f, 0.2f, 0.12f));
        SceneKit.Part(car, "Bumper", cube, tyre, new Vector3(0f, 0.3f, -2.08f), new Vector3(1.82f, 0.2f, 0.12f));
        var hull = car.Attach<ColliderBox>();
        // The hull spans y = 0.2 to 0.9 in the car's space, which leaves its underside clear of
        // the ground for the wheels to carry it.
        hull.Center = new Vector3(0f, 0.55f, 0f);
        hull.Size = new Vector3(1.8f, 0.7f, 4.1f);
        var body = car.Attach<PhysicsBody>();
        body.Mass = 1200f;
        body.Interpolation = BodyInterpolation.Interpolate;

        var wheels = new SuspensionWheel[4];
        var visuals = new Transform[4];
        // Front left, front right, rear left, rear right. PhysicsTestDriver steers the first two
        // and drives the others, so a new order here would change which wheels do what.
        var places = new[] { new Vector3(-0.8f, 0.3f, 1.3f), new Vector3(0.8f, 0.3f, 1.3f), new Vector3(-0.8f, 0.3f, -1.3f), new Vector3(0.8f, 0.3f, -1.3f) };
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject(i < 2 ? "Front wheel" : "Rear wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = places[i];
            var wheel = w.Attach<SuspensionWheel>();
            wheel.Radius = 0.34f;
            wheel.SuspensionTravel = 0.25f;
            wheels[i] = wheel;

            var visual = new SceneObject("Wheel mesh");
            visual.Transform.SetParent(car.Transform, false);
            // Three crossed boxes stand in for a round tyre: their corners all lie about 0.48 from
            // the axle.
            SceneKit.Part(visual, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.26f, 0.68f, 0.68f));
            SceneKit.Part(visual, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.26f, 0.48f, 0.82f));
            SceneKit.Part(visual, "Tyre", cube, tyre, Vector3.Zero, new Vector3(0.26f, 0.82f, 0.48f));
            // Even indices are left wheels, so the rim shifts outwards on both sides and shows
            // 0.01 beyond the tyre.
            SceneKit.Part(visual, "Rim", cube, rim, new Vector3(i % 2 == 0 ? -0.08f : 0.08f, 0f, 0f), new Vector3(0.12f, 0.36f, 0.36f));
            visuals[i] = visual.Transform;
        }
        // Below the hull's centre at 0.55, which makes the car harder to tip over in turns.
        body.CenterOfMass = new Vector3(0f, 0.35f, 0.1f);
        var driver = car.Attach<PhysicsTestDriver>();
        driver.wheels = wheels;
        driver.wheelVisuals = visuals;
        // The corners follow the car's starting direction: up the left side first, then round the
        // square and back to the start.
        driver.laps = new[] { new Vector3(-Lap, 0f, Lap), new Vector3(Lap, 0f, Lap), new Vector3(Lap, 0f, -Lap), new Vector3(-Lap, 0f, -Lap) };
    }
}
