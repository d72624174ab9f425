/*
 * Builds a still street out of scaled boxes on one flat plane of grass. Build makes a single unit
 * cube and passes it to the helpers for the street, the buildings, the cars and the trees, each of
 * which creates its own materials and scene objects. The helpers share only constants and colours,
 * yet their positions are tied together: the road is centred on x = 0 and runs along z, and
 * pavements, house fronts and trees are measured outwards from its edge. Cars and trees stand at
 * literal heights that match the road and pavement tops, so changing those layers means changing
 * them too.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// A short street in the sun: a road with its markings between two pavements, a dozen buildings of
/// different sizes and colours with window bands, a few parked cars and trees, and a camera that
/// slowly sways above the near end of the street.
/// </summary>
public static class FirstLightScene
{
    public const string SceneName = "first-light";

    private const float StreetLength = 200f;
    private const float RoadWidth = 9f;
    private const float PavementWidth = 3.5f;
    /// <summary>
    /// Distance from the middle of the road to the house fronts, 4.5 + 3.5 = 8. A wider road or
    /// pavement pushes the buildings out with it, but the parked cars have literal x positions and
    /// stay put.
    /// </summary>
    private const float FacadeX = RoadWidth / 2f + PavementWidth;
    private const float FloorHeight = 3.2f;

    private static readonly Color Grass = new(0.36f, 0.55f, 0.27f);
    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Paint = new(0.93f, 0.93f, 0.88f);
    private static readonly Color Concrete = new(0.68f, 0.67f, 0.64f);
    private static readonly Color Glass = new(0.17f, 0.22f, 0.30f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Bark = new(0.40f, 0.28f, 0.18f);
    private static readonly Color Leaves = new(0.26f, 0.50f, 0.22f);

    // Along one side of the street: centre along z, frontage (z), height, depth (x), colour.
    private static readonly (float Z, float Width, float Height, float Depth, Color Color)[] LeftSide =
    {
        (-40f, 14f, 18f, 12f, new Color(0.62f, 0.30f, 0.24f)),
        (-24f, 12f, 10f, 10f, new Color(0.88f, 0.82f, 0.66f)),
        (-9f, 13f, 26f, 12f, new Color(0.52f, 0.60f, 0.70f)),
        (6f, 11f, 14f, 10f, new Color(0.78f, 0.48f, 0.32f)),
        (20f, 12f, 8f, 11f, new Color(0.55f, 0.66f, 0.50f)),
        (35f, 14f, 20f, 12f, new Color(0.80f, 0.72f, 0.55f)),
    };

    /// <summary>
    /// Nothing checks for overlaps, so the spacing has to be right in the table. A frontage spreads
    /// half to each side of Z: the first two walls cover -44 to -32 and -29.5 to -16.5, a gap of
    /// 2.5, which the roof overhangs of 0.3 each narrow to 1.9.
    /// </summary>
    private static readonly (float Z, float Width, float Height, float Depth, Color Color)[] RightSide =
    {
        (-38f, 12f, 12f, 10f, new Color(0.30f, 0.55f, 0.58f)),
        (-23f, 13f, 30f, 12f, new Color(0.75f, 0.76f, 0.78f)),
        (-8f, 12f, 9f, 10f, new Color(0.85f, 0.68f, 0.30f)),
        (7f, 13f, 16f, 12f, new Color(0.75f, 0.50f, 0.50f)),
        (22f, 12f, 22f, 11f, new Color(0.42f, 0.45f, 0.52f)),
        (37f, 14f, 11f, 12f, new Color(0.90f, 0.90f, 0.87f)),
    };

    public static SceneDefinition Definition() => new(SceneName, Build);

    /// <summary>Builds the street into the scene being built.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        // With sides of 1, the cube takes its real dimensions from the size given for each part.
        var cube = MeshBuilder.Box(Vector3.One);
        SceneKit.Ambient(new Color(0.62f, 0.72f, 0.88f), new Color(0.42f, 0.38f, 0.33f), 0.9f);

        var ground = new SceneObject("Ground");
        var groundRenderer = ground.Attach<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Plane(StreetLength, StreetLength, 4, 4);
        groundRenderer.Material = new Material("Grass", Grass) { Smoothness = 0f };

        BuildStreet(cube);
        BuildSide(cube, LeftSide, -1f);
        BuildSide(cube, RightSide, 1f);
        BuildCars(cube);
        BuildTrees(cube);

        SceneKit.Sun(new Vector3(48f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 1.15f);

        var camera = SceneKit.MainCamera(55f, 0.3f, 600f, new Color(0.56f, 0.74f, 0.93f));
        var sway = camera.SceneObject.Attach<CameraSway>();
        sway.center = new Vector3(0f, 0f, 6f);
        sway.radius = 80f;
        sway.height = 26f;
        sway.lookHeight = 2f;
        sway.startDegrees = 182f;
        // Comes after the sway settings, so that the starting pose is worked out from them and not
        // from the defaults.
        sway.PoseAt(0f);
    }

    private static void BuildStreet(Mesh cube)
    {
        var asphalt = new Material("Asphalt", Asphalt) { Smoothness = 0.05f };
        var paint = new Material("Road paint", Paint) { Smoothness = 0.1f };
        var concrete = new Material("Pavement", Concrete) { Smoothness = 0.05f };
        var street = new SceneObject("Street");

        // Each layer's top sits clearly above the one below so that no two faces share a plane.
        SceneKit.Part(street, "Road", cube, asphalt, new Vector3(0f, 0.01f, 0f), new Vector3(RoadWidth, 0.04f, StreetLength));
        // Marks 2.6 long every 6 leave gaps of 3.4. They run from z = -96 to 96, and the last one
        // ends at 97.3, short of the road's end at 100.
        for (var z = -StreetLength / 2f + 4f; z < StreetLength / 2f - 2f; z += 6f)
            SceneKit.Part(street, "Lane mark", cube, paint, new Vector3(0f, 0.035f, z), new Vector3(0.18f, 0.02f, 2.6f));
        // Middle of a pavement, 4.5 + 1.75 = 6.25, so that it fills x from 4.5 to 8 and meets both
        // the road and the house fronts.
        var pavementX = RoadWidth / 2f + PavementWidth / 2f;
        SceneKit.Part(street, "Pavement L", cube, concrete, new Vector3(-pavementX, 0.08f, 0f), new Vector3(PavementWidth, 0.16f, StreetLength));
        SceneKit.Part(street, "Pavement R", cube, concrete, new Vector3(pavementX, 0.08f, 0f), new Vector3(PavementWidth, 0.16f, StreetLength));
    }

    /// <summary>
    /// The sign picks the side of the road: -1 puts the row at negative x, 1 at positive x.
    /// </summary>
    private static void BuildSide(Mesh cube, (float Z, float Width, float Height, float Depth, Color Color)[] side, float sign)
    {
        var glass = new Material("Window glass", Glass) { Smoothness = 0.7f };
        foreach (var (z, width, height, depth, color) in side)
        {
            var wall = new Material("Wall", color) { Smoothness = 0.08f };
            var roof = new Material("Roof", color * 0.72f) { Smoothness = 0.05f };
            var building = new SceneObject("Building");
            // Adding half the depth lines up all the fronts at x = 8 whatever the building's
            // depth: one 12 deep is centred at 14 and reaches back to 20.
            building.Transform.Position = new Vector3(sign * (FacadeX + depth / 2f), 0f, z);
            SceneKit.Part(building, "Walls", cube, wall, new Vector3(0f, height / 2f, 0f), new Vector3(depth, height, width));
            SceneKit.Part(building, "Roof", cube, roof, new Vector3(0f, height + 0.25f, 0f), new Vector3(depth + 0.6f, 0.5f, width + 0.6f));

            // A band of windows per floor round all four walls, standing a little proud of them.
            var faceX = depth / 2f + 0.04f;
            var faceZ = width / 2f + 0.04f;
            // Stopping 1.5 below the top leaves at least 0.8 of wall above a band, which reaches
            // 0.7 over its centre. A height of 8 gives bands at 2.4 and 5.6; a height of 3.9 or
            // less would give none.
            for (var y = 2.4f; y < height - 1.5f; y += FloorHeight)
            {
                // Taking 2 off the length leaves 1 of bare wall at each corner, so a building's
                // width and depth must both stay above 2.
                SceneKit.Part(building, "Windows", cube, glass, new Vector3(-faceX, y, 0f), new Vector3(0.1f, 1.4f, width - 2f));
                SceneKit.Part(building, "Windows", cube, glass, new Vector3(faceX, y, 0f), new Vector3(0.1f, 1.4f, width - 2f));
                SceneKit.Part(building, "Windows", cube, glass, new Vector3(0f, y, -faceZ), new Vector3(depth - 2f, 1.4f, 0.1f));
                SceneKit.Part(building, "Windows", cube, glass, new Vector3(0f, y, faceZ), new Vector3(depth - 2f, 1.4f, 0.1f));
            }
        }
    }

    private static void BuildCars(Mesh cube)
    {
        var tyre = new Material("Tyre", Tyre) { Smoothness = 0.05f };
        var glass = new Material("Car glass", Glass) { Smoothness = 0.8f };
        var cars = new (Vector3 Position, float Yaw, Color Paint)[]
        {
            (new Vector3(2.3f, 0.03f, -6f), 0f, new Color(0.80f, 0.12f, 0.10f)),
            (new Vector3(-2.3f, 0.03f, 11f), 180f, new Color(0.95f, 0.75f, 0.12f)),
            (new Vector3(2.3f, 0.03f, 27f), 0f, new Color(0.16f, 0.32f, 0.72f)),
        };
        foreach (var (position, yaw, color) in cars)
        {
            var car = new SceneObject("Car");
            // The y of 0.03 in the table is the top of the road, and the wheels reach down to the
            // car's own zero, so they rest on the asphalt.
            car.Transform.Position = position;
            car.Transform.Angles = new Vector3(0f, yaw, 0f);
            var body = new Material("Car paint", color) { Smoothness = 0.5f };
            SceneKit.Part(car, "Body", cube, body, new Vector3(0f, 0.7f, 0f), new Vector3(1.9f, 0.75f, 4.3f));
            SceneKit.Part(car, "Cabin", cube, glass, new Vector3(0f, 1.35f, -0.2f), new Vector3(1.65f, 0.6f, 2.3f));
            foreach (var wx in new[] { -0.85f, 0.85f })
            foreach (var wz in new[] { -1.4f, 1.4f })
                SceneKit.Part(car, "Wheel", cube, tyre, new Vector3(wx, 0.33f, wz), new Vector3(0.3f, 0.66f, 0.66f));
        }
    }

    private static void BuildTrees(Mesh cube)
    {
        var bark = new Material("Bark", Bark) { Smoothness = 0f };
        var leaves = new Material("Leaves", Leaves) { Smoothness = 0.05f };
        // Puts the trunks at 6.2. The crowns then reach from 5.1 to 7.3, clear of the roof edges
        // at 7.7.
        var x = RoadWidth / 2f + 1.7f;
        for (var z = -45f; z <= 45f; z += 15f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var tree = new SceneObject("Tree");
                // The height is the pavement's top. The shift of 3 along z goes opposite ways on
                // the two sides, so a pair stands 6 apart: for z = 0 the left tree is at -3 and
                // the right one at 3.
                tree.Transform.Position = new Vector3(side * x, 0.16f, z + side * 3f);
                SceneKit.Part(tree, "Trunk", cube, bark, new Vector3(0f, 1.1f, 0f), new Vector3(0.3f, 2.2f, 0.3f));
                SceneKit.Part(tree, "Crown", cube, leaves, new Vector3(0f, 3.1f, 0f), new Vector3(2.2f, 2f, 2.2f));
            }
        }
    }
}
