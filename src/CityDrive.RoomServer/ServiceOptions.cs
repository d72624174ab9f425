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

    /// <summary>Writes a line per room and player event; null keeps quiet.</summary>
    public Action<string>? Log { get; set; }
}
