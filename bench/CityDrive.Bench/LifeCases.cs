using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The living city over a drive: the game scene headless on a fixed clock, its view carried round a
/// 3 km loop at city speed (50 km/h) through the middle of the city, with visibility computed as the
/// renderer would. After a warm-up it times every frame (logic and physics together) and counts the
/// bytes allocated and gen-0 collections, at density 1, at 0.25 and with city life off.
/// <c>-- life [WARMUP_S MEASURE_S]</c> (60 and 180 by default).
/// </summary>
internal static class LifeCases
{
    private const double Frame = 1.0 / 60.0;
    private const float Speed = 50f / 3.6f;
    private const float Side = 750f;

    // Bytes in all as well as a frame's share: a one-off growth of a few hundred bytes rounds to 0 a
    // frame; the bytes after the first minute show whether what was made kept coming or stopped.
    private const string Header = "| city life | live people / cars (mean) | frame ms mean | p99 | max | bytes/frame | bytes in all (after the 1st min) | gen-0 GCs |";
    private const string HeaderRule = "|---|---:|---:|---:|---:|---:|---:|---:|";

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "night") return Night(args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 60f,
            args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 180f);
        if (args.Length > 1 && args[1] == "soak")
            return Soak(args.Length > 2 && args[2] != "--why" ? float.Parse(args[2], CultureInfo.InvariantCulture) : 600f, args.Contains("--why"));
        if (args.Length > 1 && args[1] == "counts") return Counts(args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 20f,
            args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 30f);
        if (args.Length > 1 && args[1] == "split") return Split(args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 1f,
            args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 20f, args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : 60f);
        var warmup = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
        var measure = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 180f;
        Console.WriteLine(Header);
        Console.WriteLine(HeaderRule);
        foreach (var density in new[] { 1f, 0.25f, -1f }) Row(density, warmup, measure);
        return 0;
    }

    /// <summary>
    /// <c>-- life split [DENSITY WARMUP_S MEASURE_S]</c>: the frame's time and bytes by system and
    /// behaviour type over the measured span, the costliest first, with each one's worst single call.
    /// </summary>
    private static int Split(float density, float warmup, float measure)
    {
        FrameCostMeter.Clear();
        Row(density, warmup, measure, split: true);
        var n = measure * 60.0;
        Console.WriteLine();
        Console.WriteLine("| section | ms/frame | bytes/frame | calls/frame | worst call ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var s in FrameCostMeter.Sections.OrderByDescending(s => s.Ticks).Take(30))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.Name} | {s.Milliseconds / n:F3} | {s.Bytes / n:F1} | {s.Calls / n:F1} | {s.WorstTicks * 1000.0 / Stopwatch.Frequency:F2} |"));
        Console.WriteLine();
        Console.WriteLine("allocating sections:");
        foreach (var s in FrameCostMeter.Sections.Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {s.Name}: {s.Bytes / n:F1} B/frame"));
        return 0;
    }

    /// <summary>
    /// <c>-- life counts [WARMUP_S MEASURE_S]</c>: what a physics step meets at density 1 and with city
    /// life off, each a mean per fixed step: bodies, colliders, shapes in the broad phase, pairs,
    /// pushes of transforms, queries; then the time of each stage of the step and of the library's own.
    /// </summary>
    private static int Counts(float warmup, float measure)
    {
        Console.WriteLine(Header);
        Console.WriteLine(HeaderRule);
        var on = Row(1f, warmup, measure, tally: true)!;
        var off = Row(-1f, warmup, measure, tally: true)!;
        Console.WriteLine();
        Console.WriteLine("| per fixed step | density 1 | off |");
        Console.WriteLine("|---|---:|---:|");
        void Line(string name, Func<StepTally, double> of) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {of(on) / on.Steps:0.0} | {of(off) / off.Steps:0.0} |"));
        Line("bodies", t => t.Bodies);
        Line("  kinematic", t => t.KinematicBodies);
        Line("  kinematic without a collider", t => t.ShapelessKinematicBodies);
        Line("library bodies", t => t.LibraryBodies);
        Line("  awake", t => t.ActiveLibraryBodies);
        Line("colliders", t => t.Colliders);
        Line("  triggers", t => t.Triggers);
        Line("broad-phase shapes", t => t.TreeProxies);
        Line("  awake", t => t.ActiveTreeProxies);
        Line("broad-phase pairs", t => t.BroadPairs);
        Line("library contacts awake", t => t.ActiveContacts);
        Line("library constraints awake", t => t.ActiveConstraints);
        Line("joints", t => t.Joints);
        Line("wheels", t => t.Wheels);
        Line("contact pairs (ours)", t => t.ContactPairs);
        Line("trigger pairs", t => t.TriggerPairs);
        Line("trigger candidates", t => t.TriggerCandidates);
        Line("trigger overlap tests", t => t.TriggerOverlapTests);
        Line("dynamic bodies asleep", t => t.SleepingBodies);
        Line("wheels on sleeping bodies", t => t.WheelsOnSleepingBodies);
        Line("trigger searches (shapes)", t => t.TriggerShapesSearched);
        Line("transforms told moved", t => t.ChangedTransforms);
        Line("collider pushes", t => t.ColliderPushes);
        Line("body teleports", t => t.Teleports);
        Line("poses written", t => t.PosesWritten);
        Line("rays (game)", t => t.Rays);
        Line("rays (wheels)", t => t.WheelRays);
        Line("query leaves met", t => t.LeavesMet);
        Line("query leaves tested", t => t.LeavesTested);
        Line("overlap queries", t => t.Overlaps);
        Line("sweeps", t => t.Sweeps);
        Console.WriteLine();
        Console.WriteLine("| ms per fixed step | density 1 | off |");
        Console.WriteLine("|---|---:|---:|");
        for (var i = 0; i < StepTally.OwnStages.Length; i++)
        {
            var k = i;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {StepTally.OwnStages[k]} | {on.OwnMs[k] / on.Steps:F3} | {off.OwnMs[k] / off.Steps:F3} |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"|   of which wheel rays | {on.WheelRayMs / on.Steps:F3} | {off.WheelRayMs / off.Steps:F3} |"));
        for (var i = 0; i < StepTally.LibraryStages.Length; i++)
        {
            var k = i;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {StepTally.LibraryStages[k]} | {on.LibraryMs[k] / on.Steps:F3} | {off.LibraryMs[k] / off.Steps:F3} |"));
        }
        return 0;
    }

    /// <summary>
    /// <c>-- life night [WARMUP_S MEASURE_S]</c>: density 1 with the day stopped at noon, then at night
    /// (the sun 60° below the horizon: lamps, windows and head lamps lit).
    /// </summary>
    private static int Night(float warmup, float measure)
    {
        Console.WriteLine(Header);
        Console.WriteLine(HeaderRule);
        Row(1f, warmup, measure, sunAngle: 90f);
        Row(1f, warmup, measure, sunAngle: -60f);
        return 0;
    }

    private static StepTally? Row(float density, float warmup, float measure, bool split = false, float? sunAngle = null, bool tally = false)
    {
        Action? before = density < 0f ? null : () => TrafficSettings.TrafficDencity = density;
        GameSceneCases.Setup(whole: true, beforeLoad: before);
        var life = CityLifeController.Instance;
        if (sunAngle is { } angle && EnvironmentController.Instance is { } day)
        {
            day.SetDayTime(angle);
            day.SetDaytimeEnabled(false);
        }
        if (density < 0f && life != null) life.Enabled = false;
        if (density >= 0f && life != null)
        {
            life.citizenMaxCount = TrafficSettings.Count;
            life.trafficMaxCount = TrafficSettings.Count;
        }
        // The view rides the loop; every other camera makes way for it.
        foreach (var c in SceneObject.FindAll<Camera>()) c.SceneObject.SetLive(false);
        var eye = new SceneObject("Bench View").Attach<Camera>();
        eye.FarPlane = 2600f;
        Game.content.city.CityViewDistances.Apply(eye);
        Game.foundation.StaticCamera.UpdateCamera();
        var distance = 0f;
        var frames = (int)(warmup * 60f);
        for (var i = 0; i < frames; i++) Step(eye, ref distance);

        var n = (int)(measure * 60f);
        var times = new double[n];
        var people = 0L;
        var cars = 0L;
        var clock = new Stopwatch();
        GC.KeepAlive(new WindowMark());
        var gc = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        FrameCostMeter.Enabled = split;
        var steps = Engine.Physics.Tally;
        steps.Clear();
        steps.Enabled = tally;
        var firstMinute = -1L;
        for (var i = 0; i < n; i++)
        {
            if (i == 3600) firstMinute = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            Step(eye, ref distance);
            times[i] = clock.Elapsed.TotalMilliseconds;
            people += life?.citizens.Count ?? 0;
            cars += life?.trafficCars.Count ?? 0;
        }
        FrameCostMeter.Enabled = false;
        steps.Enabled = false;
        var end = GC.GetAllocatedBytesForCurrentThread();
        var allocated = end - bytes;
        var collections = GC.CollectionCount(0) - gc;
        GC.KeepAlive(new WindowMark());
        Array.Sort(times);
        var label = (density < 0f ? "off" : density.ToString("0.##", CultureInfo.InvariantCulture))
            + (sunAngle is { } sun ? (sun > 0f ? " noon" : " night") : "");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {label} | {people / (double)n:0.0} / {cars / (double)n:0.0} | {times.Average():F2} | {times[(int)(n * 0.99)]:F2} | {times[^1]:F1} | {allocated / (double)n:F0} | {allocated} ({(firstMinute < 0 ? "-" : (end - firstMinute).ToString(CultureInfo.InvariantCulture))}) | {collections} |"));
        return tally ? steps : null;
    }

    /// <summary>
    /// <c>-- life soak [SECONDS]</c>: density 1 round the loop, watching for cars stuck over 60 s away
    /// from a red, cars backing at a closed line, pedestrians off the mesh over a second, crossings
    /// started while closed, a pool grown past its peak live count; and counting traffic collisions.
    /// A car backs at a closed line when it has been heading for that closed point since the frame before,
    /// is within its braking reach of it (twice its stop distance) and moves backward along its own axis
    /// over 1 km/h, by its own drive or rolling with nothing having struck it: a car knocked backward by
    /// a collision in the last 3 s while its wheels drive it forward is pushed, counted apart. A car halts
    /// inside a junction when it stands (under 1 km/h) on the junction's asphalt or over one of its
    /// crossings (see <see cref="JunctionAreas"/>) with no car or person right in front of it; its frames
    /// are counted, and its spells over a second. <c>--why</c> prints each case's first frame.
    /// </summary>
    private static int Soak(float seconds, bool why)
    {
        GameSceneCases.Setup(whole: true, beforeLoad: () => TrafficSettings.TrafficDencity = 1f);
        var life = CityLifeController.Instance!;
        life.citizenMaxCount = life.trafficMaxCount = TrafficSettings.Count;
        foreach (var c in SceneObject.FindAll<Camera>()) c.SceneObject.SetLive(false);
        var eye = new SceneObject("Bench View").Attach<Camera>();
        Game.foundation.StaticCamera.UpdateCamera();
        var collisions = 0;
        TrafficCarV2.onCollision += (_, _) => collisions++;
        var struck = new Dictionary<TrafficCarV2, (float At, string By)>();
        TrafficCarV2.onCollision += (car, hit) => struck[car] = (Engine.Time.Uptime, hit.SceneObject?.Name ?? "?");
        var heading = new Dictionary<TrafficCarV2, TrafficPoint?>();
        var backingNow = new HashSet<TrafficCarV2>();
        var wheels = new List<TrafficCarWheel>();
        var still = new Dictionary<TrafficCarV2, (Vector3 At, float Since)>();
        var offMesh = new Dictionary<Citizen, (float Since, int Frame)>();
        var peak = new Dictionary<SceneObject, int>();
        float worstStuck = 0f, worstOff = 0f;
        int backing = 0, pushed = 0, closedStarts = 0, stuckCars = 0;
        var passing = new HashSet<Citizen>();
        var junctions = new JunctionAreas(Game.content.city.CityInfo.Find()?.plan ?? throw new InvalidOperationException("the game scene has no city plan"));
        var halted = new Dictionary<TrafficCarV2, float>();
        var born = new Dictionary<TrafficCarV2, (int First, int Last)>();
        var rayHits = new List<RayHit>();
        int haltFrames = 0, haltSpells = 0;
        var worstHalt = 0f;
        var distance = 0f;
        var frames = (int)(seconds * 60f);
        var dt = (float)Frame;
        for (var f = 0; f < frames; f++)
        {
            Step(eye, ref distance);
            foreach (var car in life.trafficCars)
            {
                var t = car.TargetPoint;
                var atRed = t != null && t.IsCrosswalk && !t.IsCurrentCrosswalkPhase;
                var held = heading.TryGetValue(car, out var before) && before == t;
                heading[car] = t;
                var driven = false;
                var back = atRed && held && BacksAt(car, t!, wheels, out driven);
                if (back)
                {
                    var hit = struck.TryGetValue(car, out var h) ? Engine.Time.Uptime - h.At : float.PositiveInfinity;
                    var knocked = !driven && hit < 3f;
                    if (knocked) pushed++;
                    else backing++;
                    if (why && backingNow.Add(car)) Console.WriteLine(Case(car, t!, f, driven, knocked, hit, h.By));
                }
                else backingNow.Remove(car);
                var life0 = born.TryGetValue(car, out var b) && b.Last == f - 1 ? b.First : f;
                born[car] = (life0, f);
                var junction = HaltsIn(car, junctions, life, rayHits);
                var halt = junction != null ? halted.GetValueOrDefault(car) + dt : 0f;
                halted[car] = halt;
                if (halt > 0f) haltFrames++;
                if (halt > 1f && halt - dt <= 1f)
                {
                    haltSpells++;
                    if (why) Console.WriteLine(Halt(car, junction!, f, (f - life0) * dt));
                }
                worstHalt = MathF.Max(worstHalt, halt);
                if (!still.TryGetValue(car, out var s) || Vector3.Distance(s.At, car.Transform.Position) > 1f || atRed) s = (car.Transform.Position, 0f);
                else s.Since += dt;
                still[car] = s;
                if (s.Since > 60f && s.Since - dt <= 60f) stuckCars++;
                worstStuck = MathF.Max(worstStuck, s.Since);
            }
            foreach (var p in life.citizens)
            {
                var a = p.agent;
                // Walking, on its feet and on the street: one lying down, seated or back in the pool is
                // rightly off the mesh, and a spell off before a despawn does not carry into its next life.
                var off = p.walkable && !p.IsKnockedDown && p.SceneObject.IsLive && a != null && !a.isOnMesh;
                var since = off ? (offMesh.TryGetValue(p, out var was) && was.Frame == f - 1 ? was.Since : 0f) + dt : 0f;
                offMesh[p] = (since, f);
                worstOff = MathF.Max(worstOff, since);
                if (p.IsPassingCrosswalk && passing.Add(p) && p.CrosswalkLine is { AvailableToCross: false }) closedStarts++;
                if (!p.IsPassingCrosswalk) passing.Remove(p);
            }
            if (f % 60 == 0)
            {
                var settings = CityLifeSettings.Instance!;
                foreach (var list in new[] { settings.citizenConfig.templates, settings.trafficConfig.templates })
                foreach (var template in list)
                {
                    var live = 0;
                    foreach (var c in life.citizens) if (c.SceneObject.Name.StartsWith(template.Name, StringComparison.Ordinal)) live++;
                    foreach (var c in life.trafficCars) if (c.SceneObject.Name.StartsWith(template.Name, StringComparison.Ordinal)) live++;
                    peak[template] = Math.Max(peak.GetValueOrDefault(template), live);
                }
            }
        }
        var grown = 0;
        foreach (var (template, most) in peak)
            if (Game.world.PrefabPool.EntryCount(template) > most + 1) grown++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak {seconds:0} s at density 1: cars stuck over 60 s away from a red {stuckCars} (longest still {worstStuck:0} s), backing at a closed line {backing} frames (pushed back by a collision {pushed}, not counted), longest off the mesh {worstOff:0.0} s, crossings started closed {closedStarts}, templates whose pool outgrew their peak (+1 resting) {grown}, halting inside a junction {haltFrames} frames ({haltSpells} spells over 1 s, longest {worstHalt:0.0} s), traffic collisions {collisions / (seconds / 60f):0.0} a minute"));
        return 0;
    }

    // Standing inside a junction's area, upright, with nothing of the city's life right in front of it:
    // no car within a car's length and a gap ahead, no person within a few metres.
    private static Game.content.city.CityJunction? HaltsIn(TrafficCarV2 car, JunctionAreas junctions, CityLifeController life, List<RayHit> hits)
    {
        if (car.Speed >= 1f) return null;
        var roll = car.Transform.Angles.Z;
        if (roll > 180f) roll -= 360f;
        if (MathF.Abs(roll) > 80f) return null;
        var p = car.Transform.Position;
        var junction = junctions.At(p);
        if (junction == null) return null;
        var forward = car.Transform.Forward;
        var side = car.Transform.Right;
        bool Ahead(Vector3 other, float reach)
        {
            var d = other - p;
            var along = Vector3.Dot(d, forward);
            return along > 0f && along < reach && MathF.Abs(Vector3.Dot(d, side)) < 2.5f;
        }
        foreach (var other in life.trafficCars)
            if (other != car && Ahead(other.Transform.Position, 8f)) return null;
        // A car or person met by the car's own obstacle ray, which turns with its wheels, stops it too: a
        // moving body (any car) or a pedestrian's capsule, not the street's own poles and kerbs.
        if (OnRay(car, hits) is { Collider: { } by } && (by.AttachedBody is { IsKinematic: false } || by.SceneObject.GetAbove<Citizen>() != null)) return null;
        foreach (var person in life.citizens)
            if (person.SceneObject.IsLive && Ahead(person.Transform.Position, 5f)) return null;
        return junction;
    }

    // The car's obstacle ray as it casts it (along its wheels' heading, backward when it backs): the
    // nearest thing on it other than the car itself.
    private static RayHit? OnRay(TrafficCarV2 car, List<RayHit> hits)
    {
        var c = car.config;
        var back = car.MovingBackward;
        var a = back ? c.wheelRL : c.wheelFL;
        var b = back ? c.wheelRR : c.wheelFR;
        var origin = (a != null && b != null ? (a.Position + b.Position) * 0.5f : car.Transform.Position) + car.Transform.Up * 0.2f;
        var dir = Vector3.Transform(car.Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.SteerAngle * MathUtil.DegToRad));
        if (back) dir = -dir;
        Engine.Physics.RaycastMany(origin, dir, hits, car.obstacleDistance, car.obstacleMask);
        var own = car.Get<PhysicsBody>();
        RayHit? nearest = null;
        foreach (var h in hits)
            if (h.Body != own && (nearest == null || h.Distance < nearest.Value.Distance)) nearest = h;
        return nearest;
    }

    private static string Halt(TrafficCarV2 car, Game.content.city.CityJunction junction, int frame, float alive)
    {
        var p = car.Transform.Position;
        var t = car.TargetPoint;
        var target = t == null ? "no target"
            : string.Create(CultureInfo.InvariantCulture,
                $"target {t.SceneObject.Name} {Vector3.Distance(t.Position, p):0.0} m away, {(Vector3.Dot(t.Position - p, car.Transform.Forward) >= 0f ? "ahead" : "behind")}, {(t.IsCrosswalk ? (t.IsCurrentCrosswalkPhase ? "open line" : "closed line") : "plain point")}");
        var hit = OnRay(car, new List<RayHit>());
        var ahead = hit is { } h
            ? string.Create(CultureInfo.InvariantCulture, $"{h.Collider?.AttachedBody?.SceneObject.Name ?? h.Collider?.SceneObject.Name} {h.Distance:0.0} m along its obstacle ray")
            : "nothing on its obstacle ray";
        return string.Create(CultureInfo.InvariantCulture,
            $"  halting f{frame} {car.SceneObject.Name} at ({p.X:0},{p.Z:0}) in {junction.Name}, {alive:0.0} s after it spawned: {car.Speed:0.0} km/h, {target}, backward flag {car.MovingBackward}, brake {car.BrakeTorque / car.maxBrakeTorque:0.00}, engine {car.EngineTorque:0}; {ahead}");
    }

    // Within braking reach of the closed point and moving backward over 1 km/h; driven when a grounded
    // driven wheel's torque turns it backward (a wheel in the air keeps the torque it was last given).
    private static bool BacksAt(TrafficCarV2 car, TrafficPoint line, List<TrafficCarWheel> wheels, out bool driven)
    {
        driven = false;
        var body = car.Get<PhysicsBody>();
        if (body == null) return false;
        if (Vector3.Distance(line.Position, car.Transform.Position) > 2f * car.crosswalkStopDistance) return false;
        if (Vector3.Dot(body.Velocity, car.Transform.Forward) * 3.6f > -1f) return false;
        wheels.Clear();
        car.SceneObject.GetAllBelow(wheels, includeInactive: true);
        foreach (var w in wheels)
            if (w.applyTorque && w.wheelCollider is { IsGrounded: true, MotorTorque: < 0f }) driven = true;
        return true;
    }

    private static string Case(TrafficCarV2 car, TrafficPoint line, int frame, bool driven, bool knocked, float hit, string? by)
    {
        var body = car.Get<PhysicsBody>()!;
        var p = car.Transform.Position;
        var cause = driven ? (car.MovingBackward ? "reverses by its flag (target behind)" : "reverses from a close obstacle ahead")
            : knocked ? "pushed" : "not driven backward (carried on from before, or rolling)";
        return string.Create(CultureInfo.InvariantCulture,
            $"  backing f{frame} {car.SceneObject.Name} at ({p.X:0},{p.Z:0}): {car.Speed:0.0} km/h, {Vector3.Dot(body.Velocity, car.Transform.Forward) * 3.6f:0.0} along its axis, {Vector3.Distance(line.Position, p):0.0} m from {line.SceneObject.Name}, brake {car.BrakeTorque / car.maxBrakeTorque:0.00}, engine {car.EngineTorque:0}, pitch {car.Transform.Angles.X:0.0}; {cause}; last struck {(float.IsFinite(hit) ? $"{hit:0.0} s ago by {by}" : "never")}");
    }

    /// <summary>Made once as the measured span begins and once as it ends, outside the count: an allocation trace finds the span by it.</summary>
    private sealed class WindowMark;

    private static void Step(Camera eye, ref float distance)
    {
        distance = (distance + Speed * (float)Frame) % (4f * Side);
        var leg = (int)(distance / Side);
        var along = distance - leg * Side;
        var h = Side * 0.5f;
        var (at, dir) = leg switch
        {
            0 => (new Vector3(-h + along, 1.7f, -h), Vector3.UnitX),
            1 => (new Vector3(h, 1.7f, -h + along), Vector3.UnitZ),
            2 => (new Vector3(h - along, 1.7f, h), -Vector3.UnitX),
            _ => (new Vector3(-h, 1.7f, h - along), -Vector3.UnitZ),
        };
        eye.Transform.Position = at;
        eye.Transform.Rotation = Rotation.LookAlong(dir);
        Engine.Loop.RunFrame(Frame);
    }
}
