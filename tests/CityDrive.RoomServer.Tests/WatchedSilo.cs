/*
 * Starts a one-silo cluster with the same room service setup as the two-silo tests and adds a
 * watch on outgoing grain calls. Watch and Port are looked up in the running silo's container, so
 * they can be read only after InitializeAsync has deployed the cluster and before it is disposed.
 */
using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;

namespace CityDrive.RoomServer.Tests;

/// <summary>One test silo whose rooms' outgoing calls pass a <see cref="PublicationWatch"/>.</summary>
public sealed class WatchedSilo : IAsyncLifetime
{
    public TestCluster Cluster { get; private set; } = null!;

    private IServiceProvider Services => ((InProcessSiloHandle)Cluster.Primary!).SiloHost.Services;

    public PublicationWatch Watch => Services.GetRequiredService<PublicationWatch>();

    public int Port => Services.GetRequiredService<FrontEnd>().Port;

    public async ValueTask InitializeAsync()
    {
        var builder = new TestClusterBuilder(1);
        builder.AddSiloBuilderConfigurator<Setup>();
        Cluster = builder.Build();
        await Cluster.DeployAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
    }

    private sealed class Setup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder siloBuilder)
        {
            new TwoSiloTests.SiloSetup().Configure(siloBuilder);
            siloBuilder.Services.AddSingleton<PublicationWatch>();
            // Resolves the filter to the singleton registered above; a separate registration by
            // type would create a second instance, and Watch would return one that no call passes
            // through.
            siloBuilder.Services.AddSingleton<IOutgoingGrainCallFilter>(s => s.GetRequiredService<PublicationWatch>());
        }
    }
}
