using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class HeldShapeTests
{
    /// <summary>
    /// A tilted mesh road with a mesh wall across it, a mesh kerb scaled and mirrored, a capsule pole and
    /// a box bollard: each collider attached first and sized after, as builders do, with the world's
    /// shapes held until all is set or built at every setting.
    /// </summary>
    private static void Street(bool hold)
    {
        if (hold) Engine.Physics.HoldShapes();
        var road = new SceneObject("Road");
        road.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.04f);
        road.Attach<ColliderMesh>().Mesh = MeshBuilder.Plane(60f, 60f, 15, 15);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 14f);
        wall.Attach<ColliderMesh>().Mesh = MeshBuilder.Box(new Vector3(12f, 2f, 1f));
        var kerb = new SceneObject("Kerb");
        kerb.Transform.Position = new Vector3(-6f, 0f, 0f);
        kerb.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        kerb.Attach<ColliderMesh>().Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.8f, 30f), new Vector3(0f, 0.4f, 0f));
        var pole = new SceneObject("Pole");
        pole.Transform.Position = new Vector3(3f, 0f, 6f);
        var capsule = pole.Attach<ColliderCapsule>();
        capsule.Radius = 0.15f;
        capsule.Height = 4f;
        capsule.Center = new Vector3(0f, 2f, 0f);
        var bollard = new SceneObject("Bollard");
        bollard.Transform.Position = new Vector3(-2f, 0f, 8f);
        var box = bollard.Attach<ColliderBox>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(0.4f, 1f, 0.4f);
        if (hold) Engine.Physics.BuildHeldShapes();
    }

    internal static PhysicsBody Car(Vector3 position, float yaw)
    {
        var car = new SceneObject("Car");
        car.Transform.SetPose(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var hull = car.Attach<ColliderBox>();
        hull.Size = new Vector3(1.8f, 0.5f, 4.2f);
        hull.Center = new Vector3(0f, 0.35f, 0f);
        var body = car.Attach<PhysicsBody>();
        body.Mass = 1200f;
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new SceneObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            w.Attach<SuspensionWheel>().MotorTorque = 500f;
        }
        body.CenterOfMass = new Vector3(0f, 0.2f, 0f);
        car.Attach<EventLog>();
        return body;
    }

    private static readonly Vector3[] RayOrigins =
    {
        new(0.3f, 20f, 0.2f), new(4f, 20f, 4f), new(-5.9f, 20f, 3f), new(-6.4f, 20f, -10f), new(3.1f, 20f, 6f),
        new(-2f, 20f, 8f), new(0f, 20f, 14f), new(5.5f, 20f, 13.6f), new(-29f, 20f, 29f),
    };

    private sealed record Outcome(List<(string Name, Vector3 Point, Vector3 Normal)> Hits, List<(Vector3 FirstHit, Vector3 End, string Met)> Cars);

    private static Outcome Run(bool hold)
    {
        Reset();
        Street(hold);
        var hits = new List<(string, Vector3, Vector3)>();
        foreach (var origin in RayOrigins)
        {
            Assert.True(Engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 40f), $"missed from {origin}");
            hits.Add((hit.Collider!.Name, hit.Point, hit.Normal));
        }
        var sideways = Engine.Physics.Raycast(new Vector3(-20f, 0.1f, 0f), Vector3.UnitX, out var side, 40f);
        hits.Add((sideways ? side.Collider!.Name : "none", side.Point, side.Normal));
        // Into the wall, the pole, the bollard and over the kerb.
        var cars = new[] { Car(new Vector3(0f, 0.8f, 2f), 0f), Car(new Vector3(3f, 0.8f, -4f), 0f), Car(new Vector3(-2f, 0.8f, 0f), 0f), Car(new Vector3(-12f, 0.8f, 0f), MathF.PI / 2f) };
        var logs = cars.Select(c => c.SceneObject.Get<EventLog>()!).ToArray();
        var first = new Vector3?[cars.Length];
        for (var step = 0; step < 200; step++)
        {
            Steps(1);
            for (var i = 0; i < cars.Length; i++)
                if (first[i] == null && logs[i].Lines.Any(l => l.StartsWith("hit:", StringComparison.Ordinal) && l != "hit:Road"))
                    first[i] = cars[i].Transform.Position;
        }
        return new Outcome(hits, cars.Select((c, i) => (first[i] ?? default, c.Transform.Position,
            string.Join(",", logs[i].Lines.Where(l => l.StartsWith("hit:", StringComparison.Ordinal)).Distinct()))).ToList());
    }

    [Fact]
    public void Rays_and_cars_meet_colliders_built_once_where_they_met_those_built_at_every_setting()
    {
        var old = Run(hold: false);
        var held = Run(hold: true);
        Assert.Equal(old.Hits.Count, held.Hits.Count);
        // A shape on the shared fixed body holds its pose itself: the library's iterative ray test of
        // a rounded shape lands within its tolerance of the old point, a flat face exactly.
        for (var i = 0; i < old.Hits.Count; i++)
        {
            Assert.Equal(old.Hits[i].Name, held.Hits[i].Name);
            Assert.True(Vector3.Distance(old.Hits[i].Point, held.Hits[i].Point) < 1e-4f, $"ray {i}: {old.Hits[i].Point} vs {held.Hits[i].Point}");
            Assert.True(Vector3.Distance(old.Hits[i].Normal, held.Hits[i].Normal) < 1e-4f, $"ray {i}: {old.Hits[i].Normal} vs {held.Hits[i].Normal}");
        }
        // The rays found each kind of collider, the scaled and mirrored kerb from its outside.
        Assert.Equal(new[] { "Road", "Road", "Kerb", "Kerb", "Pole", "Bollard", "Wall", "Wall", "Road", "Kerb" }, held.Hits.Select(h => h.Name));
        Assert.Equal(0.8f, held.Hits[2].Point.Y, 3);
        Assert.Equal(-6.5f, held.Hits[^1].Point.X, 3);
        // Each car hits the same collider at the same place; pressing on against a rounded pole for
        // seconds after, it may settle a few millimetres apart.
        for (var i = 0; i < old.Cars.Count; i++)
        {
            Assert.Equal(old.Cars[i].Met, held.Cars[i].Met);
            Assert.True(Vector3.Distance(old.Cars[i].FirstHit, held.Cars[i].FirstHit) < 1e-3f, $"car {i} hit at {old.Cars[i].FirstHit} vs {held.Cars[i].FirstHit}");
            Assert.True(Vector3.Distance(old.Cars[i].End, held.Cars[i].End) < 0.02f, $"car {i} ended at {old.Cars[i].End} vs {held.Cars[i].End}");
        }
        // Each car met what it was sent at, the wall's collisions reported as the wall's.
        Assert.Contains("Wall", held.Cars[0].Met);
        Assert.Contains("Pole", held.Cars[1].Met);
        Assert.Contains("Bollard", held.Cars[2].Met);
        Assert.Contains("Kerb", held.Cars[3].Met);
    }

    [Fact]
    public void Held_colliders_join_once_at_the_end_of_the_hold_or_at_the_next_step_and_a_removed_one_never()
    {
        Reset();
        var before = Engine.Physics.LibraryBodyCount;
        Engine.Physics.HoldShapes();
        Engine.Physics.HoldShapes();
        var kept = new SceneObject("Kept").Attach<ColliderBox>();
        kept.Size = new Vector3(4f, 1f, 4f);
        var gone = new SceneObject("Gone").Attach<ColliderBox>();
        gone.Transform.Position = new Vector3(10f, 0f, 0f);
        gone.Enabled = false;
        Engine.Physics.BuildHeldShapes();
        // Still held by the outer hold: not in the library, not found.
        Assert.Equal(before, Engine.Physics.LibraryBodyCount);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Engine.Physics.BuildHeldShapes();
        Assert.Equal(before + 1, Engine.Physics.LibraryBodyCount);
        Assert.True(Engine.Physics.Raycast(new Vector3(1.9f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Engine.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        gone.Enabled = true;
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _, 10f));

        // A hold never ended (its builder failed) gives way at the next step.
        Engine.Physics.HoldShapes();
        var late = new SceneObject("Late").Attach<ColliderMesh>();
        late.Transform.Position = new Vector3(-10f, 0f, 0f);
        late.Mesh = MeshBuilder.Plane(4f, 4f);
        Steps(1);
        Assert.InRange(late.Bounds.Size.X, 4f, 4.1f);
        Assert.True(Engine.Physics.Raycast(new Vector3(-9.3f, 5f, 0.4f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(late, hit.Collider);
        // And the world holds nothing after it.
        var o = new SceneObject("After");
        o.Transform.Position = new Vector3(0f, 0f, 20f);
        var after = o.Attach<ColliderSphere>();
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 20f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(after, hit.Collider);
    }

    private static bool Down(float x, float z, out RayHit hit) => Engine.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out hit, 20f);

    [Fact]
    public void A_fixed_collider_built_under_a_hold_follows_its_moves_switches_surface_and_a_body_that_takes_it_over()
    {
        Reset();
        BoxGround(200f);
        Engine.Physics.HoldShapes();
        var o = new SceneObject("Post");
        var post = o.Attach<ColliderBox>();
        post.Size = new Vector3(1f, 2f, 1f);
        post.Center = new Vector3(0f, 1f, 0f);
        var other = new SceneObject("Other").Attach<ColliderCapsule>();
        other.Transform.Position = new Vector3(20f, 0f, 0f);
        Engine.Physics.BuildHeldShapes();
        Assert.True(Down(0f, 0f, out var hit) && hit.Collider == post);
        Assert.Equal(8f, hit.Distance, 3);

        // Moved: found at its new place after the step, not at the old.
        o.Transform.Position = new Vector3(5f, 0f, 0f);
        Steps(1);
        Assert.True(Down(5f, 0f, out hit) && hit.Collider == post);
        Assert.True(Down(0f, 0f, out hit) && hit.Collider != post);
        Assert.True(Down(20f, 0f, out hit) && hit.Collider == other);

        // Switched off and on, and a new surface: still there, and a box slides on it as on that surface.
        post.Enabled = false;
        Assert.True(Down(5f, 0f, out hit) && hit.Collider != post);
        post.Enabled = true;
        post.Material = new SurfaceMaterial("Ice", friction: 0f);
        Assert.True(Down(5f, 0f, out hit) && hit.Collider == post);
        var slider = Box(new Vector3(5f, 2.6f, 0f), new Vector3(0.4f, 0.4f, 0.4f), material: new SurfaceMaterial("Ice", friction: 0f));
        Seconds(0.5f);
        slider.Velocity = new Vector3(2f, 0f, 0f);
        Steps(5);
        Assert.InRange(slider.Velocity.X, 1.95f, 2.05f);
        Assert.InRange(slider.Transform.Position.Y, 2.15f, 2.25f);

        // Taken over by a body it falls with it, and fixed again where it came to rest.
        slider.SceneObject.Destroy();
        o.Transform.Position = new Vector3(5f, 3f, 0f);
        var body = o.Attach<PhysicsBody>();
        Seconds(2f);
        Assert.InRange(o.Transform.Position.Y, -0.05f, 0.05f);
        body.Destroy();
        Steps(1);
        var x = o.Transform.Position.X;
        Assert.True(Down(x, o.Transform.Position.Z, out hit) && hit.Collider == post);
        Assert.Equal(8f, hit.Distance, 1);
    }
}
