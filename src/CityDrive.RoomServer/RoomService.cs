using System.Net;
using System.Net.Sockets;
using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CityDrive.RoomServer;

/// <summary>
/// One silo with its front end, on localhost clustering: the embedded service of the game and the
/// standalone executable. Its silo endpoints take free loopback ports, so several run on one machine.
/// </summary>
public sealed class RoomService : IAsyncDisposable
{
    private readonly IHost host;
    private readonly FrontEnd frontEnd;

    private RoomService(IHost host, FrontEnd frontEnd)
    {
        this.host = host;
        this.frontEnd = frontEnd;
    }

    /// <summary>The front end's UDP port.</summary>
    public int Port => frontEnd.Port;

    public FrontEnd FrontEnd => frontEnd;

    /// <summary>
    /// Binds the front end's port first, then starts the silo: a port already taken throws
    /// <see cref="SocketException"/> before any silo work, so a second game just connects.
    /// </summary>
    public static async Task<RoomService> StartAsync(ServiceOptions options, CancellationToken cancel = default)
    {
        var frontEnd = new FrontEnd(options);
        frontEnd.Bind();
        try
        {
            int siloPort = FreeTcpPort(), gatewayPort = FreeTcpPort();
            var builder = Host.CreateApplicationBuilder();
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
            builder.UseOrleans(silo =>
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort);
                silo.AddRoomService(options, frontEnd);
            });
            var host = builder.Build();
            await host.StartAsync(cancel);
            return new RoomService(host, frontEnd);
        }
        catch
        {
            await frontEnd.StopAsync();
            throw;
        }
    }

    public async Task StopAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await host.StopAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
        }
        if (frontEnd.IsBound) await frontEnd.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        host.Dispose();
    }

    private static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
