/*
 * Puts one member of a room behind a relay that can stall, then floods the room until the service
 * cuts that member. The sender's own calls come back through the service, which shows that the
 * room kept working throughout. The service is started per test with its own low queue cap.
 */
using CityDrive.Platform.Network;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>A member that stops reading costs the service a bounded queue, and its room-mates nothing.</summary>
public sealed class SlowReaderTests : IAsyncLifetime
{
    /// <summary>
    /// Small, so the cut comes soon; the flood stops at 20 times this, 4,000 calls.
    /// </summary>
    private const int QueueCap = 200;
    private readonly List<string> log = [];
    private RoomService service = null!;

    public async ValueTask InitializeAsync()
    {
        // The message rate is raised so that the flood, about 2,000 calls a second, does not hit
        // the sender's own limit first.
        service = await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Limits = ServiceFixture.ShortLimits with { MaxQueuedPackets = QueueCap, MessagesPerSecond = 20_000 },
            Templates = new HashSet<string> { "car_hatch" },
            Log = line => { lock (log) log.Add(line); },
        });
    }

    public async ValueTask DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public void a_member_that_never_acknowledges_is_cut_at_its_queue_cap()
    {
        using var relay = new StallingRelay(service.Port);
        var sender = new RoomClient(new RoomAddress("127.0.0.1", service.Port), timeoutMs: 3000) { Nickname = "sender" };
        // Only the sleeper dials the relay's port, so stalling it leaves the sender's connection
        // alone.
        var sleeper = new RoomClient(new RoomAddress("127.0.0.1", relay.Port), timeoutMs: 3000) { Nickname = "sleeper" };
        sender.Connect("citydrive", "1.0");
        sleeper.Connect("citydrive", "1.0");
        StepUntil(() => sender.State == ClientState.Idle && sleeper.State == ClientState.Idle, 15_000, sender, sleeper);
        sender.CreateRoom(null, MapRoom("slow-1", 4), Lobby);
        StepUntil(() => sender.InRoom, 15_000, sender, sleeper);
        sleeper.JoinRandomRoom(Map("slow-1"), 4, 2, Lobby);
        StepUntil(() => sleeper.InRoom && sender.Players.Count == 2, 15_000, sender, sleeper);

        var back = new List<int>();
        sender.CallArrived += (_, method, args, _) => { if (method == "Seq") back.Add((int)args[0]!); };
        relay.Stall();
        // Every call is also owed to the sleeper, whose queue only grows: far more than the cap are sent.
        int sent = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Ends when the sender sees the sleeper gone, or at the limit, which the assertion after
        // the loop treats as failure.
        while (sender.Players.Count == 2 && sent < QueueCap * 20)
        {
            if (DateTime.UtcNow > deadline) break;
            for (int i = 0; i < 10; i++) sender.SendCall(1, "Seq", NetworkCallTarget.AllRelayed, [sent++]);
            StepFor(5, sender, sleeper);
        }
        Assert.True(sent < QueueCap * 20, $"the sleeper was not cut after {sent} calls");
        StepUntil(() => sender.Players.Count == 1 && sleeper.State == ClientState.Disconnected && back.Count == sent, 15_000, sender, sleeper);

        Assert.Equal(Enumerable.Range(0, sent), back);
        // The cause matters: a stalled member could also be dropped for silence, which would prove
        // nothing about the cap.
        lock (log) Assert.Contains(log, l => l.Contains("cut: too slow to serve"));
        Assert.True(sender.InRoom);
        sender.Disconnect();
    }
}
