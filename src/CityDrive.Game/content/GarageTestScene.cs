/*
 * Builds the showroom in one pass, sized from the number of car designs. Build registers the
 * sounds and car templates, puts up the hall, then gives each design a dais, a name stand and a
 * clone of its template. The clones' controllers go to a GarageTestDriver, which handles the keys
 * and lamp stages once frames run. Sun, daylight and camera come last, and the driver is given the
 * camera before it is asked for a view. Hall, Dais and NameStand parent their pieces to one hall
 * object that stays at the origin, so hall positions are also world positions.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content;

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
    /// <summary>
    /// Metres between neighbouring cars. GarageTestDriver.Views holds fixed places that suit this
    /// value: in a row of eight the last two cars stand at x = 11 and 15.4, where two of the close
    /// views aim. A change here, or in the number of designs, calls for new views.
    /// </summary>
    public const float Spacing = 4.4f;
    public const float DaisHeight = 0.12f;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        SoundLibrary.Register();
        // The templates must be registered before the loop below asks for them by design id.
        CarTemplates.Register();
        var props = new RenderTestProps();
        var sky = new Material(Shader.Find(Shader.SkyName), "Sky");
        Engine.Rendering.Lighting.SkyMaterial = sky;

        var hall = new SceneObject("Showroom");
        var designs = CarDesigns.All;
        // A row of n cars has n - 1 gaps. Eight cars give 7 * 4.4 = 30.8, and taking off half of
        // that centres the row, from x = -15.4 to 15.4.
        var rowWidth = (designs.Count - 1) * Spacing;
        Hall(hall, props, rowWidth);

        var driverObject = new SceneObject("Showroom driver");
        var driver = driverObject.AddComponent<GarageTestDriver>();
        var cars = new List<VehicleController>();
        for (var i = 0; i < designs.Count; i++)
        {
            var x = i * Spacing - rowWidth * 0.5f;
            Dais(hall, props, new Vector3(x, 0f, 0f));
            NameStand(hall, designs[i], new Vector3(x, 0f, -3.1f));
            var template = CarTemplates.GameModel(designs[i].id);
            // The car starts 0.02 m above the dais, whose collider tops out at DaisHeight, so the
            // two do not overlap at the start. The 200 degree yaw points the model's +z axis
            // toward -z, the side of the stands and the opening camera, 20 degrees off square.
            var car = SceneObject.Clone(template, new Vector3(x, DaisHeight + 0.02f, 0f), Rotation.FromEuler(0f, 200f, 0f));
            car.Name = designs[i].id;
            // The template's root object must carry the VehicleController. The list keeps the
            // order of the designs, and the driver's radioCar is an index into it.
            cars.Add(car.GetComponent<VehicleController>()!);
        }
        driver.cars = cars.ToArray();

        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sunObject.AddComponent<LensFlare>();
        var daylight = new SceneObject("Daylight").AddComponent<RenderTestDaylight>();
        // The daylight gets its sun, sky and yaw before SetStage, so they are in place when the
        // stage is applied. The sky is the same material instance the lighting uses.
        daylight.sun = sun;
        daylight.sky = sky;
        daylight.sunYaw = 150f;
        daylight.SetStage(0);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.NearPlane = 0.1f;
        camera.FarPlane = 400f;
        camera.ClearColor = new Color(0.55f, 0.70f, 0.88f);
        // This must precede SetView, which without a camera stores the index and moves nothing.
        driver.view = camera;
        driver.SetView(0);
        Log.Info("Showroom: 1 doors, 2 bonnet, 3 trunk, hopper and fuel flap, W wipers, L lamps (auto/stop), N next lamps, R radio, V next view");
    }

    private static void Hall(SceneObject hall, RenderTestProps props, float rowWidth)
    {
        // Half the hall's width: half the row plus 5 m beyond the end cars' centres, so 15.4 + 5 =
        // 20.4 for eight cars. The walls, pillars, beams and canopy follow from it.
        var halfX = rowWidth * 0.5f + 5f;
        var floorTiles = new Material("Showroom floor", new Color(0.5f, 0.5f, 0.52f)) { Smoothness = 0.9f, MainTexture = RenderTestTextures.Paving() };
        // The repeat count grows with the hall, so a repeat stays 4 m wide (halfX * 2 over halfX *
        // 0.5) however long the row is.
        floorTiles.SetTextureScale(Material.MainTextureName, new Vector2(halfX * 0.5f, 8f));
        // The mesh is made at full size and the scale left at one, so the collider needs the same
        // size spelled out. Centred at y = -0.1 and 0.2 thick, the floor has its top at y = 0.
        var floor = RenderTestProps.Part(hall, "Floor", MeshBuilder.Box(new Vector3(halfX * 2f, 0.2f, 20f)), floorTiles, new Vector3(0f, -0.1f, 1f), Vector3.One);
        floor.AddComponent<ColliderBox>().Size = new Vector3(halfX * 2f, 0.2f, 20f);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        var outside = new Material("Forecourt", new Color(0.30f, 0.30f, 0.32f)) { Smoothness = 0.3f, MainTexture = RenderTestTextures.Asphalt() };
        outside.SetTextureScale(Material.MainTextureName, new Vector2(30f, 20f));
        // Set 0.12 m below the tiles because it runs on under the hall; at the same height the two
        // surfaces would flicker through each other.
        RenderTestProps.Part(hall, "Forecourt", MeshBuilder.Plane(240f, 160f), outside, new Vector3(0f, -0.12f, -60f), Vector3.One);

        // The back wall: pale panels between dark pillars, and the dealer's name across the top.
        var wall = new Material("Wall panels", new Color(0.9f, 0.89f, 0.86f)) { Smoothness = 0.2f, MainTexture = RenderTestTextures.Plaster() };
        var pillar = RenderTestProps.Make("Pillar", new Color(0.16f, 0.17f, 0.19f), 0.55f);
        var accent = RenderTestProps.Make("Accent", new Color(0.75f, 0.12f, 0.1f), 0.6f);
        RenderTestProps.Part(hall, "Back wall", props.Cube, wall, new Vector3(0f, 3.5f, 8.5f), new Vector3(halfX * 2f, 7f, 0.3f));
        RenderTestProps.Part(hall, "Skirting", props.Cube, pillar, new Vector3(0f, 0.15f, 8.33f), new Vector3(halfX * 2f, 0.3f, 0.05f));
        RenderTestProps.Part(hall, "Band", props.Cube, accent, new Vector3(0f, 6.2f, 8.32f), new Vector3(halfX * 2f, 0.5f, 0.06f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            RenderTestProps.Part(hall, "Front pillar", MeshBuilder.BevelledBox(Vector3.One, 0.1f), pillar, new Vector3(side * halfX, 3.5f, -6f), new Vector3(0.4f, 7f, 0.4f));
            RenderTestProps.Part(hall, "Side wall", props.Cube, wall, new Vector3(side * halfX, 3.5f, 3.2f), new Vector3(0.3f, 7f, 10.8f));
        }
        // Six equal steps give seven pillars, one of them at x = 0. The extra 0.01 keeps the last
        // pillar when rounding in the repeated addition overshoots halfX.
        for (var x = -halfX; x <= halfX + 0.01f; x += (halfX * 2f) / 6f)
        {
            RenderTestProps.Part(hall, "Pillar", MeshBuilder.BevelledBox(Vector3.One, 0.1f), pillar, new Vector3(x, 3.5f, 8.1f), new Vector3(0.5f, 7f, 0.5f));
        }
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(hall.Transform, false);
        // The pillars reach forward to z = 7.85, and the middle one stands behind the sign, so at
        // 7.8 the text just clears it.
        sign.Transform.LocalPosition = new Vector3(0f, 5.1f, 7.8f);
        TextPanel(sign, ["CITYDRIVE MOTORS"], new Vector2(9f, 0.9f), 60, 4, new Color(0.1f, 0.11f, 0.13f), new Color(0.9f, 0.89f, 0.86f));

        // The canopy: a frame of beams with glass between and light strips under it.
        var glass = new Material(Shader.Find(Shader.TransparentName), "Canopy glass") { Color = new Color(0.7f, 0.85f, 0.9f, 0.18f), Smoothness = 0.95f };
        var beam = RenderTestProps.Make("Beam", new Color(0.2f, 0.21f, 0.23f), 0.5f);
        var strip = new Material("Light strip", new Color(1f, 1f, 0.97f)) { Emission = new Color(1.6f, 1.55f, 1.45f) };
        var canopy = RenderTestProps.Part(hall, "Canopy glass", props.Cube, glass, new Vector3(0f, 7.05f, 1.25f), new Vector3(halfX * 2f, 0.04f, 14.5f));
        // Without this the pane would cast a shadow over the cars beneath it.
        canopy.GetComponent<MeshRenderer>()!.CastShadows = false;
        for (var z = -6f; z <= 8.5f; z += 2.9f)
            RenderTestProps.Part(hall, "Beam", props.Cube, beam, new Vector3(0f, 7f, z), new Vector3(halfX * 2f, 0.22f, 0.2f));
        // Strips fall at z = -4.5, -1.6, 1.3 and 4.2, about midway between beams because both
        // loops step by 2.9.
        for (var z = -4.5f; z <= 7f; z += 2.9f)
        {
            var s = RenderTestProps.Part(hall, "Light strip", props.Cube, strip, new Vector3(0f, 6.86f, z), new Vector3(halfX * 1.9f, 0.05f, 0.12f));
            s.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>A low turntable with a bright rim, and a spot lamp over it.</summary>
    private static void Dais(SceneObject hall, RenderTestProps props, Vector3 at)
    {
        var top = RenderTestProps.Make("Dais", new Color(0.2f, 0.2f, 0.22f), 0.8f);
        var rim = new Material("Dais rim", new Color(0.9f, 0.92f, 1f)) { Emission = new Color(0.5f, 0.55f, 0.7f), Smoothness = 0.9f };
        var dais = RenderTestProps.Part(hall, "Dais", MeshBuilder.Cylinder(1f, 1f, 48), top, at + new Vector3(0f, DaisHeight * 0.5f, 0f), new Vector3(2.05f * 2f, DaisHeight, 2.05f * 2f));
        // The collider sits on an unscaled object of its own, so its size is in plain metres and
        // not multiplied by the turntable's scale.
        var floor = new SceneObject("Dais floor");
        floor.Transform.SetParent(hall.Transform, false);
        floor.Transform.LocalPosition = at + new Vector3(0f, DaisHeight * 0.5f, 0f);
        floor.AddComponent<ColliderBox>().Size = new Vector3(3.6f, DaisHeight, 3.6f);
        _ = dais;
        RenderTestProps.Part(hall, "Dais rim", MeshBuilder.Cylinder(1f, 1f, 48), rim, at + new Vector3(0f, DaisHeight * 0.35f, 0f), new Vector3(2.1f * 2f, DaisHeight * 0.3f, 2.1f * 2f));
        _ = props;
        var lamp = new SceneObject("Spot");
        lamp.Transform.SetParent(hall.Transform, false);
        // The spot hangs 1.5 m toward the viewer's side and aims 0.5 m above the floor, about 6.4
        // m away and well within its range of 14.
        lamp.Transform.LocalPosition = at + new Vector3(0f, 6.7f, -1.5f);
        lamp.Transform.LookAt(at + new Vector3(0f, 0.5f, 0f));
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 2.2f;
        light.Range = 14f;
        light.SpotAngle = 48f;
        light.Shadows = LightShadows.None;
    }

    /// <summary>A stand before a car with its name and figures.</summary>
    private static void NameStand(SceneObject hall, CarDesign design, Vector3 at)
    {
        var stand = new SceneObject("Stand " + design.id);
        stand.Transform.SetParent(hall.Transform, false);
        stand.Transform.LocalPosition = at;
        var dark = RenderTestProps.Make("Stand", new Color(0.1f, 0.1f, 0.11f), 0.6f);
        RenderTestProps.Part(stand, "Post", MeshBuilder.BevelledBox(Vector3.One, 0.02f), dark, new Vector3(0f, 0.45f, 0f), new Vector3(0.06f, 0.9f, 0.06f));
        var card = RenderTestProps.Part(stand, "Card", MeshBuilder.BevelledBox(Vector3.One, 0.01f), dark, new Vector3(0f, 1.0f, 0.01f), new Vector3(1.0f, 0.42f, 0.03f));
        card.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        var face = new SceneObject("Face");
        face.Transform.SetParent(stand.Transform, false);
        face.Transform.LocalPosition = new Vector3(0f, 1.0f, -0.03f);
        // The tilt must match the card's. The face lies 0.04 m in front of the card's centre, and
        // with different angles part of the text would sink into the card.
        face.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        string[] text = [design.displayName.ToUpperInvariant(), design.engineModel + " " + design.power + " HP", design.catalogueMaxSpeed + " KM/H"];
        TextPanel(face, text, new Vector2(0.96f, 0.38f), 200, 2, new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.09f));
    }

    /// <summary>A flat picture of text facing −z, <paramref name="size"/> metres, lit by its own glow so it reads in the shade.</summary>
    private static void TextPanel(SceneObject parent, string[] lines, Vector2 size, int pixelsPerMetre, int cell, Color ink, Color ground)
    {
        // One density for both sides keeps the pixels square: the 9 m sign at 60 per metre is 540
        // pixels wide. The floor of 8 keeps a very small panel from asking for an empty picture.
        var picture = PlateFont.Paint("Showroom text", Math.Max(8, (int)(size.X * pixelsPerMetre)), Math.Max(8, (int)(size.Y * pixelsPerMetre)), lines, cell, ink, ground);
        var material = new Material("Showroom text", Color.White) { MainTexture = picture, Emission = new Color(0.12f, 0.12f, 0.12f), Smoothness = 0.3f };
        RenderTestProps.Part(parent, "Text", MeshBuilder.Quad(size.X, size.Y), material, Vector3.Zero, Vector3.One);
    }
}
