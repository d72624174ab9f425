using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;

namespace CityDrive.RoomServer;

/// <summary>Puts the room service into a silo: its options, its grains' settings and a front end.</summary>
public static class RoomSiloSetup
{
    /// <summary>
    /// Adds the service. A front end that was bound beforehand (the embedded starter holds the port
    /// before the silo starts) is used as it is; else one is made and bound when the silo is up.
    /// </summary>
    public static ISiloBuilder AddRoomService(this ISiloBuilder silo, ServiceOptions options, FrontEnd? frontEnd = null)
    {
        silo.Services.AddSingleton(options);
        silo.Services.AddSingleton(frontEnd ?? new FrontEnd(options));
        silo.Services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>, FrontEndLifecycle>();
        return silo;
    }
}
