using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Game.garage;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    private static readonly Color HeadGlass = new(0.8f, 0.82f, 0.84f);
    private static readonly Color WhiteLight = new(1f, 0.96f, 0.88f);
    private static readonly Color Red = new(1f, 0.08f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);

    /// <summary>
    /// Head, running, indicator, brake and reverse lamps and the rear lamp glass, each lamp a child of
    /// <see cref="CarNames.Lights"/> at its own place (so a lamp left of the middle has local x below 0)
    /// with its glass, its flare and, for the head lamps, the light it throws. The rear glass is lit by
    /// the brake lamp and the rear running lamp together.
    /// </summary>
    private void Lamps(SceneObject root)
    {
        var lights = Child(root, CarNames.Lights, Vector3.Zero);
        var front = shape.Front;
        var rear = shape.Rear;
        var frontHalf = shape.HalfWidthAt(front - 0.02f);
        var rearHalf = shape.HalfWidthAt(rear + 0.02f);
        var headY = d.noseTop - 0.075f;
        var tailY = MathF.Min(d.tailTop, d.beltHeight) - 0.11f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var l = side < 0f ? "L" : "R";
            var head = Lamp(lights, "HeadLight_" + l, new Vector3(side * (frontHalf - 0.27f), headY, front - 0.015f), new Vector3(0.34f, 0.11f, 0.07f), HeadGlass, WhiteLight * 1.6f, ZRT_LightType.HeadLight, WhiteLight, 1f);
            if (!garage)
            {
                var beam = Child(head, "Beam", new Vector3(0f, 0f, 0.05f));
                beam.Transform.LocalAngles = new Vector3(7f, 0f, 0f);
                var spot = beam.Attach<Light>();
                spot.Kind = LightKind.Spot;
                spot.Color = WhiteLight;
                spot.Range = 26f;
                spot.SpotAngle = 55f;
                spot.Intensity = 0f;
                spot.Shadows = LightShadows.None;
            }
            Lamp(lights, "RunningLight_F" + l, new Vector3(side * (frontHalf - 0.27f), headY - 0.085f, front - 0.01f), new Vector3(0.3f, 0.028f, 0.05f), HeadGlass, WhiteLight * 1.2f, ZRT_LightType.RunningLight, WhiteLight, 1f);
            Lamp(lights, "Indicator_F" + l, new Vector3(side * (frontHalf - 0.06f), headY, front - 0.035f), new Vector3(0.07f, 0.09f, 0.07f), AmberGlass, Amber * 1.8f, ZRT_LightType.Indicator, Amber, 1f);
            Lamp(lights, "Indicator_R" + l, new Vector3(side * (rearHalf - 0.05f), tailY, rear + 0.03f), new Vector3(0.07f, 0.13f, 0.06f), AmberGlass, Amber * 1.8f, ZRT_LightType.Indicator, Amber, -1f);
            Lamp(lights, "ReverseLight_" + l, new Vector3(side * (rearHalf - 0.46f), tailY, rear + 0.015f), new Vector3(0.1f, 0.09f, 0.05f), new Color(0.8f, 0.8f, 0.8f), WhiteLight * 1.4f, ZRT_LightType.ReverseLight, WhiteLight, -1f);
            var clusterAt = new Vector3(side * (rearHalf - 0.24f), tailY, rear + 0.02f);
            var brake = Lamp(lights, "BrakeLight_" + l, clusterAt, Vector3.Zero, default, default, ZRT_LightType.BrakeLight, Red, -1f);
            var running = Lamp(lights, "RunningLight_R" + l, clusterAt + new Vector3(0f, 0.03f, 0f), Vector3.Zero, default, default, ZRT_LightType.RunningLight, Red * 0.6f, -1f);
            var cluster = Child(lights, "RearGlass_" + l, clusterAt);
            var glass = Part(cluster, "Glass", RoundCube, CarKit.LampGlass(d.id + " rear glass " + l, new Color(0.45f, 0.04f, 0.03f)), Vector3.Zero, new Vector3(0.3f, 0.13f, 0.06f));
            if (garage) continue;
            running.Get<ZRT_LightGeneric>()!.maxFlareBrightness = 0.35f;
            var emission = glass.Attach<ZRT_LightEmission>();
            // Each car lights its own glass: the template's material is shared by every copy of the car.
            emission.shared = false;
            emission.lightConfigs =
            [
                new ZRT_LightEmission.LightConfig { sharedLight = brake.Get<ZRT_LightGeneric>(), color = ColorGradient.Between(Color.Black, Red * 1.9f) },
                new ZRT_LightEmission.LightConfig { sharedLight = running.Get<ZRT_LightGeneric>(), color = ColorGradient.Between(Color.Black, Red * 0.45f) },
            ];
        }
    }

    private static readonly Color AmberGlass = new(0.6f, 0.36f, 0.06f);

    /// <summary>
    /// A lamp: its glass (a material of its own, unless <paramref name="size"/> is zero) lit from dark to
    /// <paramref name="lit"/>, its flare and its light component. Garage models get the glass only.
    /// </summary>
    private SceneObject Lamp(SceneObject lights, string name, Vector3 at, Vector3 size, Color glassColor, Color lit, ZRT_LightType type, Color flareColor, float facing)
    {
        var o = Child(lights, name, at);
        MeshRenderer? lens = null;
        if (size != Vector3.Zero)
            lens = Part(o, "Glass", RoundCube, CarKit.LampGlass(d.id + " " + name, glassColor), Vector3.Zero, size).Get<MeshRenderer>();
        if (garage) return o;
        var flare = Child(o, "Flare", new Vector3(0f, 0f, facing * (size.Z * 0.5f + 0.02f)));
        var f = flare.Attach<LensFlare>();
        f.Color = flareColor;
        f.Brightness = 0f;
        var light = o.Attach<ZRT_LightGeneric>();
        light.lightType = type;
        // Every lamp shows on other players' copies; their running lamps stay dark, as no call lights them.
        light.isOnline = true;
        light.inertia = 5f;
        light.maxLightIntencity = 1f;
        light.maxFlareBrightness = 1f;
        if (type == ZRT_LightType.Indicator)
        {
            // Indicators follow their blink closely.
            light.overrideInertia = true;
            light.newInertia = 20f;
        }
        if (lens != null)
            light.emitRenderers = [new ZRT_LightGeneric.EmissiveRenderer { renderer = lens, material = 0, color = ColorGradient.Between(Color.Black, lit) }];
        return o;
    }

    /// <summary>The police light bar on the roof: a red lens on the left, a blue one on the right, each with two flares.</summary>
    private void LightBar(SceneObject root)
    {
        var bar = Child(root, CarNames.LightBar, new Vector3(0f, d.roofHeight + d.roofCrown, (d.roofFront + d.roofRear) * 0.5f + 0.08f));
        Part(bar, "Base", RoundCube, CarKit.Trim, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.06f, 0.26f));
        Part(bar, "Centre", RoundCube, CarKit.Chrome, new Vector3(0f, 0.08f, 0f), new Vector3(0.2f, 0.06f, 0.2f));
        var reds = new List<LensFlare>();
        var blues = new List<LensFlare>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var red = side < 0f;
            var lens = new Material(Shader.Find(Shader.TransparentName), red ? "Light bar red" : "Light bar blue")
            {
                Color = red ? new Color(0.9f, 0.08f, 0.06f, 0.8f) : new Color(0.1f, 0.25f, 1f, 0.8f),
                Emission = red ? new Color(0.35f, 0.02f, 0.01f) : new Color(0.02f, 0.08f, 0.4f),
                Smoothness = 0.95f,
            };
            Part(bar, red ? "Red" : "Blue", RoundCube, lens, new Vector3(side * 0.32f, 0.09f, 0f), new Vector3(0.38f, 0.09f, 0.22f));
            for (var k = 0; k < 2 && !garage; k++)
            {
                var flare = Child(bar, (red ? "Red_" : "Blue_") + (k + 1), new Vector3(side * (0.2f + k * 0.24f), 0.1f, 0f));
                var f = flare.Attach<LensFlare>();
                f.Color = red ? new Color(1f, 0.1f, 0.06f) : new Color(0.15f, 0.35f, 1f);
                f.Brightness = 1.2f;
                flare.SetLive(false);
                (red ? reds : blues).Add(f);
            }
        }
        if (garage) return;
        var blinker = bar.Attach<PoliceBlinker>();
        blinker.clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Siren);
        blinker.volume = 1f;
        blinker.maxDistance = 100f;
        blinker.blinkers = [new PoliceBlinker.BlinkerFlare { red = reds.ToArray(), blue = blues.ToArray(), period = 2f }];
    }

    /// <summary>The front plate on the bumper and the rear one on the tail, each with its number as text.</summary>
    private void Plates(SceneObject root)
    {
        var plates = Child(root, CarNames.Plates, Vector3.Zero);
        var bumper = d.style is CarBodyStyle.Pickup or CarBodyStyle.Van ? 0.26f : 0.2f;
        var front = Child(plates, CarNames.FrontPlate, new Vector3(0f, body.FrontBumperCentre, shape.Front + 0.065f));
        front.Transform.LocalAngles = new Vector3(0f, 180f, 0f);
        Plate(front);
        var rearY = shape.BottomAt(shape.Rear) + 0.04f + bumper * 0.5f + 0.075f;
        var rear = Child(plates, CarNames.RearPlate, new Vector3(0f, rearY, shape.Rear - 0.012f));
        Plate(rear);
    }

    /// <summary>
    /// A plate facing −z: the white plate with its dark rim, its face showing the number, and the number
    /// as a text element (where the tuning code writes it) that the face's painter follows.
    /// </summary>
    private void Plate(SceneObject plate)
    {
        Part(plate, "Plate", RoundCube, CarKit.Plate, Vector3.Zero, new Vector3(0.52f, 0.115f, 0.012f));
        Part(plate, "Rim", RoundCube, CarKit.Trim, new Vector3(0f, 0f, 0.004f), new Vector3(0.54f, 0.135f, 0.008f));
        var faceObject = Child(plate, "Face", new Vector3(0f, 0f, -0.0065f));
        var face = Renderer(faceObject, PlateFace, [plateMaterial ??= CarPlatePainter.Material(d.plate)]);
        var canvasObject = Child(plate, "Canvas", new Vector3(0f, 0f, -0.008f));
        canvasObject.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        var canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(520f, 115f);
        // The face shows the number; the canvas only holds it.
        canvas.Enabled = false;
        var textObject = Child(canvasObject, CarNames.PlateText, Vector3.Zero);
        var rect = textObject.Attach<UiRect>();
        rect.Fill();
        var text = textObject.Attach<UiText>();
        text.Text = d.plate;
        text.FontSize = 84;
        text.Font = UiStyle.Bold;
        text.Color = CarPlatePainter.Ink;
        text.Alignment = UiAlign.Center;
        text.HitTarget = false;
        var painter = plate.Attach<CarPlatePainter>();
        painter.text = text;
        painter.face = face;
        painter.shown = d.plate;
    }

    private static readonly Mesh PlateFace = MeshBuilder.Quad(0.5f, 0.1f);
    private Material? plateMaterial;

    /// <summary>The driver's seat (where the kit seats the player) and the passengers' seats.</summary>
    private void Seats(SceneObject root)
    {
        var driver = CarDetailMeshes.DriverSeat(d);
        Child(root, CarNames.SeatDriver, driver);
        Child(root, CarNames.SeatFrontRight, new Vector3(-driver.X, driver.Y, driver.Z));
        if (d.fourDoors && d.style != CarBodyStyle.Van)
        {
            var z = CarDetailMeshes.RearSeatZ(d);
            Child(root, CarNames.SeatRearLeft, new Vector3(driver.X, driver.Y, z));
            Child(root, CarNames.SeatRearRight, new Vector3(-driver.X, driver.Y, z));
        }
        var enterExit = root.Attach<CityDrive.Platform.Vehicles.VehicleEnterExit>();
        enterExit.seat = root.Transform.FindChild(CarNames.SeatDriver);
        enterExit.exitPoint = root.Transform.FindChild(CarNames.ExitPoint);
    }

    /// <summary>The middle of the load space: the boot, the space behind the back seats, the hopper or the van's cargo body.</summary>
    private Vector3 TrunkCentre => d.style switch
    {
        CarBodyStyle.Saloon or CarBodyStyle.Coupe => new Vector3(0f, d.sillHeight + 0.22f, (d.trunkFront + d.trunkRear) * 0.5f),
        CarBodyStyle.Pickup => new Vector3(0f, d.deckTop + 0.15f, (d.rearWindowBase + shape.Rear) * 0.5f),
        CarBodyStyle.Van => new Vector3(0f, d.sillHeight + 0.2f, (shape.Rear + CarDetailMeshes.SeatZ(d) - 0.3f) * 0.5f),
        _ => new Vector3(0f, d.sillHeight + 0.25f, (d.rearWindowBase + d.doorRear) * 0.5f),
    };

    /// <summary>The trunk's cargo slots: a row across (and for the larger load spaces a grid) round its middle.</summary>
    private void TrunkSlots(SceneObject root)
    {
        var trunk = Child(root, CarNames.Trunk, TrunkCentre);
        var (across, along, spacing) = d.style switch
        {
            CarBodyStyle.Van => (2, 3, 0.55f),
            CarBodyStyle.Pickup => (2, 2, 0.6f),
            CarBodyStyle.Coupe => (1, 1, 0.5f),
            CarBodyStyle.Estate => (3, 1, 0.45f),
            // Three across: the first car a player owns can take a delivery's three parcels.
            _ => (3, 1, 0.45f),
        };
        var n = 0;
        for (var j = 0; j < along; j++)
        for (var i = 0; i < across; i++)
            Child(trunk, "Slot_" + ++n, new Vector3((i - (across - 1) * 0.5f) * spacing, 0f, (j - (along - 1) * 0.5f) * spacing));
    }

    private SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 center, Vector3 size)
    {
        var o = Child(parent, name, center);
        o.Transform.LocalScale = size;
        Renderer(o, mesh, [material]);
        return o;
    }
}
