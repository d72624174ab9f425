/*
 * Plays one room across a two-silo test cluster, with a client on the primary's front end and two
 * on the secondary's. The single test is one long story whose steps build on each other: join,
 * ordered calls, streams, master hand-over, then the stop of the secondary silo. Clients advance
 * by being passed to the step helpers, so each wait lists those that must make progress. SiloSetup
 * configures both silos with short timeouts, which lets the effects of the stop show within the
 * test's waits.
 */
using CityDrive.Platform.Network;
using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.TestingHost;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>Two silos in one process, a real client on each front end: one room played across them.</summary>
public sealed class TwoSiloTests : IAsyncLifetime
{
    private TestCluster cluster = null!;

    public async ValueTask InitializeAsync()
    {
        var builder = new TestClusterBuilder(2);
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        cluster = builder.Build();
        await cluster.DeployAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await cluster.StopAllSilosAsync();
        await cluster.DisposeAsync();
    }

    /// <summary>
    /// The cluster runs its silos in this process, so the handle can be cast to reach the silo's
    /// own service container.
    /// </summary>
    private FrontEnd FrontEndOf(SiloHandle silo) => ((InProcessSiloHandle)silo).SiloHost.Services.GetRequiredService<FrontEnd>();

    /// <summary>
    /// Connects to the front end of one chosen silo and returns only when the client is idle, ready
    /// to create or join a room. A log given here is attached before Connect, so it also records
    /// the callbacks of connecting.
    /// </summary>
    private RoomClient ClientOn(SiloHandle silo, string nickname, CallbackLog? log = null)
    {
        var client = new RoomClient(new RoomAddress("127.0.0.1", FrontEndOf(silo).Port), timeoutMs: 3000) { Nickname = nickname };
        if (log != null) client.AddCallbacks(log);
        client.Connect("citydrive", "1.0");
        StepUntil(() => client.State == ClientState.Idle, 15_000, client);
        return client;
    }

    [Fact]
    public void one_room_plays_across_silos_and_a_stopped_silo_ends_what_it_held()
    {
        var primary = cluster.Primary!;
        var secondary = cluster.SecondarySilos[0];
        var logB = new CallbackLog();
        var a = ClientOn(primary, "anna");
        var b = ClientOn(secondary, "ben", logB);
        var c = ClientOn(secondary, "cleo");

        a.SetPlayerProperties(new PropertyTable { ["player_car"] = "car_hatch" });
        a.CreateRoom(null, MapRoom("across-1", 4), Lobby);
        StepUntil(() => a.InRoom, a);
        b.JoinRandomRoom(Map("across-1"), 4, 2, Lobby);
        c.JoinRandomRoom(Map("across-1"), 4, 2, Lobby);
        StepUntil(() => b.InRoom && c.InRoom && a.Players.Count == 3, 30_000, a, b, c);
        Assert.Equal("car_hatch", b.Players[0].Properties["player_car"]);

        // Calls relayed to everyone arrive in one order on both silos' clients.
        var seen = new[] { new List<string>(), new List<string>(), new List<string>() };
        var clients = new[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            var list = seen[i];
            clients[i].CallArrived += (_, method, args, info) => { if (method == "Tick") list.Add($"{info.SenderId}:{args[0]}"); };
        }
        for (int n = 0; n < 15; n++)
        {
            // Two senders on different silos compete for the order: 15 calls each make 30 entries
            // a client, and the sender's number in each entry shows how they were interleaved.
            a.SendCall(1, "Tick", NetworkCallTarget.AllRelayed, [n]);
            b.SendCall(1, "Tick", NetworkCallTarget.AllRelayed, [n]);
        }
        StepUntil(() => seen.All(s => s.Count == 30), 15_000, a, b, c);
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);

        // The master's scene-view stream reaches the other silo; a non-master's is not forwarded.
        int streams = 0, forged = 0;
        // The room's creator, a, is player 1 and its master, so a stream from any other sender
        // counts as forged.
        b.StreamArrived += (view, stream, info) => { if (info.SenderId == 1) streams++; else forged++; };
        var update = new ViewStream();
        update.Write(1.5f);
        for (int n = 0; n < 5; n++)
        {
            a.SendStream(1, 0, update);
            c.SendStream(1, 0, update);
            StepFor(100, a, b, c);
        }
        // Three of the five streams are enough, so a lost one does not fail the test.
        StepUntil(() => streams >= 3, a, b, c);
        Assert.Equal(0, forged);

        // Hand-over: the master leaves, the lowest number takes over on both silos.
        logB.Clear();
        // The log was cleared just before because the check below compares it whole: player 1
        // leaving, then the switch to player 2, and nothing else.
        a.LeaveRoom();
        StepUntil(() => logB.Seen.Contains("master-switched:2") && c.Players.Count == 2, 15_000, a, b, c);
        Assert.Equal(["player-1", "master-switched:2"], logB.Seen);

        // Stopping the secondary silo drops its clients (b and c), and the survivor serves new rooms.
        var logC = new CallbackLog();
        // Attached only now, so the log holds just what the stop causes, in order.
        c.AddCallbacks(logC);
        // Not awaited here: the clients must be stepped while the silo shuts down, and the wait
        // below watches the task and both disconnections together.
        var stopping = cluster.StopSiloAsync(secondary, TestContext.Current.CancellationToken);
        StepUntil(() => stopping.IsCompleted && c.State == ClientState.Disconnected && b.State == ClientState.Disconnected, 15_000, a, b, c);
        Assert.Equal(["left", "connection-fail:ClosedByService", "disconnected"], logC.Seen);
        // Its room is gone with it: no empty room under the old name takes a newcomer.
        var logD = new CallbackLog();
        var d = ClientOn(primary, "dora", logD);
        d.JoinRandomRoom(Map("across-1"), 4, 2, Lobby);
        StepUntil(() => logD.Seen.Contains("random-failed"), 15_000, a, d);
        // The first client stayed connected to the primary after leaving its room, so the same
        // connection can open a new one.
        a.CreateRoom(null, MapRoom("after-1", 2), Lobby);
        StepUntil(() => a.InRoom, 15_000, a, d);
        foreach (var x in new[] { a, d }) x.Disconnect();
    }

    internal sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder siloBuilder)
        {
            // Port 0 lets the system pick a free port for each silo, since two in one process
            // cannot share one; clients read the chosen port from the front end.
            siloBuilder.AddRoomService(new ServiceOptions
            {
                BindAddress = "127.0.0.1",
                Port = 0,
                Limits = ServiceFixture.ShortLimits,
                Templates = new HashSet<string> { "car_hatch" },
            });
            // Probes time out after one second and two misses are the limit, so a silo that is
            // gone is noticed within seconds.
            siloBuilder.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
            });
            // A call to a silo that no longer answers fails after 5 seconds, inside the 15-second
            // waits of the test.
            siloBuilder.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
        }
    }
}
