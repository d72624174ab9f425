using CityDrive.Platform.Network;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>
/// What a front end holds for a room that does not take it: acknowledged to the sender, so never dropped;
/// a connection past its backlog is cut, and its room-mates get what it sent up to there, in order.
/// </summary>
public sealed class RoomBacklogTests(GatedSilo silo) : IClassFixture<GatedSilo>
{
    private RoomClient Connected(string nickname) => Clients.Connected(silo.FrontEnd.Port, nickname);

    [Fact]
    public void a_sender_past_its_backlog_is_cut_and_its_mates_lose_nothing_before_the_cut()
    {
        var sender = Connected("sender");
        var mate = Connected("mate");
        sender.CreateRoom(null, MapRoom("held-1", 4), Lobby);
        StepUntil(() => sender.InRoom, 15_000, sender, mate);
        mate.JoinRandomRoom(Map("held-1"), 4, 2, Lobby);
        StepUntil(() => mate.InRoom && sender.Players.Count == 2, 15_000, sender, mate);
        var got = new List<int>();
        mate.CallArrived += (_, method, args, _) => { if (method == "Seq") got.Add((int)args[0]!); };

        silo.Gate.Close();
        try
        {
            const int sent = GatedSilo.Backlog * 4;
            for (int i = 0; i < sent; i++) sender.SendCall(1, "Seq", NetworkCallTarget.Others, [i]);
            StepUntil(() => sender.State == ClientState.Disconnected, 15_000, sender, mate);
        }
        finally
        {
            silo.Gate.Open();
        }

        StepUntil(() => mate.Players.Count == 1, 15_000, mate);
        Assert.NotEmpty(got);
        Assert.InRange(got.Count, 1, GatedSilo.Backlog + 1);
        Assert.Equal(Enumerable.Range(0, got.Count), got);
        Assert.True(mate.InRoom);
        mate.Disconnect();
    }

    [Fact]
    public void the_front_end_finds_the_transports_one_peer_update_and_sends_on_its_own_threads()
    {
        // Not public in the transport: a later version that renames it falls back to the library's own threads,
        // woken for every send, which is slower under load but loses nothing.
        Assert.True(silo.FrontEnd.SendsAsDelivered, "the transport's one-peer update was not found");
    }

    [Fact]
    public void the_service_socket_gets_buffers_beyond_the_transports_own()
    {
        // The kernel caps what a socket may ask for; below the transport's own 1 MB there is nothing to see.
        const string cap = "/proc/sys/net/core/rmem_max";
        if (!File.Exists(cap) || int.Parse(File.ReadAllText(cap).Trim()) <= LiteNetLib.NetConstants.SocketBufferSize) return;
        // Linux reports twice what was granted.
        Assert.True(silo.FrontEnd.ReceiveBufferBytes > 2 * LiteNetLib.NetConstants.SocketBufferSize,
            $"receive buffer {silo.FrontEnd.ReceiveBufferBytes} B");
    }
}
