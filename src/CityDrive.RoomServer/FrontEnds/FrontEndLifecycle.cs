namespace CityDrive.RoomServer.FrontEnds;

/// <summary>Starts the front end once the silo serves grains, and stops it first when the silo stops.</summary>
internal sealed class FrontEndLifecycle(FrontEnd frontEnd, IGrainFactory grains) : ILifecycleParticipant<ISiloLifecycle>
{
    public void Participate(ISiloLifecycle lifecycle) =>
        lifecycle.Subscribe(nameof(FrontEndLifecycle), ServiceLifecycleStage.Active,
            _ =>
            {
                frontEnd.Start(grains);
                return Task.CompletedTask;
            },
            _ => frontEnd.StopAsync());
}
