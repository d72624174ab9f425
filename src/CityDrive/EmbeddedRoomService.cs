using System.Net.Sockets;
using System.Runtime.CompilerServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.RoomServer;

namespace CityDrive;

/// <summary>
/// The room service inside the game, on loopback only. Nothing of it loads before the first connect
/// to this machine, so the game starts as fast as before; a port already taken means another game
/// serves it, and this one just connects.
/// </summary>
public sealed class EmbeddedRoomService : IServiceStarter
{
    private IAsyncDisposable? service;

    public async Task<bool> StartAsync(int port)
    {
        try
        {
            service = await Start(port);
            Log.Info("Serving the room service on 127.0.0.1:{0}", port);
            return true;
        }
        catch (SocketException)
        {
            Log.Info("Port {0} is served by another game: connecting to it", port);
            return false;
        }
    }

    public void Stop()
    {
        var running = Interlocked.Exchange(ref service, null);
        running?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2.5));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<IAsyncDisposable> Start(int port) =>
        await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = port,
            Templates = CarTemplates.FromCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Cars.json")),
            Log = line => Log.Info("Room service: {0}", line),
        });
}
