using System.Net;
using System.Net.Sockets;
using CityDrive.Platform.Network;
using CityDrive.RoomServer.FrontEnds;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>A front end receiving on several sockets of one port (Linux spreads clients over them).</summary>
public sealed class ReceiveSocketTests
{
    private const int Sockets = 4;

    [Fact]
    public async Task connections_spread_over_the_sockets_keep_their_order_and_the_room_keeps_one_order()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "only Linux spreads one port's datagrams over several sockets");
        await using var service = await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Limits = ServiceFixture.ShortLimits,
            ReceiveSockets = Sockets,
        }, TestContext.Current.CancellationToken);
        Assert.Equal(Sockets, service.FrontEnd.ReceiveSockets);
        // A full room: 16 connections leave all of them on one socket about once in a billion runs.
        var clients = Enumerable.Range(0, 16).Select(i => Connected(service.Port, "p" + i)).ToArray();
        Assert.True(service.FrontEnd.ConnectionsPerSocket().Count(n => n > 0) > 1,
            "every connection came to one socket: " + string.Join(",", service.FrontEnd.ConnectionsPerSocket()));
        clients[0].CreateRoom(null, MapRoom("spread", 16), Lobby);
        StepUntil(() => clients[0].InRoom, clients);
        foreach (var c in clients.Skip(1)) c.JoinRandomRoom(Map("spread"), 16, 2, Lobby);
        StepUntil(() => clients.All(c => c.InRoom && c.Players.Count == 16), 15_000, clients);

        var seen = clients.Select(_ => new List<(int Sender, int N)>()).ToArray();
        for (int i = 0; i < clients.Length; i++)
        {
            var list = seen[i];
            clients[i].CallArrived += (_, _, args, info) => list.Add((info.SenderId, (int)args[0]!));
        }
        // Every sender's calls go out back to back in one datagram burst, all senders at once.
        const int Calls = 40;
        for (int n = 0; n < Calls; n++)
            foreach (var c in clients) c.SendCall(1, "Seq", NetworkCallTarget.AllRelayed, [n]);
        StepUntil(() => seen.All(s => s.Count == Calls * clients.Length), 20_000, clients);

        // Each sender's calls in the order it sent them, none lost, and every member saw one order of them all.
        foreach (var c in clients)
            Assert.Equal(Enumerable.Range(0, Calls), seen[0].Where(s => s.Sender == c.LocalPlayer!.Number).Select(s => s.N));
        for (int i = 1; i < seen.Length; i++) Assert.Equal(seen[0], seen[i]);
        foreach (var c in clients) c.Disconnect();
    }

    [Fact]
    public async Task a_second_front_end_is_refused_a_port_several_sockets_serve()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "only Linux spreads one port's datagrams over several sockets");
        int port = FreePort();
        FrontEnd Make(int sockets) => new(new ServiceOptions { BindAddress = "127.0.0.1", Port = port, ReceiveSockets = sockets });
        var first = Make(Sockets);
        first.Bind();
        try
        {
            // Sockets that share a port let one more of the same user in; the service's claim must not.
            foreach (int sockets in new[] { Sockets, 1 })
            {
                var second = Make(sockets);
                var refused = Record.Exception(second.Bind);
                Assert.True(refused is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse },
                    $"a front end of {sockets} sockets was not refused: {refused?.Message ?? "it bound"}");
                Assert.False(second.IsBound);
            }
        }
        finally
        {
            await first.StopAsync();
        }
        // Stopped, the port and its claim are free again.
        var again = Make(Sockets);
        again.Bind();
        Assert.Equal(port, again.Port);
        await again.StopAsync();
    }

    private static int FreePort()
    {
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)udp.LocalEndPoint!).Port;
    }
}
