/*
 * Builds the pickup templates in code when first read and keeps them for later reads. A property
 * passes its static slot, registry path and factory to Ensure, which runs the factory only if the
 * slot is empty or its object was destroyed. Money, canister and blinker go through Make, which
 * gives a root with the trigger sphere and item component, a spinning child with the mesh, and a
 * halo. The target has its own factory, with a solid box and a still board in place of zone, spin
 * and halo.
 */
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;

namespace CityDrive.Game.content.world;

/// <summary>
/// The templates of the world's pickups, each a small glowing model turning over a trigger sphere:
/// a bundle of banknotes, a red fuel canister, a police light bar, and the shooting range's target.
/// </summary>
public static class PickupModels
{
    /// <summary>
    /// Registry names of the templates; a path is registered when its property first builds the
    /// template, not before.
    /// </summary>
    public const string MoneyPath = "World/Pickups/Money";
    public const string CanisterPath = "World/Pickups/Canister";
    public const string BlinkerPath = "World/Pickups/PoliceBlinker";
    public const string TargetPath = "World/Pickups/Target";

    /// <summary>Radius of the sphere that collects an item.</summary>
    public const float ZoneRadius = 1.1f;

    private static SceneObject? money, canister, blinker, target;

    public static SceneObject Money => Ensure(ref money, MoneyPath, () => Make<MoneyPickup>("Money Pickup", MoneyMesh(), new Color(0.3f, 0.9f, 0.4f)));

    public static SceneObject Canister => Ensure(ref canister, CanisterPath, () => Make<OilCanisterPickup>("Canister Pickup", CanisterMesh(), new Color(1f, 0.35f, 0.2f)));

    public static SceneObject Blinker => Ensure(ref blinker, BlinkerPath, () => Make<PoliceBlinkerPickup>("Police Blinker Pickup", BlinkerMesh(), new Color(0.4f, 0.5f, 1f)));

    public static SceneObject Target => Ensure(ref target, TargetPath, MakeTarget);

    /// <summary>
    /// The slot comes by reference so the new template lands in the static field. The factory is a
    /// delegate, so a live template costs no mesh building, and registering happens only together
    /// with making.
    /// </summary>
    private static SceneObject Ensure(ref SceneObject? slot, string path, Func<SceneObject> make)
    {
        if (slot == null || slot.IsDestroyed)
        {
            slot = make();
            ContentRegistry.Register(path, slot);
        }
        return slot;
    }

    /// <summary>
    /// White leaves the colours to the mesh's own shapes. The glow is scaled to 0.55 and its alpha
    /// then set back to 1: money's (0.3, 0.9, 0.4) gives an emission of (0.165, 0.495, 0.22).
    /// </summary>
    private static Material Glowing(string name, Color glow) => new(name, Color.White)
    {
        Emission = (glow * 0.55f) with { a = 1f },
        Smoothness = 0.6f,
    };

    /// <summary>
    /// T decides what collecting the item does; the rest of the template is the same for all three.
    /// </summary>
    private static SceneObject Make<T>(string name, Mesh mesh, Color glow) where T : WorldPickupItem, new()
    {
        var o = SceneObject.CreateTemplate(name);
        o.Layer = CityLayers.TriggerZones;
        var zone = o.Attach<ColliderSphere>();
        zone.Radius = ZoneRadius;
        zone.IsTrigger = true;
        var item = o.Attach<T>();
        item.mask = CityLayers.PickupMask;
        item.pickupClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Pickup);
        item.volume = 0.9f;
        var model = new SceneObject("Model") { Layer = CityLayers.TriggerZones };
        model.Transform.SetParent(o.Transform, false);
        // Must be set before the model is first enabled, as PickupSpin then takes this position as
        // its rest. With its bob of 0.08 the model floats between 0.12 and 0.28. Being a child, it
        // moves without the zone or the halo.
        model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var r = model.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Glowing(name, glow);
        model.Attach<PickupSpin>();
        Halo(o, glow);
        return o;
    }

    // A soft disc behind the model that always faces the camera: the item's glow, seen from afar.
    private static void Halo(SceneObject o, Color glow)
    {
        var halo = new SceneObject("Halo") { Layer = CityLayers.TriggerZones };
        halo.Transform.SetParent(o.Transform, false);
        halo.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var r = halo.Attach<MeshRenderer>();
        r.Mesh = HaloMesh;
        r.Material = new Material(Shader.Find(Shader.TransparentName), "Pickup Halo")
        {
            Color = glow with { a = 0.22f },
            Emission = (glow * 0.5f) with { a = 1f },
        };
        r.CastShadows = false;
        var b = halo.Attach<Billboard>();
        b.x = false;
        b.z = false;
    }

    /// <summary>
    /// One mesh shared by the halos; only their materials differ.
    /// </summary>
    private static readonly Mesh HaloMesh = Disc(0.55f, 20);

    /// <summary>
    /// A flat polygon whose corners run clockwise with x to the right and y up: for 20 sides the
    /// step is 18 degrees, so corner 1 is near (0.52, -0.17). The -0.25 is in the vertices, so the
    /// disc keeps its distance from the model as the billboard turns. The corners are on the stack,
    /// so keep the number of sides small.
    /// </summary>
    private static Mesh Disc(float radius, int sides)
    {
        var w = new MeshWriter();
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = -i * MathF.Tau / sides;
            ring[i] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, -0.25f);
        }
        w.Polygon(ring, Color.White, up: false);
        return w.ToMesh("Pickup Halo");
    }

    private static Mesh MoneyMesh()
    {
        var w = new MeshWriter();
        var note = new Color(0.45f, 0.72f, 0.45f);
        // Four slabs 0.04 thick at a pitch of 0.045, from 0.01 up to 0.185, with a thin gap
        // between them; the shade factor falls from 1 to 0.85.
        for (var i = 0; i < 4; i++)
            w.Box(new Vector3(0f, 0.03f + i * 0.045f, 0f), new Vector3(0.28f, 0f, 0f), new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0f, 0.14f), MeshWriter.Shade(note, 1f - i * 0.05f));
        // The band reaches 0.005 further out in depth than the notes, so their faces do not
        // coincide and flicker.
        w.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.05f, 0f, 0f), new Vector3(0f, 0.11f, 0f), new Vector3(0f, 0f, 0.145f), new Color(0.95f, 0.85f, 0.35f));
        return w.ToMesh("Money Pickup");
    }

    private static Mesh CanisterMesh()
    {
        var w = new MeshWriter();
        var red = new Color(0.85f, 0.12f, 0.08f);
        w.Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.17f, 0f, 0f), new Vector3(0f, 0.22f, 0f), new Vector3(0f, 0f, 0.08f), red);
        w.Box(new Vector3(-0.04f, 0.5f, 0f), new Vector3(0.09f, 0f, 0f), new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0f, 0.025f), MeshWriter.Shade(red, 0.7f));
        // The spout starts on the body's top at 0.44 and stays clear of the handle, which ends at
        // x = 0.05.
        w.Cylinder(new Vector3(0.11f, 0.44f, 0f), 0.035f, 0.03f, 0.09f, 8, new Color(0.2f, 0.2f, 0.2f));
        return w.ToMesh("Canister Pickup");
    }

    private static Mesh BlinkerMesh()
    {
        var w = new MeshWriter();
        w.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.36f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.09f), new Color(0.12f, 0.12f, 0.14f));
        // Both lamps stand on the base's top at 0.1; they end at x = -0.02 and 0.02, leaving a
        // 0.04 gap in the middle.
        w.Box(new Vector3(-0.18f, 0.15f, 0f), new Vector3(0.16f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.08f), new Color(1f, 0.15f, 0.12f));
        w.Box(new Vector3(0.18f, 0.15f, 0f), new Vector3(0.16f, 0f, 0f), new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, 0.08f), new Color(0.15f, 0.3f, 1f));
        return w.ToMesh("Police Blinker Pickup");
    }

    // The range's target: a ringed board on a post, solid (only a weapon's hit collects it).
    private static SceneObject MakeTarget()
    {
        var o = SceneObject.CreateTemplate("Shooting Target");
        o.Layer = CityLayers.Props;
        var solid = o.Attach<ColliderBox>();
        solid.Center = new Vector3(0f, 0.4f, 0f);
        solid.Size = new Vector3(1.1f, 1.1f, 0.12f);
        var item = o.Attach<ShootingTargetItem>();
        // An empty mask matches no layer, so touching the target does not collect it.
        item.mask = 0;
        item.pickupClip = ContentRegistry.Get<AudioClip>(SoundLibrary.Pickup);
        var w = new MeshWriter();
        w.UprightBox(new Vector3(0f, -0.8f, 0.08f), 0f, new Vector3(0.08f, 0.9f, 0.08f), new Color(0.45f, 0.32f, 0.2f));
        // The board: rings on a disc, made lying and stood up facing -z.
        var disc = new MeshWriter();
        disc.Cylinder(Vector3.Zero, 0.52f, 0.52f, 0.04f, 24, new Color(0.3f, 0.22f, 0.14f));
        Color[] rings = [new(0.95f, 0.95f, 0.92f), new(0.85f, 0.12f, 0.1f), new(0.95f, 0.95f, 0.92f), new(0.85f, 0.12f, 0.1f)];
        // Each ring is 0.12 smaller in radius and starts 0.004 higher than the one before, so the
        // inner ones show instead of sharing a plane with the outer.
        for (var i = 0; i < rings.Length; i++)
            disc.Cylinder(new Vector3(0f, 0.04f + i * 0.004f, 0f), 0.5f - i * 0.12f, 0.5f - i * 0.12f, 0.004f, 24, rings[i]);
        // Row vectors apply the left matrix first: the turn takes the disc's up to -z, then the
        // shift moves it to its height. Swapped, the shift would be turned as well. The board ends
        // up between z = 0.004 and 0.06, inside the solid box, which shares its centre height of
        // 0.4.
        w.Add(disc.ToMesh("Target Board"), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0.06f));
        var board = new SceneObject("Board") { Layer = CityLayers.Props };
        board.Transform.SetParent(o.Transform, false);
        var r = board.Attach<MeshRenderer>();
        r.Mesh = w.ToMesh("Shooting Target");
        r.Material = Glowing("Shooting Target", new Color(0.25f, 0.12f, 0.1f));
        return o;
    }
}
