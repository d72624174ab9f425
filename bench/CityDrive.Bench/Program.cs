/*
 * Picks what to run from the command line. Main compares the first argument with a list of mode
 * words and hands over to that mode's own runner, whose result becomes the exit code. With no mode
 * word, the arguments are taken as parts of case names, and the matching cases go to PrintTable,
 * which other modes such as the race pack also use.
 */
using System.Globalization;
using CityDrive.Platform.Core;

namespace CityDrive.Bench;

/// <summary>
/// The benchmark program: runs the named cases (all by default, or those whose name contains an
/// argument) and prints a table of time, bytes allocated and gen-0 collections per iteration.
/// </summary>
public static class Program
{
    /// <summary>
    /// Mode words must match exactly, case included, and win over the name filter: `cars` starts
    /// its own mode, while `"100 cars"` in quotes reaches the filter. A runner given args gets the
    /// mode word too, so its own parameters begin at args[1].
    /// </summary>
    public static int Main(string[] args)
    {
        // Keeps log lines out of the printed tables.
        Log.ConsoleEnabled = false;
        // The two-word modes must stay above the plain `window` test, which would otherwise take
        // them.
        if (args.Length > 1 && args[0] == "window" && args[1] == "game") return GameWindowCases.Run(args.Length > 2 ? args[2] : "high");
        if (args.Length > 1 && args[0] == "window" && args[1] == "views") return ViewCases.Run(args.Length > 2 ? args[2] : "bench-views");
        if (args.Length > 0 && args[0] == "window") return RenderCases.RunWindow(args);
        if (args.Length > 0 && args[0] == "draws") return CullCases.RunDraws();
        if (args.Length > 0 && args[0] == "triangles") return TriangleCases.Run(args);
        if (args.Length > 0 && args[0] == "drive") return DriveCases.Run(args);
        if (args.Length > 0 && args[0] == "physics-cars") return PhysicsCases.RunCars(args);
        if (args.Length > 0 && args[0] == "codec") return CodecCases.Run();
        if (args.Length > 0 && args[0] == "rooms") return RoomCases.Run(args);
        if (args.Length > 0 && args[0] == "cars") return OnlineCarCases.Run();
        if (args.Length > 0 && args[0] == "memory") return MemoryCases.Run(args);
        if (args.Length > 0 && args[0] == "still") return StillCases.Run(args);
        if (args.Length > 0 && args[0] == "life") return LifeCases.Run(args);
        if (args.Length > 0 && args[0] == "tuning") return TuningCases.Run();
        if (args.Length > 0 && args[0] == "hazards") return HazardCases.Run();
        if (args.Length > 0 && args[0] == "ownership") return OwnershipCases.Run();
        if (args.Length > 0 && args[0] == "launch") return LaunchCases.Run(args);
        if (args.Length > 0 && args[0] == "weapons") return WeaponCases.Run();
        if (args.Length > 0 && args[0] == "world") return WorldCases.Run(args);
        if (args.Length > 0 && args[0] == "world-loop") return WorldLoopCases.Run(args);
        if (args.Length > 0 && args[0] == "missions") return MissionCases.Run(args);
        if (args.Length > 0 && args[0] == "race-progress") return RaceProgressCases.Run();
        if (args.Length > 0 && args[0] == "races") return RaceCases.Run(args);
        // A case is kept if its name contains at least one argument, in any letter case, so more
        // arguments widen the choice. ToList fixes the result, so the count and the run use the
        // same cases.
        var cases = EngineCases.All().Concat(StoreCases.All()).Concat(PhysicsCases.All()).Concat(UiCases.All()).Concat(RenderCases.All()).Concat(AudioCases.All()).Concat(CityCases.All()).Concat(VehicleCases.All()).Concat(GameSceneCases.All()).Concat(CullCases.All()).Concat(CodecCases.All()).Concat(MapCases.All()).Concat(InteractionCases.All())
            .Where(c => args.Length == 0 || args.Any(a => c.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        if (cases.Count == 0)
        {
            Console.Error.WriteLine("No case matches; cases are:");
            foreach (var c in EngineCases.All().Concat(StoreCases.All()).Concat(PhysicsCases.All()).Concat(AudioCases.All())) Console.Error.WriteLine("  " + c.Name);
            // Exit code 2 tells a filter that matched nothing from a finished run, which returns
            // 0.
            return 2;
        }
        return PrintTable(cases);
    }

    /// <summary>Runs the cases in order, one table row each as it finishes.</summary>
    internal static int PrintTable(List<BenchCase> cases)
    {
        Console.WriteLine("| case | per | µs | bytes | gen-0 GCs | iterations |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|");
        foreach (var c in cases)
        {
            // A case runs only when its row is due, so cases sharing the static engine follow one
            // another and a long run shows its progress.
            var r = BenchRunner.Run(c);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Name} | {r.Unit} | {r.MicrosecondsPerIteration:F1} | {r.BytesPerIteration:F0} | {r.Gen0Collections} | {r.Iterations} |"));
        }
        return 0;
    }
}
