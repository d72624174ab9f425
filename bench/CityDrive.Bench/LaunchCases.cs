using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Bench;

/// <summary>
/// Launch to the main menu: starts the Release game in a window (a display is needed: run the bench
/// under xvfb-run) with a fresh data folder, and reads from its log how many seconds after the process
/// started the menu's first frame was drawn; several runs, one line each and the median (target 3 s).
/// </summary>
internal static class LaunchCases
{
    private const string Marker = "Scene main-menu first drawn ";

    internal static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;
        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("No Release build of the game: build src/CityDrive in Release first.");
            return 2;
        }
        var seconds = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("citydrive-launch-").FullName;
            try
            {
                var s = Once(game, folder);
                Console.WriteLine(s == null ? "run " + (i + 1) + ": the menu was not drawn" : string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: menu first drawn {s:0.00} s after the process started"));
                if (s != null) seconds.Add(s.Value);
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }
        if (seconds.Count == 0) return 1;
        seconds.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch to the main menu: median {seconds[seconds.Count / 2]:0.00} s of {seconds.Count} runs (target 3 s)"));
        return 0;
    }

    private static double? Once(string game, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--frames", "600", "--data-dir", folder }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? found = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + Marker.Length)..].Split(' ')[0];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) found = s;
            break;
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
