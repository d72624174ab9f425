using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;

namespace CityDrive.Bench;

/// <summary>
/// The game scene's loop past every world object, against the same loop with the sites' objects
/// (checkpoints, cameras, stations, pickups, drowning, path movers) switched off, and with the props'
/// crash parts switched off as well, their plain models left standing (target: within 0.5 ms a frame). The player's car is led at town speed down the kerb lane of each
/// site's road (the checkpoints, speed cameras, gas stations, the pickup sites and the range), from
/// 70 m before the site to 40 m past it; between legs it is set down at the next one. The two loops run
/// in turn, round after round, so that the machine's load falls on all alike.
/// <c>-- world-loop [ROUNDS]</c> (2 by default); <c>-- world-loop parts</c>: see <see cref="WorldLoopParts"/>;
/// <c>-- world-loop split</c>: the loop once more unmetered (bytes on this thread and on all), then its bytes by the section of the frame that allocated them.
/// </summary>
internal static class WorldLoopCases
{
    private const double Frame = 1.0 / 60.0;
    private const float Speed = 50f / 3.6f;
    private const float Before = 70f;
    private const float After = 40f;

    // Frames run after a setup is switched, before it is driven: switching thousands of colliders on or
    // off fills the physics library's pair set, which shrinks again (a new array) over the following
    // second: a cost of the bench's switching, not of driving.
    private const int Settle = 300;

    private readonly record struct Leg(CityPolyline Line, float From, float To, float Lateral);

    public static int Run(string[] args)
    {
        var parts = args.Length > 1 && args[1] == "parts";
        var split = args.Length > 1 && args[1] == "split";
        var rounds = args.Length > 1 && !parts && !split ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        var game = Load();
        if (parts) return WorldLoopParts.Run(game, args);
        var plan = CityInfo.Find()?.plan ?? throw new InvalidOperationException("the game scene has no city plan");
        var legs = Legs(plan);
        var sites = SiteObjects();
        var props = PropParts();
        var frames = 0;
        foreach (var leg in legs) frames += (int)((leg.To - leg.From) / (Speed * (float)Frame));
        Console.WriteLine($"| loop: {legs.Count} legs past the sites, {frames} frames at 50 km/h | {sites.Count} site objects switched off | {props.Count} crash components of props switched off (their models stay) |");
        var names = new[] { "every world object", "without the sites' objects", "without them and the props' crash parts" };
        void Set(int config)
        {
            SetLive(sites, config == 0);
            foreach (var b in props)
                if (!b.IsDestroyed) b.Enabled = config < 2;
            Engine.Loop.RunFrames(Settle, Frame);
        }
        if (split) return Split(game, legs);
        // One loop of each first, so that every first-use cost is paid before anything is measured.
        for (var c = 0; c < names.Length; c++)
        {
            Set(c);
            Drive(game, legs);
        }
        var results = new List<(double Ms, double Bytes)>[names.Length];
        for (var c = 0; c < names.Length; c++) results[c] = new();
        for (var r = 0; r < rounds; r++)
        {
            for (var c = 0; c < names.Length; c++)
            {
                Set(c);
                var (ms, bytes, _) = Drive(game, legs);
                results[c].Add((ms, bytes));
            }
        }
        Set(0);
        var pool = SceneObject.FindFirst<PropBodyPool>();
        if (pool != null) Console.WriteLine($"| prop bodies: {pool.Made} made ({pool.size} when the pool woke), {pool.Free} free at the end |");
        for (var c = 0; c < names.Length; c++)
        {
            var ms = results[c].Average(x => x.Ms);
            var rows = string.Join(", ", results[c].Select(x => x.Ms.ToString("F3", CultureInfo.InvariantCulture)));
            var diff = c == 0 ? "" : $"with all {results[0].Average(x => x.Ms) - ms:+0.000;-0.000} ms (target ≤ +0.5)";
            Console.WriteLine($"| {names[c]} | {ms:F3} ms/frame (rounds {rows}) | {results[c].Average(x => x.Bytes):F1} B/frame | {diff} |");
        }
        return 0;
    }

    /// <summary>The loop with every world object, once to warm up and once charged section by section: where its bytes go.</summary>
    private static int Split(GameController game, List<Leg> legs)
    {
        Engine.Loop.RunFrames(Settle, Frame);
        Drive(game, legs);
        var (_, plain, allThreads) = Drive(game, legs);
        Console.WriteLine($"| every world object, unmetered (this thread; all threads) | {plain:F1} B/frame; {allThreads:F1} B/frame |");
        FrameCostMeter.Clear();
        FrameCostMeter.Enabled = true;
        var (_, perFrame, _) = Drive(game, legs);
        FrameCostMeter.Enabled = false;
        Console.WriteLine($"| every world object, charged by section | {perFrame:F1} B/frame |");
        Console.WriteLine("| section | bytes in the loop | calls |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var s in FrameCostMeter.Sections.Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s.Name} | {s.Bytes} | {s.Calls} |"));
        // The culling step's parts and the flares' own steps, by time: what the flares cost a frame.
        var frames = 0;
        foreach (var leg in legs) frames += (int)((leg.To - leg.From) / (Speed * (float)Frame));
        Console.WriteLine("| section (culling and flares) | µs per frame | calls per frame |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var s in FrameCostMeter.Sections.Where(s => s.Name.StartsWith("culling", StringComparison.Ordinal) || s.Name.Contains("Flare", StringComparison.Ordinal)).OrderByDescending(s => s.Ticks))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s.Name} | {s.Milliseconds * 1000.0 / frames:F1} | {(double)s.Calls / frames:F1} |"));
        var world = Engine.Rendering;
        var onScreen = 0;
        for (var i = 0; i < world.Flares.Count; i++) if (world.Flares[i].OnScreen) onScreen++;
        Console.WriteLine($"| last frame's flares: listed, visited, on screen | {world.Flares.Count}, {world.FlaresVisited}, {onScreen} |");
        return 0;
    }

    private static GameController Load()
    {
        Engine.Reset();
        RandomSource.Shared.SetSeed(GameSceneCases.Seed);
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-world-loop-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
        GameState.CurrentCar = CarSettings.Instance.cars.Count > 0 ? CarSettings.Instance.cars[0].id : null;
        GameController.PlayerInCarSaved = true;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Engine.Loop.RunFrames(5, Frame);
        var game = GameController.Instance ?? throw new InvalidOperationException("no game controller");
        if (game.CurrentCar?.rigidbody == null) throw new InvalidOperationException("the game scene has no car to drive");
        return game;
    }

    /// <summary>One leg per site, in the table's order: the kerb lane on the site's side of its road.</summary>
    private static List<Leg> Legs(CityPlan plan)
    {
        var kinds = new[] { CitySiteTable.PoliceCheckpoint, CitySiteTable.SpeedCamera, CitySiteTable.GasStation, CitySiteTable.Pickup, CitySiteTable.PickupCollection };
        var legs = new List<Leg>();
        foreach (var kind in kinds)
        {
            foreach (var site in plan.Sites)
            {
                if (site.Kind != kind) continue;
                // The pickup sites past the eighth carry the hand weapons, not world pickups.
                if (kind == CitySiteTable.Pickup && site.Ordinal > 8) continue;
                var at = new Vector2(site.Position.X, site.Position.Z);
                // A site off the street (a pickup in a block, the range) is passed on the nearest road.
                CityRoad? road = null;
                var (s, best) = (0f, float.MaxValue);
                foreach (var r in plan.Roads)
                {
                    if (site.Road >= 0 && r.Id != site.Road) continue;
                    for (var d = 0f; d <= r.Line.Length; d += 1f)
                    {
                        var e = Vector2.DistanceSquared(r.Line.PointAt(d), at);
                        if (e < best) (road, s, best) = (r, d, e);
                    }
                }
                if (road == null) continue;
                var line = road.Line;
                var side = Vector2.Dot(at - line.PointAt(s), CityPolyline.Right(line.DirectionAt(s))) >= 0f ? 1f : -1f;
                var from = MathF.Max(0f, s - Before);
                var to = MathF.Min(line.Length, s + After);
                if (side < 0f)
                {
                    // Driven the other way, so that the kerb lane is the site's side.
                    line = line.Reversed();
                    (from, to) = (line.Length - to, line.Length - from);
                }
                legs.Add(new Leg(line, from, to, road.LaneOffset(0)));
            }
        }
        return legs;
    }

    /// <summary>The crash parts the city's props carry over their plain models: the props' own logic and trigger zones.</summary>
    private static List<Behaviour> PropParts()
    {
        var parts = new List<Behaviour>();
        foreach (var prop in SceneObject.FindAll<DynamicObject>())
        {
            parts.Add(prop);
            foreach (var c in prop.SceneObject.GetAll<Collider>())
                if (c.IsTrigger) parts.Add(c);
        }
        foreach (var b in SceneObject.FindAll<Brokable>()) parts.Add(b);
        foreach (var b in SceneObject.FindAll<SoundTrigger>()) parts.Add(b);
        return parts;
    }

    /// <summary>The objects the roadside sites are made of, with what a checkpoint made at its spawn points.</summary>
    private static List<SceneObject> SiteObjects()
    {
        var found = new HashSet<SceneObject>();
        void Add<T>() where T : Component
        {
            foreach (var c in SceneObject.FindAll<T>()) found.Add(c.SceneObject);
        }
        Add<PolicePost>();
        Add<PolicePostTrigger>();
        Add<Policeman>();
        Add<SpeedCameraTrigger>();
        Add<GasStation>();
        Add<GasStationTrigger>();
        Add<WorldPickup>();
        Add<WorldPickupStatic>();
        Add<WorldPickupItem>();
        Add<WorldPickupItemCounter>();
        Add<DrowningController>();
        Add<DrowningTrigger>();
        Add<WaypointsMoveObject>();
        foreach (var post in SceneObject.FindAll<PolicePost>())
        {
            if (post.carSpawn != null) found.Add(post.carSpawn.SceneObject);
            if (post.policemanSpawn != null) found.Add(post.policemanSpawn.SceneObject);
        }
        // Only the outermost of nested ones: switching a parent off takes its children with it.
        var list = new List<SceneObject>();
        foreach (var o in found)
        {
            var nested = false;
            for (var p = o.Transform.Parent; p != null && !nested; p = p.Parent) nested = found.Contains(p.SceneObject);
            if (!nested) list.Add(o);
        }
        return list;
    }

    private static void SetLive(List<SceneObject> objects, bool live)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.LiveSelf != live) o.SetLive(live);
    }

    /// <summary>The whole loop; the mean frame time and bytes allocated per frame over its driven frames, on this thread and on all.</summary>
    private static (double Ms, double Bytes, double AllThreadsBytes) Drive(GameController game, List<Leg> legs)
    {
        var body = game.CurrentCar!.rigidbody!;
        var clock = new Stopwatch();
        long bytes = 0, all = 0;
        var frames = 0;
        foreach (var leg in legs)
        {
            Place(body, leg, leg.From, settle: true);
            Engine.Loop.RunFrames(3, Frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var allBefore = GC.GetTotalAllocatedBytes(precise: true);
            clock.Start();
            for (var s = leg.From; s < leg.To; s += Speed * (float)Frame)
            {
                Place(body, leg, s, settle: false);
                Engine.Loop.RunFrame(Frame);
                frames++;
            }
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            all += GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        }
        return (clock.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, all / (double)frames);
    }

    /// <summary>The car on the leg's lane at <paramref name="s"/>, heading along it at town speed; its height is left to its wheels.</summary>
    private static void Place(PhysicsBody body, Leg leg, float s, bool settle)
    {
        var p = leg.Line.Offset(s, leg.Lateral);
        var d = leg.Line.DirectionAt(s);
        var y = settle ? 0.6f : body.Position.Y;
        body.Position = new Vector3(p.X, y, p.Y);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
        body.Velocity = new Vector3(d.X * Speed, settle ? 0f : body.Velocity.Y, d.Y * Speed);
        body.AngularVelocity = Vector3.Zero;
    }
}
