using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.world;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.people;

/// <summary>
/// Makes the crowd's templates once per run, one per <see cref="PedestrianLook"/>, and registers them
/// under "People/Pedestrians/{n}", the names the "CityLifeSettings" asset lists: a segmented figure on
/// shared meshes with one colour-mask material per look, its walking agent, the pose graph, an
/// eleven-body ragdoll (hips first, the spine its first child), the proximity sphere, the solid hit
/// capsule on its own layer, a blob shadow and the cries.
/// </summary>
public static class PedestrianTemplates
{
    public const string PathPrefix = "People/Pedestrians/";

    /// <summary>The figure's weight, shared out over its bones (kg).</summary>
    public const float Weight = 70f;

    private static readonly object Gate = new();
    private static SceneObject[]? made;

    public static string PathOf(int index) => PathPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IReadOnlyList<SceneObject> All
    {
        get
        {
            lock (Gate) return made ??= Make();
        }
    }

    public static void Register()
    {
        PedestrianSounds.Register();
        var all = All;
        for (var i = 0; i < all.Count; i++) ContentRegistry.Register(PathOf(i), all[i]);
    }

    private static SceneObject[] Make()
    {
        var shadow = ShadowSprite();
        var list = new SceneObject[PedestrianLook.All.Length];
        for (var i = 0; i < list.Length; i++) list[i] = Build(PedestrianLook.All[i], shadow);
        return list;
    }

    /// <summary>One pedestrian template of <paramref name="look"/> (inactive, outside every scene).</summary>
    public static SceneObject Build(PedestrianLook look, Sprite? shadow = null) => Build<Citizen>(look, shadow);

    /// <summary>The same figure carrying <typeparamref name="T"/> as its pedestrian component (a hostess, a passenger).</summary>
    public static SceneObject Build<T>(PedestrianLook look, Sprite? shadow = null) where T : Citizen, new()
    {
        var root = SceneObject.CreateTemplate(look.Name);
        root.Layer = CityLayers.Pedestrians;
        var agent = root.Attach<NavigationAgent>();
        agent.radius = 0.25f;
        agent.height = 1.8f;
        agent.speed = 1f;
        var sphere = root.Attach<ColliderSphere>();
        sphere.Radius = Citizen.PROXIMITY_RADIUS;
        sphere.Center = new Vector3(0f, 0.8f, 0f);
        sphere.IsTrigger = true;

        var material = new Material(Shader.Find(Shader.ColorMaskName), look.Name) { Smoothness = 0.25f };
        material.SetColor(Material.RedColorName, look.Skin);
        material.SetColor(Material.GreenColorName, look.Top);
        material.SetColor(Material.BlueColorName, look.Bottom);
        material.SetColor(Material.AlphaColorName, look.Dark);

        var figure = Child(root, "Figure", Vector3.Zero);
        figure.Transform.LocalScale = new Vector3(look.Height);
        var b = look.Build;
        var rig = new List<RagdollBone>();
        var hips = Bone(figure, PedestrianMotion.Hips, new Vector3(0f, 0.92f, 0f), 12f, rig, HumanBone.Hips, null);
        Box(hips, new Vector3(0.34f * b, 0.22f, 0.22f), new Vector3(0f, 0.02f, 0f));
        var spine = Bone(hips, PedestrianMotion.Spine, new Vector3(0f, 0.1f, 0f), 20f, rig, HumanBone.Spine, (-20f, 30f, 15f, 15f));
        Box(spine, new Vector3(0.38f * b, 0.52f, 0.24f * b), new Vector3(0f, 0.26f, 0f));
        // The spine is the hips' first child: getting up finds the body there.
        Shape(hips, PedestrianMeshes.Pelvis, material, new Vector3(b, 1f, b));
        Shape(spine, PedestrianMeshes.Torso, material, new Vector3(b, 1f, b));
        var head = Bone(spine, PedestrianMotion.Head, new Vector3(0f, 0.58f, 0f), 5f, rig, HumanBone.Head, (-30f, 40f, 40f, 20f));
        var ball = head.Attach<ColliderSphere>();
        ball.Radius = 0.12f;
        ball.Center = new Vector3(0f, 0.12f, 0f);
        ball.Enabled = false;
        Render(head, PedestrianMeshes.Head, material);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var left = side < 0f;
            var upper = Bone(spine, left ? PedestrianMotion.LeftUpperArm : PedestrianMotion.RightUpperArm, new Vector3(side * 0.235f * b, 0.46f, 0f), 2.5f, rig,
                left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, (-120f, 60f, 30f, 80f));
            Limb(upper, PedestrianMeshes.UpperArm, material, 0.055f, 0.32f, -0.14f);
            var lower = Bone(upper, left ? PedestrianMotion.LeftLowerArm : PedestrianMotion.RightLowerArm, new Vector3(0f, -0.29f, 0f), 2f, rig,
                left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, (-130f, 0f, 5f, 5f));
            Limb(lower, PedestrianMeshes.LowerArm, material, 0.05f, 0.3f, -0.13f);
            var thigh = Bone(hips, left ? PedestrianMotion.LeftUpperLeg : PedestrianMotion.RightUpperLeg, new Vector3(side * 0.1f * b, -0.02f, 0f), 8f, rig,
                left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, (-90f, 30f, 15f, 30f));
            Limb(thigh, PedestrianMeshes.UpperLeg, material, 0.075f, 0.5f, -0.22f);
            var shin = Bone(thigh, left ? PedestrianMotion.LeftLowerLeg : PedestrianMotion.RightLowerLeg, new Vector3(0f, -0.45f, 0f), 4f, rig,
                left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, (0f, 130f, 5f, 5f));
            Limb(shin, PedestrianMeshes.LowerLeg, material, 0.06f, 0.46f, -0.2f);
        }

        var animation = root.Attach<FigureAnimation>();
        animation.graph = PedestrianMotion.Graph;
        var ragdoll = root.Attach<RagdollRig>();
        ragdoll.bones = rig;
        ragdoll.animation = animation;

        // Out of every contact, met by rays only: traffic stops for it, weapons hit it.
        var hit = Child(root, "Hit", Vector3.Zero);
        hit.Layer = CityLayers.PedestrianHit;
        var capsule = hit.Attach<ColliderCapsule>();
        capsule.Radius = 0.28f;
        capsule.Height = 1.75f * look.Height;
        capsule.Center = new Vector3(0f, 0.9f * look.Height, 0f);

        var blob = Child(root, "Shadow", new Vector3(0f, 0.03f, 0f));
        blob.Transform.LocalAngles = new Vector3(90f, 0f, 0f);
        var sprite = blob.Attach<SpriteRenderer>();
        sprite.Sprite = shadow ?? ShadowSprite();
        sprite.CastShadows = false;

        var citizen = root.Attach<T>();
        citizen.walkSpeed = 1.1f + 0.1f * (look.Height - 1f) * 10f;
        citizen.runSpeed = 2.4f;
        citizen.collisionMask = CityLayers.VehicleMask;
        citizen.deadSound = PedestrianSounds.Cries();
        citizen.lowFrequiencyDeadSound = PedestrianSounds.Rare();
        citizen.deadSoundVolume = 0.9f;
        citizen.shadowSprite = sprite;
        citizen.hitCapsule = capsule;
        return root;
    }

    private static SceneObject Bone(SceneObject parent, string name, Vector3 at, float mass, List<RagdollBone> rig, HumanBone bone, (float Min, float Max, float Y, float Z)? limits)
    {
        var o = Child(parent, name, at);
        var body = o.Attach<PhysicsBody>();
        body.Mass = mass * Weight / 70f;
        body.IsKinematic = true;
        body.Drag = Citizen.RAGDOLL_RIGIDBODY_DRAG;
        if (limits is { } l)
        {
            var joint = o.Attach<ConfigurableBodyJoint>();
            joint.PartnerBody = parent.Get<PhysicsBody>();
            joint.SlideX = joint.SlideY = joint.SlideZ = JointAxisMotion.Locked;
            joint.TurnX = joint.TurnY = joint.TurnZ = JointAxisMotion.Limited;
            joint.TurnXMin = l.Min;
            joint.TurnXMax = l.Max;
            joint.TurnYRange = l.Y;
            joint.TurnZRange = l.Z;
            joint.PartnersCollide = false;
        }
        rig.Add(new RagdollBone { bone = bone, part = o.Transform, body = body });
        return o;
    }

    private static void Box(SceneObject bone, Vector3 size, Vector3 center)
    {
        var c = bone.Attach<ColliderBox>();
        c.Size = size;
        c.Center = center;
        c.Enabled = false;
    }

    private static void Limb(SceneObject bone, Mesh mesh, Material material, float radius, float length, float center)
    {
        var c = bone.Attach<ColliderCapsule>();
        c.Radius = radius;
        c.Height = length;
        c.Center = new Vector3(0f, center, 0f);
        // Bones start kinematic with colliders off: a resting pedestrian costs the physics step nothing.
        c.Enabled = false;
        Render(bone, mesh, material);
    }

    private static void Shape(SceneObject bone, Mesh mesh, Material material, Vector3 scale)
    {
        var o = Child(bone, bone.Name + " Mesh", Vector3.Zero);
        o.Transform.LocalScale = scale;
        Render(o, mesh, material);
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Attach<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterial = material;
        r.CastShadows = true;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = CityLayers.Pedestrians };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>A soft dark disc, 0.9 m across, shared by every pedestrian's blob shadow.</summary>
    private static Sprite ShadowSprite()
    {
        const int size = 32;
        var t = new ImageTexture(size, size, "Pedestrian shadow");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = MathUtil.Saturate(1f - d);
            t.SetPixel(x, y, new Color(0f, 0f, 0f, 0.55f * a * a));
        }
        t.Apply();
        return Sprite.Whole(t, size / 0.9f);
    }
}
