using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the physics world: boxes settling on a mesh ground, ray casts against a city-sized fixed
/// mesh, cars on suspension wheels (30, 100 and 300), each stepped on one thread (the default, repeatable) and, for the
/// cost of the alternatives, on worker threads with the regular and the deterministic solver.
/// </summary>
internal static class PhysicsCases
{
    private enum Threads
    {
        One,
        Regular,
        Deterministic,
    }

    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("physics: 500 boxes settling on a mesh ground (1 thread)", "fixed step", () => SetupBoxes(Threads.One), 250, 5);
        yield return new BenchCase("physics: 500 boxes settling (worker threads)", "fixed step", () => SetupBoxes(Threads.Regular), 250, 5);
        yield return new BenchCase("physics: 500 boxes settling (worker threads, deterministic)", "fixed step", () => SetupBoxes(Threads.Deterministic), 250, 5);
        yield return new BenchCase("physics: 500 boxes at rest, with their contacts (1 thread)", "fixed step", () => SetupBoxes(Threads.One), 200, 600);
        yield return new BenchCase("physics: 2,000 ray casts against a city mesh", "frame", SetupRays, 200, 20);
        yield return new BenchCase("physics: 30 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(30, Threads.One), 300, 50);
        yield return new BenchCase("physics: 30 cars (worker threads)", "fixed step", () => SetupCars(30, Threads.Regular), 300, 50);
        yield return new BenchCase("physics: 30 cars (worker threads, deterministic)", "fixed step", () => SetupCars(30, Threads.Deterministic), 300, 50);
        yield return new BenchCase("physics: 100 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(100, Threads.One), 300, 50);
        yield return new BenchCase("physics: 100 cars (worker threads)", "fixed step", () => SetupCars(100, Threads.Regular), 300, 50);
        yield return new BenchCase("physics: 300 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(300, Threads.One), 300, 50);
        yield return new BenchCase("physics: 300 cars (worker threads)", "fixed step", () => SetupCars(300, Threads.Regular), 300, 50);
    }

    private static void Configure(Threads threads)
    {
        Engine.Physics.Multithreaded = threads != Threads.One;
        Engine.Physics.DeterministicSolver = threads == Threads.Deterministic;
    }

    private static void MeshGround(float size, int cells)
    {
        var o = new SceneObject("Ground");
        o.Attach<ColliderMesh>().Mesh = MeshBuilder.Plane(size, size, cells, cells);
    }

    private static Action SetupBoxes(Threads threads)
    {
        Engine.Reset();
        Configure(threads);
        MeshGround(200f, 50);
        var random = new RandomSource(7);
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject("Box");
            o.Transform.Position = new Vector3((i % 10) * 1.6f - 8f, 1f + (i / 100) * 1.3f, (i / 10 % 10) * 1.6f - 8f);
            o.Transform.Angles = new Vector3(0f, random.Range(0f, 90f), 0f);
            o.Attach<ColliderBox>();
            o.Attach<PhysicsBody>().Mass = 10f;
        }
        return () => Engine.Loop.RunFrame(0.02);
    }

    private static Action SetupRays()
    {
        Engine.Reset();
        // A 2 km square of ground in 10 m cells and 900 blocks of buildings as mesh colliders.
        MeshGround(2000f, 200);
        var random = new RandomSource(11);
        var block = MeshBuilder.Box(Vector3.One);
        for (var x = 0; x < 30; x++)
        {
            for (var z = 0; z < 30; z++)
            {
                var b = new SceneObject("Building");
                var height = random.Range(8f, 60f);
                b.Transform.Position = new Vector3(x * 60f - 870f, height / 2f, z * 60f - 870f);
                b.Transform.LocalScale = new Vector3(random.Range(15f, 35f), height, random.Range(15f, 35f));
                b.Attach<ColliderMesh>().Mesh = block;
            }
        }
        Engine.Loop.RunFrame(0.02);
        var origins = new Vector3[2000];
        var directions = new Vector3[2000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(random.Range(-950f, 950f), random.Range(1f, 80f), random.Range(-950f, 950f));
            directions[i] = i % 2 == 0
                ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 0.05f), random.Range(-1f, 1f)));
        }
        var physics = Engine.Physics;
        var hits = 0;
        return () =>
        {
            for (var i = 0; i < origins.Length; i++)
                if (physics.Raycast(origins[i], directions[i], out _, 150f, -1, TriggerQuery.Ignore)) hits++;
        };
    }

    private static Action SetupCars(int count, Threads threads)
    {
        Engine.Reset();
        Configure(threads);
        MeshGround(1000f, 100);
        var wheels = new List<SuspensionWheel>();
        // Thirty cars keep the six-wide grid of the first figures; more cars spread twenty wide.
        var columns = count <= 30 ? 6 : 20;
        for (var i = 0; i < count; i++)
        {
            var car = new SceneObject("Car");
            car.Transform.Position = new Vector3((i % columns) * 8f - 20f, 0.6f, (i / columns) * 12f - 24f);
            var hull = car.Attach<ColliderBox>();
            hull.Size = new Vector3(1.8f, 0.6f, 4.2f);
            hull.Center = new Vector3(0f, 0.4f, 0f);
            car.Attach<PhysicsBody>().Mass = 1200f;
            foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            {
                var w = new SceneObject("Wheel");
                w.Transform.SetParent(car.Transform, false);
                w.Transform.LocalPosition = new Vector3(x, 0.2f, z);
                var wheel = w.Attach<SuspensionWheel>();
                wheel.MotorTorque = z < 0f ? 150f : 0f;
                wheel.SteerAngle = z > 0f ? 8f : 0f;
                wheels.Add(wheel);
            }
        }
        return () => Engine.Loop.RunFrame(0.02);
    }
}
