using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Bench;

/// <summary>
/// Launch to the main menu: starts the Release game in a window (a display is needed: run the bench
/// under xvfb-run) with a fresh data folder, and reads from its log how many seconds after the process
/// started the launch scene, the loading scene and the menu were first drawn; several runs, one line
/// each and the medians (target 3 s to the menu). Further game builds given after the run count
/// (paths to their CityDrive.dll) are started in turn with this one, so their figures share the load.
/// </summary>
internal static class LaunchCases
{
    private const string Marker = " first drawn ";
    private static readonly string[] Phases = ["launch", "loading", "main-menu"];

    internal static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;
        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("No Release build of the game: build src/CityDrive in Release first.");
            return 2;
        }
        var games = new List<string> { game };
        foreach (var other in args.Skip(2))
        {
            if (!File.Exists(other))
            {
                Console.Error.WriteLine("No game build at " + other);
                return 2;
            }
            games.Add(Path.GetFullPath(other));
        }
        var seconds = games.Select(_ => Phases.Select(_ => new List<double>()).ToArray()).ToArray();
        for (var i = 0; i < runs; i++)
        {
            for (var g = 0; g < games.Count; g++)
            {
                var folder = Directory.CreateTempSubdirectory("citydrive-launch-").FullName;
                try
                {
                    var load = LoadAverage();
                    var drawn = Once(games[g], folder);
                    var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"run {i + 1} build {g + 1} (load {load}):"));
                    for (var p = 0; p < Phases.Length; p++)
                    {
                        if (drawn.TryGetValue(Phases[p], out var s))
                        {
                            seconds[g][p].Add(s);
                            line.Append(CultureInfo.InvariantCulture, $" {Phases[p]} {s:0.00} s");
                        }
                        else
                        {
                            line.Append(' ').Append(Phases[p]).Append(" not drawn");
                        }
                    }
                    Console.WriteLine(line);
                }
                finally
                {
                    Directory.Delete(folder, true);
                }
            }
        }
        for (var g = 0; g < games.Count; g++)
        {
            Console.Write(string.Create(CultureInfo.InvariantCulture, $"build {g + 1} {games[g]}: medians"));
            for (var p = 0; p < Phases.Length; p++)
                Console.Write(string.Create(CultureInfo.InvariantCulture, $" {Phases[p]} {Median(seconds[g][p])}"));
            Console.WriteLine();
        }
        var menu = seconds[0][Phases.Length - 1];
        if (menu.Count == 0) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch to the main menu: median {Median(menu)} of {menu.Count} runs (target 3 s)"));
        return 0;
    }

    private static string Median(List<double> values)
    {
        if (values.Count == 0) return "-";
        var sorted = values.OrderBy(v => v).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[sorted.Count / 2]:0.00} s");
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    // Each scene's first drawn frame, in seconds after the process started, until the menu's.
    private static Dictionary<string, double> Once(string game, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--frames", "600", "--data-dir", folder }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var found = new Dictionary<string, double>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var at = line.IndexOf(Marker, StringComparison.Ordinal);
            var scene = line.IndexOf("Scene ", StringComparison.Ordinal);
            if (at < 0 || scene < 0 || scene > at) continue;
            var name = line[(scene + "Scene ".Length)..at];
            var rest = line[(at + Marker.Length)..].Split(' ')[0];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) found[name] = s;
            if (name == "main-menu") break;
        }
        // Only the process this run started is ended, by its own handle.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return found;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "CityDrive", "bin", "Release", "net10.0", "CityDrive.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
