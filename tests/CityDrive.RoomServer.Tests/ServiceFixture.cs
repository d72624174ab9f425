/*
 * Starts the service once for each test class that takes this fixture and stops it after that
 * class's last test.
 */
using CityDrive.Platform.Network;
using CityDrive.RoomProtocol;

namespace CityDrive.RoomServer.Tests;

/// <summary>One embedded service on a free loopback port, short timeouts, and clients stepped until a condition holds.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    /// <summary>
    /// A silence of 1.5 s spans six heartbeats, so a few may be lost.
    /// </summary>
    public static readonly ServiceLimits ShortLimits = new() { SilenceTimeoutMs = 1500, HeartbeatMs = 250 };

    public RoomService Service { get; private set; } = null!;

    /// <summary>
    /// Also the lock for its own lines; take it before reading.
    /// </summary>
    public List<string> Log { get; } = [];

    public async ValueTask InitializeAsync()
    {
        Service = await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Limits = ShortLimits,
            Templates = new HashSet<string> { "car_hatch", "car_van" },
            Log = line => { lock (Log) Log.Add(line); },
        });
    }

    public async ValueTask DisposeAsync() => await Service.DisposeAsync();

    /// <summary>
    /// The client is not connected yet; Service must have started, as its port is read here.
    /// </summary>
    public RoomClient NewClient(string nickname, int timeoutMs = 1500) =>
        new(new RoomAddress("127.0.0.1", Service.Port), timeoutMs: timeoutMs) { Nickname = nickname };
}
