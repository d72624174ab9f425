namespace CityDrive.RoomServer;

/// <summary>How one silo of the service is set up: where its front end listens, what it allows.</summary>
public sealed class ServiceOptions
{
    public string BindAddress { get; set; } = "0.0.0.0";

    /// <summary>0 picks a free port (the chosen one is in <see cref="RoomService.Port"/>).</summary>
    public int Port { get; set; } = CityDrive.RoomProtocol.RoomWire.DefaultPort;

    public ServiceLimits Limits { get; set; } = new();

    /// <summary>The template names a client may spawn over the network; the car ids by default.</summary>
    public IReadOnlySet<string> Templates { get; set; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>
    /// Sockets the front end receives on, each with a thread of its own, all bound to the one port: the kernel
    /// hands each client's datagrams to one of them (by its address), so a connection stays on one socket and
    /// in order, and a burst from many clients is read by several threads. More than one only on Linux, where
    /// the kernel spreads datagrams so; elsewhere one. The game's own service keeps one.
    /// </summary>
    public int ReceiveSockets { get; set; } = 1;

    /// <summary>The standalone service's number of receive sockets here: one a core, up to a few.</summary>
    public static int SpreadSockets => OperatingSystem.IsLinux() ? Math.Clamp(Environment.ProcessorCount, 1, 4) : 1;

    /// <summary>Writes a line per room and player event; null keeps quiet.</summary>
    public Action<string>? Log { get; set; }
}
