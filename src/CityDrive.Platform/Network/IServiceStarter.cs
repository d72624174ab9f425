namespace CityDrive.Platform.Network;

/// <summary>
/// Starts the room service in this process when the first connect goes to this machine. The
/// executable hands one in; the platform knows nothing of what runs behind it.
/// </summary>
public interface IServiceStarter
{
    /// <summary>
    /// Starts serving <paramref name="port"/> on loopback. Completes false when the port is already
    /// taken (another game serves it: just connect) and true when this process now serves it.
    /// </summary>
    Task<bool> StartAsync(int port);

    /// <summary>Stops a service this process started, within a couple of seconds.</summary>
    void Stop();
}
