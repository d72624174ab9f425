using System.Runtime.CompilerServices;
using System.Numerics;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.online.cars;

namespace CityDrive.Game.content.cars;

/// <summary>
/// Builds a design's templates: the drivable car (physics body and the kit's controller, two chassis
/// roots, openable panels, cabin, seats, lamps, wheels with calipers, plates, trunk slots, sounds and
/// the places the thumbs go) and the garage model (the display mesh with its doors, wheels and plates).
/// Both face +z with their origin on the ground under the middle of the car.
/// </summary>
public sealed partial class CarModelBuilder
{
    private static readonly Mesh RoundCube = MeshBuilder.BevelledBox(Vector3.One, 0.2f, default, 2);

    private readonly CarDesign d;
    private readonly CarShape shape;
    private readonly CarBodyBuilder body;
    private readonly CarKit kit;
    private readonly Mesh[] wheels;
    private readonly Mesh[] farWheels;
    private readonly Mesh[] brakes;
    private readonly Mesh[] farBrakes;
    // The cabin and its wheel are the same in every model this builder makes, so those share them. (One
    // wheel for every car would draw in another order among equal-depth trim and move pixels.)
    private Mesh? cabinMesh;
    private Mesh? farCabinMesh;
    private Mesh? steeringWheelMesh;
    private Mesh? farSteeringWheelMesh;
    private int layer = CityLayers.PlayerCars;

    public CarModelBuilder(CarDesign design)
    {
        d = design;
        shape = new CarShape(design);
        // Every model of one design (the drivable, garage, parked, AI and traffic ones) has the same body:
        // built once, its meshes shared, so memory and video memory hold one copy of each.
        body = Bodies.GetValue(design, _ => new CarBodyBuilder(shape));
        kit = new CarKit(design);
        wheels = [CarDetailMeshes.Wheel(design, left: true), CarDetailMeshes.Wheel(design, left: false)];
        farWheels = [CarDetailMeshes.FarWheel(design, left: true), CarDetailMeshes.FarWheel(design, left: false)];
        brakes = [CarDetailMeshes.Brake(design, left: true), CarDetailMeshes.Brake(design, left: false)];
        farBrakes = [CarDetailMeshes.Brake(design, left: true, far: true), CarDetailMeshes.Brake(design, left: false, far: true)];
    }

    public CarDesign Design => d;

    public CarShape Shape => shape;

    public CarBodyBuilder BodyMeshes => body;

    public CarKit Kit => kit;

    /// <summary>Where the wheels touch: FL, FR, RL, RR hub centres at rest.</summary>
    public Vector3 WheelHub(int index) => new(index % 2 == 0 ? -d.track * 0.5f : d.track * 0.5f, d.tyreRadius, index < 2 ? d.frontAxle : d.rearAxle);

    // ---- the drivable car -----------------------------------------------------------------------------

    /// <summary>The drivable car as a template (inactive, outside every scene).</summary>
    public SceneObject BuildGameModel()
    {
        layer = CityLayers.PlayerCars;
        var root = SceneObject.CreateTemplate(d.id);
        root.Layer = layer;
        Physics(root);
        var controller = Controller(root);
        Anchors(root);
        var chassis = Chassis(root, out var separated);
        Cabin(separated);
        WheelSet(root, controller);
        Lamps(root);
        if (d.lightBar) LightBar(root);
        Plates(root);
        Seats(root);
        TrunkSlots(root);
        Obstacles(root);
        Sounds(root, controller);
        Wipers(root);
        ThumbPlaces(root);
        FarPieces(root);
        WireGameModel(root);
        _ = chassis;
        return root;
    }

    private void Physics(SceneObject root)
    {
        var hull = root.Attach<ColliderBox>();
        if (d.hullTop is { } top)
        {
            hull.Size = new Vector3(d.width, top - d.sillHeight, d.length);
            hull.Center = new Vector3(0f, (top + d.sillHeight) * 0.5f, 0f);
        }
        else
        {
            hull.Size = new Vector3(d.width - 0.04f, d.beltHeight - d.sillHeight, d.length - 0.06f);
            hull.Center = new Vector3(0f, (d.beltHeight + d.sillHeight) * 0.5f, 0f);
            House(root);
        }
        var rigid = root.Attach<PhysicsBody>();
        rigid.Mass = d.mass;
        rigid.Interpolation = BodyInterpolation.Interpolate;
    }

    private void House(SceneObject root)
    {
        var house = root.Attach<ColliderBox>();
        var houseLength = MathF.Max(0.5f, d.windscreenBase - d.rearWindowBase);
        house.Size = new Vector3(d.width - 0.3f, d.roofHeight - d.beltHeight, houseLength * 0.85f);
        house.Center = new Vector3(0f, (d.roofHeight + d.beltHeight) * 0.5f, (d.windscreenBase + d.rearWindowBase) * 0.5f);
    }

    private VehicleController Controller(SceneObject root)
    {
        var com = Child(root, CarNames.CenterOfMass, new Vector3(0f, d.centerOfMassHeight, (d.frontAxle + d.rearAxle) * 0.5f + d.centerOfMassAhead));
        var c = root.Attach<VehicleController>();
        c.centerOfMass = com.Transform;
        c.driveType = d.driveType;
        c.engineTorque = d.engineTorque;
        c.peakTorqueRpm = d.peakTorqueRpm;
        c.maxEngineRpm = d.maxEngineRpm;
        c.minEngineRpm = MathF.Min(900f, d.maxEngineRpm * 0.18f);
        c.launchRpm = MathF.Min(3000f, d.peakTorqueRpm * 0.8f);
        c.totalGears = d.totalGears;
        c.firstGearRatio = d.firstGearRatio;
        c.topGearRatio = d.topGearRatio;
        c.finalDriveRatio = d.finalDriveRatio;
        c.maxSpeed = d.maxSpeed;
        c.brakeTorque = d.brakeTorque;
        c.steerAngle = d.steerAngle;
        c.useTurbo = d.useTurbo;
        c.useExhaustFlame = d.style == CarBodyStyle.Coupe;
        c.antiRollStiffness = d.antiRollStiffness ?? d.mass * 14f;
        MatchPower(c);
        return c;
    }

    /// <summary>
    /// Lets the torque fall past its peak just so far that the engine's most power is the catalogue's
    /// figure: the catalogue says what the engine gives, the design only where its torque peaks.
    /// </summary>
    private void MatchPower(VehicleController c)
    {
        if (d.power <= 0) return;
        var target = d.power * 745.7f;
        for (var share = 1f; share >= 0.3f; share -= 0.01f)
        {
            c.limitTorqueShare = share;
            c.RebuildTorqueCurve();
            if (PeakPower(c) <= target) return;
        }
    }

    private static float PeakPower(VehicleController c)
    {
        var most = 0f;
        for (var rpm = c.minEngineRpm; rpm <= c.maxEngineRpm; rpm += 25f)
            most = MathF.Max(most, c.TorqueAt(rpm) * rpm * MathF.PI / 30f);
        return most;
    }

    private void Anchors(SceneObject root)
    {
        var seat = CarDetailMeshes.DriverSeat(d);
        var eye = seat + new Vector3(0f, d.beltHeight - d.sillHeight + 0.1f, -0.05f);
        eye.Y = MathF.Min(eye.Y, d.roofHeight - 0.12f);
        Child(root, CarNames.CameraFirstPerson, eye);
        Child(root, VehicleCamera.FirstPersonMarker, eye);
        var hood = new Vector3(0f, d.beltHeight + 0.08f, d.windscreenBase + 0.25f);
        Child(root, CarNames.CameraHood, hood);
        Child(root, VehicleCamera.HoodMarker, hood);
        var doorMid = ((d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear) + d.doorFront) * 0.5f;
        Child(root, CarNames.ExitPoint, new Vector3(-d.width * 0.5f - 0.7f, 0.05f, doorMid));
        // The filler neck behind the fuel flap, where a pump's pistol is put.
        var flap = body.FuelFlapCentre;
        Child(root, CarNames.PistolPosition, flap + new Vector3(-0.04f, 0f, 0f)).Transform.LocalAngles = new Vector3(0f, 90f, 0f);
    }

    private SceneObject? Chassis(SceneObject root, out SceneObject separated)
    {
        SceneObject? combined = null;
        if (!garage)
        {
            combined = Child(root, CarNames.CombinedChasis, Vector3.Zero);
            Renderer(combined, body.Combined, kit.ChassisSlots);
            FarVersion(FarVersion(combined, body.Middle, CarDetailDistances.BodyMiddle, atMiddle: true), body.Far, CarDetailDistances.Body);
            combined.SetLive(false);
        }
        separated = Child(root, CarNames.SeparatedChasis, Vector3.Zero);
        Renderer(Child(separated, CarNames.Shell, Vector3.Zero), body.Shell, kit.ChassisSlots);
        var made = new Dictionary<string, SceneObject>();
        foreach (var panel in body.Panels)
        {
            var parent = panel.Parent != null && made.TryGetValue(panel.Parent, out var p) ? p : separated;
            var origin = parent == separated ? Vector3.Zero : Pivot(panel.Parent!);
            var part = Child(parent, panel.Part, panel.Pivot - origin);
            Renderer(part, panel.Mesh, kit.ChassisSlots);
            made[panel.Part] = part;
            if (panel.Window != null && panel.WindowPart != null) Renderer(Child(part, panel.WindowPart, Vector3.Zero), panel.Window, kit.ChassisSlots);
            if (panel.Part == "GAS_TANK") Child(part, CarNames.PartThumb, new Vector3(0.25f, 0f, -0.07f));
        }
        return combined;
    }

    private Vector3 Pivot(string part)
    {
        foreach (var p in body.Panels)
            if (p.Part == part) return p.Pivot;
        return Vector3.Zero;
    }

    private void Cabin(SceneObject separated)
    {
        var cabin = Child(separated, CarNames.Cabin, Vector3.Zero);
        Renderer(cabin, cabinMesh ??= CarDetailMeshes.Cabin(d), [kit.Upholstery, CarKit.Trim, CarKit.Gauge, CarKit.Chrome]);
        FarVersion(cabin, farCabinMesh ??= CarDetailMeshes.Cabin(d, far: true), CarDetailDistances.Cabin);
        var seat = CarDetailMeshes.DriverSeat(d);
        var wheel = Child(cabin, CarNames.SteeringWheel, new Vector3(seat.X, d.beltHeight - 0.02f, d.windscreenBase - 0.16f - 0.34f));
        wheel.Transform.LocalAngles = new Vector3(-24f, 0f, 0f);
        Renderer(wheel, steeringWheelMesh ??= CarDetailMeshes.SteeringWheel(), [CarKit.Trim]);
        FarVersion(wheel, farSteeringWheelMesh ??= CarDetailMeshes.SteeringWheel(far: true), CarDetailDistances.Cabin);
        var dash = Child(cabin, CarNames.Dashboard, Vector3.Zero);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each needle turns about its dial's face: the dial's own frame is tilted to face the driver.
            var dial = Child(dash, side < 0f ? "RpmDial" : "SpeedDial", CarDetailMeshes.Gauge(d, side) + new Vector3(0f, 0f, -0.012f));
            dial.Transform.LocalAngles = new Vector3(-15f, 0f, 0f);
            var needle = Child(dial, side < 0f ? CarNames.RpmNeedle : CarNames.SpeedNeedle, Vector3.Zero);
            needle.Transform.LocalAngles = new Vector3(0f, 0f, 125f);
            Renderer(needle, NeedleMesh, [CarKit.Needle]);
            FarVersion(needle, FarNeedleMesh, CarDetailDistances.Cabin);
        }
    }

    private static readonly Mesh NeedleMesh = CarDetailMeshes.Needle();
    private static readonly Mesh FarNeedleMesh = CarDetailMeshes.Needle(far: true);

    /// <summary>
    /// Draws the renderer on <paramref name="near"/> only up to <paramref name="distance"/> and, past it,
    /// <paramref name="far"/> with the same materials, on a child named <see cref="CarNames.Far"/> drawn a
    /// hair smaller (see <see cref="CarDetailDistances"/>). Returns the far version's object. Handed over
    /// <paramref name="atMiddle"/>, the two switch at the distance of their middle (the far one a hand's
    /// breadth early, so no frame draws neither) instead of overlapping over the piece's depth.
    /// </summary>
    internal static SceneObject FarVersion(SceneObject near, Mesh far, float distance, bool atMiddle = false)
    {
        var r = near.Get<MeshRenderer>()!;
        r.DrawnUpTo = distance;
        r.DetailFromMiddle |= atMiddle;
        var o = new SceneObject(CarNames.Far) { Layer = near.Layer };
        o.Transform.SetParent(near.Transform, false);
        o.Transform.LocalScale = new Vector3(CarDetailDistances.FarShrink);
        var f = Renderer(o, far, Array.ConvertAll(r.CommonMaterials, m => m!));
        f.DrawnFrom = atMiddle ? distance - CarDetailDistances.MiddleOverlap : distance;
        f.DetailFromMiddle = atMiddle;
        f.CastShadows = r.CastShadows;
        f.ReceiveShadows = r.ReceiveShadows;
        return o;
    }

    private static readonly ConditionalWeakTable<CarDesign, CarBodyBuilder> Bodies = new();

    private void WheelSet(SceneObject root, VehicleController controller)
    {
        var set = new VehicleWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var hub = WheelHub(i);
            var left = hub.X < 0f;
            var w = Child(root, CarNames.Wheels[i], hub + new Vector3(0f, d.suspensionDistance * 0.5f, 0f));
            var collider = w.Attach<SuspensionWheel>();
            Suspension(collider, i);
            collider.TargetPosition = 0.5f * d.suspensionDistance;
            var wheel = w.Attach<VehicleWheel>();
            var model = Child(root, CarNames.WheelModels[i], hub);
            var caliper = Child(root, CarNames.Calipers[i], hub);
            if (!bare)
            {
                StockWheel(model, left);
                Renderer(caliper, brakes[left ? 0 : 1], [CarKit.Disc, kit.Caliper]);
                FarVersion(caliper, farBrakes[left ? 0 : 1], CarDetailDistances.WheelParts, atMiddle: true);
            }
            wheel.wheelModel = model.Transform;
            wheel.supportModel = caliper.Transform;
            set[i] = wheel;
        }
        controller.frontLeftWheel = set[0];
        controller.frontRightWheel = set[1];
        controller.rearLeftWheel = set[2];
        controller.rearRightWheel = set[3];
    }

    /// <summary>
    /// The design's spring and damper are for an axle carrying half the weight; each axle's are scaled
    /// by the share it carries (from where the centre of mass sits between the axles), so both sag alike
    /// and the car stands level however far forward its weight lies.
    /// </summary>
    private float AxleShare(bool front)
    {
        var span = MathF.Max(0.5f, d.frontAxle - d.rearAxle);
        var ahead = (d.frontAxle + d.rearAxle) * 0.5f + d.centerOfMassAhead;
        var frontShare = Math.Clamp((ahead - d.rearAxle) / span, 0.2f, 0.8f);
        return 2f * (front ? frontShare : 1f - frontShare);
    }

    private void Obstacles(SceneObject root)
    {
        var holder = Child(root, CarNames.Obstacles, Vector3.Zero);
        var obstacle = Child(holder, CarNames.Body, Vector3.Zero).Attach<NavigationObstacle>();
        obstacle.shape = NavObstacleShape.Box;
        obstacle.center = new Vector3(0f, d.roofHeight * 0.5f, 0f);
        obstacle.size = new Vector3(d.width + 0.2f, d.roofHeight, d.length + 0.2f);
    }

    /// <summary>
    /// The engine sources under the names the kit's controller looks for (so it uses these rather than
    /// making its own), pitched to this engine; the skid, the horn and the brake sound beside them.
    /// </summary>
    private void Sounds(SceneObject root, VehicleController car)
    {
        car.engineIdleClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineIdle);
        car.engineLowClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineLow);
        car.engineHighClip = ContentRegistry.Get<AudioClip>(SoundLibrary.EngineHigh);
        car.skidClip = ContentRegistry.Get<AudioClip>(DriveSounds.Skid);
        car.soundGroup = ContentRegistry.Get<MixerGroup>(SoundMixer.CAR_SOUND);
        var limit = car.maxEngineRpm;
        var pitch = d.soundPitch;
        car.minIdleEngineSoundPitch = 0.95f * pitch;
        car.maxIdleEngineSoundPitch = 1.8f * pitch;
        car.maxIdleEngineSoundVolume = 0.5f;
        car.minLowEngineSoundPitch = car.lowEngineSoundStart * limit / SoundLibrary.EngineLowRpm * pitch;
        car.maxLowEngineSoundPitch = car.lowEngineSoundEnd * limit / SoundLibrary.EngineLowRpm * pitch;
        car.maxLowEngineSoundVolume = 0.6f;
        car.minHighEngineSoundPitch = 0.3f * pitch;
        car.maxEngineSoundPitch = limit / SoundLibrary.EngineHighRpm * pitch;
        car.maxHighEngineSoundVolume = 0.75f;
        var engineAt = new Vector3(0f, d.hoodFrontTop - 0.2f, (d.hoodRear + d.hoodFront) * 0.5f);
        foreach (var name in EngineSourceNames)
        {
            var source = Child(root, name, engineAt).Attach<SoundSource>();
            source.SceneObject.Attach<NetworkAudioSourceType>().type = EngineRoles[Array.IndexOf(EngineSourceNames, name)];
            source.PlayOnWake = false;
            source.Loop = true;
            source.SpatialAmount = 1f;
            source.MinDistance = 4f;
            source.MaxDistance = 150f;
            source.DopplerScale = 0f;
        }
        var horn = Child(root, CarNames.Horn, new Vector3(0f, d.noseTop - 0.1f, shape.Front - 0.2f)).Attach<SoundSource>();
        horn.Clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Horn);
        horn.PlayOnWake = false;
        horn.Loop = true;
        horn.SpatialAmount = 1f;
        horn.MinDistance = 5f;
        horn.MaxDistance = 120f;
        horn.Group = ContentRegistry.Get<MixerGroup>(SoundMixer.CAR_SOUND);
        horn.SceneObject.Attach<NetworkAudioSourceType>().type = AudioType.Horn;
        var brake = Child(root, CarNames.Brake, new Vector3(0f, d.tyreRadius, 0f)).Attach<SoundSource>();
        brake.Clip = ContentRegistry.Get<AudioClip>(SoundLibrary.Brake);
        brake.PlayOnWake = false;
        brake.SpatialAmount = 1f;
        brake.MaxDistance = 60f;
        brake.SceneObject.Attach<NetworkAudioSourceType>().type = AudioType.Brake;
        Child(root, CarNames.Radio, new Vector3(0f, d.beltHeight - 0.18f, d.windscreenBase - 0.4f));
    }

    /// <summary>The names the kit's controller gives its engine sources.</summary>
    public static readonly string[] EngineSourceNames = ["Engine high sound", "Engine low sound", "Engine idle sound"];

    private static readonly AudioType[] EngineRoles = [AudioType.EngineHigh, AudioType.EngineLow, AudioType.EngineIdle];

    private void Wipers(SceneObject root)
    {
        var holder = Child(root, CarNames.Wipers, Vector3.Zero);
        var screen = shape.House.At(shape.House.Rows - 1, 0);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var z = d.windscreenBase + 0.03f;
            var pivot = Child(holder, side < 0f ? "Wiper_L" : "Wiper_R", new Vector3(side < 0f ? -MathF.Abs(screen.X) * 0.62f : MathF.Abs(screen.X) * 0.1f, d.beltHeight + 0.02f, z));
            // The blade lies along the foot of the screen and sweeps up it.
            pivot.Transform.LocalAngles = new Vector3(WiperTilt, 0f, 0f);
            var blade = Child(pivot, "Blade", new Vector3(0.26f, 0.01f, 0f));
            blade.Transform.LocalScale = new Vector3(0.5f, 0.015f, 0.02f);
            Renderer(blade, RoundCube, [CarKit.Trim]);
        }
    }

    /// <summary>The turn about x that lays a wiper's frame in the windscreen: local y up the glass, local z out of it.</summary>
    public float WiperTilt => -MathF.Atan2(d.windscreenBase - d.roofFront, d.roofHeight - d.beltHeight) * MathUtil.RadToDeg;

    private void ThumbPlaces(SceneObject root)
    {
        var thumbs = Child(root, CarNames.Thumbs, Vector3.Zero);
        var seat = CarDetailMeshes.DriverSeat(d);
        var doorMid = ((d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear) + d.doorFront) * 0.5f;
        Child(thumbs, CarNames.ThumbEnter, new Vector3(-d.width * 0.5f - 0.3f, d.beltHeight - 0.1f, doorMid));
        Child(thumbs, CarNames.ThumbExit, seat + new Vector3(-0.2f, 0.55f, 0.35f));
        foreach (var panel in body.Panels)
        {
            var at = panel.Part switch
            {
                "HOOD" => new Vector3(0f, d.hoodFrontTop + 0.15f, shape.Front + 0.3f),
                "TRUNK" => new Vector3(0f, d.tailTop + 0.15f, shape.Rear - 0.35f),
                "HOPPER" => new Vector3(0.5f, d.deckTop + 0.6f, shape.Rear - 0.35f),
                "GAS_TANK" => panel.Pivot + new Vector3(0.35f, 0f, -0.08f),
                _ => panel.Pivot + new Vector3(MathF.Sign(panel.Pivot.X) * 0.35f, 0.1f, -0.45f),
            };
            Child(thumbs, CarNames.ThumbFor(panel.Part), at);
        }
        var trunk = TrunkCentre;
        Child(thumbs, CarNames.ThumbTrunkInside, trunk + new Vector3(0f, 0.3f, 0f));
        var dash = new Vector3(0f, d.beltHeight, d.windscreenBase - 0.4f);
        Child(thumbs, CarNames.ThumbHorn, seat + new Vector3(0f, 0.45f, 0.55f));
        Child(thumbs, CarNames.ThumbEmergency, dash + new Vector3(0.05f, 0.02f, 0f));
        Child(thumbs, CarNames.ThumbRadio, dash + new Vector3(0f, -0.15f, 0f));
        Child(thumbs, CarNames.ThumbWipers, dash + new Vector3(-0.25f, 0.05f, 0f));
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material[] materials)
    {
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterials = materials;
        return r;
    }
}
