using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The car showroom: every catalogue car side by side on its own turntable under the render test's
/// daylight, in a hall of polished tiles with a back wall, pillars, a glazed canopy with light strips,
/// spot lamps over the cars and a name stand before each. Keys open the doors (1), the bonnet (2), the
/// trunk, hopper and fuel flap (3) and run the wipers (W); the lamps cycle through every kind (L stops
/// them, N steps on); R plays or pauses the radio; V changes view.
/// </summary>
public static class GarageTestScene
{
    public const string SceneName = "garage-test";
    public const int PerRow = 4;
    public const float Spacing = 6.1f;
    public const float FrontRowZ = -2.4f;
    public const float BackRowZ = 5.0f;
    public const float DaisHeight = 0.12f;
    public const float DaisRadius = 2.75f;

    /// <summary>How high the back row's stage lifts its turntables, so it shows over the front row.</summary>
    public const float StageHeight = 0.45f;

    /// <summary>Every car is turned the same way: nose to the visitor and a little to the left, showing its front and right side.</summary>
    public const float CarYaw = 213f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    /// <summary>Where the turntable of the <paramref name="index"/>th catalogue car stands (its top centre).</summary>
    public static Vector3 Slot(int index)
    {
        var row = index / PerRow;
        var column = index % PerRow;
        var x = (column - (PerRow - 1) * 0.5f) * Spacing;
        return row == 0
            ? new Vector3(x, DaisHeight, FrontRowZ)
            : new Vector3(x, StageHeight + DaisHeight, BackRowZ);
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        SoundLibrary.Register();
        CarTemplates.Register();
        var props = new RenderTestProps();
        var sky = SceneKit.Sky();

        var hall = new SceneObject("Showroom");
        var designs = CarDesigns.All;
        var rowWidth = (PerRow - 1) * Spacing;
        Hall(hall, props, rowWidth);
        Stage(hall, rowWidth);

        var driverObject = new SceneObject("Showroom driver");
        var driver = driverObject.Attach<GarageTestDriver>();
        var cars = new List<VehicleController>();
        var shadow = ContactShadowMaterial();
        for (var i = 0; i < designs.Count; i++)
        {
            var top = Slot(i);
            var floor = new Vector3(top.X, top.Y - DaisHeight, top.Z);
            var turn = Rotation.FromEuler(0f, CarYaw, 0f);
            Dais(hall, floor);
            ContactShadow(hall, designs[i], shadow, top, turn);
            NameStand(hall, designs[i], floor + new Vector3(1.95f, 0f, -2.15f));
            var template = CarTemplates.GameModel(designs[i].id);
            var car = SceneObject.Clone(template, top + new Vector3(0f, 0.02f, 0f), turn);
            car.Name = designs[i].id;
            cars.Add(car.Get<VehicleController>()!);
        }
        driver.cars = cars.ToArray();

        var sun = SceneKit.Sun(flare: true);
        var daylight = new SceneObject("Daylight").Attach<RenderTestDaylight>();
        daylight.sun = sun;
        daylight.sky = sky;
        daylight.sunYaw = 150f;
        daylight.SetStage(0);

        var camera = SceneKit.MainCamera(50f, 0.1f, 400f, new Color(0.55f, 0.70f, 0.88f));
        driver.view = camera;
        driver.SetView(0);
        Log.Info("Showroom: 1 doors, 2 bonnet, 3 trunk, hopper and fuel flap, W wipers, L lamps (auto/stop), N next lamps, R radio, V next view");
    }

    private static void Hall(SceneObject hall, RenderTestProps props, float rowWidth)
    {
        var halfX = rowWidth * 0.5f + DaisRadius + 2.2f;
        const float front = -9.5f, back = 9.6f;
        var depth = back - front + 2f;
        var floorTiles = new Material("Showroom floor", new Color(0.42f, 0.42f, 0.44f)) { Smoothness = 0.8f, BaseTexture = RenderTestTextures.Paving() };
        floorTiles.SetTileScale(Material.BaseTextureName, new Vector2(halfX * 0.5f, depth * 0.25f));
        var floor = SceneKit.Part(hall, "Floor", MeshBuilder.Box(new Vector3(halfX * 2f, 0.2f, depth)), floorTiles, new Vector3(0f, -0.1f, (front + back) * 0.5f), Vector3.One);
        floor.Attach<ColliderBox>().Size = new Vector3(halfX * 2f, 0.2f, depth);
        floor.Get<MeshRenderer>()!.CastShadows = false;
        var outside = new Material("Forecourt", new Color(0.30f, 0.30f, 0.32f)) { Smoothness = 0.3f, BaseTexture = RenderTestTextures.Asphalt() };
        outside.SetTileScale(Material.BaseTextureName, new Vector2(30f, 20f));
        SceneKit.Part(hall, "Forecourt", MeshBuilder.Plane(240f, 160f), outside, new Vector3(0f, -0.12f, -60f), Vector3.One);

        // The back wall: pale panels between dark pillars, and the dealer's name across the top.
        var wall = new Material("Wall panels", new Color(0.9f, 0.89f, 0.86f)) { Smoothness = 0.2f, BaseTexture = RenderTestTextures.Plaster() };
        var pillar = RenderTestProps.Make("Pillar", new Color(0.16f, 0.17f, 0.19f), 0.55f);
        var accent = RenderTestProps.Make("Accent", new Color(0.75f, 0.12f, 0.1f), 0.6f);
        var wallZ = back + 0.15f;
        var sideDepth = back - front + 0.3f;
        var sideZ = (front + back) * 0.5f;
        SceneKit.Part(hall, "Back wall", props.Cube, wall, new Vector3(0f, 3.5f, wallZ), new Vector3(halfX * 2f, 7f, 0.3f));
        SceneKit.Part(hall, "Skirting", props.Cube, pillar, new Vector3(0f, 0.15f, back - 0.02f), new Vector3(halfX * 2f, 0.3f, 0.05f));
        SceneKit.Part(hall, "Band", props.Cube, accent, new Vector3(0f, 6.2f, back - 0.03f), new Vector3(halfX * 2f, 0.5f, 0.06f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneKit.Part(hall, "Front pillar", MeshBuilder.BevelledBox(Vector3.One, 0.1f), pillar, new Vector3(side * halfX, 3.5f, front), new Vector3(0.4f, 7f, 0.4f));
            SceneKit.Part(hall, "Side wall", props.Cube, wall, new Vector3(side * (halfX + 0.15f), 3.5f, sideZ), new Vector3(0.3f, 7f, sideDepth));
            SceneKit.Part(hall, "Side band", props.Cube, accent, new Vector3(side * (halfX - 0.02f), 6.2f, sideZ), new Vector3(0.06f, 0.5f, sideDepth));
        }
        for (var x = -halfX; x <= halfX + 0.01f; x += (halfX * 2f) / 6f)
        {
            SceneKit.Part(hall, "Pillar", MeshBuilder.BevelledBox(Vector3.One, 0.1f), pillar, new Vector3(x, 3.5f, back - 0.25f), new Vector3(0.5f, 7f, 0.5f));
        }
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(hall.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0f, 4.9f, back - 0.55f);
        TextPanel(sign, ["CITYDRIVE MOTORS"], new Vector2(9f, 0.9f), 60, 4, new Color(0.1f, 0.11f, 0.13f), new Color(0.9f, 0.89f, 0.86f));

        // The canopy: a frame of beams with glass between and light strips under it.
        var glass = new Material(Shader.Find(Shader.TransparentName), "Canopy glass") { Color = new Color(0.7f, 0.85f, 0.9f, 0.18f), Smoothness = 0.95f };
        var beam = RenderTestProps.Make("Beam", new Color(0.2f, 0.21f, 0.23f), 0.5f);
        var strip = new Material("Light strip", new Color(1f, 1f, 0.97f)) { Emission = new Color(1.6f, 1.55f, 1.45f) };
        var canopy = SceneKit.Part(hall, "Canopy glass", props.Cube, glass, new Vector3(0f, 7.05f, sideZ), new Vector3(halfX * 2f, 0.04f, sideDepth));
        canopy.Get<MeshRenderer>()!.CastShadows = false;
        for (var z = front; z <= back + 0.01f; z += (back - front) / 6f)
        {
            // The beams' thin shadows only band the floor with stair-steps; the hall reads better without them.
            var b = SceneKit.Part(hall, "Beam", props.Cube, beam, new Vector3(0f, 7f, z), new Vector3(halfX * 2f, 0.22f, 0.2f));
            b.Get<MeshRenderer>()!.CastShadows = false;
        }
        for (var z = front + (back - front) / 12f; z < back; z += (back - front) / 6f)
        {
            var s = SceneKit.Part(hall, "Light strip", props.Cube, strip, new Vector3(0f, 6.86f, z), new Vector3(halfX * 1.9f, 0.05f, 0.12f));
            s.Get<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>The back row's stage: a dark plinth with a bright lip and a step, the whole row wide.</summary>
    private static void Stage(SceneObject hall, float rowWidth)
    {
        var width = rowWidth + DaisRadius * 2f + 1.2f;
        var depth = DaisRadius * 2f + 1.6f;
        var top = RenderTestProps.Make("Stage", new Color(0.14f, 0.14f, 0.16f), 0.75f);
        var lip = new Material("Stage lip", new Color(0.9f, 0.92f, 1f)) { Emission = new Color(0.45f, 0.5f, 0.65f), Smoothness = 0.9f };
        var centre = new Vector3(0f, StageHeight * 0.5f, BackRowZ + 0.3f);
        var stage = SceneKit.Part(hall, "Stage", MeshBuilder.BevelledBox(Vector3.One, 0.03f), top, centre, new Vector3(width, StageHeight, depth));
        _ = stage;
        SceneKit.Part(hall, "Stage lip", MeshBuilder.Box(Vector3.One), lip, new Vector3(0f, StageHeight - 0.03f, centre.Z - depth * 0.5f - 0.005f), new Vector3(width - 0.1f, 0.025f, 0.01f));
    }

    /// <summary>A low turntable with a bright rim standing on <paramref name="at"/>, and a spot lamp over it.</summary>
    private static void Dais(SceneObject hall, Vector3 at)
    {
        var top = RenderTestProps.Make("Dais", new Color(0.2f, 0.2f, 0.22f), 0.8f);
        var rim = new Material("Dais rim", new Color(0.9f, 0.92f, 1f)) { Emission = new Color(0.5f, 0.55f, 0.7f), Smoothness = 0.9f };
        SceneKit.Part(hall, "Dais", DaisMesh, top, at + new Vector3(0f, DaisHeight * 0.5f, 0f), new Vector3(DaisRadius, DaisHeight, DaisRadius));
        // Square, reaching the rim: every wheel of the longest car rests on it, wherever it is turned.
        var floor = new SceneObject("Dais floor");
        floor.Transform.SetParent(hall.Transform, false);
        floor.Transform.LocalPosition = at + new Vector3(0f, DaisHeight * 0.5f, 0f);
        floor.Attach<ColliderBox>().Size = new Vector3(DaisRadius * 2f, DaisHeight, DaisRadius * 2f);
        SceneKit.Part(hall, "Dais rim", DaisMesh, rim, at + new Vector3(0f, DaisHeight * 0.35f, 0f), new Vector3(DaisRadius + 0.05f, DaisHeight * 0.3f, DaisRadius + 0.05f));
        var lamp = new SceneObject("Spot");
        lamp.Transform.SetParent(hall.Transform, false);
        lamp.Transform.LocalPosition = at + new Vector3(0f, 6.7f - at.Y, -2.2f);
        lamp.Transform.LookAt(at + new Vector3(0f, 0.5f, 0f));
        var light = lamp.Attach<Light>();
        light.Kind = LightKind.Spot;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 2.2f;
        light.Range = 14f;
        light.SpotAngle = 52f;
        light.Shadows = LightShadows.None;
    }

    /// <summary>
    /// The soft dark patch a car leaves on its turntable where the light cannot reach under it: without
    /// it the bright top shows between body and floor and the car seems to hover.
    /// </summary>
    private static void ContactShadow(SceneObject hall, CarDesign design, Material material, Vector3 top, Quaternion turn)
    {
        var patch = new SceneObject("Contact shadow " + design.id);
        patch.Transform.SetParent(hall.Transform, false);
        patch.Transform.Position = top + new Vector3(0f, 0.004f, 0f);
        patch.Transform.Rotation = turn;
        patch.Transform.LocalScale = new Vector3(design.width + 0.45f, 1f, design.length + 0.55f);
        var renderer = patch.Attach<MeshRenderer>();
        renderer.Mesh = ShadowPatch;
        renderer.CommonMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    private static readonly Mesh DaisMesh = MeshBuilder.Cylinder(1f, 1f, 64);

    private static readonly Mesh ShadowPatch = MeshBuilder.Plane(1f, 1f);

    /// <summary>Black, its alpha a rounded rectangle fading out to the edges (darkest under the sills and wheels).</summary>
    public static Material ContactShadowMaterial()
    {
        const int w = 64, h = 128;
        var picture = new ImageTexture(w, h, "Contact shadow") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Distance outside a rounded rectangle of the car's footprint, in picture fractions.
                var u = MathF.Abs((x + 0.5f) / w * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / h * 2f - 1f);
                var dx = MathF.Max(u - 0.66f, 0f) / 0.34f;
                var dy = MathF.Max(v - 0.78f, 0f) / 0.22f;
                var d = MathF.Min(MathF.Sqrt(dx * dx + dy * dy), 1f);
                var a = 1f - d * d * (3f - 2f * d);
                picture.SetPixel(x, y, new Color(0f, 0f, 0f, 0.9f * a));
            }
        }
        picture.Apply();
        return new Material(Shader.Find(Shader.TransparentName), "Contact shadow") { Color = Color.Black, BaseTexture = picture, Smoothness = 0f };
    }

    /// <summary>A stand before a car with its name and figures.</summary>
    private static void NameStand(SceneObject hall, CarDesign design, Vector3 at)
    {
        var stand = new SceneObject("Stand " + design.id);
        stand.Transform.SetParent(hall.Transform, false);
        stand.Transform.LocalPosition = at;
        var dark = RenderTestProps.Make("Stand", new Color(0.1f, 0.1f, 0.11f), 0.6f);
        var post = SceneKit.Part(stand, "Post", MeshBuilder.BevelledBox(Vector3.One, 0.02f), dark, new Vector3(0f, 0.45f, 0f), new Vector3(0.06f, 0.9f, 0.06f));
        var card = SceneKit.Part(stand, "Card", MeshBuilder.BevelledBox(Vector3.One, 0.01f), dark, new Vector3(0f, 1.0f, 0.01f), new Vector3(1.0f, 0.42f, 0.03f));
        // Too small for the sun's shadow map: their shadows only smudge the tiles.
        post.Get<MeshRenderer>()!.CastShadows = false;
        card.Get<MeshRenderer>()!.CastShadows = false;
        card.Transform.LocalAngles = new Vector3(-20f, 0f, 0f);
        var face = new SceneObject("Face");
        face.Transform.SetParent(stand.Transform, false);
        face.Transform.LocalPosition = new Vector3(0f, 1.0f, -0.03f);
        face.Transform.LocalAngles = new Vector3(-20f, 0f, 0f);
        string[] text = [design.displayName.ToUpperInvariant(), design.engineModel + " " + design.power + " HP", design.catalogueMaxSpeed + " KM/H"];
        TextPanel(face, text, new Vector2(0.96f, 0.38f), 200, 2, new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.09f));
    }

    /// <summary>A flat picture of text facing −z, <paramref name="size"/> metres, lit by its own glow so it reads in the shade.</summary>
    private static void TextPanel(SceneObject parent, string[] lines, Vector2 size, int pixelsPerMetre, int cell, Color ink, Color ground)
    {
        var picture = PlateFont.Paint("Showroom text", Math.Max(8, (int)(size.X * pixelsPerMetre)), Math.Max(8, (int)(size.Y * pixelsPerMetre)), lines, cell, ink, ground);
        var material = new Material("Showroom text", Color.White) { BaseTexture = picture, Emission = new Color(0.12f, 0.12f, 0.12f), Smoothness = 0.3f };
        SceneKit.Part(parent, "Text", MeshBuilder.Quad(size.X, size.Y), material, Vector3.Zero, Vector3.One);
    }
}
