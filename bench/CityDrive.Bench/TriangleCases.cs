using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// The window bench's drive without a window: culling lists the same draws headless, so what the
/// triangles of a 1280x720 view are spent on, at a quality level, can be read in a minute.
/// The game's random source is seeded (7 unless <c>--seed N</c>), so traffic and people repeat from run to run.
/// `triangles [low|medium|high] [--layers] [--frames N] [--seed N]`.
/// </summary>
internal static class TriangleCases
{
    internal static int Run(string[] args)
    {
        var levelName = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "high";
        var level = Array.FindIndex(new[] { "low", "medium", "high" }, n => n.Equals(levelName, StringComparison.OrdinalIgnoreCase));
        if (level < 0)
        {
            Console.Error.WriteLine($"No quality level '{levelName}': low, medium or high");
            return 2;
        }
        var frames = 250;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        var seed = 7L;
        at = Array.IndexOf(args, "--seed");
        if (at >= 0 && at + 1 < args.Length) seed = long.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        var frame = GameSceneCases.Setup(
            whole: true,
            beforeLoad: () =>
            {
                Engine.Rendering.Quality.Level = level;
                Engine.Rendering.Screen.SetScreenSize(1280, 720, false);
                RandomSource.Shared.SetSeed(seed);
            });
        var ledger = new TriangleLedger(breakdown: args.Contains("--layers"));
        var counted = ledger.Around(frame);
        counted();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < frames; i++) counted();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"| game scene headless, 1280x720 view, {Engine.Rendering.Quality.Current.Name}, driving, seed {seed} | value |");
        Console.WriteLine("|---|---:|");
        ledger.Print();
        Console.WriteLine(System.FormattableString.Invariant($"| bytes a frame after the first (the breakdown's own counting included when asked for) | {(double)bytes / (frames - 1):F1} |"));
        ledger.PrintBreakdown();
        return 0;
    }
}
