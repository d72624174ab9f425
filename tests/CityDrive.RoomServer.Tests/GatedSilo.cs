using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;

namespace CityDrive.RoomServer.Tests;

/// <summary>One test silo whose rooms' ordered batches pass a <see cref="SubmitGate"/>, with a small per-connection backlog.</summary>
public sealed class GatedSilo : IAsyncLifetime
{
    public const int Backlog = 8;

    public TestCluster Cluster { get; private set; } = null!;

    private IServiceProvider Services => ((InProcessSiloHandle)Cluster.Primary!).SiloHost.Services;

    public SubmitGate Gate => Services.GetRequiredService<SubmitGate>();

    public FrontEnd FrontEnd => Services.GetRequiredService<FrontEnd>();

    public async ValueTask InitializeAsync()
    {
        var builder = new TestClusterBuilder(1);
        builder.AddSiloBuilderConfigurator<Setup>();
        Cluster = builder.Build();
        await Cluster.DeployAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Gate.Open();
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
    }

    private sealed class Setup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder siloBuilder)
        {
            siloBuilder.AddRoomService(new ServiceOptions
            {
                BindAddress = "127.0.0.1",
                Port = 0,
                // Silence far longer than the gate is ever held: the held room must not take its members for gone.
                Limits = ServiceFixture.ShortLimits with { MaxQueuedMessages = Backlog, SilenceTimeoutMs = 10_000 },
                Templates = new HashSet<string> { "car_hatch" },
            });
            siloBuilder.Services.AddSingleton<SubmitGate>();
            siloBuilder.Services.AddSingleton<IIncomingGrainCallFilter>(s => s.GetRequiredService<SubmitGate>());
        }
    }
}
