using Microsoft.Extensions.Hosting;

namespace CityDrive.RoomServer;

/// <summary>
/// A host lifetime that leaves the process's signals alone: inside the game, Ctrl+C belongs to the game;
/// the standalone executable handles its own signals and stops the service itself.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
