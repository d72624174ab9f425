/*
 * Builds the buildings, street lamps, cars and trees of the test block by scaling a few shared
 * unit meshes and pairing them with shared materials. RenderTestScene makes one instance, calls
 * Building, Lamp, Car and Tree, and then hands the window, lamp and car light materials to
 * RenderTestDaylight, whose emission changes reach each pane or glass using that material. Lamp
 * and Car also record their lights in lists that the scene copies to arrays, so they must run
 * before that copy. Building and Tree draw from the caller's random source, so the order of calls
 * and draws decides the layout.
 */
using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The pieces of the render test block, made with the mesh builders: buildings with window grids,
/// street lamps with their glow and light, a car in masked paint with glass, trees.
/// </summary>
public sealed class RenderTestProps
{
    /// <summary>
    /// Upper window rows are spaced by this and the wall height comes from it: 5 floors give 5 *
    /// 3.2 + 1.2 = 17.2.
    /// </summary>
    public const float FloorHeight = 3.2f;

    /// <summary>
    /// The meshes measure one unit across, so the scale given to SceneKit.Part is also the finished
    /// size of the part.
    /// </summary>
    private readonly Mesh cube = MeshBuilder.Box(Vector3.One);
    /// <summary>
    /// The bevel is scaled along with the box, so it is not an even 0.08 on a stretched part: on an
    /// axis scaled to 0.5 it shrinks to 0.04.
    /// </summary>
    private readonly Mesh roundCube = MeshBuilder.BevelledBox(Vector3.One, 0.08f, default, 1);
    private readonly Mesh pane = MeshBuilder.Quad(1f, 1f);
    private readonly Mesh pole = MeshBuilder.Cylinder(0.5f, 1f, 12);
    private readonly Mesh wheel = MeshBuilder.Cylinder(0.5f, 1f, 20);
    private readonly Mesh ball = MeshBuilder.Sphere(0.5f, 14, 8);

    public RenderTestProps()
    {
        var plaster = RenderTestTextures.Plaster();
        Trim = Make("Trim", new Color(0.80f, 0.78f, 0.73f), 0.15f);
        Roof = Make("Roof", new Color(0.30f, 0.30f, 0.32f), 0.1f);
        Frame = Make("Window frame", new Color(0.22f, 0.22f, 0.24f), 0.3f);
        // The three lit kinds of window have almost the same base colour, so they look alike by
        // day; it is the emission set by the daylight that tells them apart at night.
        WindowWarm = Make("Window warm", new Color(0.15f, 0.19f, 0.25f), 0.92f);
        WindowCool = Make("Window cool", new Color(0.14f, 0.19f, 0.26f), 0.92f);
        WindowAmber = Make("Window amber", new Color(0.15f, 0.18f, 0.24f), 0.92f);
        WindowDark = Make("Window dark", new Color(0.12f, 0.16f, 0.22f), 0.95f);
        Shopfront = Make("Shopfront", new Color(0.12f, 0.15f, 0.18f), 0.9f);
        Metal = Make("Lamp metal", new Color(0.23f, 0.25f, 0.27f), 0.55f);
        Metal.Metallic = 0.6f;
        LampGlass = Make("Lamp glass", new Color(0.95f, 0.93f, 0.85f), 0.7f);
        Bark = Make("Bark", new Color(0.36f, 0.26f, 0.18f), 0.05f);
        Leaves = Make("Leaves", new Color(0.24f, 0.45f, 0.18f), 0.15f);
        LeavesDark = Make("Leaves dark", new Color(0.18f, 0.36f, 0.15f), 0.15f);
        Tyre = Make("Tyre", new Color(0.06f, 0.06f, 0.07f), 0.3f);
        Rim = Make("Rim", new Color(0.75f, 0.76f, 0.78f), 0.85f);
        Rim.Metallic = 0.9f;
        Chrome = Make("Chrome", new Color(0.85f, 0.86f, 0.88f), 0.95f);
        Chrome.Metallic = 1f;
        Plastic = Make("Trim plastic", new Color(0.10f, 0.10f, 0.11f), 0.35f);
        Headlight = Make("Headlight", new Color(0.95f, 0.95f, 0.9f), 0.9f);
        Taillight = Make("Tail light", new Color(0.55f, 0.04f, 0.04f), 0.85f);
        // The alpha of 0.55 needs the transparent shader; it lets the cabin be seen through.
        CarGlass = new Material(Shader.Find(Shader.TransparentName), "Car glass") { Color = new Color(0.05f, 0.07f, 0.09f, 0.55f), Smoothness = 0.96f };
        PlasterTexture = plaster;
    }

    public Material Trim { get; }
    public Material Roof { get; }
    public Material Frame { get; }
    public Material WindowWarm { get; }
    public Material WindowCool { get; }

    /// <summary>A dimmer, deeper lamp-lit window, so lit rooms do not all glow alike.</summary>
    public Material WindowAmber { get; }
    /// <summary>
    /// This one is not passed to the daylight, so panes using it stay unlit at night.
    /// </summary>
    public Material WindowDark { get; }
    /// <summary>
    /// The scene lists this among the warm windows, so the shop panes light up together with the
    /// rooms above.
    /// </summary>
    public Material Shopfront { get; }
    public Material Metal { get; }
    public Material LampGlass { get; }
    public Material Bark { get; }
    public Material Leaves { get; }
    public Material LeavesDark { get; }
    public Material Tyre { get; }
    public Material Rim { get; }
    public Material Chrome { get; }
    public Material Plastic { get; }
    public Material Headlight { get; }
    public Material Taillight { get; }
    public Material CarGlass { get; }
    public ImageTexture PlasterTexture { get; }

    /// <summary>The street lamps' lights, glows and flares, for the daylight to switch.</summary>
    public List<Light> LampLights { get; } = new();

    /// <summary>
    /// Lamp adds one entry here for each one it adds to LampLights, so equal indices belong to the
    /// same lamp.
    /// </summary>
    public List<LensFlare> LampFlares { get; } = new();

    /// <summary>
    /// Car adds two spots per car, one for each side.
    /// </summary>
    public List<Light> Headlights { get; } = new();

    public Mesh Cube => cube;

    /// <summary>
    /// Gives a new material on each call. A second one made with the same name and colour would not
    /// follow changes to the first, so pieces that must light up together have to share one
    /// instance.
    /// </summary>
    public static Material Make(string name, Color color, float smoothness) => new(name, color) { Smoothness = smoothness };

    /// <summary>
    /// A building of <paramref name="floors"/> floors on a <paramref name="width"/> (x) by
    /// <paramref name="depth"/> (z) plot centred on <paramref name="center"/>: walls, a shop floor with
    /// big windows, a window grid on every side (some lit at night), a cornice and roof clutter.
    /// </summary>
    public SceneObject Building(SceneObject parent, Vector3 center, float width, float depth, int floors, Color wallColor, RandomSource rng)
    {
        // The centre is a world position at ground level, not the middle of the volume: the walls
        // are raised by half their height to stand on it.
        var building = Child(parent, "Building", center);
        var height = floors * FloorHeight + 1.2f;
        // Colour and tiling belong to the material, so each building needs its own; the plaster
        // repeats once per floor up the wall.
        var wall = new Material("Wall", wallColor) { Smoothness = 0.12f, BaseTexture = PlasterTexture };
        wall.SetTileScale(Material.BaseTextureName, new Vector2(1f, floors));
        var shopFloor = new Material("Shop floor", wallColor * 0.7f) { Smoothness = 0.2f };
        SceneKit.Part(building, "Walls", cube, wall, new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth));
        // Being 0.3 wider than the walls, it stands out 0.15 on each side and covers them up to a
        // height of 4.
        SceneKit.Part(building, "Shop floor", cube, shopFloor, new Vector3(0f, 2f, 0f), new Vector3(width + 0.3f, 4f, depth + 0.3f));
        SceneKit.Part(building, "Cornice", roundCube, Trim, new Vector3(0f, height + 0.2f, 0f), new Vector3(width + 0.8f, 0.5f, depth + 0.8f));
        // The roof slab's top is at height + 0.6, which is where the roof units below are set
        // down.
        SceneKit.Part(building, "Roof", cube, Roof, new Vector3(0f, height + 0.5f, 0f), new Vector3(width - 0.6f, 0.2f, depth - 0.6f));
        SceneKit.Part(building, "Sign band", cube, Trim, new Vector3(0f, 4.15f, 0f), new Vector3(width + 0.5f, 0.3f, depth + 0.5f));
        for (var k = 0; k < 3; k++)
        {
            var size = new Vector3(1.5f + rng.Value * 2f, 1f + rng.Value, 1.5f + rng.Value * 2f);
            // With draws from 0 to 1 a unit is at most 3.5 wide and its centre stays 2 inside the
            // wall line, so it ends at least 0.25 short of the edge. Each unit takes five draws,
            // and changing that number shifts everything drawn later from the same source.
            var at = new Vector3((rng.Value - 0.5f) * (width - 4f), height + 0.6f + size.Y / 2f, (rng.Value - 0.5f) * (depth - 4f));
            SceneKit.Part(building, "Roof unit", roundCube, Metal, at, size);
        }

        // The four sides: outward normal, the axis along the side, the side's length and its distance.
        var sides = new (Vector3 Out, Vector3 Along, float Length, float Half)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, depth, width / 2f),
            (-Vector3.UnitX, Vector3.UnitZ, depth, width / 2f),
            (Vector3.UnitZ, Vector3.UnitX, width, depth / 2f),
            (-Vector3.UnitZ, Vector3.UnitX, width, depth / 2f),
        };
        foreach (var (outward, along, length, half) in sides)
        {
            // Leaves a margin of 1 at both ends and rounds down, so columns are at least 3.1 apart
            // unless the minimum of one applies, which also prevents a division by zero. A side of
            // 16 gives 14 / 3.1 = 4 columns, 3.5 apart, at -5.25, -1.75, 1.75 and 5.25.
            var columns = Math.Max(1, (int)((length - 2f) / 3.1f));
            var spacing = (length - 2f) / columns;
            // Panes face outward: a quad faces −z, so its object looks along the inward direction.
            var facing = Rotation.LookAlong(-outward);
            for (var c = 0; c < columns; c++)
            {
                var offset = -length / 2f + 1f + spacing * (c + 0.5f);
                // The shop floor: one wide pane per column.
                var shop = outward * (half + 0.17f) + along * offset + new Vector3(0f, 1.9f, 0f);
                // The pane sits at 0.17, just 0.02 in front of the shop floor's face at 0.15; any
                // less than 0.15 would bury it.
                Pane(building, "Shop window", Shopfront, shop, facing, new Vector3(spacing - 0.5f, 2.4f, 1f));
                // Starts at 1 because the shop floor takes the place of the lowest row; the first
                // row is centred at 3.2 + 2.4 = 5.6, clear of the sign band.
                for (var f = 1; f < floors; f++)
                {
                    var y = f * FloorHeight + 2.4f;
                    // Frame, glass and sill lie 0.02, 0.05 and 0.06 in front of the wall. The gaps
                    // keep the flat quads from flickering against each other and set which one
                    // shows on top.
                    var p = outward * (half + 0.02f) + along * offset + new Vector3(0f, y, 0f);
                    Pane(building, "Window frame", Frame, p, facing, new Vector3(1.6f, 1.9f, 1f));
                    var pick = rng.Value;
                    // With evenly spread draws, 30% of panes are warm or amber, 15% cool and 55%
                    // dark. Amber takes every third diagonal of the warm ones: a pick of 0.2 at
                    // column 1 is amber on floor 2, as 3 % 3 is 0, and warm on floor 1.
                    var glass = pick < 0.3f ? ((c + f) % 3 == 0 ? WindowAmber : WindowWarm) : pick < 0.45f ? WindowCool : WindowDark;
                    Pane(building, "Window", glass, p + outward * 0.03f, facing, new Vector3(1.35f, 1.65f, 1f));
                    Pane(building, "Sill", Trim, p + outward * 0.04f + new Vector3(0f, -1.0f, 0f), facing, new Vector3(1.8f, 0.14f, 1f));
                }
            }
        }
        return building;
    }

    /// <summary>A street lamp on the pavement at <paramref name="foot"/>, its arm reaching along <paramref name="toward"/>.</summary>
    public SceneObject Lamp(SceneObject parent, Vector3 foot, Vector3 toward)
    {
        var lamp = Child(parent, "Street lamp", foot);
        // Turns the lamp's +z towards the road, so the arm, head and light below need only a z
        // offset.
        lamp.Transform.Rotation = Rotation.LookAlong(toward);
        SceneKit.Part(lamp, "Base", pole, Metal, new Vector3(0f, 0.35f, 0f), new Vector3(0.34f, 0.7f, 0.34f));
        SceneKit.Part(lamp, "Pole", pole, Metal, new Vector3(0f, 3.3f, 0f), new Vector3(0.16f, 6.6f, 0.16f));
        SceneKit.Part(lamp, "Arm", roundCube, Metal, new Vector3(0f, 6.55f, 0.8f), new Vector3(0.12f, 0.12f, 1.7f));
        SceneKit.Part(lamp, "Head", roundCube, Metal, new Vector3(0f, 6.5f, 1.75f), new Vector3(0.42f, 0.16f, 0.8f));
        SceneKit.Part(lamp, "Lamp glass", roundCube, LampGlass, new Vector3(0f, 6.4f, 1.75f), new Vector3(0.34f, 0.06f, 0.66f));

        // The offset is in the lamp's own frame, hence local; as a world position it would put
        // each light at the same spot near the origin. It hangs just below the glass.
        var glow = Child(lamp, "Lamp light", new Vector3(0f, 6.25f, 1.75f), local: true);
        var light = glow.Attach<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.80f, 0.52f);
        light.Range = 18f;
        // Light and flare start dark, and RenderTestDaylight.Apply sets their strength from the
        // sun's height.
        light.Intensity = 0f;
        LampLights.Add(light);
        var flare = glow.Attach<LensFlare>();
        flare.Color = new Color(1f, 0.78f, 0.5f);
        flare.Brightness = 0f;
        LampFlares.Add(flare);
        return lamp;
    }

    /// <summary>
    /// A four-door saloon facing +z: a rounded body in masked paint tinted <paramref name="paint"/>,
    /// a glass cabin under a painted roof, wheels with metal rims, bumpers, head and tail lights.
    /// </summary>
    public SceneObject Car(SceneObject parent, Vector3 position, float yaw, Color paint)
    {
        var car = Child(parent, "Car", position);
        car.Transform.Angles = new Vector3(0f, yaw, 0f);
        var body = new Material(Shader.Find(Shader.MaskedName), "Car paint") { Color = Color.White, Smoothness = 0.88f, Metallic = 0.35f };
        // The return value is not used, so the tint has to land in this very material, which the
        // body, roof and mirrors share. A new material per car keeps the paints apart.
        MaterialPainter.ApplyTint(body, paint, instantiateNew: false);

        // The side view of the body below the windows and of the glass house, extruded across the car.
        Span<Vector2> lower = stackalloc Vector2[]
        {
            new(0.28f, -2.25f), new(0.62f, -2.3f), new(0.86f, -2.22f), new(0.98f, -1.95f), new(1.0f, -1.2f),
            new(0.99f, 1.0f), new(0.9f, 1.9f), new(0.78f, 2.27f), new(0.5f, 2.33f), new(0.28f, 2.28f),
        };
        // Points are (height, distance forward). Each outline here runs up the rear, forward along
        // the top and down the front; keep that direction when editing. The glass starts at 0.97,
        // slightly inside the body, so no gap shows between them.
        Span<Vector2> glass = stackalloc Vector2[]
        {
            new(0.97f, -1.3f), new(1.38f, -0.85f), new(1.44f, -0.55f), new(1.44f, 0.35f), new(1.38f, 0.55f), new(0.97f, 1.15f),
        };
        Side(car, "Body", MeshBuilder.Extrude(lower, -0.93f, 0.93f), body);
        Side(car, "Cabin", MeshBuilder.Extrude(glass, -0.8f, 0.8f), CarGlass);
        Side(car, "Roof", MeshBuilder.Extrude(stackalloc Vector2[] { new(1.43f, -0.6f), new(1.48f, -0.5f), new(1.48f, 0.32f), new(1.43f, 0.42f) }, -0.74f, 0.74f), body);
        Side(car, "Sill", MeshBuilder.Extrude(stackalloc Vector2[] { new(0.22f, -1.0f), new(0.34f, -1.0f), new(0.34f, 1.0f), new(0.22f, 1.0f) }, -0.95f, 0.95f), Plastic);
        SceneKit.Part(car, "Front bumper", roundCube, Plastic, new Vector3(0f, 0.4f, 2.3f), new Vector3(1.84f, 0.22f, 0.16f));
        SceneKit.Part(car, "Rear bumper", roundCube, Plastic, new Vector3(0f, 0.4f, -2.28f), new Vector3(1.84f, 0.22f, 0.16f));
        SceneKit.Part(car, "Grille", roundCube, Chrome, new Vector3(0f, 0.62f, 2.31f), new Vector3(0.7f, 0.12f, 0.05f));
        foreach (var side in new[] { -1f, 1f })
        {
            SceneKit.Part(car, "Headlight", roundCube, Headlight, new Vector3(side * 0.62f, 0.68f, 2.29f), new Vector3(0.38f, 0.12f, 0.06f));
            SceneKit.Part(car, "Tail light", roundCube, Taillight, new Vector3(side * 0.66f, 0.8f, -2.27f), new Vector3(0.36f, 0.12f, 0.05f));
            SceneKit.Part(car, "Mirror", roundCube, body, new Vector3(side * 1.0f, 1.06f, 0.95f), new Vector3(0.16f, 0.12f, 0.22f));
            foreach (var axle in new[] { -1.42f, 1.42f })
            {
                // The hub height of 0.34 is half the tyre's 0.68 diameter, so the tyres just touch
                // the car's y = 0.
                var hub = new Vector3(side * 0.8f, 0.34f, axle);
                var tyre = SceneKit.Part(car, "Tyre", wheel, Tyre, hub, new Vector3(0.68f, 0.25f, 0.68f));
                // The cylinder's axis is y, so its y scale is the tyre's width, and the quarter
                // turn lays that axis across the car.
                tyre.Transform.LocalAngles = new Vector3(0f, 0f, 90f);
                // Shifted 0.02 outwards, the rim ends at 0.94 against the tyre's 0.925, so its
                // face is not hidden inside the tyre.
                var rim = SceneKit.Part(car, "Rim", wheel, Rim, hub + new Vector3(side * 0.02f, 0f, 0f), new Vector3(0.44f, 0.24f, 0.44f));
                rim.Transform.LocalAngles = new Vector3(0f, 0f, 90f);
            }
            var beam = Child(car, "Headlight beam", new Vector3(side * 0.63f, 0.74f, 2.3f), local: true);
            // Tips the beam 8 degrees down: from a height of 0.74 its centre meets the ground
            // about 5.3 ahead.
            beam.Transform.LocalAngles = new Vector3(8f, 0f, 0f);
            var spot = beam.Attach<Light>();
            spot.Kind = LightKind.Spot;
            spot.Color = new Color(1f, 0.95f, 0.85f);
            spot.Range = 22f;
            spot.SpotAngle = 55f;
            spot.Intensity = 0f;
            Headlights.Add(spot);
        }
        return car;
    }

    /// <summary>A street tree: a trunk and a crown of a few overlapping balls.</summary>
    public SceneObject Tree(SceneObject parent, Vector3 foot, RandomSource rng)
    {
        var tree = Child(parent, "Tree", foot);
        // One size factor, from 0.85 to 1.2, drives the trunk and the crown's heights and radii,
        // so the lowest ball still encloses the trunk's top; only the sideways shift, up to 0.7 on
        // each axis, is unscaled.
        var scale = 0.85f + rng.Value * 0.35f;
        SceneKit.Part(tree, "Trunk", pole, Bark, new Vector3(0f, 1.4f * scale, 0f), new Vector3(0.28f, 2.8f * scale, 0.28f));
        for (var k = 0; k < 3; k++)
        {
            var r = (1.5f + rng.Value * 0.6f) * scale;
            var at = new Vector3((rng.Value - 0.5f) * 1.4f, (3.4f + k * 0.8f) * scale, (rng.Value - 0.5f) * 1.4f);
            SceneKit.Part(tree, "Crown", ball, k == 1 ? LeavesDark : Leaves, at, new Vector3(r * 2f, r * 1.7f, r * 2f));
        }
        return tree;
    }

    /// <summary>A side-view extrusion turned so that its outline's x is the height and its depth runs across the car.</summary>
    private static void Side(SceneObject car, string name, Mesh mesh, Material material)
    {
        var part = SceneKit.Part(car, name, mesh, material, Vector3.Zero, Vector3.One);
        // The quarter turn about z takes the mesh's x to height and leaves z alone: the outline
        // point (0.98, -1.95) ends up 0.98 high and 1.95 behind the car's middle.
        part.Transform.LocalAngles = new Vector3(0f, 0f, 90f);
    }

    /// <summary>
    /// Centre and facing are relative to the parent, so panes follow a building that is turned. The
    /// quad is flat, so the z of the size has no visible effect.
    /// </summary>
    private void Pane(SceneObject parent, string name, Material material, Vector3 center, Quaternion facing, Vector3 size)
    {
        var obj = SceneKit.Part(parent, name, pane, material, center, size);
        obj.Transform.LocalRotation = facing;
    }

    /// <summary>
    /// Takes a world position unless local is set. The new object copies its parent's layer, which
    /// is how buildings get the block layer that the street screen's camera leaves out; the parent
    /// must therefore exist and have its layer set first.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 position, bool local = false)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        // Parenting comes before placing: with false the local values are kept, so a world
        // position set earlier would be reread as an offset from the parent.
        o.Transform.SetParent(parent.Transform, false);
        if (local) o.Transform.LocalPosition = position;
        else o.Transform.Position = position;
        return o;
    }
}
