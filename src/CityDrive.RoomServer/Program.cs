/*
 * Turns the command line into service options, starts the room service and keeps the process alive
 * until a signal asks it to stop. Main waits on a shared task that the signal handler completes,
 * then disposes the service itself. The exit code is 0 after a stop or help, 1 when a socket error
 * prevents the start, and 2 for bad arguments.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CityDrive.RoomServer;

/// <summary>The standalone service: <c>[--bind ADDRESS] [--port N] [--templates FILE]</c>.</summary>
public static class Program
{
    /// <summary>
    /// Continuations run asynchronously so that completing the task in the signal handler returns
    /// at once, instead of running Main's shutdown on the handler's thread.
    /// </summary>
    private static readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<int> Main(string[] args)
    {
        var options = new ServiceOptions { ReceiveSockets = ServiceOptions.SpreadSockets, Log = line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}") };
        string? templates = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not parsed again as an option: with
            // "--port 5000", i goes from 0 to 1 and the loop resumes at 2. Null means no argument
            // is left.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--bind":
                    if (Next() is not { } bind || !IPAddress.TryParse(bind, out _)) return Usage("--bind needs an IPv4 address");
                    options.BindAddress = bind;
                    break;
                case "--port":
                    // A missing value arrives as null, which TryParse rejects, so it ends in the
                    // same usage error as a non-number.
                    if (!int.TryParse(Next(), out int port) || port < 0 || port > 65535) return Usage("--port needs 0..65535");
                    options.Port = port;
                    break;
                case "--templates":
                    templates = Next();
                    if (templates == null || !File.Exists(templates)) return Usage("--templates needs a file");
                    break;
                case "--help":
                case "-h":
                    // Help answers during parsing, so the values it prints reflect only the
                    // options to its left.
                    options.Templates = Load(templates);
                    Help(options);
                    return 0;
                default:
                    return Usage($"unknown argument {args[i]}");
            }
        }
        // Loaded after the loop, so when --templates is repeated only the last file is read.
        options.Templates = Load(templates);
        RoomService service;
        try
        {
            service = await RoomService.StartAsync(options);
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine($"cannot listen on {options.BindAddress}:{options.Port}: {e.SocketErrorCode}");
            return 1;
        }
        // Takes the port from the running service, because options.Port may be 0.
        Console.WriteLine($"room service on {options.BindAddress}:{service.Port}");
        Console.Out.Flush();
        var stop = stopping;
        // Ctrl+C and a service manager's stop both end the service cleanly: rooms told, port closed.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        Console.WriteLine("stopping");
        await service.DisposeAsync();
        return 0;
    }

    private static void Stop(PosixSignalContext context)
    {
        // Suppresses the signal's default action, which would end the process before Main could
        // dispose the service.
        context.Cancel = true;
        // A repeated signal finds the task already completed; TrySetResult then returns false
        // where SetResult would throw.
        stopping.TrySetResult();
    }

    private static HashSet<string> Load(string? file) =>
        file == null ? CarTemplates.Shipped() : file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? CarTemplates.FromCatalogue(file) : CarTemplates.FromList(file);

    private static void Help(ServiceOptions options)
    {
        Console.WriteLine("CityDrive.RoomServer [--bind ADDRESS] [--port N] [--templates FILE]");
        Console.WriteLine($"  --bind ADDRESS   listen address (default {options.BindAddress}: every interface)");
        Console.WriteLine($"  --port N         UDP port (default {options.Port}; 0 picks a free one and prints it)");
        Console.WriteLine("  --templates FILE names allowed for network spawns: a car catalogue (.json) or one name a line");
        Console.WriteLine($"templates: {string.Join(", ", options.Templates.Order())}");
        Console.WriteLine($"limits: {options.Limits.Describe()}");
        Console.WriteLine($"receive sockets: {options.ReceiveSockets} on the port (one a core, up to four, on Linux; a TCP listener on the same port keeps a second service off it)");
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine("CityDrive.RoomServer [--bind ADDRESS] [--port N] [--templates FILE] | --help");
        return 2;
    }
}
