using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.world;

/// <summary>
/// Builds the police checkpoints, speed cameras and gas stations on their sites: a site object with
/// its points as children by name ("post", "outer_zone", "stop_zone", "car_spawn", "policeman_spawn";
/// "camera", "zone"; "pump", "parking", "zone"), the sized ones already trigger boxes. Used on the
/// city's sites and by the world test street alike.
/// </summary>
public static class WorldObjects
{
    public const string SpeedFormatId = "speed_format_kmh";
    public const string SpeedLimitReasonId = "police_reason_speed";
    public const string HitPolicemanReasonId = "police_reason_hit";
    public const string PutPistolTextId = "gas_put_pistol";
    public const string GetPistolTextId = "gas_get_pistol";

    private static readonly object Gate = new();
    private static SceneObject? policeCar;
    private static SceneObject? policeman;

    private static readonly Material Paint = new("World Object Paint", Color.White) { Smoothness = 0.35f };
    private static readonly Material Dark = new("World Object Dark", new Color(0.09f, 0.1f, 0.12f)) { Smoothness = 0.5f };
    private static readonly Material Steel = new("World Object Steel", new Color(0.62f, 0.64f, 0.66f)) { Smoothness = 0.55f, Metallic = 0.6f };
    private static readonly Material Yellow = new("Camera Yellow", new Color(0.95f, 0.78f, 0.1f)) { Smoothness = 0.4f };
    private static readonly Material Green = new("Station Green", new Color(0.12f, 0.55f, 0.3f)) { Smoothness = 0.35f };
    private static readonly Material Hose = new("Hose Rubber", new Color(0.06f, 0.06f, 0.07f)) { Smoothness = 0.25f };
    private static readonly Material Marking = new("Spot Paint", new Color(0.95f, 0.85f, 0.2f)) { Smoothness = 0.2f };
    private static readonly Material Lens = new("Camera Lens", new Color(0.05f, 0.06f, 0.08f)) { Smoothness = 0.95f, Emission = new Color(0.08f, 0.02f, 0.02f) };
    private static readonly Mesh Box = MeshBuilder.BevelledBox(Vector3.One, 0.04f, default, 2);

    /// <summary>The parked police saloon: flashing light bar, a horn, on the Police layer.</summary>
    public static SceneObject PoliceCar
    {
        get
        {
            lock (Gate)
                return policeCar ??= new CarModelBuilder(CarDesigns.Find(CarDesigns.Police) ?? throw new InvalidOperationException("no police design"))
                    .BuildParkedModel(CityLayers.Police);
        }
    }

    /// <summary>The checkpoint's policeman: the living city's figure in a dark blue uniform, standing.</summary>
    public static SceneObject PolicemanTemplate
    {
        get
        {
            lock (Gate) return policeman ??= MakePoliceman();
        }
    }

    private static SceneObject MakePoliceman()
    {
        var look = new PedestrianLook("Policeman", 1.04f, 1.08f, new Color(0.84f, 0.66f, 0.52f), new Color(0.12f, 0.18f, 0.36f), new Color(0.08f, 0.1f, 0.18f), new Color(0.04f, 0.04f, 0.05f));
        // A pedestrian who never walks: knocked down as one, up again at his post.
        var root = PedestrianTemplates.Build<PolicemanBody>(look);
        // Off before it wakes: an agent would set him on the walking mesh, away from his spot.
        var agent = root.Get<Platform.Navigation.NavigationAgent>();
        if (agent != null) agent.Enabled = false;
        var cap = new SceneObject("Cap") { Layer = CityLayers.Pedestrians };
        var head = root.Transform.FindPath("Figure/" + PedestrianMotion.Hips + "/" + PedestrianMotion.Spine + "/" + PedestrianMotion.Head);
        if (head != null)
        {
            cap.Transform.SetParent(head, false);
            SceneKit.Part(cap, "Crown", Box, Dark, new Vector3(0f, 0.24f, 0f), new Vector3(0.24f, 0.08f, 0.26f));
            SceneKit.Part(cap, "Peak", Box, Dark, new Vector3(0f, 0.2f, 0.13f), new Vector3(0.2f, 0.02f, 0.1f));
        }
        var man = root.Attach<Policeman>();
        man.defaultStage = AnimationUtil.STAGE_IDLE;
        man.caughtStage = AnimationUtil.STAGE_ENGRY;
        return root;
    }

    /// <summary>Finds a site's point by name.</summary>
    private static Transform Point(SceneObject site, string name) =>
        site.Transform.FindChild(name) ?? throw new InvalidOperationException(site.Name + " has no point " + name);

    // ---- police checkpoint ---------------------------------------------------------------------

    public static PolicePost Checkpoint(SceneObject site)
    {
        // The policeman's hit capsule is for rays only, in every scene a checkpoint stands in: a car
        // meets his bones and knocks him down instead of stopping dead at the capsule.
        PedestrianHitLayer.Install();
        var zone = Point(site, "outer_zone").SceneObject;
        var wasLive = zone.LiveSelf;
        zone.SetLive(false);
        var stop = Point(site, "stop_zone");
        stop.SetParent(zone.Transform, true);
        stop.SceneObject.Attach<PolicePostTrigger>();
        var carSpawn = Point(site, "car_spawn");
        carSpawn.SetParent(zone.Transform, true);
        var manSpawn = Point(site, "policeman_spawn");
        manSpawn.SetParent(zone.Transform, true);
        var post = zone.Attach<PolicePost>();
        post.mask = CityLayers.PlayerCarMask;
        post.cars.Add(PoliceCar);
        post.carSpawn = carSpawn;
        post.policemans.Add(PolicemanTemplate);
        post.policemanSpawn = manSpawn;
        zone.SetLive(wasLive);
        return post;
    }

    // ---- speed camera --------------------------------------------------------------------------

    /// <summary>The needed speed of a camera on a road of <paramref name="kind"/>: faster roads ask more.</summary>
    public static float NeededSpeed(CityRoadKind kind) => kind switch
    {
        CityRoadKind.Ring => 120f,
        CityRoadKind.Boulevard => 100f,
        CityRoadKind.Avenue => 90f,
        _ => 70f,
    };

    public static SpeedCameraTrigger SpeedCamera(SceneObject site, string id, float neededSpeed)
    {
        var zone = Point(site, "zone").SceneObject;
        var wasLive = zone.LiveSelf;
        zone.SetLive(false);
        var camera = zone.Attach<SpeedCameraTrigger>();
        camera.id = id;
        camera.collisionMask = CityLayers.PlayerCarMask;
        camera.neededSpeed = neededSpeed;
        camera.clip = ContentRegistry.Get<AudioClip>(SoundLibrary.CameraClick);
        camera.completedClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Money);
        camera.completedVolume = 0.7f;
        camera.localizedSpeedFormat = SpeedFormatId;

        var pole = Point(site, "camera").SceneObject;
        var housing = new SceneObject("Camera Housing") { Layer = CityLayers.Props };
        housing.Transform.SetParent(pole.Transform, false);
        housing.Transform.LocalPosition = new Vector3(0f, 4.4f, 0f);
        SceneKit.Part(housing, "Case", Box, Yellow, new Vector3(0f, 0f, 0.15f), new Vector3(0.42f, 0.36f, 0.62f));
        SceneKit.Part(housing, "Hood", Box, Yellow, new Vector3(0f, 0.2f, 0.3f), new Vector3(0.48f, 0.05f, 0.5f));
        SceneKit.Part(housing, "Lens", Box, Lens, new Vector3(-0.06f, 0f, 0.47f), new Vector3(0.16f, 0.16f, 0.04f));
        SceneKit.Part(housing, "Flash", Box, Paint, new Vector3(0.12f, 0.06f, 0.47f), new Vector3(0.1f, 0.08f, 0.03f));

        var sign = new SceneObject("Sign") { Layer = CityLayers.Props };
        sign.Transform.SetParent(pole.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0f, 2.7f, 0.14f);
        SceneKit.Part(sign, "Board", Box, Dark, Vector3.Zero, new Vector3(1.1f, 0.86f, 0.05f));
        SceneKit.Part(sign, "Frame", Box, Yellow, new Vector3(0f, 0f, -0.005f), new Vector3(1.16f, 0.92f, 0.04f));
        var canvasObject = new SceneObject("Sign Canvas") { Layer = CityLayers.Props };
        canvasObject.Transform.SetParent(sign.Transform, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.03f);
        canvasObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        canvasObject.Transform.LocalScale = new Vector3(0.002f);
        var canvas = canvasObject.Attach<UiCanvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Rect.SizeOffset = new Vector2(520f, 400f);
        var title = UiKit.Label(canvasObject.Transform, "Title", "", 44, UiStyle.TextDim, UiAlign.Center, bold: true);
        LaunchSceneCanvas.Localized(title, "speed_camera_sign_title");
        title.Rect.AtTopLeft(10f, 10f, 500f, 60f);
        var needed = UiKit.Label(canvasObject.Transform, "Needed", "", 96, Color.White, UiAlign.Center, bold: true);
        needed.Rect.AtTopLeft(10f, 70f, 500f, 120f);
        var best = UiKit.Label(canvasObject.Transform, "Best", "", 52, new Color(1f, 0.85f, 0.3f), UiAlign.Center);
        best.Rect.AtTopLeft(10f, 200f, 500f, 70f);
        camera.neededSpeedText = needed;
        camera.reachedSpeedText = best;
        for (var i = 0; i < 3; i++) camera.stars.Add(Star(canvasObject.Transform, "Star " + (i + 1).ToString(CultureInfo.InvariantCulture), 110f + i * 110f, 290f, 90f));
        zone.SetLive(wasLive);
        return camera;
    }

    /// <summary>A star: a dim disc with a gold one over it shown while the toggle is on.</summary>
    public static UiToggle Star(Transform parent, string name, float x, float y, float size)
    {
        var rect = UiKit.Element(name, parent).AtTopLeft(x, y, size, size);
        UiKit.Image(rect.Transform, "Off", UiSprites.Circle, new Color(0.3f, 0.3f, 0.34f)).Rect.Fill();
        var on = UiKit.Image(rect.Transform, "On", UiSprites.Circle, new Color(1f, 0.8f, 0.15f));
        on.Rect.Fill(8f, 8f, 8f, 8f);
        var toggle = rect.SceneObject.Attach<UiToggle>();
        toggle.Graphic = on;
        toggle.FadeDuration = 0f;
        toggle.Interactable = false;
        toggle.SetOnQuietly(false);
        return toggle;
    }

    // ---- gas station ---------------------------------------------------------------------------

    public static GasStation GasStation(SceneObject site)
    {
        var zone = Point(site, "zone").SceneObject;
        var wasLive = zone.LiveSelf;
        zone.SetLive(false);
        var pumpPoint = Point(site, "pump");
        var parking = Point(site, "parking");

        // The pump stands at its point facing the spot; its holder on the side towards the spot.
        var toSpot = parking.Position - pumpPoint.Position;
        toSpot.Y = 0f;
        var face = toSpot.LengthSquared() > 1e-4f ? Vector3.Normalize(toSpot) : Vector3.UnitZ;
        var pump = new SceneObject("Pump") { Layer = CityLayers.Props };
        pump.Transform.SetParent(zone.Transform, false);
        pump.Transform.Position = pumpPoint.Position + face * 0.9f;
        pump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(face.X, face.Z));
        SceneKit.Part(pump, "Base", Box, Steel, new Vector3(0f, 0.06f, 0f), new Vector3(0.9f, 0.12f, 0.6f));
        SceneKit.Part(pump, "Cabinet", Box, Paint, new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 1.5f, 0.45f), collider: SurfaceMaterial.Default);
        SceneKit.Part(pump, "Band", Box, Green, new Vector3(0f, 1.45f, 0.001f), new Vector3(0.72f, 0.22f, 0.46f));
        SceneKit.Part(pump, "Screen", Box, Dark, new Vector3(0f, 1.15f, 0.23f), new Vector3(0.36f, 0.2f, 0.02f));
        SceneKit.Part(pump, "Top", Box, Green, new Vector3(0f, 1.66f, 0f), new Vector3(0.78f, 0.12f, 0.52f));
        var holder = new SceneObject("Pistol Holder") { Layer = CityLayers.Props };
        holder.Transform.SetParent(pump.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0.22f, 0.95f, 0.3f);
        SceneKit.Part(pump, "Holder Cup", Box, Dark, new Vector3(0.22f, 0.9f, 0.26f), new Vector3(0.14f, 0.16f, 0.1f));
        // The hose leaves an arm above the cabinet, so that it reaches a filler on the spot's far corner
        // and, hung up, loops down to knee height.
        SceneKit.Part(pump, "Hose Arm", Box, Steel, new Vector3(0.3f, 1.83f, 0.12f), new Vector3(0.05f, 0.34f, 0.05f));
        SceneKit.Part(pump, "Outlet Boot", Box, Dark, new Vector3(0.34f, 1.97f, 0.12f), new Vector3(0.1f, 0.07f, 0.07f));
        var outlet = new SceneObject("Hose Outlet");
        outlet.Transform.SetParent(pump.Transform, false);
        outlet.Transform.LocalPosition = new Vector3(0.38f, 1.95f, 0.12f);

        var pistol = Pistol(holder.Transform);
        var hose = HoseChain(zone, outlet.Transform, pistol.Transform.FindChild("Hose End")!);
        var torn = HoseRope(pistol.SceneObject, "Torn Hose", pistol.Transform.FindChild("Hose End")!, null, 5, 0.2f);
        torn.SceneObject.SetLive(false);

        var spot = new SceneObject("Parking Spot") { Layer = CityLayers.TriggerZones };
        spot.Transform.SetParent(zone.Transform, false);
        spot.Transform.Position = parking.Position + new Vector3(0f, 0.02f, 0f);
        spot.Transform.Rotation = parking.Rotation;
        var spotBox = spot.Attach<ColliderBox>();
        spotBox.Size = new Vector3(3.2f, 3f, 5.6f);
        spotBox.Center = new Vector3(0f, 1.5f, 0f);
        spotBox.IsTrigger = true;
        var marking = new SceneObject("Marking") { Layer = CityLayers.Props };
        marking.Transform.SetParent(spot.Transform, false);
        var lines = new MeshWriter();
        foreach (var x in (ReadOnlySpan<float>)[-1.5f, 1.5f]) lines.Add(Box, new Vector3(x, 0.005f, 0f), new Vector3(0.12f, 0.01f, 5.4f), Vector3.Zero);
        lines.Add(Box, new Vector3(0f, 0.005f, 2.65f), new Vector3(3.1f, 0.01f, 0.12f), Vector3.Zero);
        lines.Add(Box, new Vector3(0f, 0.005f, -2.65f), new Vector3(3.1f, 0.01f, 0.12f), Vector3.Zero);
        var lineRenderer = marking.Attach<MeshRenderer>();
        lineRenderer.Mesh = lines.ToMesh("Parking Spot Marking");
        lineRenderer.CommonMaterial = Marking;
        lineRenderer.CastShadows = false;
        spot.Attach<GasStationTrigger>();

        var station = zone.Attach<GasStation>();
        station.trigger = spot.Transform;
        station.pistol = pistol;
        station.rope = hose;
        station.playerLayer = CityLayers.WalkingPlayerMask;
        station.carLayer = CityLayers.PlayerCarMask;
        station.putPistolTargetText = PutPistolTextId;
        station.getPistolTargetText = GetPistolTextId;
        station.pistolClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Knock);
        station.refuellingClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Pump);
        station.breakHoseClip = ContentRegistry.Get<AudioClip>(SoundLibrary.HoseTear);
        station.volume = 0.9f;
        zone.SetLive(wasLive);
        return station;
    }

    private static GasPistol Pistol(Transform holder)
    {
        var o = new SceneObject("Pistol") { Layer = CityLayers.Props };
        o.Transform.SetParent(holder, false);
        SceneKit.Part(o, "Grip", Box, Dark, new Vector3(0f, -0.06f, -0.04f), new Vector3(0.05f, 0.14f, 0.06f));
        SceneKit.Part(o, "Body", Box, Green, new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.07f, 0.16f));
        SceneKit.Part(o, "Nozzle", Box, Steel, new Vector3(0f, 0.0f, 0.14f), new Vector3(0.025f, 0.025f, 0.16f));
        var end = new SceneObject("Hose End");
        end.Transform.SetParent(o.Transform, false);
        end.Transform.LocalPosition = new Vector3(0f, -0.12f, -0.05f);
        var box = o.Attach<ColliderBox>();
        box.Size = new Vector3(0.08f, 0.18f, 0.3f);
        box.Center = new Vector3(0f, -0.02f, 0.04f);
        var body = o.Attach<PhysicsBody>();
        body.Mass = 1.5f;
        body.IsKinematic = true;
        var pistol = o.Attach<GasPistol>();
        pistol.time = 0.8f;
        pistol.rig = body;
        pistol.col = box;

        var thumbObject = new SceneObject("Pistol Thumb") { Layer = CityLayers.InteractionThumbs };
        thumbObject.Transform.SetParent(o.Transform, false);
        thumbObject.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        var sphere = thumbObject.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.2f;
        var thumb = thumbObject.Attach<InteractiveButtonThumb>();
        thumb.attachedObject = pistol;
        thumb.elementTemplate = ThumbTemplates.Button;
        thumb.buttonSprite = ThumbIcons.Hand;
        pistol.thumb = thumb;
        return pistol;
    }

    /// <summary>Links in the pump's hose and the length it spans: enough to reach a filler on the far
    /// side of the spot's car, short enough that hung up it clears the ground.</summary>
    public const int HoseLinks = 15;

    public const float HoseLength = 2.6f;

    /// <summary>
    /// The pump's hose: a chain of small bodies, each linked to the one above by a ball joint, the first
    /// hanging from the outlet, the last held by the joint of a kinematic tip that follows the pistol's
    /// grip. The links' shapes are triggers: the hose can neither push the car nor the walker.
    /// </summary>
    private static Rope HoseChain(SceneObject parent, Transform outlet, Transform grip)
    {
        var o = new SceneObject("Hose") { Layer = CityLayers.Props };
        o.Transform.SetParent(parent.Transform, false);
        var container = new SceneObject("Links");
        container.Transform.SetParent(o.Transform, false);
        var half = 0.5f * HoseLength / (HoseLinks - 1);
        PhysicsBody? above = null;
        for (var i = 0; i < HoseLinks; i++)
        {
            var link = new SceneObject("Link " + i.ToString("00", CultureInfo.InvariantCulture)) { Layer = CityLayers.Props };
            link.Transform.SetParent(container.Transform, false);
            link.Transform.Position = outlet.Position + new Vector3(0f, -2f * half * i, 0f);
            // A trigger shape gives the link a rod's inertia (a body without shapes turns like a ball
            // ten times its size, which made the chain shiver) and meets nothing: the hose cannot push
            // the car or the walker, and no zone listens for its layer.
            var shape = link.Attach<ColliderCapsule>();
            shape.IsTrigger = true;
            shape.Radius = 0.02f;
            shape.Height = 2f * half;
            shape.Direction = 1;
            var body = link.Attach<PhysicsBody>();
            body.Mass = 0.1f;
            // Rubber swings little: the hose settles within a second or two.
            body.Drag = 6f;
            body.AngularDamping = 20f;
            var joint = link.Attach<ConfigurableBodyJoint>();
            // A hose bends, but not sharply: each link turns freely about the hose and swings at most
            // 35 degrees off the one above, so the chain cannot fold on itself.
            joint.Axis = Vector3.UnitY;
            joint.SideAxis = Vector3.UnitX;
            joint.TurnX = JointAxisMotion.Free;
            joint.TurnY = joint.TurnZ = JointAxisMotion.Limited;
            joint.TurnYRange = joint.TurnZRange = 35f;
            joint.AutoPartnerAnchor = false;
            if (above == null)
            {
                // The first link hangs by its middle from the outlet.
                joint.PartnerAnchor = outlet.Position;
            }
            else
            {
                joint.PartnerBody = above;
                joint.Anchor = new Vector3(0f, half, 0f);
                joint.PartnerAnchor = new Vector3(0f, -half, 0f);
            }
            above = body;
        }

        var tip = new SceneObject("Hose Tip") { Layer = CityLayers.Props };
        tip.Transform.SetParent(o.Transform, false);
        tip.Transform.SetPose(grip.Position, grip.Rotation);
        var tipBody = tip.Attach<PhysicsBody>();
        tipBody.IsKinematic = true;
        tipBody.Mass = 1f;
        var tipJoint = tip.Attach<ConfigurableBodyJoint>();
        tipJoint.TurnX = tipJoint.TurnY = tipJoint.TurnZ = JointAxisMotion.Free;
        tipJoint.AutoPartnerAnchor = false;
        tipJoint.PartnerBody = above;

        var renderer = HoseRenderer(o, smoothing: 3);
        var rope = o.Attach<Rope>();
        rope.container = container.Transform;
        rope.meshRenderer = renderer;
        rope.start = outlet;
        rope.end = tip.Transform;
        rope.follow = grip;
        return rope;
    }

    // The pump's hose and its torn piece are drawn alike; only the chain is smoothed between its links.
    private static RopeRenderer HoseRenderer(SceneObject o, int smoothing)
    {
        var renderer = o.Attach<RopeRenderer>();
        renderer.Radius = 0.018f;
        renderer.Sides = 8;
        renderer.Smoothing = smoothing;
        renderer.CommonMaterial = Hose;
        renderer.CastShadows = false;
        return renderer;
    }

    /// <summary>A hose of <paramref name="count"/> bones from <paramref name="from"/> to <paramref name="to"/> (a free last bone when none).</summary>
    private static Rope HoseRope(SceneObject parent, string name, Transform from, Transform? to, int count, float sag)
    {
        var o = new SceneObject(name) { Layer = CityLayers.Props };
        o.Transform.SetParent(parent.Transform, false);
        var container = new SceneObject("Bones");
        container.Transform.SetParent(o.Transform, false);
        var bones = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var b = new SceneObject("Bone " + i.ToString("00", CultureInfo.InvariantCulture));
            b.Transform.SetParent(container.Transform, false);
            b.Transform.Position = from.Position + new Vector3(0f, -0.1f * i, 0f);
            bones[i] = b.Transform;
        }
        var renderer = HoseRenderer(o, smoothing: 0);
        var rope = o.Attach<Rope>();
        rope.container = container.Transform;
        rope.meshRenderer = renderer;
        var sagger = o.Attach<HoseEnds>();
        sagger.from = from;
        sagger.to = to;
        sagger.first = bones[0];
        sagger.last = bones[^1];
        var hang = o.Attach<HoseSag>();
        hang.bones = bones;
        hang.sag = sag;
        hang.rope = renderer;
        return rope;
    }

    // ---- the city ------------------------------------------------------------------------------

    /// <summary>Every checkpoint, camera and station of the built city, on its site.</summary>
    public static (List<GasStation> Stations, List<SpeedCameraTrigger> Cameras) BuildOnCity(CityBuilder city)
    {
        var made = (new List<GasStation>(), new List<SpeedCameraTrigger>());
        var sites = city.Root.Transform.FindChild("Sites");
        if (sites == null) return made;
        foreach (var site in city.Plan.Sites)
        {
            var o = sites.FindChild(site.Id)?.SceneObject;
            if (o == null) continue;
            switch (site.Kind)
            {
                case CitySiteTable.PoliceCheckpoint:
                    Checkpoint(o);
                    break;
                case CitySiteTable.SpeedCamera:
                    made.Item2.Add(SpeedCamera(o, site.Id, NeededSpeed(city.Plan.Roads[site.Road].Kind)));
                    break;
                case CitySiteTable.GasStation:
                    made.Item1.Add(GasStation(o));
                    break;
            }
        }
        return made;
    }
}
