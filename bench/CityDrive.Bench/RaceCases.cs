/*
 * Measures how well the AI drives the race routes, all in the simulation that RaceTrial builds.
 * Run first turns aside for the special words (pack, layout, pull, map); otherwise it measures
 * each chosen car, sets the AI's laps against the reference's on each chosen route, then races a
 * small pack. The car figures come first because the reference drive needs them. RunPack is
 * separate: it times parts of the race code through the shared bench table, and its cases share
 * one static pack of cars built on first use.
 */
using System.Diagnostics;
using System.Globalization;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.testscenes;
using CityDrive.Game.missions;

namespace CityDrive.Bench;

/// <summary>
/// The AI against the reference driver on every race route (`-- races [route] [car]`): for each car
/// its pull and brakes on the flat, the reference's timed lap (held to its plan, on the road), the AI's
/// best of 3 laps, their ratio (bound 0.95-1.15; a drag 0.95-1.05), the AI's recoveries and road
/// leaving, then four AI cars racing together. Headless at the fixed step; timings of the simulation
/// itself are noted but not the point. `-- races circuit layout` (or night, trial) lists a route's
/// waypoints and brake zones; RACE_TRACE=1 prints the AI's state every second of a run; `-- races pack`
/// times eight AI cars racing (see <see cref="RunPack"/>).
/// </summary>
internal static class RaceCases
{
    /// <summary>
    /// The order counts: the pack race takes cars from the front, and the timed pack goes round the
    /// list.
    /// </summary>
    internal static readonly string[] Cars = [CarDesigns.Hatchback, CarDesigns.Coupe, CarDesigns.Pickup, CarDesigns.Van];

    /// <summary>
    /// args[1] is a route or a special word, args[2] a car or a special word. Both are matched as
    /// parts of ids, with case, so `races night` picks each route whose id contains "night".
    /// </summary>
    internal static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "pack") return RunPack();
        var onlyRoute = args.Length > 1 ? args[1] : null;
        var onlyCar = args.Length > 2 ? args[2] : null;
        var clock = Stopwatch.StartNew();
        var trial = RaceTrial.Build();
        Console.WriteLine(F($"city and races built in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (onlyCar == "layout")
        {
            // Here the route word must be exactly night or trial; anything else lists the circuit.
            var layout = onlyRoute == "night" ? RaceCourses.Night(trial.Plan, trial.Roads) : onlyRoute == "trial" ? RaceCourses.TimeTrial(trial.Plan, trial.Roads) : RaceCourses.Circuit(trial.Plan, trial.Roads);
            var w = layout.Waypoints;
            var d = 0f;
            for (var i = 0; i < w.Count; i++)
            {
                if (i > 0) d += System.Numerics.Vector3.Distance(w[i - 1], w[i]);
                // The neighbours wrap round the ends: of 10 waypoints, number 0 is measured
                // between 9 and 1. The distance printed is the running sum of straight lines
                // between waypoints.
                Console.WriteLine(F($"wp {i} {w[i]} at {d:0} turn {RaceRoutes.TurnAt(w[(i - 1 + w.Count) % w.Count], w[i], w[(i + 1) % w.Count]):0}"));
            }
            foreach (var z in layout.BrakeZones) Console.WriteLine(F($"zone {z.From:0}-{z.To:0} {z.Speed} km/h"));
            return 0;
        }
        if (onlyRoute == "pull")
        {
            // Every car's 0-100 km/h in the player's hands and the AI's, and the trim that would match them.
            Console.WriteLine("| car | 0-100 player s | 0-100 AI s | trim now | trim matched |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            foreach (var d in CarDesigns.All)
            {
                // Designs with no AI model in the registry are passed over, as there would be
                // nothing to compare.
                if (CityDrive.Platform.Core.ContentRegistry.Get<CityDrive.Platform.Core.SceneObject>(CarNames.AIModelPath(d.id)) == null) continue;
                var own = trial.Measure(d.id).ZeroTo100;
                var ai = trial.AiZeroTo100(d.id);
                var now = CarModelBuilder.AiPullTrim.TryGetValue(d.id, out var t) ? t : 1f;
                // Scales the present trim by the ratio of the times: with trim 1, an AI taking 9 s
                // against the player's 10 s gets 0.9, and one taking 12 s gets 1.2. A design with
                // no entry counts as 1.
                Console.WriteLine(F($"| {d.id} | {own:0.00} | {ai:0.00} | {now:0.000} | {now * ai / own:0.000} |"));
            }
            return 0;
        }
        // Called as `races circuit map X Z`; both coordinates are needed, with a point for
        // decimals.
        if (onlyCar == "map" && args.Length > 4)
        {
            // The road area (#) round a point, the waypoints (W) and the reference line (o), 0.5 m a cell.
            var cx = float.Parse(args[3], CultureInfo.InvariantCulture);
            var cz = float.Parse(args[4], CultureInfo.InvariantCulture);
            var race = Array.FindIndex(RaceMissionsBuilder.Ids, i => i.Contains(onlyRoute!, StringComparison.Ordinal));
            var line = trial.Line(race, trial.Measure(CarDesigns.Hatchback));
            var route = trial.Route(race);
            // 60 rows by 80 columns cover 30 by 40 m. The point asked for is at row 30, column 40,
            // and larger z is higher up the page.
            var rows = new char[60][];
            for (var r = 0; r < rows.Length; r++)
            {
                rows[r] = new char[80];
                for (var c = 0; c < 80; c++)
                    rows[r][c] = RaceLine.OnRoad(trial.Roads, new System.Numerics.Vector3(cx + (c - 40) * 0.5f, 0f, cz + (30 - r) * 0.5f)) ? '#' : '.';
            }
            // The reverse of the cell formula above: a point 3.2 m along x from the centre rounds
            // to 6 cells, so column 46. Points outside the picture are dropped.
            void Mark(System.Numerics.Vector3 p, char m)
            {
                var c = (int)MathF.Round((p.X - cx) / 0.5f) + 40;
                var r = 30 - (int)MathF.Round((p.Z - cz) / 0.5f);
                if (r >= 0 && r < rows.Length && c >= 0 && c < 80) rows[r][c] = m;
            }
            for (var s = 0f; s < line.Length; s += 0.5f) Mark(line.PointAt(s), 'o');
            // Waypoints are drawn after the line, so a W stays visible where both fall in one
            // cell.
            for (var i = 0; i < route.Count; i++) Mark(route.Get(i).Position, 'W');
            foreach (var row in rows) Console.WriteLine(new string(row));
            return 0;
        }
        var cars = Cars.Where(c => onlyCar == null || c.Contains(onlyCar, StringComparison.Ordinal)).ToArray();
        // Each car is measured once here, and its figures are used again on every route.
        var figures = new Dictionary<string, CarFigures>();
        Console.WriteLine("| car | top km/h | braking m/s² | 0-100 player s | 0-100 AI s |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var car in cars)
        {
            var f = trial.Measure(car);
            figures[car] = f;
            Console.WriteLine(F($"| {car} | {f.TopSpeed * 3.6f:0} | {f.Braking:0.00} | {f.ZeroTo100:0.0} | {trial.AiZeroTo100(car):0.0} |"));
        }
        Console.WriteLine();
        Console.WriteLine("| route | car | reference s | plan s | plan error mean/worst | AI best s | AI laps s | ratio | bound | recoveries | AI off road | ref off road |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---|---:|---|---:|---|---|");
        var misses = 0;
        // The index is shared: the same number picks the race, its id and its route.
        for (var race = 0; race < trial.Races.Length; race++)
        {
            var id = RaceMissionsBuilder.Ids[race];
            if (onlyRoute != null && !id.Contains(onlyRoute, StringComparison.Ordinal)) continue;
            foreach (var car in cars)
            {
                var sim = Stopwatch.StartNew();
                // The trace is on when REF_TRACE exists, whatever its value. It goes to the error
                // stream, so the table on standard output stays whole.
                var reference = trial.Reference(race, car, figures[car], trace: Environment.GetEnvironmentVariable("REF_TRACE") == null ? null : (d, vc, w, t) =>
                {
                    // The car's speed is in km/h and the plan's in m/s, so it is converted before
                    // the two are printed side by side.
                    var v = vc.speed / 3.6f;
                    var plan = d.line!.SpeedAt(d.Travelled);
                    // Prints about twice a second of simulated time, and also whenever the car is
                    // more than 0.2 off the road, to catch short slips between.
                    if (MathF.Abs(t % 0.5f) < 0.01f || w.LongestOff > 0.2f)
                        Console.Error.WriteLine(F($"ref t {t:0.00} s {d.Travelled:0.0} at {Flat(vc.Transform.Position)} v {v:0.0} plan {plan:0.0} gas {vc.gas:0.00} br {vc.brake:0.00} st {vc.steer:0.00} across {d.Across:0.00} off {w.LongestOff:0.00} gear {vc.currentGear} rpm {vc.engineRpm:0} y {vc.Transform.Position.Y:0.0}"));
                });
                var ai = trial.Ai(race, car, trace: Environment.GetEnvironmentVariable("RACE_TRACE") == null ? null : (a, p, t) =>
                {
                    if (MathF.Abs(t % 1f) < 0.01f) Console.Error.WriteLine(F($"t {t:0} at {a.Transform.Position} v {a.CurrentSpeed:0} wp {p.CurrentWaypoint} lap {p.CurrentLap} gas {a.GasInput:0.00} br {a.BrakeInput:0.00} st {a.SteerInput:0.00} back {a.BackToTrack} roll {a.Roll:0} tgt {a.targetPosition} zone {a.currentBrakeZone?.targetSpeed}"));
                });
                // Above 1 the AI is slower than the reference.
                var ratio = ai.Time / reference.Time;
                // A route that does not close on itself is the drag, which gets the tighter upper
                // bound.
                var drag = !trial.Route(race).closeCircle;
                // With a reference of 60 s the AI passes from 57 to 69 s on a circuit, or to 63 s
                // on a drag, provided both finished and the AI neither recovered nor left the
                // road. The reference's own road leaving is printed but not judged.
                var ok = reference.Finished && ai.Finished && ratio <= (drag ? 1.05f : 1.15f) && ratio >= 0.95f && ai.Recoveries == 0 && !ai.LeftRoad;
                if (!ok) misses++;
                Console.WriteLine(F($"| {id} | {car} | {reference.Time:0.00} | {reference.PlannedTime:0.00} | {reference.MeanPlanError * 100f:0.0} % / {reference.WorstPlanError * 100f:0} % | {ai.Time:0.00} | {string.Join(" ", ai.Laps.Select(l => l.ToString("0.0", CultureInfo.InvariantCulture)))} | {ratio:0.000} | {(ok ? "ok" : "MISS")} | {ai.Recoveries} | {(ai.LeftRoad ? "at " + Flat(ai.LeftAt) : "no")} | {(reference.LeftRoad ? "at " + Flat(reference.LeftAt) : "no")} |"));
                Console.Error.WriteLine(F($"  ({id} {car}: {sim.Elapsed.TotalSeconds:0.0} s wall)"));
            }
        }
        Console.WriteLine();
        Console.WriteLine("| route | cars | finished |");
        Console.WriteLine("|---|---|---:|");
        for (var race = 0; race < trial.Races.Length; race++)
        {
            var id = RaceMissionsBuilder.Ids[race];
            if (onlyRoute != null && !id.Contains(onlyRoute, StringComparison.Ordinal)) continue;
            // At most four cars, and fewer where the grid has fewer places.
            var pack = Cars.Take(Math.Min(4, trial.Grid(race).Length)).ToArray();
            var finished = trial.Pack(race, pack);
            // A route adds one miss however many of its cars fail to finish.
            if (finished < pack.Length) misses++;
            Console.WriteLine(F($"| {id} | {pack.Length} | {finished} |"));
        }
        Console.WriteLine(F($"misses: {misses}; {clock.Elapsed.TotalSeconds:0} s in all"));
        // Misses are told only in the text; the exit code is 0 with or without them.
        return 0;
    }

    private const int PackCars = 8;
    /// <summary>
    /// Built by the first pack case and kept for the rest, so a later case starts from the state
    /// the earlier ones left the cars in.
    /// </summary>
    private static RaceTrial? packTrial;
    private static List<(RaceCarController Ai, RaceCarV2 Progress)>? pack;

    /// <summary>
    /// Eight AI cars racing the circuit (`-- races pack`): the whole fixed-step frame, then each part on
    /// its own over all eight — the AI's decisions (target, pedals, steering), the drivetrain (traction,
    /// wheels, limiter, gears, sound), the progress — and the leaderboard pass. Bytes: target 0.
    /// </summary>
    private static int RunPack() => Program.PrintTable(
    [
        new BenchCase("race: 8 AI cars on the circuit, whole frame", "fixed step", () => PackSetup(() => RaceTrial.Run(RaceTrial.Step)), 1500, 100),
        new BenchCase("race: AI decisions of 8 cars", "fixed step", () => PackSetup(() =>
        {
            // The methods are called directly, with no simulation run between calls, so this is
            // the cost of the decisions alone.
            foreach (var (ai, _) in pack!) { ai.ProcessTarget(); ai.ProcessNavigation(); }
        }), 5000, 200),
        new BenchCase("race: drivetrain of 8 cars", "frame", () => PackSetup(() =>
        {
            foreach (var (ai, _) in pack!) { ai.TractionControl(); ai.ProcessSound(); ai.ProcessWheelColliders(); ai.SpeedLimiter(); ai.GearChanging(); ai.ProcessLights(); }
        }), 5000, 200),
        new BenchCase("race: progress of 8 cars", "fixed step", () => PackSetup(() =>
        {
            foreach (var (_, progress) in pack!) progress.RunStep(CityDrive.Platform.Core.BehaviourStep.FixedStep);
        }), 20000, 500),
        new BenchCase("race: leaderboard pass over 8 cars", "pass", () =>
        {
            // Called just to make sure the pack exists; its empty action is dropped, and the
            // race's own method is returned as the work to time.
            PackSetup(() => { });
            var race = packTrial!.Races[0];
            // Cleared and refilled during setup, so the pass ranks exactly the pack's cars, and
            // filling the list is not timed.
            race.AllRaceCars.Clear();
            foreach (var (_, progress) in pack!) race.AllRaceCars.Add(progress);
            return race.OnUpdateLeaderboard;
        }, 20000, 500),
    ]);

    /// <summary>
    /// Returns the body unchanged; all the work here is the one-time building of the pack, which
    /// happens outside the timed action.
    /// </summary>
    private static Action PackSetup(Action body)
    {
        if (pack == null)
        {
            packTrial = RaceTrial.Build();
            var grid = packTrial.Grid(0);
            var route = packTrial.Route(0);
            pack = [];
            // RACE_PACK_CARS overrides the eight cars; if unset or not a whole number, eight
            // stand.
            var count = int.TryParse(Environment.GetEnvironmentVariable("RACE_PACK_CARS"), out var c) ? c : PackCars;
            for (var i = 0; i < count; i++)
            {
                var (position, rotation) = grid[i % grid.Length];
                // Cars beyond the grid's places reuse them further back, 14 m a row. The division
                // is whole: on a grid of four, car 5 takes place 1, one row behind, and cars 0 to
                // 3 are not moved.
                var back = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rotation) * (-14f * (i / grid.Length));
                var (_, ai, progress) = packTrial.SpawnAi(Cars[i % Cars.Length], route, (position + back, rotation), 3, false, Environment.GetEnvironmentVariable("RACE_PACK_AGENT") == null);
                pack.Add((ai, progress));
            }
            packTrial.UseZones(0);
            // The settling run comes after all cars are placed, so they come to rest together
            // before the racing starts.
            RaceTrial.Run(RaceTrial.SettleTime);
            // Racing: out of the start and spread along the first straight.
            RaceTrial.Run(8f);
        }
        return body;
    }

    private static string Flat(System.Numerics.Vector3 p) => F($"{p.X:0},{p.Z:0}");

    /// <summary>
    /// Takes a FormattableString so that numbers are formatted here, with a decimal point, and not
    /// by the machine's culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
