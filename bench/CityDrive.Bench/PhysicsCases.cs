/*
 * Builds physics scenes in the engine and hands back delegates that step or query them, so the
 * building stays apart from the work to be timed. All lists cases for the shared table, while
 * RunCars does its own timing and prints its own table and ratios. Both go through the setup
 * methods, which reset the engine, fill one scene and return an action. The engine is static and
 * shared, so a returned action belongs to the latest setup: use it up before the next setup runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the physics world: boxes settling on a mesh ground, ray casts against a city-sized fixed
/// mesh, cars on suspension wheels (30, 100 and 300), each stepped on one thread (the default, repeatable) and, for the
/// cost of the alternatives, on worker threads with the regular and the deterministic solver.
/// <c>-- physics-cars [ROUNDS]</c> sets 100 and 300 cars against each other on one thread and on
/// workers, in alternating rounds, with the bytes of every thread (the workers' included).
/// </summary>
internal static class PhysicsCases
{
    /// <summary>
    /// How the solver is to run; Configure turns each value into the two engine switches.
    /// </summary>
    private enum Threads
    {
        One,
        Regular,
        Deterministic,
    }

    /// <summary>
    /// Each case holds its setup as a lambda, so going through the list for its names, as the
    /// filter in Program does, builds no scene.
    /// </summary>
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("physics: 500 boxes settling on a mesh ground (1 thread)", "fixed step", () => SetupBoxes(Threads.One), 250, 5);
        yield return new BenchCase("physics: 500 boxes settling (worker threads)", "fixed step", () => SetupBoxes(Threads.Regular), 250, 5);
        yield return new BenchCase("physics: 500 boxes settling (worker threads, deterministic)", "fixed step", () => SetupBoxes(Threads.Deterministic), 250, 5);
        // The same scene as the settling cases; just the two last numbers differ, 200 and 600 in
        // place of 250 and 5.
        yield return new BenchCase("physics: 500 boxes at rest, with their contacts (1 thread)", "fixed step", () => SetupBoxes(Threads.One), 200, 600);
        // The unit is a frame of 2,000 casts, so divide the figure by 2,000 for the cost of one
        // ray.
        yield return new BenchCase("physics: 2,000 ray casts against a city mesh", "frame", SetupRays, 200, 20);
        yield return new BenchCase("physics: 30 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(30, Threads.One), 300, 50);
        yield return new BenchCase("physics: 30 cars (worker threads)", "fixed step", () => SetupCars(30, Threads.Regular), 300, 50);
        yield return new BenchCase("physics: 30 cars (worker threads, deterministic)", "fixed step", () => SetupCars(30, Threads.Deterministic), 300, 50);
        yield return new BenchCase("physics: 100 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(100, Threads.One), 300, 50);
        yield return new BenchCase("physics: 100 cars (worker threads)", "fixed step", () => SetupCars(100, Threads.Regular), 300, 50);
        yield return new BenchCase("physics: 300 cars on suspension wheels (1 thread)", "fixed step", () => SetupCars(300, Threads.One), 300, 50);
        yield return new BenchCase("physics: 300 cars (worker threads)", "fixed step", () => SetupCars(300, Threads.Regular), 300, 50);
    }

    /// <summary>
    /// 100 and 300 cars, one thread and workers, each round all four in turn (a shared machine's load
    /// drifts: a ratio from one round compares like with like): per fixed step the time, the bytes of
    /// the stepping thread and of all threads, and the 300-to-100 time ratio.
    /// </summary>
    internal static int RunCars(string[] args)
    {
        // args[0] is the mode word itself, so the rounds are in args[1]. No number there, or text
        // that does not parse, gives 5; zero or a negative number gives 1, which keeps the medians
        // and divisions below from meeting an empty list.
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? Math.Max(1, r) : 5;
        const int warm = 100;
        const int steps = 300;
        // The order matters to the ratios at the end: one thread is at 0 and 1, workers at 2 and
        // 3, with 100 cars at the even places and 300 at the odd ones.
        var kinds = new[] { (100, Threads.One), (300, Threads.One), (100, Threads.Regular), (300, Threads.Regular) };
        var micros = new List<double>[kinds.Length];
        var thread = new long[kinds.Length];
        var all = new long[kinds.Length];
        for (var k = 0; k < kinds.Length; k++) micros[k] = new List<double>();
        Console.WriteLine("load " + Load());
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < kinds.Length; k++)
            {
                // A fresh scene for each turn, so no turn starts from cars that an earlier one has
                // already driven about.
                var step = SetupCars(kinds[k].Item1, kinds[k].Item2);
                for (var i = 0; i < warm; i++) step();
                // Garbage from the setup and the warm-up is collected now, so that its collection
                // is less likely to fall inside the timed steps.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var own = GC.GetAllocatedBytesForCurrentThread();
                // True asks for an exact total, which is slower to get; it is read before the
                // clock starts, and again only after the elapsed time is taken, so its cost stays
                // out of the time.
                var every = GC.GetTotalAllocatedBytes(true);
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < steps; i++) step();
                var elapsed = Stopwatch.GetElapsedTime(start);
                // Bytes are summed over the rounds and divided by rounds × steps when printed,
                // whereas times are kept one entry a round for the median and the ratios.
                thread[k] += GC.GetAllocatedBytesForCurrentThread() - own;
                all[k] += GC.GetTotalAllocatedBytes(true) - every;
                micros[k].Add(elapsed.TotalMicroseconds / steps);
            }
        }
        // The last kind in each round uses workers, so the switch is put back to one thread before
        // leaving.
        Engine.Physics.Multithreaded = false;
        Console.WriteLine("load " + Load());
        Console.WriteLine("| cars | threads | µs a step, median (least-most) | bytes a step, stepping thread | bytes a step, all threads |");
        Console.WriteLine("|---:|---|---:|---:|---:|");
        for (var k = 0; k < kinds.Length; k++)
        {
            var m = micros[k];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {kinds[k].Item1} | {(kinds[k].Item2 == Threads.One ? "one" : "workers")} | {Median(m):F0} ({m.Min():F0}-{m.Max():F0}) | {(double)thread[k] / (rounds * steps):F2} | {(double)all[k] / (rounds * steps):F2} |"));
        }
        // The index serves twice: first as the thread kind (0 one, 1 workers), then as the car
        // count (0 is 100, 1 is 300).
        for (var pair = 0; pair < 2; pair++)
        {
            var ratios = new List<double>();
            // Pairs 300 cars with 100 on the same threads within one round: for pair 1 that is
            // kinds 3 and 2. Steps of 640 and 200 µs would give 3.2.
            for (var round = 0; round < rounds; round++) ratios.Add(micros[pair * 2 + 1][round] / micros[pair * 2][round]);
            var workers = new List<double>();
            // Pairs workers with one thread at the same car count: for pair 1 that is kinds 3 and
            // 1. Below 1 the workers are faster.
            for (var round = 0; round < rounds; round++) workers.Add(micros[2 + pair][round] / micros[pair][round]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(pair == 0 ? "one thread" : "workers")}: 300 vs 100 cars {Median(ratios):F2}× (rounds {string.Join(", ", ratios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kinds[pair].Item1} cars: workers vs one thread {Median(workers):F2}× (rounds {string.Join(", ", workers.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})"));
        }
        return 0;
    }

    /// <summary>
    /// Sorts a copy, because the caller's list must stay in round order for the ratios. An even
    /// count takes the mean of the middle two: 1, 2, 3, 4 gives 2.5. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    /// <summary>
    /// The system's load averages, printed before and after the rounds to show how busy the machine
    /// was; "unknown" where there is no such file.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>
    /// Sets both switches whatever the value, so nothing carries over from the case before. The
    /// setups call it after the reset, so these settings have the last word.
    /// </summary>
    private static void Configure(Threads threads)
    {
        Engine.Physics.Multithreaded = threads != Threads.One;
        Engine.Physics.DeterministicSolver = threads == Threads.Deterministic;
    }

    /// <summary>
    /// Size is the whole side and cells the count along it: 200 and 50 make cells of 4 m.
    /// </summary>
    private static void MeshGround(float size, int cells)
    {
        var o = new SceneObject("Ground");
        o.Attach<ColliderMesh>().Mesh = MeshBuilder.Plane(size, size, cells, cells);
    }

    /// <summary>
    /// The fixed seed gives the boxes the same turns in each run, so the thread settings are
    /// compared on one and the same scene.
    /// </summary>
    private static Action SetupBoxes(Threads threads)
    {
        Engine.Reset();
        Configure(threads);
        MeshGround(200f, 50);
        var random = new RandomSource(7);
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject("Box");
            // Five layers of ten by ten: the units digit of i is the column, the tens digit the
            // row, the hundreds the layer. Box 237 goes to x 3.2, y 3.6, z -3.2.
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
        // One unit mesh serves all 900 buildings; the transform's scale gives each its own size.
        var block = MeshBuilder.Box(Vector3.One);
        for (var x = 0; x < 30; x++)
        {
            for (var z = 0; z < 30; z++)
            {
                var b = new SceneObject("Building");
                var height = random.Range(8f, 60f);
                // The 30 by 30 grid runs from -870 to 870 on both axes, inside the ground's ±1000.
                // Lifting by half the height stands a block centred on its origin on the ground.
                b.Transform.Position = new Vector3(x * 60f - 870f, height / 2f, z * 60f - 870f);
                b.Transform.LocalScale = new Vector3(random.Range(15f, 35f), height, random.Range(15f, 35f));
                b.Attach<ColliderMesh>().Mesh = block;
            }
        }
        // One frame passes here, so whatever the engine does with 901 new colliders on its first
        // frame is not counted with the rays.
        Engine.Loop.RunFrame(0.02);
        // The rays are drawn beforehand, so the action spends no time on random numbers and casts
        // the same set on each call.
        var origins = new Vector3[2000];
        var directions = new Vector3[2000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(random.Range(-950f, 950f), random.Range(1f, 80f), random.Range(-950f, 950f));
            // Even rays go straight down and, starting at most 80 m up, can reach the ground
            // within the 150 m cast. Odd ones run nearly level, past or into the buildings.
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
            // Car 29 of 30 stands at x 20, z 24; car 299 of 300 at x 132, z 144, still well inside
            // the 1,000 m ground.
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
                // Torque goes to the two wheels at negative z and a steady steering angle to the
                // two at positive z. Both are set once, so the cars keep driving and turning with
                // no input from the step.
                wheel.MotorTorque = z < 0f ? 150f : 0f;
                wheel.SteerAngle = z > 0f ? 8f : 0f;
                wheels.Add(wheel);
            }
        }
        return () => Engine.Loop.RunFrame(0.02);
    }
}
