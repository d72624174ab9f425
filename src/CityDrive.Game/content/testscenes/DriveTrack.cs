using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The driving test track: grass all round, an asphalt loop of two 200 m straights joined by 60 m
/// curves walled on the outside, a hill of 10 % slopes across the left straight, a cone slalom and a
/// jump ramp on a pad beside the right straight, and a walled alley for trying the car camera.
/// Driven anticlockwise seen from above: up the right straight (+z), down the left (−z).
/// </summary>
public static class DriveTrack
{
    public const float StraightLength = 200f;
    public const float CurveRadius = 60f;
    public const float Width = 12f;
    public const float HillRise = 2f;

    private const float Top = 0.02f;
    private const float HillRun = HillRise / 0.1f; // metres along for the rise at 10 %
    private const float HillTopLength = 16f;

    private static readonly Color Grass = new(0.35f, 0.54f, 0.27f);
    private static readonly Color AsphaltColor = new(0.24f, 0.24f, 0.26f);
    private static readonly Color Paint = new(0.94f, 0.93f, 0.86f);
    private static readonly Color ConcreteColor = new(0.72f, 0.71f, 0.68f);
    private static readonly Color Kerb = new(0.82f, 0.16f, 0.13f);
    private static readonly Color ConeColor = new(0.98f, 0.42f, 0.05f);

    /// <summary>The length of one lap along the centre line.</summary>
    public static float LapLength => 2f * StraightLength + 2f * MathF.PI * CurveRadius;

    /// <summary>The centre line at <paramref name="distance"/> metres from the start of the right straight, and the heading there.</summary>
    public static (Vector3 Position, Vector3 Forward) PointAt(float distance)
    {
        var d = MathUtil.Repeat(distance, LapLength);
        var half = StraightLength / 2f;
        var arc = MathF.PI * CurveRadius;
        if (d < StraightLength) return (new Vector3(CurveRadius, 0f, -half + d), Vector3.UnitZ);
        d -= StraightLength;
        if (d < arc)
        {
            var a = d / CurveRadius;
            return (new Vector3(CurveRadius * MathF.Cos(a), 0f, half + CurveRadius * MathF.Sin(a)), new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)));
        }
        d -= arc;
        if (d < StraightLength) return (new Vector3(-CurveRadius, 0f, half - d), -Vector3.UnitZ);
        d -= StraightLength;
        var b = d / CurveRadius;
        return (new Vector3(-CurveRadius * MathF.Cos(b), 0f, -half - CurveRadius * MathF.Sin(b)), new Vector3(MathF.Sin(b), 0f, -MathF.Cos(b)));
    }

    /// <summary>The height of the driving surface at a point (the hill across the left straight; 0 elsewhere on the loop).</summary>
    public static float SurfaceHeight(Vector3 point)
    {
        if (MathF.Abs(point.X + CurveRadius) > Width / 2f) return Top;
        var z = MathF.Abs(point.Z);
        var flat = HillTopLength / 2f;
        if (z <= flat) return HillRise + Top;
        if (z <= flat + HillRun) return (flat + HillRun - z) * 0.1f + Top;
        return Top;
    }

    /// <summary>Builds the track in the active scene (or the scene being built); without <paramref name="visuals"/> only what collides.</summary>
    public static void Build(bool visuals = true)
    {
        // Without visuals no mesh is made and every drawn part is left out.
        var cube = visuals ? MeshBuilder.Box(Vector3.One) : null;
        var grassMaterial = new SurfaceMaterial("Grass", 0.8f);
        var asphaltMaterial = new SurfaceMaterial("Asphalt", 0.9f);
        var concreteMaterial = new SurfaceMaterial("Concrete", 0.7f);
        var asphalt = new Material("Track asphalt", AsphaltColor) { Specular = 0.05f };
        var paint = new Material("Track paint", Paint) { Specular = 0.1f };
        var concrete = new Material("Barrier concrete", ConcreteColor) { Specular = 0.05f };
        var kerb = new Material("Kerb", Kerb) { Specular = 0.1f };

        var ground = new SceneObject("Ground");
        var groundMesh = MeshBuilder.Plane(700f, 700f, 35, 35);
        if (visuals)
        {
            var groundRenderer = ground.Attach<MeshRenderer>();
            groundRenderer.Mesh = groundMesh;
            groundRenderer.CommonMaterial = new Material("Grass", Grass) { Specular = 0f };
        }
        var groundCollider = ground.Attach<ColliderMesh>();
        groundCollider.Mesh = groundMesh;
        groundCollider.Material = grassMaterial;

        var track = new SceneObject("Track");
        var half = StraightLength / 2f;
        // The right straight, and the left one in three parts round the hill.
        Slab(track, cube, asphalt, asphaltMaterial, new Vector3(CurveRadius, 0f, 0f), StraightLength + 1f, Quaternion.Identity);
        var foot = HillTopLength / 2f + HillRun;
        var endLength = half - foot;
        Slab(track, cube, asphalt, asphaltMaterial, new Vector3(-CurveRadius, 0f, foot + endLength / 2f), endLength + 0.5f, Quaternion.Identity);
        Slab(track, cube, asphalt, asphaltMaterial, new Vector3(-CurveRadius, 0f, -foot - endLength / 2f), endLength + 0.5f, Quaternion.Identity);
        BuildHill(track, cube, asphalt, asphaltMaterial);
        // Each curve in short slabs, with a wall and a kerb round the outside.
        const int pieces = 36;
        var step = MathF.PI / pieces;
        for (var side = 0; side < 2; side++)
        {
            var centre = new Vector3(0f, 0f, side == 0 ? half : -half);
            for (var i = 0; i < pieces; i++)
            {
                var a = (i + 0.5f) * step + (side == 0 ? 0f : MathF.PI);
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
                Slab(track, cube, asphalt, asphaltMaterial, centre + radial * CurveRadius, CurveRadius * step + 0.6f, turn);
                var wallRadius = CurveRadius + Width / 2f + 2.5f;
                SceneKit.Part(track, "Barrier", cube, concrete, centre + radial * wallRadius + Vector3.UnitY * 0.5f,
                    new Vector3(0.5f, 1f, wallRadius * step + 0.3f), turn, concreteMaterial);
                SceneKit.Part(track, "Kerb", cube, (i & 1) == 0 ? kerb : paint, centre + radial * (CurveRadius + Width / 2f + 0.4f) + Vector3.UnitY * 0.03f,
                    new Vector3(0.8f, 0.06f, CurveRadius * step + 0.1f), turn);
            }
        }
        // Centre-line dashes on the straights: paint only, so nothing at all without visuals.
        if (cube != null)
        {
            for (var z = -half + 4f; z < half - 2f; z += 8f)
            {
                SceneKit.Part(track, "Centre line", cube, paint, new Vector3(CurveRadius, Top + 0.005f, z), new Vector3(0.2f, 0.01f, 3f));
                if (MathF.Abs(z) > foot) SceneKit.Part(track, "Centre line", cube, paint, new Vector3(-CurveRadius, Top + 0.005f, z), new Vector3(0.2f, 0.01f, 3f));
            }
            SceneKit.Part(track, "Start line", cube, paint, new Vector3(CurveRadius, Top + 0.005f, -half + 20f), new Vector3(Width, 0.01f, 0.6f));
        }

        // A long wall outside the left straight and an alley of two walls beside the start.
        SceneKit.Part(track, "Wall", cube, concrete, new Vector3(-CurveRadius - Width / 2f - 3f, 1.5f, 0f), new Vector3(0.6f, 3f, 120f), Quaternion.Identity, concreteMaterial);
        SceneKit.Part(track, "Alley wall", cube, concrete, new Vector3(CurveRadius + 16f, 2f, -70f), new Vector3(0.6f, 4f, 30f), Quaternion.Identity, concreteMaterial);
        SceneKit.Part(track, "Alley wall", cube, concrete, new Vector3(CurveRadius + 23f, 2f, -70f), new Vector3(0.6f, 4f, 30f), Quaternion.Identity, concreteMaterial);
        Slab(track, cube, asphalt, asphaltMaterial, new Vector3(CurveRadius + 19.5f, 0f, -70f), 30f, Quaternion.Identity, 6.4f);

        BuildPad(track, cube, asphalt, asphaltMaterial, concrete, concreteMaterial);
        if (visuals)
        {
            // Drawn in a few calls per square of ground; the ground itself casts no shadow.
            foreach (var merged in StaticBatcher.Combine(track, 80f)) merged.Get<MeshRenderer>()!.CastShadows = true;
            ground.Get<MeshRenderer>()!.CastShadows = false;
        }
    }

    private static void BuildHill(SceneObject track, Mesh? cube, Material asphalt, SurfaceMaterial surface)
    {
        var slope = MathF.Atan(0.1f);
        var length = HillRun / MathF.Cos(slope);
        var flat = HillTopLength / 2f;
        for (var side = -1; side <= 1; side += 2)
        {
            // Rising towards the hill top from either end: tilted slabs whose tops meet the ground and the top.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * slope);
            var middle = new Vector3(-CurveRadius, HillRise / 2f, side * (flat + HillRun / 2f));
            var slab = Slab(track, cube, asphalt, surface, Vector3.Zero, length + 0.4f, tilt, Width, 0.5f);
            slab.Transform.Position = middle + Vector3.Transform(new Vector3(0f, Top - 0.25f, 0f), tilt);
        }
        var top = Slab(track, cube, asphalt, surface, Vector3.Zero, HillTopLength + 0.6f, Quaternion.Identity, Width, HillRise + 0.5f);
        top.Transform.Position = new Vector3(-CurveRadius, HillRise + Top - (HillRise + 0.5f) / 2f, 0f);
    }

    private static void BuildPad(SceneObject track, Mesh? cube, Material asphalt, SurfaceMaterial surface, Material concrete, SurfaceMaterial concreteSurface)
    {
        // A pad beside the right straight: a slalom of cones, then a kicker ramp.
        var x = CurveRadius + 18f;
        Slab(track, cube, asphalt, surface, new Vector3(x, 0f, 30f), 120f, Quaternion.Identity, 14f);
        var cone = new Material("Cone", ConeColor) { Specular = 0.2f };
        var stripe = new Material("Cone stripe", Paint) { Specular = 0.2f };
        for (var i = 0; i < 8; i++) Cone(cube, cone, stripe, new Vector3(x + ((i & 1) == 0 ? -1.5f : 1.5f), Top, -10f + i * 8f));
        var ramp = SceneKit.Part(track, "Ramp", cube, concrete, Vector3.Zero, new Vector3(6f, 0.6f, 9f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.DegToRad), concreteSurface);
        ramp.Transform.Position = new Vector3(x, 0.55f, 70f);
    }

    private static void Cone(Mesh? cube, Material cone, Material stripe, Vector3 at)
    {
        var o = new SceneObject("Cone");
        o.Transform.Position = at;
        if (cube != null)
        {
            SceneKit.Part(o, "Base", cube, cone, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f));
            SceneKit.Part(o, "Body", cube, cone, new Vector3(0f, 0.24f, 0f), new Vector3(0.26f, 0.4f, 0.26f));
            SceneKit.Part(o, "Stripe", cube, stripe, new Vector3(0f, 0.3f, 0f), new Vector3(0.27f, 0.08f, 0.27f));
            SceneKit.Part(o, "Tip", cube, cone, new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 0.14f, 0.12f));
        }
        var c = o.Attach<ColliderBox>();
        c.Center = new Vector3(0f, 0.3f, 0f);
        c.Size = new Vector3(0.34f, 0.6f, 0.34f);
        var body = o.Attach<PhysicsBody>();
        body.Mass = 3f;
        body.Interpolation = BodyInterpolation.Interpolate;
    }

    /// <summary>A stretch of driving surface: a box whose top lies at the track height.</summary>
    private static SceneObject Slab(SceneObject parent, Mesh? cube, Material material, SurfaceMaterial surface, Vector3 centre, float length,
        Quaternion rotation, float width = Width, float thickness = 0.2f) =>
        SceneKit.Part(parent, "Asphalt", cube, material, centre + Vector3.UnitY * (Top - thickness / 2f), new Vector3(width, thickness, length), rotation, surface);
}
