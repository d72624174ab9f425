/*
 * Deploys a two-silo Orleans cluster before the test and tears it down afterwards. The test fills
 * the rooms in stages, each StepUntil holding back the next stage until its condition is met.
 * Every call and stream carries the sender's room number, and each client's handlers record it
 * with the sender id in that client's own sets. The final asserts read only those sets, so a
 * packet that crossed rooms shows up as a foreign room number.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.RoomServer.FrontEnds;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>64 clients in 8 rooms over two silos: everyone streams and calls, and hears only its room-mates.</summary>
public sealed class LoadTests : IAsyncLifetime
{
    private const int Rooms = 8;
    private const int PerRoom = 8;
    private TestCluster cluster = null!;

    public async ValueTask InitializeAsync()
    {
        var builder = new TestClusterBuilder(2);
        builder.AddSiloBuilderConfigurator<TwoSiloTests.SiloSetup>();
        cluster = builder.Build();
        await cluster.DeployAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await cluster.StopAllSilosAsync();
        await cluster.DisposeAsync();
        Engine.Reset();
    }

    [Fact]
    public void every_client_hears_its_seven_room_mates_and_nobody_else()
    {
        Engine.Reset();
        var template = SceneObject.CreateTemplate("car_hatch");
        template.Attach<NetworkView>();
        var ports = cluster.Silos.Select(s => ((InProcessSiloHandle)s).SiloHost.Services.GetRequiredService<FrontEnd>().Port).ToArray();
        var clients = new RoomClient[Rooms * PerRoom];
        var callsFrom = new HashSet<(int Room, int Sender)>[clients.Length];
        var streamsFrom = new HashSet<(int Room, int Sender)>[clients.Length];
        for (int i = 0; i < clients.Length; i++)
        {
            // Client i takes port i % 2, so each room's eight members split four and four between
            // the two front ends, and no room's traffic can stay on one silo.
            var client = new RoomClient(new RoomAddress("127.0.0.1", ports[i % 2]), timeoutMs: 3000) { Nickname = "p" + i };
            client.RegisterTemplate("car_hatch", template);
            // The handlers capture these locals because a for loop shares one i across its passes:
            // callsFrom[i] inside a lambda would read index 64 once the loop had ended, past the
            // array.
            var calls = callsFrom[i] = [];
            var streams = streamsFrom[i] = [];
            client.CallArrived += (_, method, args, info) => { if (method == "Room") calls.Add(((int)args[0]!, info.SenderId)); };
            client.StreamArrived += (_, stream, info) =>
            {
                if (stream.TryRead(out int room)) streams.Add((room, info.SenderId));
            };
            client.Connect("citydrive", "1.0");
            clients[i] = client;
        }
        StepUntil(() => clients.All(c => c.State == ClientState.Idle), 20_000, clients);

        // The first of each room makes it (on alternate silos), the rest join it by its map.
        for (int r = 0; r < Rooms; r++) clients[r * PerRoom].CreateRoom(null, MapRoom("load-" + r, PerRoom), Lobby);
        StepUntil(() => Enumerable.Range(0, Rooms).All(r => clients[r * PerRoom].InRoom), 20_000, clients);
        // Runs only once every room has its creator inside. Client 19 gives 19 / 8 = 2 and asks
        // for map load-2, while client 16, that room's creator, is skipped because 16 % 8 is 0.
        for (int i = 0; i < clients.Length; i++)
            if (i % PerRoom != 0) clients[i].JoinRandomRoom(Map("load-" + i / PerRoom), PerRoom, 2, Lobby);
        // Generous: in CI this runs beside the game suite on the same cores.
        StepUntil(() => clients.All(c => c.InRoom && c.Players.Count == PerRoom), 60_000, clients);

        foreach (var c in clients) Assert.NotNull(c.SpawnInRoom("car_hatch", Vector3.Zero, Quaternion.Identity, 0));
        StepFor(300, clients);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var stream = new ViewStream();
        // Sending repeats until every set holds seven senders or 20 seconds run out. The sets drop
        // repeats, and a timeout is left for the asserts below to report.
        while (DateTime.UtcNow < deadline && !Enumerable.Range(0, clients.Length).All(i => callsFrom[i].Count == PerRoom - 1 && streamsFrom[i].Count == PerRoom - 1))
        {
            for (int i = 0; i < clients.Length; i++)
            {
                int room = i / PerRoom;
                // A client that has already heard its seven still sends, as a room-mate may not
                // have heard it yet.
                if (callsFrom[i].Count < PerRoom) clients[i].SendCall(1, "Room", NetworkCallTarget.Others, [room]);
                stream.BeginWrite();
                stream.Write(room);
                clients[i].SendStream(clients[i].LocalPlayer!.Number * 1000 + 1, 0, stream);
            }
            StepFor(150, clients);
        }
        for (int i = 0; i < clients.Length; i++)
        {
            int room = i / PerRoom;
            Assert.All(callsFrom[i], c => Assert.Equal(room, c.Room));
            Assert.All(streamsFrom[i], s => Assert.Equal(room, s.Room));
            Assert.Equal(PerRoom - 1, callsFrom[i].Count);
            Assert.Equal(PerRoom - 1, streamsFrom[i].Count);
        }
        foreach (var c in clients) c.Disconnect();
    }
}
