using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityDrive.Testing;

/// <summary>
/// Several built games (and the room service) as processes of their own, each with its own data
/// folder, each bounded in time. Everything started here is ended here, by its process id: a run past
/// its bound is killed, and so is whatever is still running when the set is disposed. Headless games
/// need no display; a window game is refused without one (the caller skips).
/// </summary>
public sealed class GameProcesses : IDisposable
{
    private readonly List<Run> runs = [];

    /// <summary>The folder the game, the service and the tests are built into.</summary>
    public static string BuildFolder => AppContext.BaseDirectory;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>One started process: its output so far, and its end.</summary>
    public sealed class Run
    {
        private readonly StringBuilder output = new();
        private readonly TimeSpan bound;

        internal Run(string name, Process process, TimeSpan bound)
        {
            Name = name;
            Process = process;
            this.bound = bound;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            Ended = Task.Run(Wait);
        }

        public string Name { get; }

        public Process Process { get; }

        /// <summary>Completes with the exit code (−1 when killed at its bound).</summary>
        public Task<int> Ended { get; }

        public bool TimedOut { get; private set; }

        public event Action<string>? LineWritten;

        public string Output
        {
            get { lock (output) return output.ToString(); }
        }

        private void Add(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            LineWritten?.Invoke(line);
        }

        private int Wait()
        {
            try
            {
                if (Process.WaitForExit(bound))
                {
                    Process.WaitForExit();
                    return Process.ExitCode;
                }
                TimedOut = true;
                Stop(Process);
                return -1;
            }
            catch (InvalidOperationException)
            {
                // Disposed by the set while waiting: it was ended there.
                return -1;
            }
        }
    }

    /// <summary>Starts the built game with <paramref name="args"/> and its own <paramref name="dataFolder"/>; a null environment value removes the variable.</summary>
    public Run StartGame(string name, string dataFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, TimeSpan bound)
    {
        Directory.CreateDirectory(dataFolder);
        return Start(name, Path.Combine(BuildFolder, "CityDrive.dll"), ["--data-dir", dataFolder, .. args], environment, bound);
    }

    /// <summary>Starts the built standalone room service.</summary>
    public Run StartService(IEnumerable<string> args, TimeSpan bound) =>
        Start("service", Path.Combine(BuildFolder, "CityDrive.RoomServer.dll"), args, null, bound);

    private Run Start(string name, string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, TimeSpan bound)
    {
        if (!File.Exists(dll)) throw new FileNotFoundException("not built beside the tests", dll);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = BuildFolder,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The player's own folder and service must never be touched by a test run.
        start.Environment.Remove("CITYDRIVE_DATA_DIR");
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start: " + dll);
        var run = new Run(name, process, bound);
        lock (runs) runs.Add(run);
        return run;
    }

    /// <summary>Every run started here that is still going is ended, by its own id.</summary>
    public void Dispose()
    {
        lock (runs)
        {
            foreach (var run in runs) Stop(run.Process);
            foreach (var run in runs) run.Process.Dispose();
            runs.Clear();
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own in between.
        }
    }

    /// <summary>A UDP port on the loopback that nothing holds now.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
