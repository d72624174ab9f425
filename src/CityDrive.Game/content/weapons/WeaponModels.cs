using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.weapons;

/// <summary>
/// The weapons' models from the mesh builders: bevelled steel, polymer, wood and rubber grips, and the
/// gloved hand that holds them in the first-person view. A model is built under a pivot named for its
/// moving part ("Recoil" for a gun, "Swing" for a melee weapon), whose children are the named parts
/// the weapon's clips move (slide, magazine, hammer, head). Metres; +z is where the weapon points.
/// </summary>
public static class WeaponModels
{
    public const string Recoil = "Recoil";
    public const string Slide = "Slide";
    public const string Magazine = "Magazine";
    public const string Hammer = "Hammer";
    public const string Drum = "Drum";
    public const string Swing = "Swing";
    public const string Head = "Head";
    public const string Muzzle = "Muzzle";
    public const string Hand = "Hand";

    /// <summary>Resting tilt of a melee weapon's pivot, degrees: held up, leaning forward and in across the view.</summary>
    public static readonly Vector3 MeleeRest = new(38f, 0f, 28f);

    private static readonly Material Steel = new("Weapon Steel", new Color(0.2f, 0.21f, 0.23f)) { Metallic = 0.85f, Smoothness = 0.62f };
    private static readonly Material Blued = new("Weapon Blued Steel", new Color(0.12f, 0.13f, 0.16f)) { Metallic = 0.8f, Smoothness = 0.7f };
    private static readonly Material Chrome = new("Weapon Chrome", new Color(0.72f, 0.74f, 0.77f)) { Metallic = 0.95f, Smoothness = 0.82f };
    private static readonly Material Polymer = new("Weapon Polymer", new Color(0.07f, 0.075f, 0.08f)) { Smoothness = 0.28f };
    private static readonly Material Rubber = new("Weapon Rubber Grip", new Color(0.05f, 0.05f, 0.05f)) { Smoothness = 0.1f };
    private static readonly Material Walnut = new("Weapon Walnut", new Color(0.38f, 0.2f, 0.1f)) { Smoothness = 0.45f };
    private static readonly Material Ash = new("Weapon Ash Wood", new Color(0.78f, 0.6f, 0.38f)) { Smoothness = 0.4f };
    private static readonly Material Tape = new("Weapon Grip Tape", new Color(0.09f, 0.09f, 0.1f)) { Smoothness = 0.15f };
    private static readonly Material Red = new("Weapon Red Handle", new Color(0.7f, 0.09f, 0.07f)) { Smoothness = 0.5f };
    private static readonly Material Glove = new("Weapon Glove", new Color(0.16f, 0.15f, 0.14f)) { Smoothness = 0.25f };
    private static readonly Material Sleeve = new("Weapon Sleeve", new Color(0.17f, 0.24f, 0.36f)) { Smoothness = 0.15f };
    private static readonly Material Sight = new("Weapon Sight Dot", new Color(0.9f, 0.95f, 0.6f)) { Emission = new Color(0.5f, 0.6f, 0.2f) };

    /// <summary>A compact pistol: polymer frame, steel slide, a magazine in the grip.</summary>
    public static Transform Pistol(SceneObject root, bool withHand)
    {
        var pivot = Node(root, Recoil, Vector3.Zero);
        Piece(pivot, "Frame", Box(0.03f, 0.028f, 0.16f, 0.006f), Polymer, new Vector3(0f, 0.034f, 0.05f));
        Piece(pivot, "Grip", Box(0.031f, 0.11f, 0.05f, 0.008f), Polymer, new Vector3(0f, -0.018f, -0.012f), Turn(-14f, 0f, 0f));
        Piece(pivot, "Guard", Box(0.012f, 0.008f, 0.055f, 0.003f), Polymer, new Vector3(0f, 0.004f, 0.045f));
        var slide = Node(pivot, Slide, new Vector3(0f, 0.064f, 0.058f));
        Piece(slide, "Body", Box(0.029f, 0.03f, 0.185f, 0.005f), Steel, Vector3.Zero);
        for (var i = 0; i < 5; i++)
            Piece(slide, "Serration", Box(0.031f, 0.022f, 0.004f, 0.001f), Blued, new Vector3(0f, 0.002f, -0.075f + i * 0.009f));
        Piece(slide, "Barrel", MeshBuilder.Cylinder(0.0065f, 0.01f, 12), Blued, new Vector3(0f, -0.002f, 0.093f), Turn(90f, 0f, 0f));
        Piece(slide, "Front Sight", Box(0.005f, 0.008f, 0.006f, 0.001f), Sight, new Vector3(0f, 0.018f, 0.084f));
        Piece(slide, "Rear Sight", Box(0.022f, 0.007f, 0.006f, 0.001f), Blued, new Vector3(0f, 0.018f, -0.084f));
        var mag = Node(pivot, Magazine, new Vector3(0f, -0.06f, -0.02f));
        mag.LocalRotation = Turn(-14f, 0f, 0f);
        Piece(mag, "Body", Box(0.022f, 0.09f, 0.034f, 0.003f), Steel, new Vector3(0f, 0.02f, 0f));
        Piece(mag, "Base Plate", Box(0.03f, 0.01f, 0.044f, 0.003f), Polymer, new Vector3(0f, -0.028f, 0f));
        Node(slide.SceneObject, Muzzle, new Vector3(0f, -0.002f, 0.1f));
        if (withHand) HandOn(pivot, new Vector3(0f, -0.02f, -0.012f), -14f);
        return pivot;
    }

    /// <summary>A six-shot revolver: long barrel with a rib, a fluted drum, a hammer and a walnut grip.</summary>
    public static Transform Revolver(SceneObject root, bool withHand)
    {
        var pivot = Node(root, Recoil, Vector3.Zero);
        Piece(pivot, "Frame", Box(0.028f, 0.05f, 0.085f, 0.007f), Blued, new Vector3(0f, 0.048f, 0.02f));
        Piece(pivot, "Barrel", MeshBuilder.Cylinder(0.0095f, 0.17f, 16), Blued, new Vector3(0f, 0.062f, 0.14f), Turn(90f, 0f, 0f));
        Piece(pivot, "Rib", Box(0.008f, 0.008f, 0.17f, 0.002f), Blued, new Vector3(0f, 0.073f, 0.14f));
        Piece(pivot, "Ejector", MeshBuilder.Cylinder(0.0055f, 0.1f, 12), Steel, new Vector3(0f, 0.045f, 0.11f), Turn(90f, 0f, 0f));
        Piece(pivot, "Front Sight", Box(0.004f, 0.012f, 0.012f, 0.001f), Sight, new Vector3(0f, 0.08f, 0.22f));
        var drum = Node(pivot, Drum, new Vector3(0f, 0.05f, 0.035f));
        Piece(drum, "Body", MeshBuilder.Cylinder(0.022f, 0.045f, 18), Steel, Vector3.Zero, Turn(90f, 0f, 0f));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            Piece(drum, "Flute", Box(0.006f, 0.006f, 0.04f, 0.002f), Blued, new Vector3(MathF.Cos(a) * 0.02f, MathF.Sin(a) * 0.02f, 0f));
        }
        var hammer = Node(pivot, Hammer, new Vector3(0f, 0.07f, -0.02f));
        Piece(hammer, "Spur", Box(0.008f, 0.022f, 0.01f, 0.002f), Steel, new Vector3(0f, 0.008f, -0.004f), Turn(-25f, 0f, 0f));
        Piece(pivot, "Grip", Box(0.03f, 0.1f, 0.042f, 0.012f), Walnut, new Vector3(0f, -0.012f, -0.03f), Turn(-22f, 0f, 0f));
        Piece(pivot, "Guard", Box(0.01f, 0.007f, 0.05f, 0.003f), Blued, new Vector3(0f, 0.01f, 0.02f));
        // The reload swings the drum out: its own pivot is the magazine of this gun.
        drum.SceneObject.Name = Magazine;
        Node(pivot.SceneObject, Muzzle, new Vector3(0f, 0.062f, 0.227f));
        if (withHand) HandOn(pivot, new Vector3(0f, -0.012f, -0.03f), -22f);
        return pivot;
    }

    /// <summary>A baseball bat turned from ash with taped handle and a knob, held near the knob.</summary>
    public static Transform Bat(SceneObject root, bool withHand)
    {
        var pivot = Node(root, Swing, Vector3.Zero);
        var head = Node(pivot, Head, Vector3.Zero);
        ReadOnlySpan<Vector2> profile =
        [
            new(0f, -0.09f), new(0.024f, -0.088f), new(0.026f, -0.075f), new(0.016f, -0.06f), new(0.015f, 0.1f),
            new(0.019f, 0.25f), new(0.03f, 0.45f), new(0.034f, 0.6f), new(0.034f, 0.66f), new(0.028f, 0.685f), new(0f, 0.69f),
        ];
        Piece(head, "Bat", MeshBuilder.Lathe(profile, 18), Ash, Vector3.Zero);
        Piece(head, "Tape", MeshBuilder.Cylinder(0.0168f, 0.15f, 16), Tape, new Vector3(0f, 0.015f, 0f));
        if (withHand) HandOn(pivot, new Vector3(0f, 0.01f, 0f), 0f, fist: true);
        return pivot;
    }

    /// <summary>A heavy chrome pipe wrench with a red handle.</summary>
    public static Transform Wrench(SceneObject root, bool withHand)
    {
        var pivot = Node(root, Swing, Vector3.Zero);
        var head = Node(pivot, Head, Vector3.Zero);
        Piece(head, "Handle", Box(0.026f, 0.26f, 0.014f, 0.005f), Red, new Vector3(0f, 0.06f, 0f));
        Piece(head, "Shank", Box(0.022f, 0.16f, 0.016f, 0.004f), Chrome, new Vector3(0f, 0.25f, 0f));
        Piece(head, "Jaw Hook", Box(0.06f, 0.03f, 0.02f, 0.006f), Chrome, new Vector3(0.018f, 0.335f, 0f));
        Piece(head, "Jaw", Box(0.05f, 0.022f, 0.018f, 0.005f), Steel, new Vector3(0.016f, 0.295f, 0f));
        Piece(head, "Nut", MeshBuilder.Cylinder(0.012f, 0.024f, 12), Chrome, new Vector3(0.01f, 0.268f, 0f), Turn(0f, 0f, 90f));
        if (withHand) HandOn(pivot, new Vector3(0f, 0.02f, 0f), 0f, fist: true);
        return pivot;
    }

    // A gloved hand round a grip turned by `rake` degrees, and the sleeve running back out of view.
    private static void HandOn(Transform pivot, Vector3 grip, float rake, bool fist = false)
    {
        var hand = Node(pivot, Hand, grip);
        hand.LocalRotation = Turn(rake, 0f, 0f);
        if (fist)
        {
            // Round a vertical handle: a closed fist, the thumb over the fingers.
            Piece(hand, "Fist", Box(0.07f, 0.085f, 0.075f, 0.022f), Glove, new Vector3(0.006f, 0.01f, 0.004f));
            Piece(hand, "Thumb", Box(0.026f, 0.024f, 0.055f, 0.01f), Glove, new Vector3(-0.03f, 0.045f, 0.012f));
            Piece(hand, "Cuff", MeshBuilder.Cylinder(0.034f, 0.05f, 14), Sleeve, new Vector3(0.012f, -0.055f, 0f));
            Piece(hand, "Forearm", MeshBuilder.Cylinder(0.032f, 0.18f, 14), Sleeve, new Vector3(0.014f, -0.15f, -0.01f), Turn(-8f, 0f, 0f));
            return;
        }
        Piece(hand, "Palm", Box(0.052f, 0.085f, 0.07f, 0.02f), Glove, new Vector3(0.004f, -0.006f, -0.006f));
        Piece(hand, "Fingers", Box(0.046f, 0.075f, 0.026f, 0.011f), Glove, new Vector3(0.002f, -0.012f, 0.034f));
        Piece(hand, "Trigger Finger", Box(0.016f, 0.016f, 0.05f, 0.006f), Glove, new Vector3(0.012f, 0.032f, 0.04f));
        Piece(hand, "Thumb", Box(0.017f, 0.018f, 0.055f, 0.007f), Glove, new Vector3(-0.024f, 0.036f, 0.02f));
        // The sleeve from the wrist back and down to the shoulder, out of view.
        Piece(hand, "Cuff", MeshBuilder.Cylinder(0.036f, 0.06f, 14), Sleeve, new Vector3(0.006f, -0.03f, -0.06f), Turn(70f, 0f, 0f));
        Piece(hand, "Forearm", MeshBuilder.Cylinder(0.04f, 0.3f, 14), Sleeve, new Vector3(0.03f, -0.08f, -0.22f), Turn(62f, 0f, -8f));
    }

    private static Mesh Box(float x, float y, float z, float bevel) => MeshBuilder.BevelledBox(new Vector3(x, y, z), bevel);

    private static Quaternion Turn(float x, float y, float z) => Rotation.FromEuler(x, y, z);

    private static Transform Node(SceneObject parent, string name, Vector3 at) => Node(parent.Transform, name, at);

    private static Transform Node(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? turn = null)
    {
        var o = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPose(at, turn ?? Quaternion.Identity);
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterial = material;
    }
}
