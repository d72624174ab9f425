/*
 * Prepares four city workloads, each as a set-up that runs once and hands back the body to be
 * timed. All of them start from the same game seed, and the random choices use fixed seeds, so
 * runs can be compared. The build and walker cases work on the shared engine and reset it first,
 * while the query case fills a navigation world of its own. Walkers are driven by a small
 * behaviour that the engine's frame loop calls.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.city;

namespace CityDrive.Bench;

/// <summary>
/// Cases for the city: generating the plan, building the whole scene cold (map picture included; the
/// target is 2 s), pedestrian path queries on the city's mesh, and 50 pedestrians walking.
/// </summary>
internal static class CityCases
{
    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("city: generate the plan", "plan", SetupPlan, 5, 1);
        yield return new BenchCase("city: build the whole city and its first frame, cold (target 2 s)", "build", SetupBuild, 3, 1);
        yield return new BenchCase("city: pedestrian path query (up to 400 m, crosswalks)", "query", SetupQueries, 2000, 200);
        yield return new BenchCase("city: 50 pedestrians walking", "frame", SetupWalkers, 600, 60);
    }

    private static Action SetupPlan() => () => CityGenerator.Generate(CityGenerator.GameSeed);

    /// <summary>
    /// The process id in the folder name keeps two benches running at once from deleting each
    /// other's picture. The override is set once here and stays in force after the case ends.
    /// </summary>
    private static Action SetupBuild()
    {
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-city-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        DataFolder.Override = folder;
        return () =>
        {
            // Cold: the map picture is drawn again every time.
            var picture = CityMapPicture.PathFor(CityGenerator.GameSeed);
            if (File.Exists(picture)) File.Delete(picture);
            // Reset and clearing sit inside the body so that no iteration finds the city or
            // content of the one before; their cost is part of the measured time.
            Engine.Reset();
            ContentRegistry.Clear();
            var builder = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
            // The builder works as its progress values are pulled, so this empty loop is what
            // drives the build to its end.
            foreach (var _ in builder.Build(Engine.Scenes.ActiveScene)) { }
            // The first frame, in which the physics world takes in the colliders.
            Engine.Loop.RunFrame(0.02);
        };
    }

    private static Action SetupQueries()
    {
        var plan = CityGenerator.Generate(CityGenerator.GameSeed);
        var world = new NavigationWorld();
        CityNavigation.Install(world, CityNavigation.BuildMesh(plan));
        CityNavigation.AddCrossingLinks(world, plan);
        var random = new RandomSource(11);
        var pairs = new List<(Vector3 From, Vector3 To)>();
        // Pairs further apart than 400 m in a straight line are drawn again, so the walked route
        // may be longer than that. The count must stay a power of two for the mask in the body
        // below.
        while (pairs.Count < 512)
        {
            var a = plan.PedestrianPoints[random.Next(plan.PedestrianPoints.Count)];
            var b = plan.PedestrianPoints[random.Next(plan.PedestrianPoints.Count)];
            if (Vector3.Distance(a, b) <= 400f) pairs.Add((a, b));
        }
        var path = new NavPath();
        var i = 0;
        return () =>
        {
            // The mask wraps the counter over the 512 pairs: query 511 takes the last pair and
            // query 512 takes pair 0 again. After 200 warm-up queries the timed run starts at pair
            // 200 and goes round the list nearly four times.
            var (from, to) = pairs[i++ & 511];
            world.FindPath(from, to, CityLayers.PedestrianAreaMask, path, 0.25f);
        };
    }

    private static Action SetupWalkers()
    {
        Engine.Reset();
        var plan = CityGenerator.Generate(CityGenerator.GameSeed);
        var world = NavigationWorld.Current;
        CityNavigation.Install(world, CityNavigation.BuildMesh(plan));
        CityNavigation.AddCrossingLinks(world, plan);
        var config = new CityLifeSettings.NavMeshAgentConfig { walkableMask = CityLayers.PedestrianAreaMask };
        // Fifty people round the player's spawn, each walking from point to point near it.
        var centre = plan.PlayerSpawn.Position;
        // At least one point must lie within 160 m, or the indexing below fails. All walkers share
        // this one list, which they only read.
        var near = plan.PedestrianPoints.FindAll(p => Vector3.Distance(p, centre) < 160f);
        var random = new RandomSource(5);
        for (var k = 0; k < 50; k++)
        {
            var o = new SceneObject("walker " + k.ToString(CultureInfo.InvariantCulture));
            o.Transform.Position = near[random.Next(near.Count)];
            var agent = o.Attach<NavigationAgent>();
            config.ApplyConfig(agent, false);
            var walker = o.Attach<Wanderer>();
            walker.points = near;
            // A generator of its own, seeded by number, keeps each walker's choices independent of
            // the order in which walkers arrive.
            walker.random = new RandomSource(k);
        }
        return () => Engine.Loop.RunFrame(1.0 / 60);
    }

    /// <summary>Sends its agent to another random point whenever it arrives.</summary>
    internal sealed class Wanderer : Behaviour
    {
        public List<Vector3> points = new();
        public RandomSource random = new(1);
        private NavigationAgent? agent;

        protected override void OnFrame()
        {
            agent ??= Get<NavigationAgent>();
            if (agent == null) return;
            // Having no route covers the first frame. The extra half metre counts an agent as
            // arrived slightly early: with a stopping distance of 1, it is sent on at 1.5 left.
            if (!agent.hasRoute || agent.distanceLeft <= agent.stoppingDistance + 0.5f)
                agent.HeadFor(points[random.Next(points.Count)]);
        }
    }
}
