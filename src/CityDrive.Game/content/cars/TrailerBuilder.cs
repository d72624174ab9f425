using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The two trailers, as templates made once per run: a closed box and an open utility trailer. Each
/// faces +z with its coupler at the origin (hitching snaps the origin onto the tow ball), a drawbar
/// with its jack, one axle of two wheels, its centre of mass low and just ahead of the axle, the joint
/// that holds it to the car (±20° pitch, ±75° yaw) and the thumb at the drawbar.
/// </summary>
public static class TrailerBuilder
{
    public const string BoxPath = "Trailers/Box";
    public const string UtilityPath = "Trailers/Utility";

    /// <summary>Text ids of the popup a tap with no car near shows.</summary>
    public const string PopupTitleId = "trailer_popup_title";
    public const string NoCarsNearId = "trailer_no_cars_near";

    /// <summary>How far behind the coupler the axle sits, metres.</summary>
    public const float AxleBack = 2.75f;

    public const float TyreRadius = 0.3f;

    /// <summary>The coupler's height over the ground when the trailer stands level: where its origin is.</summary>
    public const float CouplerHeight = CarModelBuilder.TowBallHeight;
    public const float Track = 1.62f;

    private static readonly object Gate = new();
    private static SceneObject? box, utility;

    public static SceneObject Box { get { lock (Gate) return box ??= Build(closed: true); } }

    public static SceneObject Utility { get { lock (Gate) return utility ??= Build(closed: false); } }

    public static void Register()
    {
        ContentRegistry.Register(BoxPath, Box);
        ContentRegistry.Register(UtilityPath, Utility);
    }

    private static SceneObject Build(bool closed)
    {
        SoundLibrary.Register();
        var root = SceneObject.CreateTemplate(closed ? "Trailer Box" : "Trailer Utility");
        root.Layer = CityLayers.Trailers;
        var paint = new Material(closed ? "Trailer Box Paint" : "Trailer Utility Paint", closed ? new Color(0.86f, 0.87f, 0.84f) : new Color(0.16f, 0.3f, 0.52f)) { Smoothness = 0.55f };
        var frame = new Material("Trailer Frame", new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.3f, Metallic = 0.4f };
        var length = closed ? 2.5f : 2.3f;
        var front = -1.45f;
        var bedTop = 0.66f;
        var bodyCentre = front - length * 0.5f;
        var rounded = MeshBuilder.BevelledBox(Vector3.One, 0.04f, default, 2);

        // The bed, and the box or the open sides on it.
        Part(root, "Bed", new Vector3(0f, bedTop - 0.06f, bodyCentre), new Vector3(1.7f, 0.12f, length), rounded, frame);
        if (closed)
        {
            Part(root, "Box", new Vector3(0f, bedTop + 0.75f, bodyCentre), new Vector3(1.74f, 1.5f, length), MeshBuilder.BevelledBox(Vector3.One, 0.03f, default, 2), paint);
            Part(root, "Door Seam", new Vector3(0f, bedTop + 0.75f, front - length - 0.006f), new Vector3(0.02f, 1.4f, 0.01f), rounded, frame);
        }
        else
        {
            Part(root, "Side L", new Vector3(-0.84f, bedTop + 0.22f, bodyCentre), new Vector3(0.05f, 0.44f, length), rounded, paint);
            Part(root, "Side R", new Vector3(0.84f, bedTop + 0.22f, bodyCentre), new Vector3(0.05f, 0.44f, length), rounded, paint);
            Part(root, "Front Board", new Vector3(0f, bedTop + 0.22f, front - 0.025f), new Vector3(1.72f, 0.44f, 0.05f), rounded, paint);
            Part(root, "Tail Board", new Vector3(0f, bedTop + 0.22f, front - length + 0.025f), new Vector3(1.72f, 0.44f, 0.05f), rounded, paint);
        }
        Part(root, "Mudguard L", new Vector3(-Track * 0.5f, TyreRadius + 0.12f + 0.02f, -AxleBack), new Vector3(0.3f, 0.04f, 0.8f), rounded, frame);
        Part(root, "Mudguard R", new Vector3(Track * 0.5f, TyreRadius + 0.12f + 0.02f, -AxleBack), new Vector3(0.3f, 0.04f, 0.8f), rounded, frame);

        // The drawbar: an A of two bars from the coupler to the bed, the coupler's head, and the jack.
        var barY = CarModelBuilder.TowBallHeight;
        foreach (var side in new[] { -1f, 1f })
        {
            var from = new Vector3(0f, barY, -0.12f);
            var to = new Vector3(side * 0.62f, bedTop - 0.08f, front + 0.05f);
            var mid = (from + to) * 0.5f;
            var bar = Part(root, side < 0f ? "Drawbar L" : "Drawbar R", mid, new Vector3(0.07f, 0.07f, Vector3.Distance(from, to)), rounded, frame);
            bar.Transform.LocalRotation = Rotation.LookAlong(Vector3.Normalize(to - from), Vector3.UnitY);
        }
        Part(root, "Coupler", new Vector3(0f, barY + 0.02f, -0.05f), new Vector3(0.12f, 0.1f, 0.24f), rounded, frame);
        var jack = Part(root, "Jack", new Vector3(0.16f, barY * 0.5f, -0.75f), new Vector3(0.07f, barY, 0.07f), rounded, frame);
        Part(jack, "Foot", new Vector3(0f, -0.48f, 0f), new Vector3(2.2f, 0.06f, 2.2f), rounded, frame);

        // Physics: the bed and body as one box, the drawbar as a thin one; the car's own body never hits them (the joint says so).
        var hull = root.Attach<ColliderBox>();
        hull.Size = new Vector3(1.74f, closed ? 1.56f : 0.6f, length);
        hull.Center = new Vector3(0f, bedTop - 0.12f + hull.Size.Y * 0.5f, bodyCentre);
        var drawbar = root.Attach<ColliderBox>();
        drawbar.Size = new Vector3(0.5f, 0.12f, 1.1f);
        drawbar.Center = new Vector3(0f, barY + 0.05f, front + 0.6f);
        var body = root.Attach<PhysicsBody>();
        body.Mass = closed ? 750f : 480f;
        body.Interpolation = BodyInterpolation.Interpolate;
        body.AngularDamping = 0.6f;
        var joint = root.Attach<ConfigurableBodyJoint>();
        joint.Anchor = Vector3.Zero;
        joint.PartnersCollide = false;
        joint.TurnXMin = -20f;
        joint.TurnXMax = 20f;
        joint.TurnYRange = 75f;

        // Drawn standing on the ground, then lowered so the coupler is the origin.
        foreach (var child in root.Transform.Children) child.LocalPosition -= new Vector3(0f, CouplerHeight, 0f);
        hull.Center -= new Vector3(0f, CouplerHeight, 0f);
        drawbar.Center -= new Vector3(0f, CouplerHeight, 0f);

        var com = Child(root, "COM", new Vector3(0f, 0.45f - CouplerHeight, -AxleBack + 0.3f));
        Wheels(root);
        var trailer = root.Attach<Trailer>();
        trailer.COM = com.Transform;
        trailer.connectedAudio = ContentRegistry.Get<AudioClip>(SoundLibrary.CouplingOn);
        trailer.disconnectedAudio = ContentRegistry.Get<AudioClip>(SoundLibrary.CouplingOff);

        var thumbObject = Child(root, "Thumb", new Vector3(0f, 0.45f, -0.5f));
        thumbObject.Layer = CityLayers.InteractionThumbs;
        var sphere = thumbObject.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.25f;
        var thumb = thumbObject.Attach<TrailerInteractiveThumb>();
        thumb.carLayer = CityLayers.PlayerCarMask;
        thumb.distance = 10f;
        thumb.popupTitleTextId = PopupTitleId;
        thumb.noCarsNearMessageTextId = NoCarsNearId;
        thumb.buttonSprite = ThumbIcons.Hitch;
        return root;
    }

    private static void Wheels(SceneObject root)
    {
        var design = new CarDesign { id = "trailer", tyreRadius = TyreRadius, tyreWidth = 0.17f, track = Track };
        var kit = new CarKit(design);
        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            var hub = new Vector3(side * Track * 0.5f, TyreRadius - CouplerHeight, -AxleBack);
            var w = Child(root, left ? "Wheel_L" : "Wheel_R", hub + new Vector3(0f, 0.08f, 0f));
            var collider = w.Attach<SuspensionWheel>();
            collider.Radius = TyreRadius;
            collider.SuspensionTravel = 0.16f;
            collider.Spring = 30000f;
            collider.Damper = 3200f;
            collider.TargetPosition = 0.08f;
            collider.GroundMask = ~((1 << CityLayers.Trailers) | (1 << CityLayers.InteractionThumbs) | (1 << CityLayers.CabinInteraction));
            var wheel = w.Attach<VehicleWheel>();
            var model = Child(root, left ? "Tyre_L" : "Tyre_R", hub);
            var r = model.Attach<MeshRenderer>();
            r.Mesh = CarDetailMeshes.Wheel(design, left);
            r.CommonMaterials = [CarKit.Tyre, kit.Rim];
            wheel.wheelModel = model.Transform;
        }
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 size, Mesh mesh, Material material)
    {
        var o = Child(parent, name, at);
        o.Transform.LocalScale = size;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterials = [material];
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = CityLayers.Trailers };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
