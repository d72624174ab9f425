/*
 * Starts the game's built assembly under the dotnet host and returns its exit code with the text
 * of both output streams. Run passes the work to RunOnce and repeats it at most once, when the
 * display refused the game. RunOnce sets up the child's environment, collects its output while it
 * runs and fails the calling test if the time limit passes. A non-zero exit code is returned, not
 * asserted, so callers must check it.
 */
using System.Diagnostics;
using System.Text;

namespace CityDrive.Smoke;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
    }

    /// <summary>
    /// Either variable is enough, and an empty one counts as unset. No connection is tried, so a
    /// display can still refuse the game.
    /// </summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        // Copied once so that a retry passes the same arguments even if the sequence is lazy.
        var list = args.ToList();
        var result = RunOnce(list, environment, timeout);
        // A virtual display can turn a client away while it is still coming up; that is the machine, not the game.
        if (result.ExitCode != 0 && (result.Output + result.Errors).Contains("Failed to open display", StringComparison.Ordinal))
        {
            Thread.Sleep(2000);
            result = RunOnce(list, environment, timeout);
        }
        return result;
    }

    private static Result RunOnce(List<string> args, IReadOnlyDictionary<string, string?>? environment, TimeSpan? timeout)
    {
        var limit = timeout ?? Timeout;
        var game = Path.Combine(AppContext.BaseDirectory, "CityDrive.dll");
        Assert.True(File.Exists(game), $"the game is not built beside the tests: {game}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The player's own folder must never be touched by a test run.
        start.Environment.Remove("CITYDRIVE_DATA_DIR");
        // Applied after the removal above, so a caller can still set CITYDRIVE_DATA_DIR here.
        if (environment != null)
        {
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        // Both streams are drained as the game runs, since a full pipe would block it. Null data
        // marks the stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {limit.TotalSeconds} s:\n{output}\n{errors}");
        }
        // The timed wait can return before the last output lines are delivered; this one also
        // waits for both streams to end.
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        // Matches dotnet and dotnet.exe; under another test host the name is left to the PATH.
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
