/*
 * Builds the scenes the physics tests run in and moves them forward in time. The builders return
 * the component a test goes on to watch: the body for boxes and spheres that move, the collider
 * for grounds and trigger zones, which have no body. They all work on the static Engine, so Reset
 * has to run before them, and Steps or Seconds after them.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>Small builders for physics tests: a fresh engine, ground, boxes, spheres, and stepping in fixed steps.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Steps counts one frame of this length as one fixed step, so another value would change what
    /// the step counts in the tests mean.
    /// </summary>
    internal const float Fixed = 0.02f;

    internal static void Reset() => Engine.Reset();

    /// <summary>Runs <paramref name="steps"/> fixed steps (one frame each).</summary>
    internal static void Steps(int steps) => Engine.Loop.RunFrames(steps, Fixed);

    /// <summary>
    /// Rounds because a float quotient can land just under a whole number, and a plain cast would
    /// then drop a step; 1.5 s gives 75 steps.
    /// </summary>
    internal static void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Fixed));

    /// <summary>A flat mesh ground of <paramref name="size"/> metres, top at y = 0, in 4 m cells.</summary>
    internal static ColliderMesh MeshGround(float size = 100f, SurfaceMaterial? material = null)
    {
        var o = new SceneObject("Ground");
        var c = o.Attach<ColliderMesh>();
        c.Material = material;
        // A size of 40 gives 10 cells a side. The cast truncates, so sizes that are not multiples
        // of 4 get wider cells.
        c.Mesh = MeshBuilder.Plane(size, size, (int)(size / 4f), (int)(size / 4f));
        return c;
    }

    /// <summary>A fixed box ground whose top is at y = 0.</summary>
    internal static ColliderBox BoxGround(float size = 100f, SurfaceMaterial? material = null)
    {
        var o = new SceneObject("Ground");
        // The box is 1 m thick, so its centre lies half a metre down.
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = o.Attach<ColliderBox>();
        c.Size = new Vector3(size, 1f, size);
        c.Material = material;
        return c;
    }

    internal static PhysicsBody Box(Vector3 position, Vector3? size = null, float mass = 1f, SurfaceMaterial? material = null, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.Attach<ColliderBox>();
        c.Size = size ?? Vector3.One;
        c.Material = material;
        var b = o.Attach<PhysicsBody>();
        b.Mass = mass;
        return b;
    }

    internal static PhysicsBody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, SurfaceMaterial? material = null, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.Attach<ColliderSphere>();
        c.Radius = radius;
        c.Material = material;
        var b = o.Attach<PhysicsBody>();
        b.Mass = mass;
        return b;
    }

    internal static ColliderBox TriggerZone(Vector3 position, Vector3 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.Attach<ColliderBox>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }
}
